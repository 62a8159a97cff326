using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>A hidden cell that opens the first time the hero's move heads from her cell onto it.</summary>
public sealed class ShowHiddenSlot : Component
{
    public Slot? mySlot;
    public SceneObject? particles;

    protected override void OnEnable() => SlotLine.OnMovementStart += Check;

    protected override void OnDisable() => SlotLine.OnMovementStart -= Check;

    public void Check(Vector3 dir)
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position) ?? FindHiddenCell();
        var cell = mySlot;
        if (!cell.IsAlive() || !cell!.on_movement_list) return;
        var line = SlotLine.instance;
        var hero = line.IsAlive() && line!.mainObj.IsAlive() ? line.mainObj!.mySlot : null;
        if (!hero.IsAlive() || hero!.GetSlotLoop(dir) != cell) return;
        if (particles != null) SceneObject.Instantiate(particles, Transform.Position, 0f, Transform.Parent);
        cell.hidden_but_active = false;
        cell.hidden_no_shadow = false;
        cell.RevertForceHidden();
        SceneObject.SetActive(false);
    }

    /// <summary>A hole's collider is off, so the query misses it: the cell is then the one on this object.</summary>
    private Slot? FindHiddenCell() => GetComponent<Slot>() ?? GetComponentInParent<Slot>();
}
