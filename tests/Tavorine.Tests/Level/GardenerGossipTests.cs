/*
 * Checks two kinds of creature on real grids: a Gardener who changes place when the hero leaves
 * her room, and Gossips who slide together when talked to in turn. Yard builds two linked areas
 * for the gardener, and tests walk the hero in and out with StepAndSettle. Square builds one room
 * from a map, makes a and b partners and ties all its gossips to one gate. Tests then call
 * Interaction on two gossips and let the slide settle. The selected gossip is the static
 * Gossip.current_gossip, so the order of the calls decides who slides to whom.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class GardenerGossipTests : MoveTest
{

    /// <summary>
    /// Gives the position as whole numbers, so (3, -2, 0) becomes "3,-2". Offsets below half a unit
    /// vanish in the rounding, which is why tests also ask the grid which content a cell holds.
    /// </summary>
    private static string At(Contenido c) => $"{c.Transform.Position.X:0},{c.Transform.Position.Y:0}";

    // ---- gardener ----

    /// <summary>
    /// The lane (x 0..1, y 0) leads right into the yard (x 5..8, y 0..-2), whose bottom row holds the gardener's
    /// places, away from the column she walks in; the gardener starts on (6, -2).
    /// </summary>
    private (TestGrid G, Gardener Gardener, SceneObject Places) Yard(int places)
    {
        var legend = new Dictionary<char, LegendEntry>(Legend)
        {
            ['g'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Gardener"),
        };
        // The yard is shifted by 5, so 'g' in column 1 of the third row stands on (6, -2). The
        // space before it leaves no cell at (5, -2).
        var g = new TestGrid().AddArea("Lane", new[] { "H." }).AddArea("Yard", new[] { "....", "....", " g.." }, new Vector3(5, 0, 0), legend: legend);
        // The areas do not touch (x 0..1 and 5..8). The link is what lets one step right from (1,
        // 0) bring the hero to (5, 0).
        g.Link(1, 0, MathX.Right, 5, 0);
        var parent = new SceneObject("Places");
        for (int i = 0; i < places; i++)
        {
            var p = new SceneObject("place " + i);
            p.Transform.SetParent(parent.Transform, keepWorld: false);
            // Places run right from (6, -2), so the first is the gardener's own starting cell and
            // three places fill x 6 to 8.
            p.Transform.Position = new Vector3(6 + i, -2, 0);
        }
        g.Start();
        var c = g.Content(6, -2);
        var gardener = c.SceneObject.AddComponent<Gardener>();
        gardener.positionParent = parent;
        gardener.myArea = g.Areas[1];
        // The gardener is added after the grid has started, and this frame lets her set herself
        // up; only then are myContenido and last_used_position read.
        Frame();
        return (g, gardener, parent);
    }

    [Fact]
    public void The_gardener_moves_to_another_place_each_time_the_hero_leaves_its_room_and_only_then()
    {
        var (g, gardener, _) = Yard(3);
        var c = gardener.myContenido!;
        var visits = new List<string> { At(c) };
        // Guards the next check: a place left at the origin would mean that the positions were
        // never set.
        Assert.NotEqual(gardener.last_used_position!.Position, Vector3.Zero);
        Assert.Equal(gardener.last_used_position.Position, c.Transform.Position); // set up: on one of its places
        // Each round walks (0, 0), (1, 0), (5, 0), (5, -1) and back again, so the hero ends where
        // the next round begins.
        for (int round = 0; round < 6; round++)
        {
            StepAndSettle(g, "right");
            StepAndSettle(g, "right"); // into the yard
            Assert.Same(g.Areas[1], Area.active_area);
            // Raised while the hero is in her room and cleared once she has moved. The move itself
            // waits for the hero to leave, as the step down the yard shows.
            Assert.True(gardener.change_placement);
            string before = At(c);
            StepAndSettle(g, "down"); // about the yard: it stays
            Assert.Equal(before, At(c));
            StepAndSettle(g, "up");
            StepAndSettle(g, "left"); // back out to the lane
            Assert.Same(g.Areas[0], Area.active_area);
            Assert.False(gardener.change_placement);
            Assert.NotEqual(before, At(c));
            visits.Add(At(c));
            // The move has to update the grid as well as the position: the cell under her new
            // place must hold her.
            Assert.Same(c, SlotUtils.GetSlot(c.Transform.Position)!.myContenido);
            StepAndSettle(g, "left");
        }
        Assert.All(visits, v => Assert.Contains(v, new[] { "6,-2", "7,-2", "8,-2" }));
        Assert.True(visits.Distinct().Count() >= 2);
        // Moving her must not leave a movement blocker behind, or the lines would stay locked.
        Assert.Equal(0, g.Line.movement_block_count);
    }

    public static TheoryData<string, int, bool, bool> Stays => new()
    {
        // the case, places, whether they are switched off, whether it says so
        { "places switched off", 3, true, false },
        { "one place only", 1, false, true },
        { "no place at all", 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Stays))]
    public void A_gardener_without_a_place_to_go_stays_where_it_is(string name, int places, bool off, bool warned)
    {
        var (g, gardener, parent) = Yard(places);
        var c = gardener.myContenido!;
        string start = At(c);
        // Switched off only after set-up, so she knows three places but none can be used. This
        // case stays silent, while having fewer than two places is warned about.
        if (off) parent.SetActive(false);
        StepAndSettle(g, "right");
        StepAndSettle(g, "right");
        StepAndSettle(g, "left");
        Assert.True(start == At(c), name);
        Assert.Equal(warned, LogSink.Contains("fewer than two places"));
        // Exactly one warning for the whole walk in and out, so the message is not repeated at
        // each area change.
        Assert.Equal(warned ? 1 : 0, LogSink.Messages(LogLevel.Warning).Count(m => m.Contains("Gardener")));
    }

    // ---- gossips ----

    /// <summary>'a' and 'b' gossips (partners), 'c' one that belongs to no one; a gate counts the pairs.</summary>
    private static readonly Dictionary<char, LegendEntry> Gossips = new(Legend)
    {
        ['a'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "A"),
        ['b'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "B"),
        ['c'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "C"),
    };

    /// <summary>
    /// By finds a gossip by its letter on the map, which lets the test data name gossips as "a" or
    /// "b".
    /// </summary>
    private sealed record Talk(TestGrid G, Dictionary<char, Gossip> By, GossipGate Gate);

    /// <summary>
    /// The map must contain both 'a' and 'b', since they are made partners without a check and a
    /// missing letter would throw. Case matters: 'b' is a gossip, while 'B' is an ordinary content
    /// from the base legend.
    /// </summary>
    private Talk Square(params string[] rows)
    {
        var g = new TestGrid().AddArea("Square", rows, legend: Gossips).Start();
        var by = new Dictionary<char, Gossip>();
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
                if (rows[r][x] is 'a' or 'b' or 'c')
                {
                    var gossip = g.Content(x, -r).SceneObject.AddComponent<Gossip>();
                    by[rows[r][x]] = gossip;
                }
        var gate = new SceneObject("Gate").AddComponent<GossipGate>();
        // One pair is enough to complete the gate, so a single finished pair raises OnComplete.
        gate.target_pairs = 1;
        by['a'].target_gossip = by['b'];
        by['b'].target_gossip = by['a'];
        foreach (var gs in by.Values) gs.gossip_gate = gate;
        Frame();
        return new Talk(g, by, gate);
    }

    /// <summary>
    /// The first gossip talked to is the one that moves, and it stops on the near side of the
    /// second. In "a...b" they stand at x 0 and 4, so a ends on 3; talked to in the other order, b
    /// comes to 1.
    /// </summary>
    public static TheoryData<string, string[], string, string, string?, bool> Slides => new()
    {
        // the case, the room, first talked to, second, where the first ends (null: it stays), selection kept
        { "in a row with space between: next to the second", new[] { "a...b", "....H" }, "a", "b", "3,0", false },
        { "in a column", new[] { "a.H", "...", "b.." }, "a", "b", "0,-1", false },
        { "the second first: it comes from the other side", new[] { "a...b", "....H" }, "b", "a", "1,0", false },
        { "side by side: it slides onto its own cell", new[] { "ab.", "..H" }, "a", "b", "0,0", false },
        { "the hero between them does not stop it", new[] { "a.H.b" }, "a", "b", "3,0", false },
        { "a foreign content between: nothing, the selection stays", new[] { "a.B.b", "....H" }, "a", "b", null, true },
        { "a gap between: nothing, the selection stays", new[] { "a. .b", "....H" }, "a", "b", null, true },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void The_second_gossip_talked_to_in_line_draws_the_first_beside_it(string name, string[] rows, string first, string second, string? ends, bool kept)
    {
        var t = Square(rows);
        var a = t.By[first[0]];
        // Kept for the cases whose end is null, where the first gossip must still be on its
        // starting cell.
        var start = At(a.myContenido!);
        a.Interaction();
        Assert.Same(a, Gossip.current_gossip);
        t.By[second[0]].Interaction();
        SettleGrid(t.G);
        Assert.True((ends ?? start) == At(a.myContenido!), $"{name}: at {At(a.myContenido!)}");
        Assert.Same(a.myContenido, SlotUtils.GetSlot(a.myContenido!.Transform.Position)!.myContenido);
        // A slide uses the selection up and counts the pair. A blocked one does neither, so the
        // player can clear the way and talk to the second gossip again.
        Assert.Equal(kept ? a : null, Gossip.current_gossip);
        Assert.Equal(kept ? 0 : 1, t.Gate.current_pairs);
        Assert.Equal(0, t.G.Line.movement_block_count);
    }

    [Fact]
    public void The_slides_log_and_bumps_tell_what_stopped_them()
    {
        var t = Square("a.B.b", "..H..");
        var box = t.G.Content(2, 0);
        t.By['a'].Interaction();
        // Talking to the selected gossip again neither deselects nor moves it; it only logs.
        t.By['a'].Interaction();
        Assert.True(LogSink.Contains(Gossip.SameMessage));
        Assert.Same(t.By['a'], Gossip.current_gossip);
        t.By['b'].Interaction();
        Assert.True(LogSink.Contains(Gossip.BlockedMessage));
        // The bump plays on the content's first child, so the content's own position, which the
        // grid relies on, is not tweened.
        Assert.True(Engine.Tweening.Tweens.IsTweening(box.Transform.GetChild(0)), "the content in the way was not bumped");
        Assert.False(LogSink.Contains(Gossip.PairMessage));
    }

    /// <summary>
    /// The time is the distance between the two gossips divided by 8, with a floor of 1: 3 / 8 =
    /// 0.375 becomes 1, 10 / 8 = 1.25 and 12 / 8 = 1.5. The slide covers one unit less, as it stops
    /// beside the second, but 9 / 8 = 1.125 would end before the early check at 1.2.
    /// </summary>
    public static TheoryData<int, float> Durations => new()
    {
        // distance, seconds of the slide
        { 3, 1f }, { 10, 1.25f }, { 12, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_slide_takes_an_eighth_of_a_second_per_unit_and_never_less_than_a_second(int distance, float seconds)
    {
        var t = Square("a" + new string('.', distance - 1) + "b", new string('.', distance) + "H");
        var a = t.By['a'];
        a.Interaction();
        t.By['b'].Interaction();
        // The slide blocks line movement until it ends, so the blocker serves as its clock: still
        // set 0.05 s before the expected end, gone 0.05 s after it.
        Assert.True(t.G.Line.MovementBlocked());
        Seconds(seconds - 0.05f);
        Assert.True(t.G.Line.MovementBlocked(), "the slide ended early");
        Seconds(0.1f);
        Assert.False(t.G.Line.MovementBlocked(), "the slide ran long");
        Assert.Equal($"{distance - 1},0", At(a.myContenido!));
    }

    [Fact]
    public void Not_in_line_the_second_becomes_the_selection_and_a_finished_pair_cannot_be_chosen_again()
    {
        // a is on (0, 0), c on (1, -1) and b on (0, -2). Only a and b share a line at first; once
        // a has come down to (0, -1) it shares a row with c.
        var t = Square("a...", ".c..", "b..H");
        var (a, b, c) = (t.By['a'], t.By['b'], t.By['c']);
        int opened = 0;
        t.Gate.OnComplete.AddListener(() => opened++);
        a.Interaction();
        c.Interaction(); // diagonal: c is chosen instead
        Assert.Same(c, Gossip.current_gossip);
        // c is still selected and a is diagonal to it, so this call makes a the selection again,
        // which the slide towards b needs.
        a.Interaction();
        b.Interaction(); // a comes down next to b: the pair is complete
        SettleGrid(t.G);
        Assert.True(LogSink.Contains(Gossip.PairMessage));
        // can_move goes false for both partners, not only for the one that slid.
        Assert.False(a.can_move);
        Assert.False(b.can_move);
        Assert.Equal(1, opened);
        Assert.Null(Gossip.current_gossip);
        b.Interaction(); // a finished gossip is never chosen
        Assert.Null(Gossip.current_gossip);
        // c slides next to a but is not its partner: the gate stays shut
        c.Interaction();
        a.Interaction();
        SettleGrid(t.G);
        // c already stood beside a, so its cell is unchanged; the check that matters is the gate's
        // count, which only partners raise.
        Assert.Equal("1,-1", At(c.myContenido!));
        Assert.Equal(1, t.Gate.current_pairs);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_selected_gossip_that_leaves_play_is_forgotten()
    {
        var t = Square("a.b", "..H");
        t.By['a'].Interaction();
        // The selection must be dropped here. a and b are in line, so if a were remembered,
        // talking to b would try to slide a content that is no longer in play instead of selecting
        // b.
        t.By['a'].myContenido!.EliminarContenido();
        Assert.Null(Gossip.current_gossip);
        t.By['b'].Interaction();
        Assert.Same(t.By['b'], Gossip.current_gossip);
        SceneObject.Destroy(t.By['b'].SceneObject);
        // The destruction takes effect with the next frame, so the selection is read only after
        // it.
        Frame();
        Assert.Null(Gossip.current_gossip);
    }
}
