using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// Steps its object one cell toward a goal cell at each slide that moves one of the watched cells while the hero
/// stands on one of them; reaching the goal runs its list once and stops.
/// </summary>
public sealed class MoveWhenTilesMove : Component
{
    public Slot? move_to;
    public Slot?[] tiles_to_check = System.Array.Empty<Slot?>();
    public EventList end_event = new();
    public Contenido? myContenido;

    private SlotLine.Movement? _onStart;
    private Action? _onArrive;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= CheckMove;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    public void CheckMove(Vector3 dir)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line!.mainObj : null;
        bool moving = false, holds_hero = false;
        foreach (var s in tiles_to_check)
        {
            if (!s.IsAlive()) continue;
            if (s!.on_movement_list) moving = true;
            if (hero.IsAlive() && s.myContenido == hero) holds_hero = true;
        }
        if (!moving || !holds_hero || !move_to.IsAlive()) return;
        var to = move_to!.Transform.Position - Transform.Position;
        var flat = new Vector3(to.X, to.Y, 0);
        if (flat.LengthSquared() < 1e-10f) return;
        var step = Vector3.Normalize(flat);
        var next = SlotUtils.GetSlot(Transform.Position + step);
        if (next == null) return;
        var tween = Tweens.Move(Transform, next.Transform.Position, SlotLine.Duration);
        if (next == move_to) tween.OnComplete(_onArrive ??= EndEvent);
    }

    public void EndEvent()
    {
        end_event.Invoke();
        Enabled = false;
    }
}
