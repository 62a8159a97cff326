using System.Numerics;
using Engine.Core;

namespace Tavorine.Grid;

/// <summary>A set of the four move directions, authored as flags (allowed or watched directions).</summary>
public struct Direccion
{
    public bool right;
    public bool left;
    public bool up;
    public bool down;

    public Direccion(bool new_right, bool new_left, bool new_up, bool new_down)
    {
        right = new_right;
        left = new_left;
        up = new_up;
        down = new_down;
    }

    /// <summary>Whether the flag of <paramref name="dir"/> is set; a direction that is none of the four has no flag.</summary>
    public readonly bool Has(Vector3 dir) =>
        (right && MathX.SameDirection(dir, MathX.Right)) || (left && MathX.SameDirection(dir, MathX.Left))
        || (up && MathX.SameDirection(dir, MathX.Up)) || (down && MathX.SameDirection(dir, MathX.Down));
}
