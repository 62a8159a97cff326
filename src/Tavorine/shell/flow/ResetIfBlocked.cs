/*
 * Counts refused moves through two static SlotLine events, which it hears only while enabled. Each
 * refusal that counts sets one of four direction flags, and prev_slot holds the cell those flags
 * belong to. Once all four are set, ResetAll starts CoveredReset, which blocks movement, waits for
 * a running move to end and runs AreaReset under the cover. Level scripts can enter at ResetAll
 * and skip the counting.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Resets its area behind a short cover when the hero is stuck: four refused moves, one in each direction, from the
/// same cell with no completed move between them.
/// </summary>
public sealed class ResetIfBlocked : Component
{
    public const float CoverTime = 0.125f;

    public Area? myArea;
    public Slot? default_player_slot;
    public bool dir_right_blocked;
    public bool dir_left_blocked;
    public bool dir_up_blocked;
    public bool dir_down_blocked;
    public Slot? prev_slot;

    protected override void OnCreate() => myArea = GetComponent<Area>();

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += MoveCompleted;
        SlotLine.OnMovementCancelled += MoveRefused;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_EndPass -= MoveCompleted;
        SlotLine.OnMovementCancelled -= MoveRefused;
    }

    /// <summary>
    /// Null matches no real cell, so the next refusal clears the flags even if the hero has come
    /// back to the same cell.
    /// </summary>
    private void MoveCompleted() => prev_slot = null;

    private void MoveRefused(Vector3 direction)
    {
        // The events are static, so a refusal reaches every enabled instance; those whose area is
        // not the active one ignore it.
        if (!myArea.IsAlive() || myArea != Area.active_area) return;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        var cell = hero.IsAlive() ? hero.mySlot : null;
        // Up and Left refused in one cell, then Right in another: the first two flags drop and
        // only Right counts.
        if (cell != prev_slot) dir_right_blocked = dir_left_blocked = dir_up_blocked = dir_down_blocked = false;
        prev_slot = cell;
        if (MathX.SameDirection(direction, MathX.Up)) dir_up_blocked = true;
        else if (MathX.SameDirection(direction, MathX.Down)) dir_down_blocked = true;
        else if (MathX.SameDirection(direction, MathX.Left)) dir_left_blocked = true;
        else dir_right_blocked = true;
        if (dir_right_blocked && dir_left_blocked && dir_up_blocked && dir_down_blocked)
        {
            // The flags stay set until the next refusal from a cell, which clears them, so another
            // reset takes four new refusals.
            prev_slot = null;
            ResetAll();
        }
    }

    /// <summary>For level scripts: the covered area reset.</summary>
    public void ResetAll() => StartRoutine(CoveredReset());

    private IEnumerator CoveredReset()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) yield break;
        // Taken before the first wait and given back in the finally, on the same line object even
        // if the instance has changed meanwhile.
        line.AddMovementBlocker();
        bool covered = false;
        try
        {
            while (line.IsAlive() && line.on_movement) yield return null;
            var cover = Transition.instance;
            if (cover.IsAlive())
            {
                cover.StartLocalTransition(CoverTime, false);
                covered = true;
            }
            // Same length as the cover's transition, so the area is reset only after that time;
            // the wait runs even when there is no cover.
            yield return new WaitSeconds(CoverTime);
            if (myArea.IsAlive()) AreaReset.Run(myArea, default_player_slot);
        }
        finally
        {
            if (covered && Transition.instance.IsAlive()) Transition.instance.EndLocalTransition(CoverTime, false);
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }
}
