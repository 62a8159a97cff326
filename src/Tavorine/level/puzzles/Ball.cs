using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A ball rolling freely over the cells: a slide under it kicks it the move's way; it slows by friction (never
/// quite to rest), spins with its speed, bounces off the cells' edge and off immovable contents, and is knocked
/// away by contents sliding into it. Child 0 is its picture.
/// </summary>
public sealed class Ball : Component, ITriggerReceiver
{
    public const int CellMask = 1 << Slot.Layer;
    public const int ContentMask = 1 << Contenido.Layer;

    public Vector3 speed;
    public float friction = 2f;
    public float add_speed = 5f;
    public float bounce_mlt = 10f;
    public float rotation_mlt = 180f;
    public SoundEventRef on_hit_sfx;

    private readonly List<Collider> _under = new();
    private SlotLine.Movement? _onStart;
    private float _frameTime = 1f / 60f;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= CheckMove;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    private Transform Picture => Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    /// <summary>The slide listener: a ball over a cell of the moving line is kicked the move's way.</summary>
    public void CheckMove(Vector3 dir)
    {
        foreach (var cell in SlotUtils.GetSlots(Transform.Position, 0.5f))
        {
            if (cell == null || !cell.on_movement_list) continue;
            speed += dir * add_speed;
            return;
        }
    }

    protected override void OnFrame()
    {
        float dt = EngineHost.Current.DeltaTime;
        if (dt <= 0f) return;
        _frameTime = dt;
        var pos = Transform.Position;
        var next = new Vector2(pos.X + speed.X * dt, pos.Y + speed.Y * dt);
        if (Blocked(next)) BoundariesHit();
        else Transform.Position = new Vector3(next.X, next.Y, pos.Z + speed.Z * dt);
        float len = speed.Length();
        if (len > 0f)
        {
            var pic = Picture;
            pic.LocalRotation += rotation_mlt * len * dt;
        }
        speed -= speed * MathF.Min(1f, friction * dt);
    }

    // no cell under the point, or an immovable content on it
    private bool Blocked(Vector2 point)
    {
        if (PhysicsQuery.OverlapPoint(point, CellMask) == null) return true;
        PhysicsQuery.OverlapPointAll(point, ContentMask, _under);
        bool wall = false;
        foreach (var col in _under)
        {
            var c = col.SceneObject.GetComponent<Contenido>();
            if (c != null && c.puede_moverse == Contenido.PuedeMoverse.no) { wall = true; break; }
        }
        _under.Clear();
        return wall;
    }

    /// <summary>The bounce off the cells' edge (or a wall): the smaller side reverses, or all of it on a head-on hit.</summary>
    public void BoundariesHit()
    {
        var before = speed;
        var s = before;
        if (MathF.Abs(s.X) >= MathF.Abs(s.Y)) s.Y = -s.Y; else s.X = -s.X;
        s.Z = 0f;
        var pos = Transform.Position;
        var ahead = new Vector2(pos.X + s.X * _frameTime, pos.Y + s.Y * _frameTime);
        if (Blocked(ahead)) s = -before;
        speed = s;
        if (speed.Length() > 1f) Hit();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (other.SceneObject.Layer != Contenido.Layer) return;
        var c = other.SceneObject.GetComponent<Contenido>();
        if (c == null) return;
        if (c.puede_moverse == Contenido.PuedeMoverse.si && c.mySlot.IsAlive() && c.mySlot.on_movement_list)
        {
            var away = Transform.Position - c.Transform.Position;
            away.Z = 0f;
            float len = away.Length();
            speed = len > 1e-5f ? away / len * bounce_mlt : Vector3.Zero;
        }
        else speed = -speed;
        if (speed.Length() > 1f) Hit();
    }

    public void OnTriggerExit(TriggerContact other) { }

    /// <summary>The hit feedback: the picture punches along the speed and the hit sounds.</summary>
    public void Hit()
    {
        float len = speed.Length();
        var d = len > 1e-5f ? speed / len : Vector3.Zero;
        float m = MathF.Min(0.25f, len * 0.1f);
        var pic = Picture;
        Tweens.Kill(pic);
        pic.LocalScale = Vector3.One;
        Tweens.PunchScaleUnheld(pic, new Vector3(m * d.Y, m * d.X, 0f), 0.5f, 10, 1f);
        PuzzleSound.Play(on_hit_sfx, this);
    }
}
