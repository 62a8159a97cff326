using System.Numerics;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>A line move started by a script, prepared as the player's input prepares one.</summary>
public static class ScriptedMove
{
    /// <summary>
    /// The move's direction is what every listener hears, and a veto left from a refused earlier move must not
    /// cancel this one.
    /// </summary>
    public static void Start(SlotLine line, Slot from, Vector3 dir)
    {
        line.last_input_direction = dir;
        line.movement_blocked_this_frame = false;
        line.MoveInit(from, dir, true);
    }
}
