using System.Numerics;
using System.Text;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Followers;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Followers;

/// <summary>
/// Chains on ASCII rooms: 'H' the hero and '1'..'4' her chain's parts in order; 'W' another chain's head with
/// 'a'..'c' its parts; 's', 't' followers-to-be; 'B' a box, 'P' a pillar. Rooms are drawn back with the same letters.
/// </summary>
public class FollowerChainTests : MoveTest
{
    private static readonly Dictionary<char, LegendEntry> ChainLegend = BuildChainLegend();

    private static Dictionary<char, LegendEntry> BuildChainLegend()
    {
        var l = new Dictionary<char, LegendEntry>(Legend);
        foreach (var ch in "1234abcst")
        {
            char c0 = ch;
            l[ch] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "part " + c0);
        }
        l['W'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "part W");
        return l;
    }

    internal static TestGrid Chains(params string[] rows)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: ChainLegend).Start();
        var hero = g.Hero!;
        var mine = hero.SceneObject.AddComponent<WormMovementSimple>();
        mine.ordered_parts.AddRange(Find(g, rows, "1234"));
        var head = Find(g, rows, "W");
        if (head.Count == 1)
        {
            var other = head[0].SceneObject.AddComponent<WormMovementSimple>();
            other.ordered_parts.AddRange(Find(g, rows, "abc"));
        }
        return g;
    }

    private static List<Contenido> Find(TestGrid g, string[] rows, string letters)
    {
        var found = new List<Contenido>();
        foreach (var ch in letters)
            for (int r = 0; r < rows.Length; r++)
            {
                int c = rows[r].IndexOf(ch);
                if (c >= 0) found.Add(g.Content(c, -r));
            }
        return found;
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

    /// <summary>Every part stands on exactly one cell that names it, and no cell names a content standing elsewhere.</summary>
    internal static void AssertWhole(TestGrid g)
    {
        foreach (var w in WormMovementSimple.All)
            foreach (var p in w.ordered_parts)
            {
                Assert.True(p.mySlot.IsAlive(), $"{p.SceneObject.Name} stands on no cell");
                Assert.Same(p, p.mySlot.myContenido);
                Assert.Equal(p.mySlot.Transform.Position, p.Transform.Position);
            }
        foreach (var s in g.Cells)
            if (s.myContenido.IsAlive()) Assert.Same(s, s.myContenido.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    public static TheoryData<string, string[], string[]> Moves => new()
    {
        // the parts step into the cell in front of them, wherever it is
        { "right", new[] { "21H.." }, new[] { ".21H." } },
        { "right", new[] { "H..", "1..", "2.." }, new[] { "1H.", "2..", "..." } },
        // the head may step onto its own last part's cell, which the tail is leaving
        { "down", new[] { "...", "H1.", "32." }, new[] { "...", "12.", "H3." } },
        // onto any other of its parts the chain holds its place and the move is refused
        { "down", new[] { "H1.", "32.", "4.." }, new[] { "H1.", "32.", "4.." } },
        // pushed onto its first part, the chain steps back and the last part carries on
        { "right", new[] { "H12.." }, new[] { ".H12." } },
        // an immovable content beyond the last part: it turns aside to the first free side
        { "right", new[] { "H1.", ".2.", ".P." }, new[] { ".H.", "21.", ".P." } },
        { "right", new[] { "H1.", "P2.", ".P." }, new[] { ".H.", "P12", ".P." } },
        // with both sides taken the chain stays out of the move and the line carries what stands on it
        { "right", new[] { "H1.", "P2P", ".P." }, new[] { ".H1", "P2P", ".P." } },
        // a box beyond the tail is carried on by the line
        { "right", new[] { "H1B." }, new[] { ".H1B" } },
        // running into another chain's last part the chain follows (a resting chain's part is carried on by the
        // line); into another of its parts that part bounces and this chain holds its place
        { "right", new[] { "1Ha", "..W" }, new[] { "a1H", "..W" } },
        // a content ahead that the line carries: the chain decides nothing, the line carries whatever stands on it
        { "right", new[] { "1HB." }, new[] { ".1HB" } },
        { "right", new[] { "1Hab", "...W" }, new[] { "1Hab", "...W" } },
        // running into another chain's head that is not being pushed back blocks
        { "right", new[] { "1HWa" }, new[] { "1HWa" } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_of_the_heads_line_takes_the_chain_as_its_rules_say(string dir, string[] before, string[] after)
    {
        var g = Chains(before);
        Frame();
        HeroStep(g, dir);
        Assert.Equal(after, Draw(g));
        AssertWhole(g);
    }

    [Fact]
    public void A_part_crossing_the_wrap_around_jumps_in_from_outside_while_a_fading_copy_leaves()
    {
        var g = Chains("H..1");
        Frame();
        var part = g.Content(3, 0);
        Start(g, g.Hero!.mySlot!, Dir("right"));
        var worm = g.Hero.GetComponent<WormMovementSimple>()!;
        Assert.Single(worm.dummies);
        Assert.Equal(-1f, part.Transform.Position.X, 3); // one cell outside the left edge, sliding in
        RunToEnd(g);
        Frames(60);
        Assert.Equal(new[] { "1H.." }, Draw(g));
        Assert.False(worm.dummies[0].IsAlive(), "the fading copy is gone once transparent");
        AssertWhole(g);
    }

    [Fact]
    public void A_follower_added_to_an_empty_chain_joins_on_the_cell_the_hero_has_just_left_and_trails_her()
    {
        var g = Chains(".H..", "....", "B...");
        Frame();
        var worm = g.Hero!.GetComponent<WormMovementSimple>()!;
        var servant = g.Content(0, -2);
        Start(g, g.Hero.mySlot!, Dir("right"));
        worm.AddFollower(servant);
        RunToEnd(g);
        Frames(2);
        Assert.Same(servant, g[1, 0].myContenido);
        Assert.Same(g.Hero, g[2, 0].myContenido);
        var link = servant.GetComponent<WormMovementSimpleObject>()!;
        Assert.Same(worm, link.worm);
        Assert.True(link.IsTheLastOne());
        Assert.Equal(g.Hero.Transform.Position, link.RopeEnd);
        HeroStep(g, "down");
        Assert.Same(servant, g[2, 0].myContenido);
        Assert.Same(g.Hero, g[2, -1].myContenido);
        AssertWhole(g);
    }

    [Fact]
    public void A_follower_taken_in_a_refused_move_waits_while_the_hero_still_stands_on_its_join_cell()
    {
        var g = Chains("PH..", "....", "B...");
        Frame();
        var worm = g.Hero!.GetComponent<WormMovementSimple>()!;
        var servant = g.Content(0, -2);
        worm.AddFollower(servant);
        HeroStep(g, "left"); // into the pillar: refused
        worm.End();      // an end pass of some move elsewhere, the hero still on the join cell
        Assert.Same(g.Hero, g[1, 0].myContenido);
        Assert.Same(servant, worm.add_this);
        Assert.Empty(worm.ordered_parts);
        HeroStep(g, "right");
        Assert.Same(servant, g[1, 0].myContenido);
        Assert.Same(g.Hero, g[2, 0].myContenido);
        AssertWhole(g);
    }

    [Fact]
    public void A_follower_joining_in_a_backward_push_stands_beyond_the_new_last_cell_or_beside_it()
    {
        var g = Chains("H1...", ".....", "B....");
        Frame();
        var worm = g.Hero!.GetComponent<WormMovementSimple>()!;
        var servant = g.Content(0, -2);
        worm.AddFollower(servant);
        HeroStep(g, "right");
        Assert.Same(servant, g[3, 0].myContenido);
        Assert.Equal(2, worm.ordered_parts.Count);
    }

    [Fact]
    public void A_cancelled_move_gives_the_head_and_its_parts_their_cells_back()
    {
        var g = Chains("H1P", "...");
        Frame();
        // the pillar refuses the row; the chain had decided to follow
        HeroStep(g, "left");
        Assert.Equal(new[] { "H1P", "..." }, Draw(g));
        AssertWhole(g);
    }

    [Fact]
    public void With_an_area_to_stay_in_the_head_never_steps_out_of_it()
    {
        var g = Chains("1H.", "...");
        var worm = g.Hero!.GetComponent<WormMovementSimple>()!;
        var zone = new SceneObject("Stay");
        zone.Transform.Position = new Vector3(0.5f, 0, 0);
        var box = zone.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector2(2, 1);
        box.IsTrigger = true;
        worm.stay_in_area = box;
        Frame();
        HeroStep(g, "right");
        Assert.Equal(new[] { "1H.", "..." }, Draw(g));
        // pushed back onto its part, the part steps aside as the way straight on leads over the wrap-around
        HeroStep(g, "left");
        Assert.Equal(new[] { "H..", "1.." }, Draw(g));
        AssertWhole(g);
    }

    // another chain's head held in its area while the hero's line moves on: its parts hold their cells too, wherever
    // they stand on the line, so the chain is never torn apart (the box covers x = from to x = to of the head's row)
    [Theory]
    [InlineData(new[] { "baW.H", "....." }, 2, 2, "left", new[] { "baWH.", "....." })]   // parts on the side the line leaves
    [InlineData(new[] { "H.Wab", "....." }, 2, 2, "right", new[] { ".HWab", "....." })]  // and on the side it moves to
    public void A_chain_held_in_its_area_keeps_every_part_in_place(string[] before, int from, int to, string dir, string[] after)
    {
        var g = Chains(before);
        var head = g.Content(before[0].IndexOf('W'), 0);
        var worm = head.GetComponent<WormMovementSimple>()!;
        var zone = new SceneObject("Stay");
        zone.Transform.Position = new Vector3((from + to) / 2f, 0, 0);
        var box = zone.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector2(to - from + 1, 1);
        box.IsTrigger = true;
        worm.stay_in_area = box;
        Frame();
        HeroStep(g, dir);
        Assert.Equal(after, Draw(g));
        AssertWhole(g);
        foreach (var c in g.Cells) Assert.False(c.act_like_immovable, "a held cell outlives the move");
    }

    [Fact]
    public void The_rope_of_a_part_across_the_wrap_around_points_one_unit_off_the_edge()
    {
        var g = Chains("H..1");
        Frame();
        var link = g.Content(3, 0).GetComponent<WormMovementSimpleObject>()!;
        link.UpdateLine();
        Assert.Equal(new Vector3(4, 0, 0), link.RopeEnd with { Z = 0 });
    }

    [Fact]
    public void A_randomized_run_with_a_party_of_three_and_a_second_chain_keeps_every_part_on_one_cell()
    {
        var g = Chains(
            "......",
            ".H123.",
            "......",
            "...Wab",
            "......");
        Frame();
        var rnd = new Random(11);
        string[] dirs = { "right", "left", "up", "down" };
        for (int i = 0; i < 60; i++)
        {
            HeroStep(g, dirs[rnd.Next(4)]);
            AssertWhole(g);
            var seen = new HashSet<Contenido>();
            foreach (var s in g.Cells) if (s.myContenido.IsAlive()) Assert.True(seen.Add(s.myContenido), "a content on two cells");
            Assert.Equal(7, seen.Count);
        }
    }
}
