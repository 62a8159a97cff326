using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// An object off the grid that copies each move of the hero by one unit while it stays inside its boundary and off
/// the cells, and reports when it reaches its goal area.
/// </summary>
public sealed class CopyMovementOutsideGrid : Component
{
    public Transform? move_this;
    public Collider? boundaries;
    public Collider? ending;
    public EventList OnComplete = new();

    private SlotLine.Movement? _onStart;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MovementStart;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    private void MovementStart(Vector3 dir)
    {
        if (!move_this.IsAlive() || !boundaries.IsAlive()) return;
        var p = move_this.Position;
        var target = new Vector2(p.X + dir.X, p.Y + dir.Y);
        if (!boundaries.ContainsPoint(target)) return;
        if (PhysicsQuery.OverlapPoint(target, 1 << Slot.Layer) != null) return;
        var line = SlotLine.instance;
        float d = line.IsAlive() ? line.duracionTraslado : 0.125f;
        Tweens.Move(move_this, new Vector3(target, p.Z + dir.Z), d);
        if (ending.IsAlive() && ending.ContainsPoint(target)) OnComplete?.Invoke();
    }
}
