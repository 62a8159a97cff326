using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A conveyor of cells (one per child): when a line move carries a movable content from one of its cells to the
/// next, every listed object steps one cell the same way.
/// </summary>
public sealed class TreadmillControl : Component
{
    public List<Slot> slots = new();
    public List<TreadmillObject?> move_objects = new();

    private SlotLine.Movement? _onStart;

    protected override void OnCreate()
    {
        slots.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var s = SlotUtils.GetSlot(Transform.GetChild(i).Position);
            if (s != null) slots.Add(s);
        }
    }

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= CheckMov;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    public bool Runs(Vector3 dir)
    {
        foreach (var s in slots)
        {
            if (!s.IsAlive() || !s.on_movement_list) continue;
            var c = s.myContenido;
            if (!c.IsAlive() || c!.puede_moverse != Contenido.PuedeMoverse.si) continue;
            if (slots.Contains(s.GetSlotLoop(dir))) return true;
        }
        return false;
    }

    public void CheckMov(Vector3 dir)
    {
        if (!Runs(dir)) return;
        foreach (var o in move_objects)
            if (o.IsAlive()) o!.Move(dir);
    }
}
