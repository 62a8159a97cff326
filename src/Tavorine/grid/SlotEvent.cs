/*
 * Fires a cell's enter and exit lists by comparing the hero's current slot with its own whenever
 * the grid's static events call the checks. The on_slot flag holds the last result, so each list
 * runs once per change.
 */
using Engine.Core;
using Engine.Events;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>Event lists of a cell: one when the hero comes to stand on it, one when she leaves it.</summary>
public sealed class SlotEvent : Component
{
    public Slot? mySlot;
    public EventList OnEnter = new();
    public EventList OnExit = new();
    public bool on_slot;

    private bool _subscribed;

    protected override void OnEnable()
    {
        if (mySlot == null) mySlot = GetComponent<Slot>();
        if (mySlot == null)
        {
            Enabled = false;
            return;
        }
        GameMasterManager._3_ActiveAreaSelected += InitCheck;
        SlotLine.OnMovementEnd_InitialPass += CheckExit;
        SlotLine.OnMovementEnd_EndPass += CheckEnter;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        // Enabling without a slot returns before subscribing, leaving nothing to remove here.
        if (!_subscribed) return;
        _subscribed = false;
        GameMasterManager._3_ActiveAreaSelected -= InitCheck;
        SlotLine.OnMovementEnd_InitialPass -= CheckExit;
        SlotLine.OnMovementEnd_EndPass -= CheckEnter;
    }

    public void InitCheck() => CheckEnter();

    public void CheckEnter()
    {
        if (on_slot || HeroSlot() != mySlot) return;
        // Set before invoking, so a listener that triggers this check again cannot fire the list
        // twice.
        on_slot = true;
        OnEnter.Invoke();
    }

    public void CheckExit()
    {
        if (!on_slot || HeroSlot() == mySlot) return;
        on_slot = false;
        OnExit.Invoke();
    }

    private static Slot? HeroSlot()
    {
        var line = SlotLine.instance;
        // Null when line or hero is not alive, which CheckExit counts as having left.
        return line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.mySlot : null;
    }
}
