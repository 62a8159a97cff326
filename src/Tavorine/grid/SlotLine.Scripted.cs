using System.Numerics;
using Engine.Core;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>
    /// A line move started by a level script, as if the player had pushed that way: the move's listeners are
    /// told its own direction, and a veto left over from a refused press does not cancel it.
    /// </summary>
    public void ScriptedMove(Slot? starting_slot, Vector3 dir)
    {
        last_input_direction = dir;
        movement_blocked_this_frame = false;
        MoveInit(starting_slot, dir, true);
    }
}
