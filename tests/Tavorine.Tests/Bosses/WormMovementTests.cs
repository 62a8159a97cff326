using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Bosses;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>
/// The worm on ASCII rooms: 'W' its head, '1'..'6' the parts grown so far in order, 't' the tail piece once grown;
/// parts not yet grown wait off the grid. 'H' the hero, 'B' a box, 'P' a pillar. Rooms are drawn back the same way.
/// </summary>
public class WormMovementTests : MoveTest
{
    private static readonly Dictionary<char, LegendEntry> WormLegend = BuildWormLegend();

    private static Dictionary<char, LegendEntry> BuildWormLegend()
    {
        var l = new Dictionary<char, LegendEntry>(Legend);
        foreach (var ch in "123456t")
        {
            char c0 = ch;
            l[ch] = new(Content: "templates/contents/box", SetUp: c => Part(c, c0));
        }
        l['W'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "part W");
        return l;
    }

    // the body is a wall to the lines: only the worm moves its parts
    private static void Part(Contenido c, char name)
    {
        c.SceneObject.Name = "part " + name;
        c.puede_moverse = Contenido.PuedeMoverse.no;
    }

    /// <summary>A worm in stage 1 (or the given length) drawn in <paramref name="rows"/>; its recorded tail steps given.</summary>
    internal static (TestGrid G, WormMovement Worm) Worm(string[] rows, int incremento, params Vector3[] steps)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: WormLegend).Start();
        var head = Find(g, rows, 'W')!;
        var worm = head.SceneObject.AddComponent<WormMovement>();
        worm.myContenido = head;
        for (int k = 1; k <= WormMovement.PartsNeeded; k++)
        {
            var part = Find(g, rows, (char)('0' + k)) ?? OffGrid(k.ToString()[0]);
            worm.original_parts.Add(part);
            if (part.mySlot.IsAlive()) worm.ordered_parts.Add(part);
        }
        worm.butt = Find(g, rows, 't') ?? OffGrid('t');
        if (worm.butt.mySlot.IsAlive()) worm.ordered_parts.Add(worm.butt);
        worm.current_count = worm.ordered_parts.Count;
        worm.incremento = incremento;
        worm.hit_count = 0;
        worm.movement_directions.AddRange(steps);
        return (g, worm);
    }

    private static Contenido OffGrid(char name)
    {
        var o = Templates.Instantiate("templates/contents/box", new Vector3(50, 50, 0), 0f, null);
        var c = o.GetComponent<Contenido>()!;
        Part(c, name);
        o.SetActive(false);
        return c;
    }

    private static Contenido? Find(TestGrid g, string[] rows, char ch)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int c = rows[r].IndexOf(ch);
            if (c >= 0) return g.Content(c, -r);
        }
        return null;
    }

    internal static string[] Draw(TestGrid g)
    {
        var cells = g.Cells.ToList();
        int maxX = (int)cells.Max(s => s.Transform.Position.X), minY = (int)cells.Min(s => s.Transform.Position.Y);
        var rows = new List<string>();
        for (int y = 0; y >= minY; y--)
        {
            var sb = new StringBuilder();
            for (int x = 0; x <= maxX; x++)
            {
                var c = g[x, y].myContenido;
                if (!c.IsAlive() || !c.SceneObject.ActiveSelf) sb.Append('.');
                else if (c == g.Hero) sb.Append('H');
                else if (c.SceneObject.Name.StartsWith("part ")) sb.Append(c.SceneObject.Name[5]);
                else sb.Append(Symbol(c));
            }
            rows.Add(sb.ToString());
        }
        return rows.ToArray();
    }

    /// <summary>The head and every part stand on one cell that names them, and nothing is left held.</summary>
    private static void AssertWhole(TestGrid g, WormMovement worm)
    {
        Assert.Equal(worm.current_count, worm.ordered_parts.Count);
        foreach (var p in worm.ordered_parts.Append(worm.myContenido!))
        {
            Assert.True(p.mySlot.IsAlive(), $"{p.SceneObject.Name} stands on no cell");
            Assert.Same(p, p.mySlot.myContenido);
            Assert.Equal(p.mySlot.Transform.Position, p.Transform.Position);
        }
        foreach (var s in g.Cells)
        {
            if (s.myContenido.IsAlive()) Assert.Same(s, s.myContenido.mySlot);
            Assert.False(s.act_like_immovable, $"{s.SceneObject.Name} still refuses contents");
        }
        Assert.Equal(0, g.Line.movement_block_count);
    }

    private static readonly Vector3 Up = MathX.Up, Right = MathX.Right;

    public static TheoryData<string, string[], int, Vector3[], string[]> Moves => new()
    {
        // forward: the hero pulls the head along; a part grows on the cell the last element left, up to the stage's length
        { "right", new[] { ".WH." }, 3, Array.Empty<Vector3>(), new[] { ".1WH" } },
        { "right", new[] { "1WH.." }, 3, Array.Empty<Vector3>(), new[] { "21WH." } },
        { "right", new[] { "21WH." }, 3, Array.Empty<Vector3>(), new[] { "t21WH" } },
        { "right", new[] { "t1WH." }, 2, Array.Empty<Vector3>(), new[] { ".t1WH" } },
        // the body takes the cells its front left, whatever line they lie on
        { "right", new[] { ".WH.", ".1..", ".t.." }, 2, Array.Empty<Vector3>(), new[] { ".1WH", ".t..", "...." } },
        // backward: shorter than its stage, the worm drops its last part instead of moving a tail
        { "right", new[] { "HW12." }, 3, Array.Empty<Vector3>(), new[] { ".HW1." } },
        // at full length the tail retraces its last recorded step first
        { "right", new[] { "HW1.", "..t.", "...." }, 2, new[] { Up }, new[] { ".HW.", "..1.", "..t." } },
        // that cell taken: the straight way on, then right, left, up
        { "right", new[] { "HW1t.." }, 2, Array.Empty<Vector3>(), new[] { ".HW1t." } },
        { "right", new[] { "HW1.", ".Bt.", "...." }, 2, new[] { Right }, new[] { ".HW.", ".B1.", "..t." } },
        { "right", new[] { "HW1.", ".Bt.", "..B." }, 2, new[] { Right }, new[] { ".HW.", ".B1t", "..B." } },
        { "right", new[] { "HW1.", "..tP", "..B." }, 2, Array.Empty<Vector3>(), new[] { ".HW.", ".t1P", "..B." } },
        { "right", new[] { ".....", "HW1tP", "...B." }, 2, Array.Empty<Vector3>(), new[] { "...t.", ".HW1P", "...B." } },
        // no candidate free: the move is refused and the worm keeps its shape
        { "right", new[] { "...B.", "HW1tP", "...B." }, 2, Array.Empty<Vector3>(), new[] { "...B.", "HW1tP", "...B." } },
        // the head holds its cell against a push from behind into an empty or foreign cell ahead
        { "right", new[] { "HW..", ".1.." }, 3, Array.Empty<Vector3>(), new[] { "HW..", ".1.." } },
        { "right", new[] { "BW.H", ".1.." }, 3, Array.Empty<Vector3>(), new[] { "BW.H", ".1.." } },
        { "right", new[] { "HBW.B", "..1.." }, 3, Array.Empty<Vector3>(), new[] { "HBW.B", "..1.." } },
        // ... even with the hero ahead, when the line would carry a content into the cell its first part steps to
        { "right", new[] { "BWH..", ".1..." }, 3, Array.Empty<Vector3>(), new[] { "BWH..", ".1..." } },
        // what stays behind it (a pillar) does not hold it
        { "right", new[] { ".PW.H", "..1.." }, 3, Array.Empty<Vector3>(), new[] { "HP1W.", "..2.." } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_of_the_heads_line_takes_the_worm_as_its_rules_say(string dir, string[] before, int incremento, Vector3[] steps, string[] after)
    {
        var (g, worm) = Worm(before, incremento, steps);
        Frame();
        HeroStep(g, dir);
        Assert.Equal(after, Draw(g));
        AssertWhole(g, worm);
    }

    [Fact]
    public void A_head_the_gap_rule_holds_in_place_keeps_its_body_where_it_is()
    {
        // the head's line slides as far as the gap behind the head; the head itself, against the pillar, stays
        var (g, worm) = Worm(new[] { "H.WP", "..1." }, 3);
        g.Line.allow_gaps = true;
        Frame();
        HeroStep(g, "right");
        Assert.Equal(new[] { ".HWP", "..1." }, Draw(g));
        Assert.Equal(1, worm.current_count);
        AssertWhole(g, worm);
    }

    [Fact]
    public void The_tail_records_its_forward_steps_and_a_backward_crawl_uses_up_the_last()
    {
        var (g, worm) = Worm(new[] { "t1WH.", "....." }, 2);
        Frame();
        HeroStep(g, "right");
        Assert.Equal(new[] { ".t1WH", "....." }, Draw(g));
        Assert.Equal(new[] { Right }, worm.movement_directions);
        Assert.Null(worm.new_contenido); // at full length nothing grows
        // pushed back onto its first part, the tail steps back along its last step, which is used up
        HeroStep(g, "left");
        Assert.Equal(new[] { "t1WH.", "....." }, Draw(g));
        Assert.Empty(worm.movement_directions);
        AssertWhole(g, worm);
    }

    [Fact]
    public void A_refused_crawl_bumps_the_content_in_the_last_cell_tried_and_changes_nothing()
    {
        var (g, worm) = Worm(new[] { "...B.", "HW1tP", "...B." }, 2, Right);
        Frame();
        var below = g.Content(3, -2);
        var probe = below.SceneObject.AddComponent<MessageProbe>();
        HeroStep(g, "right");
        Assert.Equal(1, probe.bumps);
        Assert.Equal(new[] { Right }, worm.movement_directions);
        Assert.Equal(2, worm.current_count);
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("no way back for its tail"));
        AssertWhole(g, worm);
    }

    [Theory]
    // shorter than its stage, its plan is to drop the last part; at full length, to use up the tail's last step
    [InlineData(new[] { "HW12.", "....." }, 3)]
    [InlineData(new[] { "HW1t.", "....." }, 2)]
    public void A_crawl_the_grid_cancels_later_leaves_the_worm_as_it_was(string[] rows, int incremento)
    {
        var (g, worm) = Worm(rows, incremento, Right);
        Frame();
        // a later listener vetoes the move
        SlotLine.OnBeforeMovementStart_2 += _ => g.Line.movement_blocked_this_frame = true;
        HeroStep(g, "right");
        Assert.Equal(rows, Draw(g));
        Assert.Equal(2, worm.current_count);
        Assert.All(worm.ordered_parts, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.Equal(new[] { Right }, worm.movement_directions);
        AssertWhole(g, worm);
    }

    [Fact]
    public void Every_move_starts_from_a_clean_plan_so_a_move_the_worm_sits_out_keeps_no_crawl_from_before()
    {
        // a backward crawl plans its cells; the next move, of another line, must find no plan left over
        var (g, worm) = Worm(new[] { "HW1t.", ".....", "....." }, 3);
        Frame();
        HeroStep(g, "right");
        Assert.Equal(new[] { ".HW1t", ".....", "....." }, Draw(g));
        // a move of another line: the worm takes no part and keeps no plan
        g.Hero!.PlaceHere(g[0, -2]);
        g.Hero.Transform.Position = g[0, -2].Transform.Position;
        g[1, 0].myContenido = null;
        HeroStep(g, "right");
        Assert.Empty(worm.new_list);
        Assert.False(worm.moving_backwards);
        Assert.Equal(new[] { "..W1t", ".....", ".H..." }, Draw(g));
        AssertWhole(g, worm);
    }

    [Fact]
    public void The_hero_running_into_the_head_is_hurt_bounced_and_flashed_and_nothing_moves()
    {
        var (g, worm) = Worm(new[] { "HW..", ".1.." }, 3);
        Frame();
        HeroStep(g, "right");
        Assert.Equal(new[] { "HW..", ".1.." }, Draw(g));
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("the hero ran into its head"));
        AssertWhole(g, worm);
        // pulled from in front it goes along
        g.Hero!.PlaceHere(g[2, 0]);
        g.Hero.Transform.Position = g[2, 0].Transform.Position;
        g[0, 0].myContenido = null;
        HeroStep(g, "right");
        Assert.Equal(new[] { ".1WH", ".2.." }, Draw(g));
        AssertWhole(g, worm);
    }

    [Fact]
    public void A_part_crossing_the_wrap_around_jumps_in_from_outside_while_a_fading_copy_leaves()
    {
        var (g, worm) = Worm(new[] { "W..1", "H...", "...." }, 2);
        Frame();
        var part = g.Content(3, 0);
        Start(g, g.Hero!.mySlot!, Dir("down"));
        Assert.Single(worm.dummies);
        Assert.Equal(-1f, part.Transform.Position.X, 3); // one cell outside the left edge, sliding in
        RunToEnd(g);
        Frames(60);
        Assert.Equal(new[] { "1..t", "W...", "H..." }, Draw(g)); // the tail piece grew where the part left
        Assert.False(worm.dummies[0].IsAlive(), "the fading copy is gone once transparent");
        AssertWhole(g, worm);
    }

    [Fact]
    public void The_tail_is_scared_while_the_head_lies_next_to_it()
    {
        var (g, worm) = Worm(new[] { ".12t", ".WH." }, 3);
        var anim = worm.butt!.Transform.GetChild(0).SceneObject.AddComponent<Animator>();
        anim.ControllerName = "worm-butt";
        worm.butt_animator = anim;
        Frame();
        // pulled right, the head comes round beside its tail
        HeroStep(g, "right");
        Assert.Equal(new[] { ".2t.", ".1WH" }, Draw(g));
        Assert.True(anim.GetBool(WormMovement.ScaredFlag));
        Assert.True(anim.IsInState(WormMovement.ScaredState));
        HeroStep(g, "right");
        Assert.Equal(new[] { ".t..", "H21W" }, Draw(g));
        Assert.False(anim.GetBool(WormMovement.ScaredFlag));
    }
}
