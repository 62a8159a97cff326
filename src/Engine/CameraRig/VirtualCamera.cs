using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// A view the camera brain can show. The brain picks the enabled virtual camera of highest
/// <see cref="Priority"/> (on a tie, the most recently enabled) and updates it each frame while it is live:
/// size (its own <see cref="OrthographicSize"/>, or its <see cref="GroupFraming"/>'s), position (its
/// <see cref="Follow"/> target, or a target group's weighted centre, shifted by <see cref="ScreenOffset"/>,
/// held by <see cref="DeadZone"/>, smoothed by <see cref="Damping"/>), confinement, then noise
/// (<see cref="CameraNoise"/>); <see cref="CameraRigExtension"/>s on the object run after each stage.
/// A camera that follows nothing sits where its object is. The result is written back to the object's x and y
/// (its z stays), so the object shows where the camera looks. A camera that becomes live starts exactly on its
/// target, without damping, unless it was just forced somewhere.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Vector3 _position;
    private float _size;
    private bool _hasState;
    private bool _snapNext = true;
    private bool _forcePending;
    private long _evaluatedFrame = -1;
    private CameraRigState _state;

    [Serialized]
    public int Priority { get; set; } = 10;

    /// <summary>What to look at: a transform, or the transform of an object with a <see cref="TargetGroup"/>. None holds still.</summary>
    [Serialized]
    public Transform? Follow { get; set; }

    /// <summary>The framing distance: half the view's height in world units.</summary>
    [Serialized]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Time constants in seconds of the follow on x and y; 0 follows exactly.</summary>
    [Serialized]
    public Vector2 Damping { get; set; }

    /// <summary>Where the target sits on screen, as a fraction of the view from its centre (0.25, 0 is halfway to the right edge).</summary>
    [Serialized]
    public Vector2 ScreenOffset { get; set; }

    /// <summary>Width and height, as fractions of the view, of a box around the target point in which it moves without the camera following.</summary>
    [Serialized]
    public Vector2 DeadZone { get; set; }

    /// <summary>Keeps the view inside <see cref="ConfineMin"/>..<see cref="ConfineMax"/>; a view wider than the box is centred on it.</summary>
    [Serialized]
    public bool Confine { get; set; }
    [Serialized]
    public Vector2 ConfineMin { get; set; }
    [Serialized]
    public Vector2 ConfineMax { get; set; }

    /// <summary>The state of the last update (raw position, size, noise offset).</summary>
    public CameraRigState State => _state;

    /// <summary>The group <see cref="Follow"/> points at, if it carries one.</summary>
    public TargetGroup? FollowGroup => Follow.IsAlive() ? Follow.SceneObject.GetComponent<TargetGroup>() : null;

    internal long ActivationStamp { get; set; }

    /// <summary>
    /// Puts the camera at <paramref name="position"/> (x and y; its z stays) now, without damping. Following goes
    /// on from there at the next update, so with damping the camera eases from this point to its target.
    /// </summary>
    public void ForcePosition(Vector3 position)
    {
        _position = new Vector3(position.X, position.Y, Transform.Position.Z);
        if (!_hasState) _size = OrthographicSize;
        _hasState = true;
        _snapNext = false;
        _forcePending = true;
        _state.RawPosition = _position;
        _state.Correction = Vector3.Zero;
        WriteTransform(_position);
    }

    /// <summary>The next update goes straight to the target: no damping, no dead zone, no zoom damping.</summary>
    public void Snap()
    {
        _snapNext = true;
        _forcePending = false;
    }

    internal void BecameLive()
    {
        if (!_forcePending) _snapNext = true;
    }

    /// <summary>Runs the stages once per frame (a second call in the same frame returns the same state).</summary>
    internal CameraRigState Evaluate(float deltaTime, float aspect)
    {
        long frame = SceneObject.Host.FrameCount;
        if (_evaluatedFrame == frame) return _state;
        _evaluatedFrame = frame;
        if (aspect <= 0f) aspect = 1f;
        bool snap = _snapNext || !_hasState;
        _snapNext = false;
        _forcePending = false;

        var group = FollowGroup;
        var state = new CameraRigState(_hasState ? _position : Transform.Position, OrthographicSize);

        // size
        var framing = GetComponent<GroupFraming>();
        if (framing != null && framing.Enabled && (group != null || framing.UsesDistance))
        {
            float framed = framing.TargetSize(OrthographicSize, group, aspect);
            state.OrthographicSize = snap ? framed : Damp(_size, framed, framing.SizeDamping, deltaTime);
        }
        RunExtensions(CameraStage.Size, ref state, deltaTime);

        // position
        if (TryGetTarget(group, out var target))
        {
            float halfHeight = state.OrthographicSize, halfWidth = halfHeight * aspect;
            var prev = state.RawPosition;
            float x = target.X - ScreenOffset.X * 2f * halfWidth;
            float y = target.Y - ScreenOffset.Y * 2f * halfHeight;
            if (!snap)
            {
                x = Damp(prev.X, HoldInDeadZone(prev.X, x, DeadZone.X * halfWidth), Damping.X, deltaTime);
                y = Damp(prev.Y, HoldInDeadZone(prev.Y, y, DeadZone.Y * halfHeight), Damping.Y, deltaTime);
            }
            state.RawPosition = new Vector3(x, y, Transform.Position.Z);
        }
        else
        {
            state.RawPosition = Transform.Position;
        }
        RunExtensions(CameraStage.Position, ref state, deltaTime);

        if (Confine) state.RawPosition = Confined(state.RawPosition, state.OrthographicSize, aspect);
        RunExtensions(CameraStage.Confine, ref state, deltaTime);

        var noise = GetComponent<CameraNoise>();
        if (noise != null && noise.Enabled)
        {
            var offset = noise.Advance(deltaTime);
            state.Correction = new Vector3(offset.X, offset.Y, 0f);
        }
        RunExtensions(CameraStage.Noise, ref state, deltaTime);

        _position = state.RawPosition;
        _size = state.OrthographicSize;
        _hasState = true;
        _state = state;
        WriteTransform(_position);
        return state;
    }

    private bool TryGetTarget(TargetGroup? group, out Vector3 target)
    {
        target = default;
        if (!Follow.IsAlive()) return false;
        if (group != null) return group.TryGetCentre(out target);
        target = Follow.Position;
        return true;
    }

    private Vector3 Confined(Vector3 p, float halfHeight, float aspect)
    {
        var min = Vector2.Min(ConfineMin, ConfineMax);
        var max = Vector2.Max(ConfineMin, ConfineMax);
        float halfWidth = halfHeight * aspect;
        float x = max.X - min.X <= 2f * halfWidth ? (min.X + max.X) * 0.5f : Math.Clamp(p.X, min.X + halfWidth, max.X - halfWidth);
        float y = max.Y - min.Y <= 2f * halfHeight ? (min.Y + max.Y) * 0.5f : Math.Clamp(p.Y, min.Y + halfHeight, max.Y - halfHeight);
        return new Vector3(x, y, p.Z);
    }

    private void RunExtensions(CameraStage stage, ref CameraRigState state, float deltaTime)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CameraRigExtension e || !e.IsActiveAndEnabled) continue;
            try { e.RunStage(this, stage, ref state, deltaTime); }
            catch (Exception ex) { Log.Exception(ex, e); }
        }
    }

    private void WriteTransform(Vector3 p)
    {
        var t = Transform;
        var now = t.Position;
        if (now.X != p.X || now.Y != p.Y) t.Position = new Vector3(p.X, p.Y, now.Z);
    }

    /// <summary>Exponential approach with time constant <paramref name="tau"/>: 0 is exact, a paused clock holds.</summary>
    internal static float Damp(float from, float to, float tau, float deltaTime)
    {
        if (tau <= 0f) return to;
        if (deltaTime <= 0f) return from;
        return from + (to - from) * (1f - MathF.Exp(-deltaTime / tau));
    }

    private static float HoldInDeadZone(float current, float wanted, float half)
    {
        if (half <= 0f) return wanted;
        float d = wanted - current;
        if (MathF.Abs(d) <= half) return current;
        return wanted - MathF.Sign(d) * half;
    }

    protected override void OnEnable()
    {
        if (!_forcePending) _snapNext = true;
        VirtualCameraRegistry.Of(this).Add(this);
    }

    protected override void OnDisable() => VirtualCameraRegistry.Of(this).Remove(this);
}
