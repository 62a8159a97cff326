/*
 * Listens to the grid's end pass and to area changes, with on_error as the latch between them:
 * EndPass sets it on the first forbidden cell, and AreaChanged clears it when myArea is entered.
 */
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A hidden path: stepping on one of <see cref="non_wanted_tiles"/> in <see cref="myArea"/> reports one error per
/// visit; every entry into the room resets it.
/// </summary>
public sealed class DiscoverPathControl : Component
{
    public Area? myArea;
    public List<Slot> non_wanted_tiles = new();
    public EventList ErrorEvent = new();
    public EventList ResetEvent = new();
    public bool on_error;

    /// <summary>
    /// Kept so that OnDisable removes the same delegate that OnEnable added.
    /// </summary>
    private SlotLine.MovementEnd? _onEnd;
    private Area.AreaChange? _onArea;

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;
        Area.OnAreaChange += _onArea ??= AreaChanged;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        Area.OnAreaChange -= _onArea;
    }

    private void EndPass()
    {
        if (on_error || !myArea.IsAlive() || Area.active_area != myArea) return;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (!hero.IsAlive() || hero.mySlot == null || !non_wanted_tiles.Contains(hero.mySlot)) return;
        // Set before the event is raised, so a handler that leads to another end pass can't report
        // a second error.
        on_error = true;
        Log.Info($"'{SceneObject.Path}': a forbidden cell of the path.", this);
        ErrorEvent?.Invoke();
    }

    private void AreaChanged(Area? old_area, Area new_area)
    {
        // ResetEvent is raised on entry even when no error was made, so its handlers must cope
        // with an untouched path.
        if (new_area != myArea || !myArea.IsAlive()) return;
        on_error = false;
        ResetEvent?.Invoke();
    }
}
