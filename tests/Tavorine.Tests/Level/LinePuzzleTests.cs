/*
 * Moves the hero and checks how three kinds of line, LineRoot, PathLine and ReturnLine, let their
 * free end follow. Line and Chain build them from point objects; Walk makes the moves, running a
 * frame after each one. A line is then read in three ways that have to agree: Cells gives the
 * slots it occupies, Points the drawn line and Marked the slots it holds as immovable. Pending
 * changes and fired events are checked beside them.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Lines whose free end follows the moves, on rooms where the hero walks a block of her own.</summary>
public class LinePuzzleTests : MoveTest
{
    // the lines live on the left block; the hero walks the 3 x 3 block on the right, which no line of hers leaves
    private static readonly string[] Split =
    {
        "......       ",
        "......       ",
        "......   ... ",
        "......   .H. ",
        "......   ... ",
    };

    private const int HX = 10, HY = -3;

    /// <summary>
    /// The object's own position is the anchor and its children are the cells from there to the
    /// free end, so their order matters. The component is added last, when the children exist.
    /// </summary>
    private static T Line<T>(string name, (int X, int Y) at, params (int X, int Y)[] points) where T : FollowingLine, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at.X, at.Y, 0);
        foreach (var (x, y) in points)
        {
            var p = new SceneObject($"p{x},{y}");
            p.Transform.SetParent(o.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(x, y, 0);
        }
        return o.AddComponent<T>();
    }

    private static string Cells(FollowingLine l) => string.Join(" ", l.all_slots.Select(s => $"{s.Transform.Position.X},{s.Transform.Position.Y}"));

    /// <summary>
    /// Reads the drawn line, which for a root starts with the anchor; Cells leaves the anchor out.
    /// </summary>
    private static string Points(FollowingLine l) =>
        string.Join(" ", Enumerable.Range(0, l.PointCount).Select(i => l.line!.GetPosition(i)).Select(p => $"{p.X},{p.Y}"));

    /// <summary>
    /// Sorted from left to right and top to bottom, not along the line, so an expected value has to
    /// be put in that order too.
    /// </summary>
    private static string Marked(TestGrid g) =>
        string.Join(" ", g.Cells.Where(c => c.act_like_immovable).OrderBy(c => c.Transform.Position.X).ThenByDescending(c => c.Transform.Position.Y)
            .Select(c => $"{c.Transform.Position.X},{c.Transform.Position.Y}"));

    /// <summary>Moves the hero once in each direction, wherever she stands.</summary>
    private void Walk(TestGrid g, string moves)
    {
        // Her cell is looked up again before each move, since the last one may have carried her on
        // or wrapped her round. An empty string makes no move.
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = g.Hero!.mySlot!.Transform.Position;
            Move(g, (int)at.X, (int)at.Y, Dir(m));
            Frame();
        }
    }

    /// <summary>
    /// Each step takes the end one cell in the move's direction: right, down, down leads from 1,0
    /// over 2,0 and 2,-1 to 2,-2. A step onto the cell before the end takes the end off instead.
    /// Five moves reach the border on the fourth, and the fifth adds nothing.
    /// </summary>
    public static TheoryData<string, string> RootWalks => new()
    {
        // moves of the hero, then the line's cells (root at 0,0 with one point at 1,0; no target)
        { "", "1,0" },
        { "right", "1,0 2,0" },
        { "right down down", "1,0 2,0 2,-1 2,-2" },
        { "right left", "1,0" },                      // straight back shortens
        { "down left", "1,0 1,-1 0,-1" },
        { "down left up", "1,0 1,-1 0,-1" },          // up would cross the root: refused
        { "right right right right right", "1,0 2,0 3,0 4,0 5,0" }, // the edge of the grid: nothing added
        { "down down down down down", "1,0 1,-1 1,-2 1,-3 1,-4" },
        { "right down left", "1,0 2,0 2,-1 1,-1" },
        { "right down left up", "1,0 2,0 2,-1 1,-1" }, // into its own point 1,0: refused
    };

    [Theory]
    [MemberData(nameof(RootWalks))]
    public void A_rooted_lines_end_follows_every_move_grows_shrinks_and_never_crosses_itself(string moves, string cells)
    {
        var g = new TestGrid().AddArea("Area", Split, legend: Legend).Start();
        var root = Line<LineRoot>("Root", (0, 0), (1, 0));
        Frame();
        Walk(g, moves);
        Assert.Equal(cells, Cells(root));
        Assert.Equal("0,0 " + cells, Points(root));
        // Puts the expected cells into the order Marked uses, by x and then from top to bottom.
        Assert.Equal(string.Join(" ", cells.Split(' ').OrderBy(c => int.Parse(c.Split(',')[0])).ThenByDescending(c => int.Parse(c.Split(',')[1]))), Marked(g));
        Assert.Null(root.slot_to_add);
        Assert.Null(root.slot_to_remove);
    }

    [Fact]
    public void A_root_reaching_its_target_completes_a_quarter_second_after_the_move_and_then_ignores_moves()
    {
        var g = new TestGrid().AddArea("Area", Split, legend: Legend).Start();
        var root = Line<LineRoot>("Root", (0, 0), (1, 0));
        root.optional_target_slot = g[3, 0];
        int done = 0;
        root.OnComplete.AddListener(() => done++);
        Frame();
        // The end goes from 1,0 over 2,0 to the target at 3,0. The root is complete as soon as the
        // move is over, but the event comes a quarter of a second later: none now, one after 0.3
        // s.
        Walk(g, "right right");
        Assert.True(root.complete);
        Assert.Equal("0,0 1,0 2,0 3,0", Points(root));
        Assert.False(g[3, 0].act_like_immovable); // the target's cell is not held
        Assert.Equal(0, done);
        Seconds(0.3f);
        Assert.Equal(1, done);
        Walk(g, "left down");
        Assert.Equal("0,0 1,0 2,0 3,0", Points(root));
        Assert.Equal("1,0 2,0", Marked(g)); // still enabled, still holding
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_root_without_target_wound_back_into_its_root_completes_at_once_and_lets_go_of_its_cells()
    {
        var g = new TestGrid().AddArea("Area", Split, legend: Legend).Start();
        var root = Line<LineRoot>("Root", (0, 0), (1, 0), (1, -1));
        int done = 0;
        root.OnComplete.AddListener(() => done++);
        Frame();
        // Up takes the end from 1,-1 back to 1,0; left then leads from the only cell left into the
        // root at 0,0, which completes the line. Unlike a root with a target, it fires at once,
        // disables itself and releases its cells.
        Walk(g, "up");
        Assert.Equal(0, done);
        Walk(g, "left");
        Assert.Equal(1, done);
        Assert.True(root.complete);
        Assert.False(root.Enabled);
        Assert.Equal("", Marked(g));
        Walk(g, "right");
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_same_line_root_follows_only_moves_whose_line_holds_its_end()
    {
        // the hero's block shares row -3 with the line's end at 4,-3
        var g = new TestGrid().AddArea("Area", new[]
        {
            "......",
            "......",
            "......",
            "...H..",
        }, legend: Legend).Start();
        var root = Line<LineRoot>("Root", (0, -1), (0, -2), (0, -3));
        // With this type a move counts only if its row or column contains the end, here 0,-3.
        // Moves in column 3 change nothing, though she starts on the end's own row.
        root.current_type = LineRoot.behaviour_type.same_line;
        Frame();
        Walk(g, "up"); // column 3: not the end's
        Assert.Equal("0,-2 0,-3", Cells(root));
        Walk(g, "down"); // back to row -3, which holds the end
        Move(g, 3, -3, Dir("right")); // row -3 moves: the end follows right
        Frame();
        Assert.Equal("0,-2 0,-3 1,-3", Cells(root));
    }

    [Fact]
    public void A_pending_addition_whose_cell_took_a_content_is_dropped_and_the_next_move_starts_afresh()
    {
        // a box on the line's end slides off onto the cell the end would take
        var g = new TestGrid().AddArea("Area", new[] { ".B.H..", "......" }, legend: Legend).Start();
        var root = Line<LineRoot>("Root", (0, 0), (1, 0));
        Frame();
        // Her row slides right, so the end should go from 1,0 to 2,0, but the box that stood on
        // the end arrives there too. The addition is dropped and the end stays. The next move,
        // down in another column, then takes it to 1,-1.
        Move(g, 3, 0, Dir("right"));
        Frame();
        Assert.Same(g.Content(1, 0), g[2, 0].myContenido);
        Assert.Equal("1,0", Cells(root));
        Assert.Null(root.slot_to_add);
        Assert.Equal("1,0", Marked(g));
        Move(g, 4, 0, Dir("down"));
        Frame();
        Assert.Equal("1,0 1,-1", Cells(root));
    }

    [Fact]
    public void A_cancelled_move_leaves_the_line_as_it_was_with_its_marks_restored()
    {
        var g = new TestGrid().AddArea("Area", new[] { "......      ", "......  PH. " }, legend: Legend).Start();
        var root = Line<LineRoot>("Root", (0, 0), (1, 0), (2, 0));
        var log = RecordEvents();
        Frame();
        // Left would take 2,0 off the line. The pillar stops the move, so the cell stays, still
        // marked, and no removal is left pending.
        Move(g, 9, -1, Dir("left")); // a retraction, but the hero runs into the pillar
        Frame();
        Assert.Contains("MovementCancelled", log);
        Assert.Equal("0,0 1,0 2,0", Points(root));
        Assert.Equal("1,0 2,0", Marked(g));
        Assert.Null(root.slot_to_remove);
    }

    [Fact]
    public void A_path_line_records_where_it_has_been_and_marks_nothing()
    {
        var g = new TestGrid().AddArea("Area", new[] { "......", "......", "....H." }, legend: Legend).Start();
        // The first point equals the anchor, because a path counts its starting cell among its
        // cells. Right makes three cells, and two moves left bring it down to that one. Like a
        // same-line root, it ignores a move whose line does not hold its end.
        var path = Line<PathLine>("Path", (0, -2), (0, -2), (1, -2));
        Frame();
        Walk(g, "right"); // row -2 holds the end
        Assert.Equal("0,-2 1,-2 2,-2", Cells(path));
        Walk(g, "left left"); // back twice: down to one cell and no further
        Assert.Equal("0,-2", Cells(path));
        Assert.Equal("", Marked(g));
        Walk(g, "up"); // the hero's column 3 does not hold the end
        Assert.Equal("0,-2", Cells(path));
    }

    /// <summary>
    /// Child order matters: the points come first, then the handle, then the gate with its two
    /// halves. Tests fetch the points and the handle by these indexes, 0 and 1.
    /// </summary>
    private static ReturnLine Chain((int X, int Y) anchor, Slot[] toggles, List<string> log, params (int X, int Y)[] cells)
    {
        var o = new SceneObject("Chain");
        o.Transform.Position = new Vector3(anchor.X, anchor.Y, 0);
        var points = new SceneObject("points");
        points.Transform.SetParent(o.Transform, keepWorld: false);
        foreach (var (x, y) in cells)
        {
            var p = new SceneObject($"p{x},{y}");
            p.Transform.SetParent(points.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(x, y, 0);
        }
        new SceneObject("handle").Transform.SetParent(o.Transform, keepWorld: false);
        var gate = new SceneObject("gate");
        gate.Transform.SetParent(o.Transform, keepWorld: false);
        new SceneObject("left half").Transform.SetParent(gate.Transform, keepWorld: false);
        new SceneObject("right half").Transform.SetParent(gate.Transform, keepWorld: false);
        var chain = o.AddComponent<ReturnLine>();
        chain.toggle_list = toggles;
        chain.OnLineStart.AddListener(() => log.Add("start"));
        chain.OnLineReset.AddListener(() => log.Add("reset"));
        return chain;
    }

    [Fact]
    public void A_chain_dragged_out_opens_its_gate_and_shows_its_cells_and_back_at_its_start_closes_them()
    {
        // the hero drags the chain's end along her own row, from a distance
        var g = new TestGrid().AddArea("Area", new[] { "......", "...H..", ".....o" }, legend: Legend).Start();
        var log = new List<string>();
        var chain = Chain((0, 0), new[] { g[5, -2] }, log, (0, -1));
        Frame();
        Assert.True(g[5, -2].hide_on_undo);
        Assert.Equal("0,-1", Cells(chain));
        // The first step away from the start fires the start event; a second step out adds no
        // other. The waits further down give the gate and the toggled cells time to change.
        Walk(g, "right");
        Assert.Equal("0,-1 1,-1", Cells(chain));
        Assert.Equal(new[] { "start" }, log);
        Seconds(0.2f);
        Assert.True(chain.GateOpenNow);
        Assert.False(g[5, -2].force_hidden);
        Assert.Equal(new Vector3(1, -1, 0), chain.Transform.GetChild(1).Position);
        Walk(g, "right");
        Assert.Equal(new[] { "start" }, log);
        // Two steps back leave only the first cell, and reaching it fires the reset event.
        Walk(g, "left left");
        Assert.Equal("0,-1", Cells(chain));
        Assert.Equal(new[] { "start", "reset" }, log);
        Assert.Equal("0,-1", Marked(g));
        Seconds(0.7f);
        Assert.False(chain.GateOpenNow);
        Assert.True(g[5, -2].completely_hidden);
    }

    [Fact]
    public void A_chain_winds_back_by_itself_one_cell_per_move_of_another_line_until_only_its_first_point_is_left()
    {
        var g = new TestGrid().AddArea("Area", new[] { "......", "...H..", "......" }, legend: Legend).Start();
        var log = new List<string>();
        var chain = Chain((0, 0), Array.Empty<Slot>(), log, (0, -1));
        chain.auto_return = true;
        Frame();
        // These moves share the end's row and drag it out to 2,-1, with the hero ending in column
        // 5. From there her moves down belong to another line, and each winds one cell back.
        Walk(g, "right right");
        Assert.Equal("0,-1 1,-1 2,-1", Cells(chain));
        Walk(g, "down"); // column 5 does not hold the end
        Assert.Equal("0,-1 1,-1", Cells(chain));
        Assert.Equal(new[] { "start" }, log);
        Walk(g, "down");
        Assert.Equal("0,-1", Cells(chain));
        Assert.Equal(new[] { "start", "reset" }, log);
        // With only the first cell left there is nothing to wind back, so the line stays and no
        // second reset fires.
        Walk(g, "down");
        Assert.Equal("0,-1", Cells(chain));
        Assert.Equal(new[] { "start", "reset" }, log);
        Assert.Equal("0,-1", Marked(g));
    }

    [Fact]
    public void A_chain_returning_to_its_start_on_a_move_the_grid_refuses_fires_nothing_and_keeps_its_marks()
    {
        // the chain stands out two cells with a box on its end; the step back would push the box into the held first cell
        var g = new TestGrid().AddArea("Area", new[] { "......", ".B.H..", "......" }, legend: Legend).Start();
        var log = new List<string>();
        var chain = Chain((0, 0), Array.Empty<Slot>(), log, (0, -1), (1, -1));
        Frame();
        var events = RecordEvents();
        // The box at 1,-1 would have to go to 0,-1, which the chain holds as immovable, so the
        // whole move is refused. The chain would have been back at its start, so a reset fired too
        // early would show in the log.
        Walk(g, "left");
        Assert.Contains("MovementCancelled", events);
        Assert.Empty(log);
        Assert.Equal("0,-1 1,-1", Cells(chain));
        Assert.Equal("0,-1 1,-1", Marked(g));
    }

    [Fact]
    public void The_tutorial_reset_enabled_twice_gives_the_same_chain_both_times()
    {
        var g = new TestGrid().AddArea("Area", new[] { "......", "...H..", "......" }, legend: Legend).Start();
        var chain = Chain((0, 0), Array.Empty<Slot>(), new List<string>(), (0, -1));
        Frame();
        // The two moves right drag the chain out to 2,-1. The move down is in column 5 and,
        // without auto return, leaves it there.
        Walk(g, "right right down");
        var reset = new SceneObject("Tutorial reset");
        // Switched off while its fields are filled, because the reset acts when the object is
        // enabled.
        reset.SetActive(false);
        var t = reset.AddComponent<LineTutorialReset>();
        t.line_controller = chain;
        t.point_parent = chain.Transform.GetChild(0);
        t.handle_to_move = chain.Transform.GetChild(1);
        t.move_handle_here = Marker(3, -1);
        t.point1 = Marker(1, -1);
        t.point2 = Marker(2, -1);
        reset.SetActive(true);
        // Points, cells and marks are captured together right after the first enabling, and the
        // same three are compared after the second.
        var first = (Points(chain), Cells(chain), Marked(g));
        reset.SetActive(false);
        reset.SetActive(true);
        Frame();
        Assert.Equal(first, (Points(chain), Cells(chain), Marked(g)));
        Assert.Equal("0,0 0,-1 1,-1 2,-1", first.Item1);
        Assert.Equal("0,-1 1,-1 2,-1", Marked(g));
        Assert.Equal(new Vector3(3, -1, 0), t.handle_to_move.Position);
        // Three points after two enablings: the second one does not pile up more of them.
        Assert.Equal(3, t.point_parent.ChildCount);
    }

    private static Transform Marker(int x, int y)
    {
        var o = new SceneObject($"marker {x},{y}");
        o.Transform.Position = new Vector3(x, y, 0);
        return o.Transform;
    }
}
