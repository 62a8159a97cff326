using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class LineTests : GridTest
{
    private static Vector3 Dir(string d) => d switch
    {
        "right" => MathX.Right,
        "left" => MathX.Left,
        "up" => MathX.Up,
        "down" => MathX.Down,
        _ => throw new ArgumentException(d),
    };

    private static string Xs(IEnumerable<Slot> line) => string.Join(" ", line.Select(s => $"{s.Transform.Position.X:0},{s.Transform.Position.Y:0}"));

    public static TheoryData<string[], int, int, string, string> Lines => new()
    {
        // rows, start x, start y, direction, the line rear first
        { new[] { "....." }, 2, 0, "right", "0,0 1,0 2,0 3,0 4,0" },
        { new[] { "....." }, 2, 0, "left", "4,0 3,0 2,0 1,0 0,0" },
        { new[] { ".", ".", "." }, 0, -1, "up", "0,-2 0,-1 0,0" },
        { new[] { ".. .." }, 1, 0, "right", "0,0 1,0" },
        { new[] { "." }, 0, 0, "right", "0,0" },
        // a "block_loop" content two cells behind the start is the rear...
        { new[] { "..X.H.." }, 4, 0, "right", "2,0 3,0 4,0 5,0 6,0" },
        // ...and one ahead of it the front
        { new[] { "..H.X.." }, 2, 0, "right", "0,0 1,0 2,0 3,0 4,0" },
        { new[] { "X.H.X" }, 2, 0, "left", "4,0 3,0 2,0 1,0 0,0" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_entire_line_runs_from_the_rear_to_the_front_and_block_loop_contents_end_it(string[] rows, int x, int y, string dir, string expected)
    {
        var g = TestGrid.Build(rows);
        Assert.Equal(expected, Xs(SlotUtils.GetEntireLine(Dir(dir), g[x, y], false)));
    }

    [Fact]
    public void A_ring_gives_every_cell_once_with_the_start_cell_first_and_the_one_behind_it_last()
    {
        var g = TestGrid.Build("....");
        // the ends joined both ways, as a room link does
        g[3, 0].links.right = g[0, 0];
        g[0, 0].links.left = g[3, 0];
        Assert.Equal("1,0 2,0 3,0 0,0", Xs(SlotUtils.GetEntireLine(MathX.Right, g[1, 0], false)));
        Assert.Equal("2,0 1,0 0,0 3,0", Xs(SlotUtils.GetEntireLine(MathX.Left, g[2, 0], false)));
    }

    [Fact]
    public void Collecting_for_a_move_marks_the_start_cell_and_every_cell_of_the_line_only()
    {
        var g = TestGrid.Build("...", "...");
        var line = SlotUtils.GetEntireLine(MathX.Right, g[1, 0], true);
        Assert.True(g[1, 0].movement_init_slot);
        Assert.All(line, s => Assert.True(s.on_movement_list));
        Assert.All(new[] { g[0, -1], g[1, -1], g[2, -1] }, s => Assert.False(s.on_movement_list));
        Assert.Equal(1, g.Cells.Count(s => s.movement_init_slot));

        SlotUtils.GetEntireLine(MathX.Right, g[1, -1], false);
        Assert.False(g[1, -1].movement_init_slot);
        Assert.False(g[1, -1].on_movement_list);
        Assert.Empty(SlotUtils.GetEntireLine(MathX.Right, null, true));
    }

    // M at x = 0, A at 1, B at 2 and one manual link B -> A to the right: a one-sided loop that never comes back
    // to the start. The walks stop at the first repeat; the low walk limit fails the test fast instead of hanging.
    [Theory]
    [InlineData("left", "2,0 1,0 0,0")]
    [InlineData("right", "0,0 1,0 2,0")]
    public void A_one_sided_link_loop_ends_the_line_at_its_last_new_cell_with_a_warning(string dir, string expected)
    {
        var g = TestGrid.Build("...");
        g[2, 0].manual_link.right = g[1, 0];
        SlotUtils.WalkLimit = 64;
        Assert.Equal(expected, Xs(SlotUtils.GetEntireLine(Dir(dir), g[0, 0], true)));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("loop of one-sided links"));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
