/*
 * Checks how a Slot sets itself up, either called directly through EditorSetup or triggered by
 * switching its object off and on with set_up_on_enable. Setup depends on what stands above the
 * cell in the hierarchy, so the tests re-parent a cell first and then look at its area, name,
 * flags and links.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class CellSetupTests : GridTest
{
    [Fact]
    public void A_cell_outside_any_area_says_so_takes_the_error_name_and_keeps_its_tile_as_it_was()
    {
        var g = TestGrid.Build("H.");
        var cell = g[1, 0];
        var (tile, set) = (cell.myTile, cell.baseTileSet);
        // Detached but left in place: the cell now has no area above it, which is the only thing
        // that changes.
        cell.Transform.SetParent(null, keepWorld: true);
        LogSink.Clear();
        // Read before setup because setup renames the object: the first message carries the old
        // path, the second already the error name.
        var path = cell.SceneObject.Path;

        cell.EditorSetup();

        Assert.Null(cell.myArea);
        Assert.Contains(LogSink.Entries, e => e.Message == "!!" && e.Context == path);
        Assert.Equal(Slot.TileErrorName, cell.SceneObject.Name);
        Assert.Contains(LogSink.Entries, e => e.Message == Slot.TileErrorName && e.Context == Slot.TileErrorName);
        Assert.Same(tile, cell.myTile);
        Assert.Same(set, cell.baseTileSet);
    }

    [Fact]
    public void A_cell_on_a_raft_knows_it_and_hides_its_zone_marking()
    {
        var g = TestGrid.Build("H.");
        var cell = g[1, 0];
        var raft = new SceneObject("raft") { Layer = 15 };
        // The raft goes between the area and the cell, so the search upwards has to pass through
        // it and still find the area.
        raft.Transform.SetParent(cell.Transform.Parent, keepWorld: false);
        cell.Transform.SetParent(raft.Transform, keepWorld: true);

        cell.EditorSetup();

        Assert.True(cell.is_raft_slot);
        Assert.False(cell.zone_child_slot!.ActiveSelf);
        Assert.Same(g.Area, cell.myArea);
        Assert.Equal("Slot", cell.SceneObject.Name);
    }

    [Fact]
    public void A_cell_set_up_on_enable_becomes_its_hole_hides_away_from_the_active_area_and_connects_its_link()
    {
        // B is present while hidden because a link joins it to the active area A
        var g = new TestGrid().AddArea("A", new[] { "H.." }).AddArea("B", new[] { ". ." }, new Vector3(5, 0, 0));
        g.Link(2, 0, MathX.Right, 5, 0);
        g.Start();
        var cell = g[7, 0];
        // Added after Start, so connecting it is left to the setup on enable, which must fill both
        // ends.
        var link = g.Link(7, 0, MathX.Left, 1, 0);
        cell.set_up_on_enable = true;
        cell.force_hidden = true;
        // Set to the opposite of what is expected, so that finding it true proves setup worked it
        // out from the active area.
        cell.hidden = false;

        cell.SceneObject.SetActive(false);
        cell.SceneObject.SetActive(true);

        // The request is used up: force_hidden is cleared once it has become completely_hidden.
        Assert.False(cell.force_hidden);
        Assert.True(cell.completely_hidden);
        Assert.True(cell.hidden);
        Assert.Same(g[1, 0], cell.links.left);
        Assert.Same(cell, g[1, 0].links.right);
        Assert.True(link.init_complete);
    }
}
