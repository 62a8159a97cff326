/*
 * Checks the SlotUtils lookups that find cells and contents by position, and the containment test
 * for a scaled box. The lookups see only cells whose collider is enabled and whose objects are
 * active, and they differ in whether depth matters: GetSlot keeps to a window around z,
 * GetSlotAnyZ ignores it.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class CellQueryTests : GridTest
{
    // one cell at the origin; the depth window is z +- 0.525
    [Theory]
    [InlineData(0f, 0f, 0f, true, true)]
    [InlineData(0f, 0f, 0.5f, true, true)]
    [InlineData(0f, 0f, 0.6f, false, true)]
    [InlineData(0f, 0f, 1f, false, true)]
    [InlineData(0f, 0f, -1f, false, true)]
    [InlineData(0.4f, -0.4f, 0f, true, true)]
    [InlineData(0.7f, 0f, 0f, false, false)]
    public void Cell_lookups_by_position_keep_to_the_depth_window_unless_any_depth_is_asked(float x, float y, float z, bool windowed, bool anyDepth)
    {
        var g = TestGrid.Build(".");
        var p = new Vector3(x, y, z);
        // For example z = 0.5 is within 0.525 and both lookups find the cell, z = 0.6 leaves only
        // the any-depth one, and x = 0.7 is beside the cell, so both return null.
        Assert.Equal(windowed ? g[0, 0] : null, SlotUtils.GetSlot(p));
        Assert.Equal(anyDepth ? g[0, 0] : null, SlotUtils.GetSlotAnyZ(p));
    }

    [Fact]
    public void A_cell_whose_collider_is_off_or_whose_area_is_switched_off_is_not_found()
    {
        var g = TestGrid.Build("..");
        g[0, 0].myCollider!.Enabled = false;
        Assert.Null(SlotUtils.GetSlot(Vector3.Zero));
        Assert.Null(SlotUtils.GetSlotAnyZ(Vector3.Zero));
        Assert.Same(g[1, 0], SlotUtils.GetSlot(MathX.Right));

        g.Area.SceneObject.SetActive(false);
        // Cell 1 still has its own collider on; switching off the area above it is enough to hide
        // it.
        Assert.Null(SlotUtils.GetSlot(MathX.Right));
    }

    [Fact]
    public void Wider_queries_report_every_cell_and_contents_are_found_at_any_depth()
    {
        var g = TestGrid.Build("B..", "...");
        Assert.Equal(6, SlotUtils.GetSlots(new Vector3(1, -0.5f, 0), 2.5f).Length);
        // The small extents keep the query to one cell, and z = 3 is far outside the depth window.
        Assert.Same(g[2, -1], SlotUtils.GetSlotAnyZ(new Vector3(2, -1, 3), 0.1f, 0.1f));
        Assert.Same(g.Content(0, 0), SlotUtils.GetContenido(new Vector3(0, 0, 5)));
        Assert.Null(SlotUtils.GetContenido(new Vector3(1, 0, 0)));
    }

    [Theory]
    [InlineData(0.9f, 0.4f, true)]
    [InlineData(1f, 0f, false)] // on the edge
    [InlineData(0f, 0.6f, false)]
    public void Containment_is_strictly_inside_the_scaled_box(float x, float y, bool inside)
    {
        var box = new SceneObject("box").Transform;
        // Scale 2 by 1 gives half sizes 1 and 0.5: x = 0.9 is inside, x = 1 lies on the edge and
        // counts as outside, y = 0.6 is beyond the top.
        box.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.Equal(inside, SlotUtils.IsContained(new Vector3(x, y, 0), box));
    }
}
