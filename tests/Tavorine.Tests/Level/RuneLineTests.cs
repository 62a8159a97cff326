/*
 * Drives the two-line rune puzzle by scripted keys and stick, then checks the cells each line
 * holds, the hold on the hero's movement and what becomes of the blocks passed over. Puzzle builds
 * a small room with two stones linked to each other; a test calls StartRune on one, pushes a
 * direction and compares the ordered cell lists of lines A and B. Coordinates follow the text
 * rows: x is the column and y is minus the row index, so the H in the third row stands at (3,-2).
 * The last test needs no grid and covers the glow that answers to walkers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Two mirrored rune lines drawn with the stick until their tips meet, on small rooms.</summary>
public class RuneLineTests : MoveTest
{
    private readonly ScriptedInput _script;

    public RuneLineTests()
    {
        _script = new ScriptedInput(Host.GetSystem<InputSystem>());
    }

    /// <summary>
    /// Starts as a copy of the inherited legend, so the usual letters keep working, and adds two
    /// static blocks. Both carry the tag the rune looks for; only 'x' also has ExplodeStatic, which
    /// lets a test tell a burst from a plain removal.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> RuneLegend = new(Legend)
    {
        // a static block that bursts, and one without a burst of its own
        ['x'] = new(Content: "templates/contents/pillar", SetUp: c =>
        {
            c.SceneObject.Name = "Static";
            c.contenido_tag = ConnectRune.StaticBlockTag;
            c.SceneObject.AddComponent<ExplodeStatic>().myContenido = c;
        }),
        ['y'] = new(Content: "templates/contents/pillar", SetUp: c => { c.SceneObject.Name = "Plain static"; c.contenido_tag = ConnectRune.StaticBlockTag; }),
    };

    /// <summary>
    /// Takes the stones as cell coordinates, so y is zero or negative. Stone A is the first
    /// position and stone B the second, and the tests name lines A and B accordingly.
    /// </summary>
    private (TestGrid G, ConnectRune Rune, ConnectRuneTrigger A, ConnectRuneTrigger B) Puzzle(string[] rows, (int X, int Y) a, (int X, int Y) b)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: RuneLegend).Start();
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        var o = new SceneObject("Runes");
        var rune = o.AddComponent<ConnectRune>();
        rune.debug = true;
        // The stones become children of the rune's object, and each gets its own LineRenderer
        // before the trigger is added.
        ConnectRuneTrigger Stone(string name, (int X, int Y) at)
        {
            var s = new SceneObject(name);
            s.Transform.SetParent(o.Transform, keepWorld: false);
            s.Transform.Position = new Vector3(at.X, at.Y, 0);
            s.AddComponent<LineRenderer>();
            return s.AddComponent<ConnectRuneTrigger>();
        }
        var sa = Stone("Stone A", a);
        var sb = Stone("Stone B", b);
        // Each stone needs the other as its partner, so both must exist before they can be linked.
        // The frame is run only afterwards, so the puzzle's first frame already sees the pair
        // complete.
        sa.other = sb;
        sb.other = sa;
        Frame();
        return (g, rune, sa, sb);
    }

    /// <summary>
    /// Taps a key for three frames, then waits 2.5 seconds so that both runs and any bump are over
    /// before the caller reads the cell lists.
    /// </summary>
    private void Push(Key key)
    {
        _script.KeyDown(key);
        Frames(3);
        _script.KeyUp(key);
        Seconds(2.5f);
    }

    /// <summary>
    /// Writes the cells in list order, as in "0,0 1,0", so one comparison checks the path, its
    /// order and its length together.
    /// </summary>
    private static string Cells(List<Slot> cells) => string.Join(" ", cells.Select(s => $"{s.Transform.Position.X},{s.Transform.Position.Y}"));

    private static readonly string[] Row7 = { ".......", ".......", "...H..." };

    [Fact]
    public void Using_a_stone_holds_the_grid_and_a_push_runs_both_lines_b_mirroring_a_until_the_tips_meet()
    {
        // Seven columns leave one middle cell: after three steps A is at 3,0 and B, coming from
        // 6,0, enters that same cell. The 'x' at (1,0) lies on A's path.
        var (g, rune, a, b) = Puzzle(new[] { ".x.....", ".......", "...H..." }, (0, 0), (6, 0));
        int done = 0;
        rune.OnComplete.AddListener(() => done++);
        a.StartRune();
        Assert.True(g.Line.on_rune);
        Assert.True(g.Line.MovementBlocked());
        Frame();
        Push(Key.RightArrow);
        Assert.Equal("0,0 1,0 2,0 3,0", Cells(rune.used_slots_a));
        Assert.Equal("6,0 5,0 4,0 3,0", Cells(rune.used_slots_b)); // B stepped onto A's tip
        // Counts the calls, so a completion announced twice would fail as well as a missing one.
        Assert.Equal(1, done);
        Assert.True(rune.completed);
        Assert.False(g.Line.on_rune);
        Assert.False(g.Line.MovementBlocked());
        Assert.True(a.completed && b.completed);
        Assert.False(a.can_interact_with_x || b.can_interact_with_x);
        Assert.False(rune.line_a!.Enabled);
        // the static block the line passed over burst afterwards; the hero stays
        Assert.False(g.Content(1, 0).SceneObject.ActiveSelf);
        Assert.Same(g.Hero, g[3, -2].myContenido);
        Assert.True(LogSink.Contains("COMPLETE 2", LogLevel.Info));
        // the stones no longer start a run
        a.StartRune();
        Assert.False(g.Line.on_rune);
        Assert.False(g.Line.MovementBlocked());
    }

    [Fact]
    public void A_stone_used_during_the_ending_starts_nothing_and_the_blocks_burst_even_once_the_puzzle_is_gone()
    {
        // One bursting block lies on each line's path, at (1,0) for A and (5,0) for B, so the
        // clearing is checked for both lines.
        var (g, rune, a, b) = Puzzle(new[] { ".x...x.", ".......", "...H..." }, (0, 0), (6, 0));
        rune.OnComplete.AddListener(() => rune.SceneObject.SetActive(false)); // the puzzle leaves with its ending
        a.StartRune();
        Frame();
        // The key is worked by hand because Push would wait 2.5 seconds and run past the moment
        // the puzzle completes, which is when the stones must be tried again.
        _script.KeyDown(Key.RightArrow);
        Frames(3);
        _script.KeyUp(Key.RightArrow);
        while (!rune.completed) Frame();
        b.StartRune(); // the skip assist leaves the stones usable while the ending runs
        a.StartRune();
        // Leaves time for the bursts, which have to happen although the puzzle's object was
        // switched off by the listener.
        Seconds(3f);
        Assert.False(g.Line.on_rune);
        Assert.False(g.Line.MovementBlocked());
        Assert.False(g.Content(1, 0).SceneObject.ActiveSelf);
        Assert.False(g.Content(5, 0).SceneObject.ActiveSelf);
        Assert.Same(g.Hero, g[3, -2].myContenido);
    }

    [Fact]
    public void A_line_stepping_onto_a_cell_of_the_other_line_that_is_not_its_tip_stops_and_bumps()
    {
        // the pillar stops B one cell down; then B runs left along row -1 into A's column
        var (g, rune, a, _) = Puzzle(new[] { ".......", ".......", "......P", "...H..." }, (0, 0), (6, 0));
        a.StartRune();
        Frame();
        // In four rows A runs down to the bottom edge at 0,-3, while B has the pillar at (6,-2)
        // below it and gets only as far as 6,-1.
        Push(Key.DownArrow);
        Assert.Equal("0,0 0,-1 0,-2 0,-3", Cells(rune.used_slots_a));
        Assert.Equal("6,0 6,-1", Cells(rune.used_slots_b));
        // A goes right from 0,-3 until the hero at (3,-3) blocks it. B mirrors to the left and
        // halts at 1,-1, because the next cell, 0,-1, belongs to A's line but A's tip is
        // elsewhere.
        Push(Key.RightArrow);
        Assert.Equal("6,0 6,-1 5,-1 4,-1 3,-1 2,-1 1,-1", Cells(rune.used_slots_b));
        Assert.Equal("0,0 0,-1 0,-2 0,-3 1,-3 2,-3", Cells(rune.used_slots_a)); // the hero stops A
        Assert.False(rune.completed);
        Assert.True(LogSink.Contains("B BUMPS INTO OPPOSITE LINE", LogLevel.Info));
        Assert.Equal(0, rune.busy_count); // the bumps have ended
        // The drawn line must have one point for each cell held, so a bump may leave no extra
        // point behind.
        Assert.Equal(rune.used_slots_b.Count, rune.line_b!.PositionCount);
        Assert.True(g.Line.on_rune);
    }

    [Fact]
    public void A_push_back_rewinds_the_line_to_its_stone_and_sends_it_out_again_the_push_way()
    {
        // The stones stand in the second row, which leaves one free cell above them and two below,
        // so the runs down and up have different lengths.
        var (g, rune, a, _) = Puzzle(new[] { ".......", ".......", ".......", "......." }, (0, -1), (6, -1));
        a.StartRune();
        Frame();
        Push(Key.DownArrow);
        Assert.Equal("0,-1 0,-2 0,-3", Cells(rune.used_slots_a));
        // The opposite push drops 0,-2 and 0,-3 from the list, keeps the stone's own cell and adds
        // 0,0 above it.
        Push(Key.UpArrow);
        Assert.Equal("0,-1 0,0", Cells(rune.used_slots_a)); // back over its stone and on to the edge
        Assert.Equal("6,-1 6,0", Cells(rune.used_slots_b));
        Assert.True(LogSink.Contains("A MOVES BACKWARDS!!", LogLevel.Info));
    }

    [Fact]
    public void Holding_the_stick_gives_one_run_and_the_pad_drives_the_lines_as_the_keys_do()
    {
        var (g, rune, a, _) = Puzzle(new[] { ".......", ".......", ".......", "......." }, (0, -1), (6, -1));
        var pad = _script.AddGamepad();
        a.StartRune();
        Frame();
        _script.MoveStick(pad, GamepadStick.Left, new Vector2(0f, -1f)); // down
        Seconds(1.5f);
        Assert.Equal("0,-1 0,-2 0,-3", Cells(rune.used_slots_a));
        // The stick swings straight from down to up. Without a rest in between this does not count
        // as a new push, so the cells stay as they were.
        _script.MoveStick(pad, GamepadStick.Left, new Vector2(0f, 1f)); // up without coming to rest
        Seconds(1.5f);
        Assert.Equal("0,-1 0,-2 0,-3", Cells(rune.used_slots_a));
        // Three frames at rest end the old push, and only then is the next direction taken.
        _script.MoveStick(pad, GamepadStick.Left, Vector2.Zero);
        Frames(3);
        // With both axes tilted the larger one decides: 0.9 up beats 0.2 right, so the line
        // rewinds and goes up.
        _script.MoveStick(pad, GamepadStick.Left, new Vector2(0.2f, 0.9f)); // up wins
        Seconds(1.5f);
        Assert.Equal("0,-1 0,0", Cells(rune.used_slots_a));
    }

    [Fact]
    public void Giving_up_takes_the_lines_back_and_gives_the_grid_back_and_a_stray_give_up_touches_nothing()
    {
        var (g, rune, a, b) = Puzzle(Row7, (0, 0), (6, 0));
        // With no run started, ReleaseRune must leave the count at 1. Lowering it would free the
        // hero while the other sequence still holds him.
        g.Line.AddMovementBlocker(); // another sequence's hold
        rune.ReleaseRune();
        Assert.Equal(1, g.Line.movement_block_count);
        g.Line.RemoveMovementBlocker();
        a.StartRune();
        Frame();
        Push(Key.DownArrow);
        // During a run, using either stone gives up instead of starting again: the hold ends and
        // both drawn lines are emptied.
        b.StartRune(); // a stone used again while the lines are out
        Assert.False(g.Line.on_rune);
        Assert.False(g.Line.MovementBlocked());
        Assert.Equal(0, rune.line_a!.PositionCount);
        Assert.Equal(0, rune.line_b!.PositionCount);
        Assert.True(LogSink.Contains("RELEASE RUNE", LogLevel.Info));
        Assert.False(rune.completed);
    }

    [Fact]
    public void Static_blocks_do_not_stop_a_line_and_one_whose_cell_the_line_left_again_is_not_cleared()
    {
        // A goes down over x at (0,-1) and back up; then right over y at (2,0) to meet B
        var (g, rune, a, _) = Puzzle(new[] { "..y...", "x.....", "......", "....H." }, (0, 0), (5, 0));
        a.StartRune();
        Frame();
        // A passes over the block at (0,-1) on its way to the bottom, which puts that block on the
        // list of those to clear.
        Push(Key.DownArrow);
        Assert.Contains(g.Content(0, -1), rune.all_block_loops);
        // Rewinding takes the cell out of the line and its block off the list. A stone in the top
        // row has nothing above it, so A ends on its stone.
        Push(Key.UpArrow);
        Assert.Empty(rune.all_block_loops);
        // Six columns have no middle cell: after two steps A is at 2,0 and B at 3,0, and tips that
        // meet this way also complete the puzzle.
        Push(Key.RightArrow);
        Assert.True(rune.completed);
        Seconds(1f);
        Assert.False(g.Content(2, 0).SceneObject.ActiveSelf); // no burst of its own: removed as it is
        Assert.True(g.Content(0, -1).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Creates the companion at the cell's position and also places it on the slot, since the tests
    /// look for it through the slot's myContenido.
    /// </summary>
    private Contenido Companion(TestGrid g, int x, int y)
    {
        var c = Templates.Instantiate("templates/contents/companion", new Vector3(x, y, 0), 0f, null).GetComponent<Contenido>()!;
        c.PlaceHere(g[x, y]);
        return c;
    }

    [Theory]
    [InlineData(6, 0, true)]
    [InlineData(5, 0, false)]
    public void With_the_companion_required_on_the_partner_stone_the_run_starts_only_when_she_stands_there(int x, int y, bool starts)
    {
        // A's partner stone is at (6,0), so the case at (5,0) is one cell short and must leave
        // both the run and the movement hold off.
        var (g, rune, a, _) = Puzzle(Row7, (0, 0), (6, 0));
        rune.viz = Companion(g, x, y);
        rune.require_viz_in_position = true;
        a.StartRune();
        Assert.Equal(starts, g.Line.on_rune);
        Assert.Equal(starts, g.Line.MovementBlocked());
    }

    [Fact]
    public void Without_the_requirement_the_companion_is_brought_to_the_partner_stone_and_back_when_given_up()
    {
        var (g, rune, a, _) = Puzzle(Row7, (0, 0), (6, 0));
        var viz = Companion(g, 2, -1);
        rune.viz = viz;
        a.StartRune();
        Assert.Equal(new Vector3(6, 0, 0), viz.Transform.Position);
        // Being moved must also empty the slot she came from; giving up later puts her back there
        // as its content.
        Assert.Null(g[2, -1].myContenido);
        rune.ReleaseRune();
        Assert.Same(viz, g[2, -1].myContenido);
    }

    [Fact]
    public void A_content_on_the_partner_stone_refuses_the_run_with_a_bump()
    {
        // The B in the top row fills (6,0), the partner stone's cell, so the companion cannot be
        // brought there. A refused start must leave no hold behind.
        var (g, rune, a, _) = Puzzle(new[] { "......B", ".......", "...H..." }, (0, 0), (6, 0));
        rune.viz = Companion(g, 2, -1);
        a.StartRune();
        Assert.False(g.Line.on_rune);
        Assert.False(g.Line.MovementBlocked());
    }

    /// <summary>
    /// Makes a half-unit box on the content layer at y 10, level with the glow. The tag doubles as
    /// the object's name and is what sets the walkers apart.
    /// </summary>
    private static Contenido Walker(string tag, float x)
    {
        var o = new SceneObject(tag) { Layer = Contenido.Layer };
        o.Transform.Position = new Vector3(x, 10, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        var c = o.AddComponent<Contenido>();
        c.contenido_tag = tag;
        return c;
    }

    [Fact]
    public void A_glow_keeps_pulsing_while_one_of_two_walkers_is_left_and_fades_when_the_last_leaves()
    {
        var glowObj = new SceneObject("Glow");
        glowObj.Transform.Position = new Vector3(0, 10, 0);
        glowObj.AddComponent<BoxCollider>().IsTrigger = true;
        var sr = glowObj.AddComponent<SpriteRenderer>();
        sr.Color = new Color(1, 1, 1, 0);
        var glow = glowObj.AddComponent<GlowTrigger>();
        // All three start at x 5 to 7, clear of the glow at x 0, and are later moved onto it
        // together.
        var hero = Walker(Contenido.HeroTag, 5);
        var viz = Walker("viz", 6);
        var box = Walker("box", 7);
        Frames(2);
        hero.Transform.Position = new Vector3(0, 10, 0);
        viz.Transform.Position = new Vector3(0, 10, 0);
        box.Transform.Position = new Vector3(0, 10, 0);
        Frames(3);
        // Three bodies overlap the glow but the count is 2, because the one tagged "box" does not
        // count.
        Assert.Equal(2, glow.trigger_count);
        hero.Transform.Position = new Vector3(5, 10, 0);
        Frames(3);
        Assert.True(glow.Glowing);
        Seconds(0.5f);
        Assert.InRange(sr.Color.A, 0.05f, 1f);
        viz.Transform.Position = new Vector3(6, 10, 0);
        Frames(3);
        Assert.False(glow.Glowing);
        // Allows just over a second for the fade, after which alpha must be zero to three
        // decimals.
        Seconds(1.1f);
        Assert.Equal(0f, sr.Color.A, 3);
    }
}
