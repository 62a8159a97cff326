using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>
/// A creature that will not be carried out of its area (or its group of cells, or its allowed region): when the
/// slide would take it out, it hops back to a free cell inside instead.
/// </summary>
/// <remarks>Its hop must start with no delay: a delayed hop leaves the cell after the slide took the content along.</remarks>
public sealed class StayInArea : JumpMovement
{
    public List<Area> other_allowed_areas = new();
    public List<Slot> specific_slot_group = new();
    public PolygonCollider? area_col_ok;
    public PolygonCollider? area_col_no_ok;

    protected override void OnEnable() => SlotLine.OnMovementStart += CheckLine;

    protected override void OnDisable() => SlotLine.OnMovementStart -= CheckLine;

    public override Slot? GetNextSlot() => nextSlot;

    /// <summary>At the move's start: where the slide will carry it must still be inside.</summary>
    public void CheckLine(Vector3 dir)
    {
        var c = myContenido;
        if (!c.IsAlive() || moving) return;
        var cell = c.mySlot;
        if (!cell.IsAlive() || c.puede_moverse == Contenido.PuedeMoverse.no || !cell.on_movement_list) return;
        var n = cell.GetSlotLoop(dir);
        if (Allows(cell, n)) return;
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(AudioController.instance.stay_in_area_sfx);
        ForceMovement();
    }

    /// <summary>Whether the content may be carried from <paramref name="cell"/> onto <paramref name="n"/>.</summary>
    public bool Allows(Slot cell, Slot? n)
    {
        if (!n.IsAlive()) return true;
        var p = new Vector2(n.Transform.Position.X, n.Transform.Position.Y);
        if (area_col_ok.IsAlive() && !area_col_ok.ContainsPoint(p)) return false;
        if (area_col_no_ok.IsAlive() && area_col_no_ok.ContainsPoint(p)) return false;
        if (specific_slot_group.Count > 0) return specific_slot_group.Contains(n);
        var own = cell.myArea;
        return n.myArea == own || (n.myArea != null && other_allowed_areas.Contains(n.myArea));
    }

    /// <summary>Hop to the nearest free cell inside that is off the moving line; none: a hop in place.</summary>
    public void ForceMovement()
    {
        if (!IsActiveAndEnabled) return;
        var c = myContenido;
        if (!c.IsAlive()) return;
        var cell = c.mySlot;
        nextSlot = specific_slot_group.Count > 0
            ? SlotUtils.GetFreeNotMovingSlotAroundPos(c.Transform.Position, specific_slot_group)
            : SlotUtils.GetFreeNotMovingSlotAroundPos(c.Transform.Position, cell.IsAlive() ? cell.myArea : null);
        nextSlot ??= cell;
        if (cell.IsAlive()) previous_slot = cell;
        Hop();
    }

    public override void Place()
    {
        base.Place();
        moving = false;
    }
}
