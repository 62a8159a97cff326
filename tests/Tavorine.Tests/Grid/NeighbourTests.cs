/*
 * Pins down how a Slot finds its neighbour in a direction. GetSlot tries a manual link, then a
 * run-time link, then the physical cell; GetSlotLoop adds wrapping from the front of a line to its
 * rear; GetSlotRaw looks at the physical cell and takes no link. Most tests build a small grid,
 * set links, holes or flags on its cells by hand, and then compare the answers. No frames are
 * stepped, so the lookups have to follow such changes at once.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class NeighbourTests : GridTest
{
    // row y = 0: x 0..3; row y = -2: x 0, 2, 3. The cell asked is (1, 0), its physical right neighbour (2, 0).
    private static readonly string[] Rows = { "....", "    ", ". .." };

    /// <summary>
    /// The first value picks a setup in the switch of the test below and the second is the expected
    /// cell as "x,y", with null for no neighbour at all.
    /// </summary>
    public static TheoryData<string, string?> GetSlotCases => new()
    {
        { "nothing set", "2,0" },
        { "manual link", "0,-2" },
        { "manual link to a hole, run-time link", "3,-2" },
        { "manual link to a hole, nothing else", "2,0" },
        { "manual link of another direction only", "2,0" },
        { "run-time link", "3,-2" },
        { "run-time link to a hole", "2,0" },
        { "run-time link with the connection disabled", "2,0" },
        { "physical neighbour linked elsewhere on the facing side", null },
        { "physical neighbour linked elsewhere on another side", "2,0" },
    };

    [Theory]
    [MemberData(nameof(GetSlotCases))]
    public void The_neighbour_is_a_manual_link_then_a_run_time_link_then_the_physical_cell(string setup, string? expected)
    {
        var g = TestGrid.Build(Rows);
        var a = g[1, 0];
        // "nothing set" has no case and runs on the untouched grid. A misspelt name would do the
        // same, so the texts here and in GetSlotCases must match exactly.
        switch (setup)
        {
            // Manual links lead to (0, -2) and run-time links to (3, -2), while the physical
            // neighbour is (2, 0), so the answer tells which rule was applied.
            case "manual link": a.manual_link.right = g[0, -2]; break;
            // A link that leads to a hole is passed over, and the lookup goes on to the next rule.
            case "manual link to a hole, run-time link":
                a.manual_link.right = g[0, -2]; g[0, -2].ForceHidden(false); a.links.right = g[3, -2]; break;
            case "manual link to a hole, nothing else": a.manual_link.right = g[0, -2]; g[0, -2].ForceHidden(false); break;
            case "manual link of another direction only": a.manual_link.up = g[0, -2]; break;
            case "run-time link": a.links.right = g[3, -2]; break;
            case "run-time link to a hole": a.links.right = g[3, -2]; g[3, -2].ForceHidden(false); break;
            case "run-time link with the connection disabled": a.links.right = g[3, -2]; a.disable_connection = true; break;
            // The neighbour's side facing this cell already leads elsewhere, so the two do not
            // count as joined and the answer is null. A link on its upper side, as in the next
            // case, changes nothing.
            case "physical neighbour linked elsewhere on the facing side": g[2, 0].links.left = g[0, -2]; break;
            case "physical neighbour linked elsewhere on another side": g[2, 0].links.up = g[0, -2]; break;
        }
        Assert.Equal(Cell(g, expected), a.GetSlot(MathX.Right));
    }

    [Fact]
    public void A_direction_off_the_axes_follows_no_link_but_still_finds_the_cell_at_that_offset()
    {
        var g = TestGrid.Build(Rows);
        var a = g[1, 0];
        a.links.right = g[3, -2];
        a.manual_link.right = g[3, -2];
        // The offset is added to the cell's position: (1, 0) plus (1, -2) is (2, -2), where a cell
        // stands, whereas (1, 1) leads to (2, 1), where there is none.
        Assert.Same(g[2, -2], a.GetSlot(new Vector3(1, -2, 0)));
        Assert.Null(a.GetSlot(new Vector3(1, 1, 0)));
    }

    [Fact]
    public void The_wrapping_neighbour_follows_links_even_when_the_connection_is_disabled_and_ignores_back_links()
    {
        var g = TestGrid.Build(Rows);
        var a = g[1, 0];
        a.links.right = g[3, -2];
        a.disable_connection = true;
        Assert.Same(g[3, -2], a.GetSlotLoop(MathX.Right));
        Assert.Same(g[2, 0], a.GetSlot(MathX.Right));

        // (1, 0) now leads left to (3, -2) instead of back to this cell. GetSlot therefore refuses
        // it, while GetSlotLoop still returns it.
        var b = g[0, 0];
        g[1, 0].links.left = g[3, -2];
        Assert.Null(b.GetSlot(MathX.Right));
        Assert.Same(g[1, 0], b.GetSlotLoop(MathX.Right));
    }

    [Theory]
    [InlineData(".....", 4, 0)]   // the front of a row wraps to its rear
    [InlineData(".", 0, 0)]       // a line of one cell wraps onto itself
    [InlineData(". ...", 4, 2)]   // the far end stops at the gap
    public void At_the_front_of_a_line_the_wrapping_neighbour_is_its_rear(string row, int fromX, int expectedX)
    {
        var g = TestGrid.Build(row);
        Assert.Same(g[expectedX, 0], g[fromX, 0].GetSlotLoop(MathX.Right));
        // These rows contain no links, so cutting at links must not change the answer.
        Assert.Same(g[expectedX, 0], g[fromX, 0].GetSlotLoop(MathX.Right, cut_on_link: true));
    }

    [Fact]
    public void Cut_at_links_the_wrapping_neighbour_is_the_manual_link_even_a_hole_and_never_a_run_time_link()
    {
        var g = TestGrid.Build(Rows);
        var a = g[1, 0];
        a.manual_link.right = g[0, -2];
        // With cut_on_link the manual target is returned even as a hole. Without it, the hole is
        // skipped and the run-time link wins.
        g[0, -2].ForceHidden(false);
        a.links.right = g[3, -2];
        Assert.Same(g[0, -2], a.GetSlotLoop(MathX.Right, cut_on_link: true));
        Assert.Same(g[3, -2], a.GetSlotLoop(MathX.Right, cut_on_link: false));

        // The run-time link is still set at this point, so getting (2, 0) shows that it is
        // ignored.
        a.manual_link.right = null;
        Assert.Same(g[2, 0], a.GetSlotLoop(MathX.Right, cut_on_link: true));
    }

    [Fact]
    public void A_ring_behind_the_front_cell_has_no_far_end_and_the_walk_stops_where_it_started()
    {
        var g = TestGrid.Build("...");
        g[0, 0].links.left = g[2, 0]; // one-sided: the walk left from (2,0) comes back round
        // Nothing lies right of (2, 0), so the walk goes back over (1, 0) and (0, 0) and then
        // meets its start; (0, 0) is the last new cell. The low limit keeps a walk that fails to
        // stop there from running long.
        SlotUtils.WalkLimit = 50;
        Assert.Same(g[0, 0], g[2, 0].GetSlotLoop(MathX.Right));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_raw_neighbour_is_physical_and_never_a_raft_cell_or_one_linked_back_elsewhere()
    {
        var g = TestGrid.Build("...", "...");
        var a = g[1, 0];
        a.links.right = g[0, -1];
        Assert.Same(g[2, 0], a.GetSlotRaw(MathX.Right));
        g[2, 0].is_raft_slot = true;
        Assert.Null(a.GetSlotRaw(MathX.Right));
        // The cell below now leads up to (2, -1) rather than to the cell asked, so it no longer
        // counts as its neighbour either.
        g[1, -1].links.up = g[2, -1];
        Assert.Null(a.GetSlotRaw(MathX.Down));
        Assert.True(g[1, -1].HasLink(MathX.Up));
        Assert.False(g[1, -1].HasLink(MathX.Down));
    }

    [Fact]
    public void Manual_links_are_set_to_the_physical_neighbours_and_cleared_together()
    {
        var g = TestGrid.Build(" . ", "...", " . ");
        var c = g[1, -1];
        c.Link();
        // Both arrays list right, left, up and down in that order, taken around the centre cell
        // (1, -1).
        Assert.Equal(new[] { g[2, -1], g[0, -1], g[1, 0], g[1, -2] }, new[] { c.manual_link.right, c.manual_link.left, c.manual_link.up, c.manual_link.down });
        c.ResetLink();
        Assert.False(c.manual_link.AnySet);
    }

    /// <summary>
    /// Turns "0,-2" into the grid cell at x 0, y -2. A null text stays null, so that it can be
    /// compared with a lookup that finds nothing.
    /// </summary>
    private static Slot? Cell(TestGrid g, string? xy)
    {
        if (xy == null) return null;
        var p = xy.Split(',');
        return g[int.Parse(p[0]), int.Parse(p[1])];
    }
}
