using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// The compass's needle (three levels below the compass content): after every move it points at the first active
/// reveal spot of the active room, easing towards it each frame, and spins when the room has none. A compass left
/// in another room keeps its last target.
/// </summary>
public sealed class CompassArrow : Component
{
    public const string CompassTag = "compass";
    private static readonly Vector3 Punch = new(0.25f, 0.25f, 0f);

    public Contenido? myContenido;
    public CompassReveal? target;
    public float on_position_rotation_speed = 180f;
    public float point_speed = 2.5f;
    public Vector3 initial_scale = Vector3.One;

    private SlotLine.MovementEnd? _onEnd;
    private bool _started;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= ChooseTarget;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        initial_scale = Transform.LocalScale;
        var top = Transform.Parent?.Parent?.Parent;
        if (!myContenido.IsAlive() && top != null) myContenido = top.SceneObject.GetComponent<Contenido>();
        if (!myContenido.IsAlive())
            Log.Warning($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': a compass needle must lie three levels below its compass content.", this);
    }

    /// <summary>The end-pass choice of target.</summary>
    public void ChooseTarget()
    {
        Begin();
        if (!myContenido.IsAlive() || !myContenido.mySlot.IsAlive()) return;
        var area = Area.active_area;
        if (!area.IsAlive() || myContenido.mySlot.GetArea() != area) return;
        // the first switched-on spot, depth first: GetComponentInChildren skips inactive objects
        target = area.SceneObject.GetComponentInChildren<CompassReveal>();
    }

    protected override void OnFrame()
    {
        float dt = EngineHost.Current.DeltaTime;
        var v = Toward();
        if (v != Vector3.Zero)
        {
            var up = Transform.Up;
            var eased = up + (v - up) * Math.Clamp(dt * point_speed, 0f, 1f);
            if (eased.LengthSquared() > 1e-10f) Transform.Rotation = MathX.AngleFromUp(eased);
        }
        else Transform.Rotation += on_position_rotation_speed * dt;
    }

    private Vector3 Toward()
    {
        if (!target.IsAlive()) return Vector3.Zero;
        var d = target.Transform.Position - Transform.Position;
        d.Z = 0f;
        float len = d.Length();
        return len < 0.00001f ? Vector3.Zero : d / len;
    }

    /// <summary>Snaps the needle to its target with a punch.</summary>
    public void FastForward()
    {
        var v = Toward();
        if (v != Vector3.Zero) Transform.Rotation = MathX.AngleFromUp(v);
        Tweens.Kill(Transform);
        var scale = initial_scale;
        Tweens.PunchScale(Transform, Punch, 0.25f, 10, 1f).OnComplete(() => { if (this.IsAlive()) Transform.LocalScale = scale; });
    }
}
