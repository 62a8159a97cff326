using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Holds its object at fixed coordinates on chosen axes, whatever moved it this frame.</summary>
public sealed class ForcePos : Component
{
    public bool force_pos_x;
    public float pos_x;
    public bool force_pos_y;
    public float pos_y;
    public bool force_pos_z;
    public float pos_z;

    protected override void OnAfterFrame()
    {
        var p = Transform.Position;
        if (force_pos_x) p.X = pos_x;
        if (force_pos_y) p.Y = pos_y;
        if (force_pos_z) p.Z = pos_z;
        Transform.Position = p;
    }
}
