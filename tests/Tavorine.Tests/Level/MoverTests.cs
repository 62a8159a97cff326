/*
 * Tests creatures that hop between cells: villagers, cats, switchers and a rabbit on a path. A hop
 * is asked for with ExecuteMovement, which waits for the end of the next line move, or started
 * with ForceMovement; while it runs it holds the grid through flags and a block count on the line
 * and a static flag on Mover. The tests build a garden from letters, attach a mover, start a hop,
 * step frames until all is still, and check where the creature ended. Most finish with
 * AssertAtRest, because a hold that is not given back would leave the player's input blocked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class MoverTests : MoveTest
{
    private const string HopSound = "event:/SFX/movement";

    /// <summary>
    /// The creature rooms: 'm' the creature (a box), 'a' a cell it may use, 'b' such a cell with a box on it,
    /// 'D' a dog (a box tagged "dog") on a cell it may not use; every other cell is off limits to it.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> Creatures = BuildCreatures();

    private static Dictionary<char, LegendEntry> BuildCreatures()
    {
        // The shared legend is copied, so the letters added here stay out of the rooms of other
        // tests. 'a' makes a plain cell: it differs from '.' only in that Creature reads the
        // letter and allows the cell.
        var legend = new Dictionary<char, LegendEntry>(Legend)
        {
            ['m'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Creature"),
            ['a'] = new(),
            ['b'] = new(Content: "templates/contents/box"),
            ['D'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Dog"; c.contenido_tag = "dog"; }),
        };
        return legend;
    }

    private static TestGrid Garden(params string[] rows) => new TestGrid().AddArea("Garden", rows, legend: Creatures).Start();

    /// <summary>
    /// Turns text into grid coordinates: the column is x and the row, negated, is y. In "H....",
    /// "..ma." the 'm' comes out as (2, -1).
    /// </summary>
    private static IEnumerable<(int X, int Y, char Ch)> Cells(string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++) yield return (c, -r, rows[r][c]);
    }

    /// <summary>Puts a mover of kind <typeparamref name="T"/> on the creature; it may use the 'm', 'a' and 'b' cells.</summary>
    private static T Creature<T>(TestGrid g, string[] rows) where T : Mover, new()
    {
        // The room must contain an 'm', since First throws without one.
        var (mx, my, _) = Cells(rows).First(c => c.Ch == 'm');
        var mover = g.Content(mx, my).SceneObject.AddComponent<T>();
        // The creature's own cell is on the list too, so it does not count as astray while it
        // stays at home.
        var allowed = Cells(rows).Where(c => c.Ch is 'm' or 'a' or 'b').Select(c => g[c.X, c.Y]).ToList();
        if (mover is SwitcherMover switcher)
        {
            // A switcher takes its targets from the children of a parent object and not from a
            // list of cells, so one child is placed on each allowed cell.
            var spots = new SceneObject("Spots");
            foreach (var (x, y, _) in Cells(rows).Where(c => c.Ch is 'm' or 'a' or 'b'))
            {
                var spot = new SceneObject("Spot");
                spot.Transform.SetParent(spots.Transform, keepWorld: false);
                spot.Transform.Position = new Vector3(x, y, 0);
            }
            switcher.moveToParent = spots;
        }
        else mover.constraint_movement_positions = allowed;
        if (mover is CatMover cat) cat.checkIds = new List<string> { "dog" };
        return mover;
    }

    /// <summary>
    /// Coordinates are rounded to whole cells, so a creature at (0.999, -1) reads "1,-1".
    /// </summary>
    private static string Where(Contenido c) => $"{c.Transform.Position.X:0},{c.Transform.Position.Y:0}";

    /// <summary>Steps frames until no mover hops and the grid is still, failing after a bound.</summary>
    private void Settle(TestGrid g, int limit = 600)
    {
        int frames = 0;
        // Both sides have to be still: between two queued hops no line moves, yet a mover may have
        // waiting hops, and a finished hop may still have the input blocked.
        while (g.Line.on_movement || Mover.movement_happening || g.Line.MovementBlocked() || SceneQuery.FindAll<Mover>().Any(m => m.IsMoving() || m.waiting_hops > 0))
        {
            // The bound turns a hop that hangs into a failed test with a message, where the loop
            // would otherwise run for ever.
            Assert.True(frames++ < limit, $"the creatures were still moving after {limit} frames");
            Frame();
        }
        Frames(2);
    }

    /// <summary>
    /// Checks that the holds a hop can take are all released. The count must be exactly zero, so a
    /// block taken twice and released once is caught, as is one released too often.
    /// </summary>
    private void AssertAtRest(TestGrid g)
    {
        Assert.False(Mover.movement_happening);
        Assert.False(g.Line.mover_force_stop);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(g.Line.on_movement);
    }

    [Fact]
    public void A_requested_hop_starts_at_the_end_of_the_next_move_with_its_sound_holds_the_grid_and_settles_on_the_free_cell()
    {
        string[] rows = { "H....", "..ma." };
        var g = Garden(rows);
        var mover = Creature<NPCMover>(g, rows);
        mover.movement_sfx = HopSound;
        var log = new List<string>();
        mover.OnStartMoving.AddListener(() => log.Add("start"));
        mover.OnPlacing.AddListener(() => log.Add("placed"));
        var creature = g.Content(2, -1);

        // The request is only noted here; the empty log shows that the hop waits for the end of a
        // move.
        mover.ExecuteMovement();
        Assert.Empty(log); // nothing before a move ends
        // Start and RunToEnd are called apart from Settle so that the test can look at the grid
        // while the creature is in the air.
        Start(g, g[0, 0], Dir("right"));
        RunToEnd(g);
        Assert.Equal(new[] { "start" }, log);
        Assert.Contains(HopSound, OneShots());
        Assert.True(g.Line.MovementBlocked()); // the hop holds the input while it flies
        // In flight the creature belongs to no cell; it gets its new one when it is placed.
        Assert.Null(creature.mySlot);
        Settle(g);
        Assert.Equal(new[] { "start", "placed" }, log);
        Assert.Same(creature, g[3, -1].myContenido);
        Assert.Same(g[3, -1], creature.mySlot);
        AssertAtRest(g);
    }

    public static TheoryData<string, bool, bool, string, bool> Gates => new()
    {
        // the case, switched on, may move, the call, whether it hopped
        { "a request of a mover switched off", false, true, "request", false },
        { "a request of a mover that may not move is dropped", true, false, "request", false },
        { "a forced hop of a mover that may not move", true, false, "force", false },
        { "a forced hop hops at once", true, true, "force", true },
        { "the scene's own hop ignores whether it may move", true, false, "hop now", true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Requests_and_forced_hops_keep_to_the_switch_and_to_can_move(string name, bool enabled, bool canMove, string call, bool hopped)
    {
        string[] rows = { "H....", "..ma." };
        var g = Garden(rows);
        var mover = Creature<NPCMover>(g, rows);
        mover.Enabled = enabled;
        mover.UpdateCanMove(canMove);
        var creature = g.Content(2, -1);
        creature.HideSoft();
        // The three ways to ask differ in what they obey: the request and the forced hop both need
        // can_move, while ExecuteMovement2 goes ahead without it.
        if (call == "request") mover.ExecuteMovement();
        else if (call == "force") mover.ForceMovement();
        else mover.ExecuteMovement2();
        Move(g, 0, 0, Dir("right"));
        Settle(g);
        Assert.True(hopped == (creature.mySlot == g[3, -1]), name);
        Assert.False(mover.execute_movement, name); // no request is left over
        AssertAtRest(g);
        // a request dropped at one end of a move is not carried out at the next
        mover.UpdateCanMove(true);
        Move(g, 0, 0, Dir("right"));
        Settle(g);
        Assert.True(hopped == (creature.mySlot == g[3, -1]), name);
    }

    [Fact]
    public void Two_movers_asked_at_the_same_end_hop_one_after_the_other()
    {
        string[] rows = { "H.....", "am..ma" };
        var g = Garden(rows);
        var first = g.Content(1, -1).SceneObject.AddComponent<NPCMover>();
        // Each mover has its own cell and one free neighbour, so the targets are certain: (1, -1)
        // to (0, -1) and (4, -1) to (5, -1). The two never compete for a cell, and only the shared
        // turn keeps them apart.
        first.constraint_movement_positions = new List<Slot> { g[0, -1], g[1, -1] };
        var second = g.Content(4, -1).SceneObject.AddComponent<NPCMover>();
        second.constraint_movement_positions = new List<Slot> { g[4, -1], g[5, -1] };
        var log = new List<string>();
        first.OnStartMoving.AddListener(() => log.Add("first starts"));
        first.OnPlacing.AddListener(() => log.Add("first placed"));
        second.OnStartMoving.AddListener(() => log.Add("second starts"));
        second.OnPlacing.AddListener(() => log.Add("second placed"));
        first.ExecuteMovement();
        second.ExecuteMovement();
        Move(g, 0, 0, Dir("right"));
        int both = 0;
        // Frames are stepped one by one, not through Settle, because an overlap of the two hops
        // could last a single frame.
        for (int i = 0; i < 120; i++)
        {
            Frame();
            if (first.im_moving && second.im_moving && g.Content(4, -1).is_moving && g.Content(1, -1).is_moving) both++;
        }
        Assert.Equal(0, both);
        Assert.Equal(new[] { "first starts", "first placed", "second starts", "second placed" }, log);
        // Content looks a content up by the cell it started on, so Content(1, -1) still finds the
        // first creature after it has hopped to (0, -1).
        Assert.Same(g.Content(1, -1), g[0, -1].myContenido);
        Assert.Same(g.Content(4, -1), g[5, -1].myContenido);
        AssertAtRest(g);
    }

    [Fact]
    public void A_target_on_a_line_that_starts_moving_during_the_hop_holds_the_input_until_that_move_ends()
    {
        string[] rows = { "H...", "...m" };
        var g = Garden(rows);
        var mover = g.Content(3, -1).SceneObject.AddComponent<NPCMover>();
        // The hop lasts 0.25 seconds and the row starts at 0.2, so the creature is due to land on
        // a line that is still moving.
        mover.duration_movement = 0.25f;
        mover.constraint_movement_positions = new List<Slot> { g[3, -1], g[3, 0] };
        mover.ForceMovement();
        Seconds(0.2f);
        Start(g, g[0, 0], Dir("right")); // the target (3, 0) is on this row
        // The hold covers only part of the move, so it is gathered over all frames; busy also asks
        // that the line reports itself busy during the hold.
        bool held = false, busy = false;
        while (g.Line.on_movement)
        {
            Frame();
            held |= g.Line.mover_force_stop;
            busy |= g.Line.isBusy() && g.Line.mover_force_stop;
        }
        Assert.True(held);
        Assert.True(busy);
        Settle(g);
        Assert.Same(g.Content(3, -1), g[3, 0].myContenido);
        Assert.Same(g.Hero, g[1, 0].myContenido);
        AssertAtRest(g);
    }

    /// <summary>
    /// The creature flies from (0, -1) to (1, -1). If the occupant stays, it must end back at
    /// "0,-1"; if the occupant is pushed off, it lands at "1,-1".
    /// </summary>
    public static TheoryData<string, string, bool, string, string> TakenTargets => new()
    {
        // the case, what takes the target mid-hop, push others, where the creature ends, what the box did
        { "a box without pushing: it bumps and the creature hops back", "box", false, "0,-1", "stays" },
        { "a box with pushing: its line moves it away", "box", true, "1,-1", "pushed" },
        { "a pillar with pushing: the push is refused and it hops back", "pillar", true, "0,-1", "stays" },
    };

    [Theory]
    [MemberData(nameof(TakenTargets))]
    public void A_target_taken_while_the_creature_flies_is_bumped_or_pushed_away_and_nothing_hangs(string name, string occupant, bool push, string ends, string box)
    {
        string[] rows = { "m.", "..", "..", "H." };
        var g = Garden(rows);
        var creature = g.Content(0, 0);
        // the creature first drops one row so that the cells it flies between are free of the hero's lines
        var mover = creature.SceneObject.AddComponent<NPCMover>();
        creature.MoverDiscreto(g[0, -1]);
        mover.constraint_movement_positions = new List<Slot> { g[0, -1], g[1, -1] };
        mover.move_others = push;
        // The occupant is made at (5, 5), outside the two-column room, so the target is still free
        // when the hop chooses it.
        var other = Templates.Instantiate("templates/contents/" + occupant, new Vector3(5, 5, 0), 0f, null).GetComponent<Contenido>()!;
        mover.ForceMovement();
        // A tenth of a second puts the creature in the air; only then is its target taken.
        Seconds(0.1f);
        g[1, -1].AsignarContenido(other);
        Settle(g);
        Assert.Equal(ends, Where(creature));
        // The cell under the creature's position must also hold it, so what is seen and what the
        // grid records agree.
        Assert.Same(creature, SlotUtils.GetSlot(creature.Transform.Position)!.myContenido);
        // For "stays" the occupant must still be on the target, and for "pushed" it must be
        // anywhere else.
        Assert.True((box == "stays") == (other.mySlot == g[1, -1]), name);
        Assert.False(mover.IsMoving());
        AssertAtRest(g);
    }

    /// <summary>
    /// Reach is one step, diagonals included: from (1, -1) the cells (0, 0) and (2, 0) count, but
    /// from (2, -1) the cell (4, 0) does not. In "aD.", ".m.", "a.." the dog is at (1, 0), so a cat
    /// avoids (0, 0) beside it and keeps (0, -2), two rows down. Taken cells come up only when no
    /// free one is left, except for the switcher, which then has none.
    /// </summary>
    public static TheoryData<string, string, string[], string> Candidates => new()
    {
        // the kind of mover, the case, the room, the expected candidate cells
        { "cat", "free cells all round", new[] { "a.a", ".m.", "..." }, "0,0 2,0" },
        { "cat", "a free cell beside a dog is left out", new[] { "aD.", ".m.", "a.." }, "0,-2" },
        { "cat", "every free cell beside a dog: it still goes", new[] { "aDa", ".m.", "..." }, "0,0 2,0" },
        { "cat", "no free cell: the taken ones", new[] { "b..", ".m.", "..." }, "0,0" },
        { "cat", "two cells away is out of reach", new[] { "....a", "..m..", "....." }, "" },
        { "cat, may not move", "dogs do not matter", new[] { "aD.", ".m.", "a.." }, "0,0 0,-2" },
        { "villager", "dogs do not matter", new[] { "aD.", ".m.", "a.." }, "0,0 0,-2" },
        { "villager", "free before taken", new[] { "ab.", ".m.", "..." }, "0,0" },
        { "villager", "no free cell: the taken ones", new[] { "b.b", ".m.", "..." }, "0,0 2,0" },
        { "switcher", "any free spot, however far, never its own", new[] { "a...b", "..m..", "a...." }, "0,0 0,-2" },
        { "switcher", "every other spot taken", new[] { "b...b", "..m.." }, "" },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void Each_kind_of_mover_picks_its_candidate_cells(string kind, string name, string[] rows, string expected)
    {
        var g = Garden(rows);
        Mover mover = kind switch
        {
            "cat" or "cat, may not move" => Creature<CatMover>(g, rows),
            "villager" => Creature<NPCMover>(g, rows),
            _ => Creature<SwitcherMover>(g, rows),
        };
        if (kind == "cat, may not move") mover.can_move = false;
        var at = Cells(rows).First(c => c.Ch == 'm');
        var got = mover.GetPossibleMovements(new Vector3(at.X, at.Y, 0)).Select(p => $"{p.X:0},{p.Y:0}").OrderBy(s => s).ToArray();
        // Both sides are sorted, as the order of candidates is not part of the rule, and empty
        // entries are removed so that "" means no cell at all.
        Assert.True(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(s => s).SequenceEqual(got), $"{kind}, {name}: got {string.Join(" ", got)}");
        if (mover is SwitcherMover)
        {
            var condition = mover.SceneObject.AddComponent<SwitcherIgnoreCondition>();
            // The ignore condition must agree with the candidates: it answers true when the
            // switcher has a free spot and false when it has none.
            Assert.Equal(got.Length > 0, condition.HaveToIgnore());
        }
    }

    [Fact]
    public void The_check_box_gives_the_allowed_cells_and_a_creature_outside_them_hops_back_in()
    {
        string[] rows = { "H...", "....", "..m." };
        var g = Garden(rows);
        var plot = new SceneObject("Plot");
        // The plot is centred midway between (3, -1) and (3, -2), and after a frame the mover has
        // taken just these two as its cells. The creature starts at (2, -2), outside them.
        plot.Transform.Position = new Vector3(3, -1.5f, 0);
        plot.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var creature = g.Content(2, -2);
        var mover = creature.SceneObject.AddComponent<NPCMover>();
        mover.area_check = plot;
        Frame();
        Assert.Equal(new[] { g[3, -1], g[3, -2] }.OrderBy(s => s.Transform.Position.Y), mover.constraint_movement_positions.OrderBy(s => s.Transform.Position.Y));
        // nothing asked it to hop: the check after the move finds it astray
        Move(g, 0, 0, Dir("right"));
        Settle(g);
        // Either of the two cells will do, since both are within one step of (2, -2).
        Assert.Contains(creature.mySlot, mover.constraint_movement_positions);
        AssertAtRest(g);
    }

    [Fact]
    public void A_mover_with_no_allowed_cell_says_so_once_and_never_holds_the_grid()
    {
        string[] rows = { "H...", "..m." };
        var g = Garden(rows);
        var mover = g.Content(2, -1).SceneObject.AddComponent<NPCMover>();
        // The list of allowed cells is left empty. Three requests over three moves give the cause
        // three chances to be reported, yet one warning naming the creature is expected.
        for (int i = 0; i < 3; i++)
        {
            mover.ExecuteMovement();
            Move(g, 0, 0, Dir("right"));
            Settle(g);
        }
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("no cell it may hop to") && m.Contains("Creature"));
        Assert.Same(g.Content(2, -1), g[2, -1].myContenido);
        AssertAtRest(g);
    }

    [Fact]
    public void A_hop_cut_off_by_its_object_switching_off_gives_the_run_and_the_grid_back()
    {
        string[] rows = { "H...", "...m" };
        var g = Garden(rows);
        var other = g.Content(3, -1);
        var mover = other.SceneObject.AddComponent<NPCMover>();
        mover.constraint_movement_positions = new List<Slot> { g[3, -1], g[3, 0] };
        mover.ForceMovement();
        Seconds(0.2f);
        Start(g, g[0, 0], Dir("right"));
        Seconds(0.1f);
        // The hold must be in place before the object is switched off, or the release checked
        // below would prove nothing.
        Assert.True(g.Line.mover_force_stop);
        other.SceneObject.SetActive(false);
        Frame();
        Assert.False(Mover.movement_happening);
        Assert.False(g.Line.mover_force_stop);
        // The row that was moving has to finish normally even though the creature heading for it
        // is gone.
        RunToEnd(g);
        Settle(g);
        AssertAtRest(g);
    }

    /// <summary>
    /// The walk turns at the ends without repeating them: three cells from cell 1 give 2, then 1,
    /// 0, 1, 2. A path of one cell leads nowhere, so the rabbit stays at 0.
    /// </summary>
    public static TheoryData<int, int, string> Paths => new()
    {
        // cells on the path, where the walker starts, the cells it visits at the next five moves
        { 2, 0, "1 0 1 0 1" },
        { 3, 0, "1 2 1 0 1" },
        { 3, 1, "2 1 0 1 2" },
        { 1, 0, "0 0 0 0 0" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_rabbit_walks_its_path_back_and_forth_one_cell_per_move(int length, int start, string visits)
    {
        var g = Garden("H....", "b....");
        var rabbit = g.Content(0, -1);
        // The rabbit is moved to its starting cell before the walker is added, so the walk begins
        // from there and not from the end of the path.
        rabbit.MoverDiscreto(g[start, -1]);
        var path = new SceneObject("Path");
        for (int i = 0; i < length; i++)
        {
            var p = new SceneObject("Point");
            p.Transform.SetParent(path.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(i, -1, 0);
        }
        var walker = rabbit.SceneObject.AddComponent<RabbitPath>();
        walker.path_parent = path;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The moves go back and forth on the hero's row only; the rabbit's row stays still, so
            // a change in its x comes from its own hop.
            Move(g, 0, 0, Dir(i % 2 == 0 ? "right" : "left"));
            Settle(g);
            seen.Add($"{rabbit.mySlot!.Transform.Position.X:0}");
        }
        Assert.Equal(visits, string.Join(" ", seen));
        // The short path is met at five moves but reported once.
        Assert.Equal(length < 2 ? 1 : 0, LogSink.Messages(LogLevel.Warning).Count(m => m.Contains("path has")));
    }

    [Fact]
    public void A_cat_whose_every_cell_stays_taken_gives_up_after_a_few_rounds_and_settles_on_a_free_cell()
    {
        // The four allowed cells are the diagonals of (1, -2), and boxes hold them all. The cat
        // falls back to taken cells, is turned away from them, and must stop trying before Settle
        // reaches its bound.
        string[] rows = { "H....", "b.b..", ".m...", "b.b.." };
        var g = Garden(rows);
        var cat = Creature<CatMover>(g, rows);
        cat.ForceMovement();
        Settle(g);
        var creature = g.Content(1, -2);
        // The test does not fix which cell the cat ends on, only that the grid records it where it
        // stands.
        Assert.Same(creature, SlotUtils.GetSlot(creature.Transform.Position)!.myContenido);
        Assert.False(cat.IsMoving());
        AssertAtRest(g);
    }
}
