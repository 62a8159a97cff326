using System.Numerics;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class FreeCellSearchTests : GridTest
{
    // The search starts at the centre (2, -2), which holds a box, and takes neighbours right, up, left, down,
    // breadth first: first the four neighbours, then the cells they add in the order they were added.
    public static TheoryData<string[], int, int> Searches => new()
    {
        { new[] { "BBBBB", "BB.BB", "B.B.B", "BB.BB", "BBBBB" }, 3, -2 },  // right first
        { new[] { "BBBBB", "BB.BB", "B.BBB", "BB.BB", "BBBBB" }, 2, -1 },  // then up
        { new[] { "BBBBB", "BBBBB", "B.BBB", "BB.BB", "BBBBB" }, 1, -2 },  // then left
        { new[] { "BBBBB", "BBBBB", "BBBBB", "BB.BB", "BBBBB" }, 2, -3 },  // then down
        // ring two: the right neighbour's cells (right, up, down) come before the upper neighbour's
        { new[] { "BBBBB", "B.BBB", "BBBBB", "BBB.B", "BBBBB" }, 3, -3 },
        { new[] { "BB.BB", "BBBBB", ".BBBB", "BBBBB", "BBBBB" }, 2, 0 },
        { new[] { "BBBBB", "BBBBB", "BBBB.", "B.BBB", "BBBBB" }, 4, -2 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_nearest_free_cell_is_found_breadth_first_right_up_left_down(string[] rows, int x, int y)
    {
        var g = TestGrid.Build(rows);
        Assert.Same(g[x, y], SlotUtils.GetFreeSlotAroundPos(new Vector3(2, -2, 0), null));
    }

    [Fact]
    public void A_free_start_cell_is_its_own_result_except_for_the_search_that_avoids_the_start()
    {
        var g = TestGrid.Build("...");
        Assert.Same(g[1, 0], SlotUtils.GetFreeSlotAroundPos(new Vector3(1, 0, 0), null));
        Assert.Same(g[2, 0], SlotUtils.GetFreeNotMovingSlotAroundPos(new Vector3(1, 0, 0), (Tavorine.Shell.Flow.Area?)null));
        Assert.Same(g[2, 0], SlotUtils.GetFreeNotMovingSlotAroundPos(new Vector3(1, 0, 0), g.Area));
        Assert.Same(g[2, 0], SlotUtils.GetFreeNotMovingSlotAroundPos(new Vector3(1, 0, 0), new List<Slot> { g[0, 0], g[2, 0] }));
        Assert.Null(SlotUtils.GetFreeSlotAroundPos(new Vector3(9, 9, 0), null));
    }

    [Fact]
    public void A_full_grid_has_no_free_cell()
    {
        TestGrid.Build("BB", "BB");
        Assert.Null(SlotUtils.GetFreeSlotAroundPos(Vector3.Zero, null));
        Assert.Null(SlotUtils.GetFreeNotMovingSlotAroundPos(Vector3.Zero, (Tavorine.Shell.Flow.Area?)null));
    }

    [Fact]
    public void A_search_in_an_area_passes_only_through_that_area()
    {
        // area A: x 0..1 ("B."), area B beside it: x 2..3; the search from (1, 0) in B's cells only
        var g = new TestGrid().AddArea("A", new[] { "BB" }).AddArea("B", new[] { ".." }, new Vector3(2, 0, 0)).Activate();
        var b = g.Areas[1];
        Assert.Same(g[2, 0], SlotUtils.GetFreeSlotAroundPos(new Vector3(2, 0, 0), b));
        // the start cell of another area is expanded, but its own neighbours are admitted only from the area asked
        Assert.Same(g[2, 0], SlotUtils.GetFreeSlotAroundPos(new Vector3(1, 0, 0), b));
        Assert.Null(SlotUtils.GetFreeSlotAroundPos(new Vector3(0, 0, 0), b));
    }

    [Fact]
    public void Empty_cells_of_the_moving_line_are_passed_over_unless_the_search_keeps_to_an_area()
    {
        // B at 0 starts; the empty cell at 1 is on the moving line; the cell at 2 is free
        var g = TestGrid.Build("B..");
        g[1, 0].on_movement_list = true;
        Assert.Null(SlotUtils.GetFreeNotMovingSlotAroundPos(Vector3.Zero, (Tavorine.Shell.Flow.Area?)null));
        Assert.Same(g[2, 0], SlotUtils.GetFreeNotMovingSlotAroundPos(Vector3.Zero, g.Area));
        Assert.Null(SlotUtils.GetFreeNotMovingSlotAroundPos(Vector3.Zero, new List<Slot> { g[1, 0], g[2, 0] }));
        Assert.Null(SlotUtils.GetFreeNotMovingSlotAroundPos(Vector3.Zero, new List<Slot> { g[2, 0] }));
    }

    [Fact]
    public void In_a_block_the_first_free_cell_wins_then_a_random_none_tagged_one_then_the_first_other()
    {
        var g = TestGrid.Build("BBB", "B.B", "BBB");
        Assert.Same(g[1, -1], SlotUtils.GetFreeSlot(new Vector3(1, -1, 0)));
        Assert.Same(g[1, -1], SlotUtils.GetFreeSlot(new Vector3(0, 0, 0)));

        var full = new TestGrid().AddArea("F", new[] { "BBB", "BBB", "BBB" }, new Vector3(10, 0, 0)).Start();
        // nothing free, nothing tagged "none": the first cell other than the start, in query order
        Assert.Same(full[10, 0], SlotUtils.GetFreeSlot(new Vector3(11, -1, 0)));
    }

    [Fact]
    public void Among_none_tagged_contents_any_cell_of_the_block_may_be_chosen_the_start_included()
    {
        var g = TestGrid.Build("NNN", "NNN", "NNN");
        var seen = new HashSet<Slot>();
        for (int i = 0; i < 200; i++) seen.Add(SlotUtils.GetFreeSlot(new Vector3(1, -1, 0))!);
        Assert.Equal(9, seen.Count);
        Assert.Contains(g[1, -1], seen);
    }
}
