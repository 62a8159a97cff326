using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.CameraRig;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras. After every other after-frame
/// callback (so it sees everything that moved this frame) it picks the enabled virtual camera of highest
/// priority, the most recently enabled on a tie, updates it and writes its x, y and size to the camera (the
/// camera's own z stays). When the pick changes it blends from what was shown to the new camera over
/// <see cref="BlendDuration"/> with <see cref="BlendEase"/>; a duration of 0, or the very first camera, cuts.
/// Disabled, it writes nothing: the view freezes where it is. Runs on scaled time unless
/// <see cref="UseUnscaledTime"/>.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Component
{
    /// <summary>The smallest orthographic size written to the camera; a smaller one is a content error.</summary>
    public const float MinimumSize = 0.01f;

    private readonly CameraBlend _blend = new();
    private VirtualCamera? _live;
    private bool _blending;
    private bool _blendFresh;
    private bool _fromLive;
    private CameraRigState _fromState;
    private CameraRigState _output;
    private bool _hasOutput;
    private bool _warnedNoCamera;
    private VirtualCamera? _warnedSize;

    /// <summary>Seconds a change of camera takes; 0 cuts.</summary>
    [Serialized]
    public float BlendDuration { get; set; } = 1f;

    [Serialized]
    public Ease BlendEase { get; set; } = Ease.InOutQuad;

    [Serialized]
    public bool UseUnscaledTime { get; set; }

    /// <summary>Scene-bound calls run each time a virtual camera goes live, after <see cref="CameraActivated"/>.</summary>
    [Serialized]
    public EventList OnCameraActivated { get; set; } = new();

    /// <summary>Raised with (the camera now live, the one before or none) each time the pick changes to a camera.</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    /// <summary>The camera this brain drives: the one on its object.</summary>
    public Camera? OutputCamera => GetComponent<Camera>();

    /// <summary>The virtual camera picked at the last update; none before the first or when none is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>The running blend, or none. The same object is reused for the next blend.</summary>
    public CameraBlend? ActiveBlend => _blending ? _blend : null;

    /// <summary>What the brain last wrote to the camera.</summary>
    public CameraRigState Output => _output;

    /// <summary>Whether the brain updates <paramref name="camera"/>: it is the active one, or the live camera a blend leaves.</summary>
    public bool IsLive(VirtualCamera? camera) =>
        camera != null && (camera == _live || (_blending && _fromLive && camera == _blend.From));

    /// <summary>Ends the running blend: from the next update the camera shows the active virtual camera alone.</summary>
    public void CancelBlend() => _blending = false;

    protected override void OnAfterFrame()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            if (!_warnedNoCamera) Log.Error($"CameraBrain on '{SceneObject.Path}' has no Camera on its object to drive.", this);
            _warnedNoCamera = true;
            return;
        }
        var host = SceneObject.Host;
        float dt = UseUnscaledTime ? host.UnscaledDeltaTime : host.DeltaTime;
        float aspect = camera.Aspect;

        var next = VirtualCameraRegistry.Of(this).Highest();
        if (next != _live) Switch(next);
        if (_live == null) return; // nothing to show: the view holds

        var to = _live.Evaluate(dt, aspect);
        var shown = to;
        if (_blending)
        {
            if (_blendFresh) _blendFresh = false;
            else _blend.Elapsed += dt;

            if (_fromLive && _blend.From.IsAlive() && _blend.From.IsActiveAndEnabled) _fromState = _blend.From.Evaluate(dt, aspect);
            else _fromLive = false;

            if (_blend.IsDone) _blending = false;
            else shown = CameraRigState.Lerp(_fromState, to, _blend.Weight);
        }
        Write(camera, shown);
    }

    private void Switch(VirtualCamera? next)
    {
        var old = _live;
        _live = next;
        if (next == null)
        {
            _blending = false;
            return;
        }
        next.BecameLive();
        if (!_hasOutput || BlendDuration <= 0f)
        {
            _blending = false;
        }
        else
        {
            // a camera still running (outranked, not switched off) keeps moving during the blend; anything
            // else, including a blend cut short, blends from the picture as it was last shown
            _fromLive = !_blending && old != null && old.IsActiveAndEnabled;
            _fromState = _output;
            _blend.Start(old, next, BlendDuration, BlendEase);
            _blending = true;
            _blendFresh = true;
        }
        SafeEvents.Raise(CameraActivated, next, old);
        OnCameraActivated?.Invoke();
    }

    private void Write(Camera camera, CameraRigState state)
    {
        if (!(state.OrthographicSize >= MinimumSize))
        {
            if (_warnedSize != _live)
                Log.Warning($"CameraBrain on '{SceneObject.Path}': virtual camera '{_live?.SceneObject.Path}' asks for orthographic size {state.OrthographicSize}; using {MinimumSize}.", _live);
            _warnedSize = _live;
            state.OrthographicSize = MinimumSize;
        }
        var t = camera.Transform;
        var now = t.Position;
        var p = state.FinalPosition;
        if (now.X != p.X || now.Y != p.Y) t.Position = new System.Numerics.Vector3(p.X, p.Y, now.Z);
        camera.OrthographicSize = state.OrthographicSize;
        _output = state;
        _hasOutput = true;
    }
}
