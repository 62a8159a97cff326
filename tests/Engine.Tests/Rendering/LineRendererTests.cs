/*
 * Checks how a line stores its points and works out its bounds and width from them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(ProcessWide.Name)]
public class LineRendererTests : RenderTest
{
    [Fact]
    public void Points_are_set_by_index_and_the_count_grows_and_shrinks()
    {
        var line = new SceneObject("rope").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 2, 0));
        line.SetPosition(1, new Vector3(3, 4, 0));
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.PositionCount = 1;
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1)); // a dropped point does not come back

        // Valid indexes run from 0 to the count less one, so 2 is out of range here; the message
        // names the object.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("'rope'", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void Bounds_cover_the_points_and_half_the_width_in_world_or_local_space()
    {
        var o = new SceneObject("line");
        o.Transform.Position = new Vector3(10, 0, 0);
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 2, 0) });
        line.StartWidth = 1f;
        line.EndWidth = 0.5f;
        line.WidthMultiplier = 0.5f;
        // The scaled widths are 0.5 and 0.25; half the wider one, 0.25, pads every side. The
        // object's x of 10 plays no part in world space.
        Assert.Equal(new Rect(-0.25f, -0.25f, 4.5f, 2.5f), line.Bounds);
        // Halfway between 0.5 and 0.25.
        Assert.Equal(0.375f, line.WidthAt(0.5f), 5);

        line.UseWorldSpace = false;
        // The points are now local, so everything shifts by the object's x of 10.
        Assert.Equal(new Rect(9.75f, -0.25f, 4.5f, 2.5f), line.Bounds);
        Assert.Equal(new Vector3(14, 2, 0), line.GetWorldPosition(1));
    }
}
