using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A revolving door: its collider lies on the revolving-door layer between cells, and a line pushing against
/// it asks it to turn. The turning itself belongs to the puzzle; until that is built a door lets every push by.
/// </summary>
public class Revolving : Component
{
    public float current_rotation;

    /// <summary>Turns the door a quarter clockwise, moving the contents its fins sweep; false when one has nowhere to go.</summary>
    public virtual bool RotateClockwise(Slot ignore_slot, Vector3 dir) => true;

    /// <summary>As <see cref="RotateClockwise"/>, the other way.</summary>
    public virtual bool RotateAnticlockwise(Slot ignore_slot, Vector3 dir) => true;
}
