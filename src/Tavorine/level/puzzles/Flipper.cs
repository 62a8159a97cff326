using System.Collections;
using Engine.Core;
using Engine.Routines;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// Run from an event list: turns over the floor tiles ahead of it (along its up axis) one after another, not its
/// own cell's, holding the input until the walk reaches the grid's edge.
/// </summary>
public sealed class Flipper : Component
{
    public float durationPerFlip = 0.1f;

    public void Execute()
    {
        if (!SlotLine.instance.IsAlive()) return;
        SlotLine.instance.StartRoutine(Walk(SlotLine.instance));
    }

    // runs on the grid controller, so a flipper switched off mid-walk still gives the blocker back
    private IEnumerator Walk(SlotLine line)
    {
        line.AddMovementBlocker();
        try
        {
            while (line.on_movement) yield return null;
            var dir = Transform.Up;
            var current = SlotUtils.GetSlot(Transform.Position);
            if (current == null) yield break;
            var wait = new WaitSeconds(durationPerFlip);
            while (true)
            {
                var next = current.GetSlot(dir);
                if (next == null) yield break;
                var tile = next.GetTile();
                if (tile.IsAlive()) tile.TurnAround();
                yield return wait;
                current = next;
            }
        }
        finally
        {
            line.RemoveMovementBlocker();
        }
    }
}
