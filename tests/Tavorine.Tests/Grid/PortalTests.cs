using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class PortalTests : MoveTest
{
    private const string Whoosh = "event:/SFX/portal_loop";

    /// <summary>'&gt;' a portal (a box) standing right of the cell it links, '&lt;' one standing left of its cell.</summary>
    private static readonly IReadOnlyDictionary<char, LegendEntry> WithPortals = new Dictionary<char, LegendEntry>(Legend)
    {
        ['>'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Portal"; c.SceneObject.AddComponent<DynamicLink>().right = true; }),
        ['<'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Portal"; c.SceneObject.AddComponent<DynamicLink>().left = true; }),
    };

    /// <summary>
    /// Portal A at (2, 0) links (1, 0) rightward to (1, -2), beside portal B at (0, -2); the hero on (1, 0).
    /// </summary>
    private (TestGrid G, DynamicLink A, DynamicLink B, LineRenderer Shared) Pair(params string[] more)
    {
        var g = new TestGrid().AddArea("Area", new[] { ".H>", "...", "<.." }.Concat(more).ToArray(), legend: WithPortals);
        var a = g.Content(2, 0).GetComponent<DynamicLink>()!;
        var b = g.Content(0, -2).GetComponent<DynamicLink>()!;
        a.other_side = b;
        b.other_side = a;
        var shared = new SceneObject("pair line").AddComponent<LineRenderer>();
        a.parent_line = b.parent_line = shared;
        g.Start();
        Frame();
        return (g, a, b, shared);
    }

    [Fact]
    public void A_pair_links_the_cells_beside_the_portals_both_ways()
    {
        var (g, a, b, _) = Pair();
        Assert.Same(g[1, 0], a.mySlot);
        Assert.Same(g[1, -2], b.mySlot);
        Assert.Same(g[1, -2], g[1, 0].GetSlot(MathX.Right));
        Assert.Same(g[1, 0], g[1, -2].GetSlot(MathX.Left));
        // each feeding line runs from the portal to half a cell past the last cell away from it
        Assert.Equal(new Vector3(2, 0, 0), a.myLine!.GetPosition(0));
        Assert.Equal(new Vector3(-0.5f, 0, 0), a.myLine.GetPosition(1));
        Assert.Equal(new Vector3(2.5f, -2, 0), b.myLine!.GetPosition(1));
    }

    [Fact]
    public void A_carried_portal_relinks_from_its_new_cell_and_the_cell_it_left_and_that_cells_far_ends_drop_their_links()
    {
        var (g, a, _, _) = Pair();
        // a second, one-off link of the old cell, to see its far end let go too
        var far = g[0, -1];
        g[1, 0].links.up = far;
        far.links.down = g[1, 0];

        Move(g, 2, 0, MathX.Down);

        Assert.Same(g[2, -1], a.GetComponent<Contenido>()!.mySlot);
        Assert.Same(g[1, -1], a.mySlot);
        Assert.False(g[1, 0].links.AnySet);
        Assert.Null(far.links.down);
        Assert.Same(g[1, -2], g[1, -1].GetSlot(MathX.Right));
        Assert.Same(g[1, -1], g[1, -2].GetSlot(MathX.Left));
    }

    [Fact]
    public void A_portal_carried_to_where_no_cell_stands_beside_it_unlinks_both_sides()
    {
        var (g, a, b, _) = Pair("  .");
        // the portal wraps round its column to (2, -3), with no cell left of it
        Move(g, 2, 0, MathX.Up);
        Assert.Same(g[2, -3], a.GetComponent<Contenido>()!.mySlot);
        Assert.Null(a.mySlot);
        Assert.False(g[1, 0].links.AnySet);
        Assert.Null(b.mySlot!.links.left);
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("up", false)]
    public void The_hero_moving_through_the_portal_hears_it_and_only_then(string dir, bool heard)
    {
        var (g, _, _, _) = Pair();
        Move(g, 1, 0, Dir(dir));
        Assert.Equal(heard, OneShots().Contains(Whoosh));
    }

    [Fact]
    public void The_pairs_line_turns_the_on_colour_while_the_hero_is_on_a_feeding_line_over_a_second_each_way()
    {
        var (g, a, _, shared) = Pair();
        Move(g, 1, 0, MathX.Up); // the hero wraps to (1, -2), B's feeding line
        Seconds(0.5f);
        Assert.NotEqual(a.color_a, shared.StartColor);
        Seconds(0.6f);
        Assert.Equal(a.color_a, shared.StartColor);
        Assert.Equal(a.color_a, shared.EndColor);

        Move(g, 1, -2, MathX.Up); // to (1, -1), on neither
        Seconds(1.1f);
        Assert.Equal(a.color_b, shared.StartColor);
    }

    [Fact]
    public void A_portal_without_partner_switches_off_with_an_error_naming_it()
    {
        var g = new TestGrid().AddArea("Area", new[] { "H.>" }, legend: WithPortals).Start();
        var lone = g.Content(2, 0);
        Frame();
        Assert.False(lone.SceneObject.ActiveSelf);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Portal'") && e.Message.Contains("no partner"));
    }
}
