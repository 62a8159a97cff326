/*
 * Tests creatures and contents that react to the hero's moves: a watcher that copies her step
 * inside a guarded plot, shards that light up with its eyes, a net that catches flies, and a
 * content that pushes another when bumped. The watcher tests build their room with Plot, while the
 * others use the inherited Room helper. Moves then run to their end before positions, sounds and
 * the movement block count are checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class WatcherTests : MoveTest
{
    private const string Step = "event:/SFX/shard_appear", Block = "event:/SFX/static_clear", On = "event:/SFX/follow_on", Off = "event:/SFX/follow_off";

    /// <summary>'W' the watcher (a box); every cell of the first <paramref name="guarded"/> columns is guarded.</summary>
    private static (TestGrid G, CopyMovement Watcher) Plot(int guarded, params string[] rows)
    {
        // The added 'W' entry names its scene object "Watcher", and the search below relies on
        // that name to tell this box from the others.
        var legend = new Dictionary<char, LegendEntry>(Legend)
        {
            ['W'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Watcher"),
        };
        var g = new TestGrid().AddArea("Plot", rows, legend: legend).Start();
        var w = g.Cells.Select(s => s.myContenido).First(c => c.IsAlive() && c!.SceneObject.Name == "Watcher")!;
        var watcher = w.SceneObject.AddComponent<CopyMovement>();
        // Guarding goes by column alone: with guarded at 2, the cells at x 0 and 1 belong to the
        // plot in every row. The list is taken once, from the cells present now.
        watcher.slot_area = g.Cells.Where(s => s.Transform.Position.X < guarded).ToList();
        watcher.sfx_move = Step;
        watcher.sfx_block = Block;
        watcher.sfx_on = On;
        watcher.sfx_off = Off;
        return (g, watcher);
    }

    /// <summary>
    /// Rounds to whole cells, so a position can be compared with text such as "2,-1" without float
    /// noise.
    /// </summary>
    private static string At(Contenido c) => $"{c.Transform.Position.X:0},{c.Transform.Position.Y:0}";

    /// <summary>
    /// In the third case the watcher stands at x 1 and would step to 2, which is outside a plot of
    /// two columns, so it stays while the hero moves on. In the second the next cell is guarded but
    /// holds a box, and this stops the hero as well.
    /// </summary>
    public static TheoryData<string, string[], int, string, string, string> Copies => new()
    {
        // the case, the room, guarded columns, the watcher's end, the hero's end, the sound
        { "inside the plot with its way free: one cell on", new[] { "H....", ".W..." }, 4, "2,-1", "1,0", Step },
        { "a foreign content in its way: the hero's move is turned down", new[] { "H....", ".WB.." }, 4, "1,-1", "0,0", Block },
        { "its step would leave the plot: it stays", new[] { "H....", ".W..." }, 2, "1,-1", "1,0", "" },
        { "only a bump of the hero: nothing", new[] { "H ", "W." }, 2, "0,-1", "0,0", "" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void The_watcher_copies_the_heros_step_inside_its_plot(string name, string[] rows, int guarded, string watcherEnds, string heroEnds, string sound)
    {
        var (g, watcher) = Plot(guarded, rows);
        Move(g, 0, 0, Dir("right"));
        SettleGrid(g, 600);
        Assert.True(watcherEnds == At(watcher.myContenido!), $"{name}: the watcher at {At(watcher.myContenido!)}");
        Assert.True(heroEnds == At(g.Hero!), $"{name}: the hero at {At(g.Hero!)}");
        var played = OneShots();
        // Checks both sounds in both directions: the expected one must have played and the other
        // must not. An empty expected sound therefore demands that neither was heard.
        foreach (var s in new[] { Step, Block })
            Assert.True((s == sound) == played.Contains(s), $"{name}: {s}");
        // Guards against a watcher that moved on screen but not in the grid: the slot at its
        // position must hold its content.
        Assert.Same(watcher.myContenido, SlotUtils.GetSlot(watcher.Transform.Position)!.myContenido);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void The_eyes_open_while_the_hero_is_in_the_plot_with_the_shards_and_close_as_she_leaves()
    {
        // Columns 0 and 1 are guarded. The hero's first step, to 1, stays inside and opens the
        // eyes; her second, to 2, leaves the plot and closes them.
        var (g, watcher) = Plot(2, "H...", ".W..");
        var shard = new SceneObject("Shard");
        var look = shard.AddComponent<SpriteRenderer>();
        var lit = new SceneObject("Glow");
        shard.AddComponent<CopyMovementShard>().enable_these = new[] { lit };
        var eye = new SceneObject("Eye");
        eye.Transform.SetParent(watcher.Transform, keepWorld: false);
        watcher.eye_2 = eye.Transform;
        Frame();
        Assert.Equal(0f, look.Color.A);
        Move(g, 0, 0, Dir("right")); // into the plot's second column
        SettleGrid(g, 600);
        // Gives the shard time to fade before its alpha is read; the comparison is to two
        // decimals.
        Seconds(0.6f);
        Assert.True(watcher.eyes_on);
        Assert.Contains(On, OneShots());
        Assert.Equal(1f, look.Color.A, 2);
        Assert.True(lit.ActiveSelf);
        Move(g, 1, 0, Dir("right")); // out of it
        SettleGrid(g, 600);
        Seconds(0.6f);
        Assert.False(watcher.eyes_on);
        Assert.Contains(Off, OneShots());
        Assert.Equal(0f, look.Color.A, 2);
        Assert.False(lit.ActiveSelf);
    }

    [Fact]
    public void A_line_watcher_moves_its_own_line_within_the_heros_move_whose_end_then_runs_twice()
    {
        var (g, watcher) = Plot(4, "H...", ".W..");
        watcher.tavorine_move = true;
        int ends = 0;
        // Counts end passes. The watcher's line move is nested in the hero's and has an end pass
        // of its own, so one key step gives two.
        SlotLine.OnMovementEnd_EndPass += () => ends++;
        Move(g, 0, 0, Dir("right"));
        SettleGrid(g, 600);
        Assert.Equal("2,-1", At(watcher.myContenido!));
        Assert.Equal("1,0", At(g.Hero!));
        Assert.Equal(2, ends); // kept: the nested move ends on its own
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(g.Line.on_movement);
    }

    [Fact]
    public void A_net_catches_fireflies_only_while_its_line_moves_and_lets_them_go_in_its_room_when_it_runs_into_something()
    {
        var g = Room("HB..");
        var net = g.Content(1, 0).SceneObject.AddComponent<NetCatchFly>();
        Fly MakeFly(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(3, 0, 0);
            var f = o.AddComponent<Fly>();
            f.stay_in_place = true;
            return f;
        }
        var early = MakeFly("early");
        // No line is moving yet, so the net must refuse this fly.
        net.Catch(early);
        Assert.Empty(net.flies);
        // Start leaves the move running, so that the two catches fall inside it; RunToEnd then
        // finishes it.
        Start(g, g[0, 0], Dir("right"));
        var a = MakeFly("a");
        var b = MakeFly("b");
        net.Catch(a);
        net.Catch(b);
        RunToEnd(g);
        Assert.Equal(new[] { a, b }, net.flies);
        Assert.False(a.SceneObject.ActiveSelf);
        // A caught fly is switched off and becomes a child of the net. The bump has to undo both:
        // the flies are active again, and they belong to the room instead of the net.
        Assert.Same(net.Transform, a.Transform.Parent);
        net.myContenido!.Bumper();
        Assert.Empty(net.flies);
        Assert.True(a.SceneObject.ActiveSelf && b.SceneObject.ActiveSelf);
        Assert.Same(g.Area.other, a.Transform.Parent);
        Assert.Same(g.Area, b.current_area);
    }

    public static TheoryData<string, string, string> UpBumps => new()
    {
        // the case, the last input, where the box below ends
        { "bumped by an upward move: the box below goes right", "up", "1,-1" },
        { "any other move: nothing", "right", "0,-1" },
    };

    [Theory]
    [MemberData(nameof(UpBumps))]
    public void A_content_bumped_from_below_pushes_the_one_below_it_right(string name, string input, string ends)
    {
        var g = Room("P.H", "B..");
        var pusher = g.Content(0, 0).SceneObject.AddComponent<BumpMoveRightT5>();
        g.Line.last_input_direction = Dir(input);
        // The bump is made directly and with a zero vector, so the result can only come from the
        // last input direction set above. The box below starts at 0,-1 and ends at 1,-1 for "up".
        g.Content(0, 0).Bump(Vector3.Zero, false);
        SettleGrid(g, 600);
        Assert.True(ends == At(g.Content(0, -1)), $"{name}: {At(g.Content(0, -1))}");
        _ = pusher;
    }
}
