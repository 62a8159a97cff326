using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Level.Puzzles;

/// <summary>A two-point line kept between two objects while it is switched on.</summary>
public sealed class SimpleLineDrawer : Component
{
    public Transform? pos_0;
    public Transform? pos_1;
    public LineRenderer? myLine;

    protected override void OnFrame()
    {
        if (myLine == null || !myLine.Enabled || pos_0 == null || pos_1 == null) return;
        if (myLine.PositionCount < 2) myLine.PositionCount = 2;
        myLine.SetPosition(0, pos_0.Position);
        myLine.SetPosition(1, pos_1.Position);
    }
}
