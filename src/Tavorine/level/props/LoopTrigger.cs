using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Reacts when the driven content stands on its cell and that cell's line is pushed in one direction.</summary>
public sealed class LoopTrigger : Component
{
    public Vector3 check_dir;
    public EventList OnTrigger = new();
    public Slot? mySlot;
    private bool moving_ignore_until_not_moving;

    private SlotLine.Movement? _onBefore;

    protected override void OnEnable() => SlotLine.OnBeforeMovementStart_1 += _onBefore ??= BeforeStart;

    protected override void OnDisable() => SlotLine.OnBeforeMovementStart_1 -= _onBefore;

    protected override void OnFrame()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line.on_movement) moving_ignore_until_not_moving = false;
    }

    private void BeforeStart(Vector3 direction)
    {
        // once per move, however many before-start passes it raises
        if (moving_ignore_until_not_moving) return;
        moving_ignore_until_not_moving = true;
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        if (!mySlot.IsAlive() || !mySlot.on_movement_list) return;
        var c = mySlot.myContenido;
        if (!c.IsAlive() || c.SceneObject.Tag != "Player") return;
        if (MathX.SameDirection(direction, check_dir)) OnTrigger?.Invoke();
    }
}
