/*
 * Checks the small creatures and props of a level (ants, shy critters, a candle, a dissolving
 * object, watching eyes) by running them in tiny rooms. Each room is drawn as rows of text, where
 * column x of row r is the cell (x, -r), so the top row has y = 0. A test or a rig builder such as
 * Colony or Critter adds the components and sets their fields by hand, and usually runs a frame
 * before the first move. StepAndSettle then makes a hero's move, Seconds lets timed effects play
 * out, and the outcome is read from active flags, positions, physics queries and the list of
 * sounds played.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class AmbientCreatureTests : MoveTest
{
    private const int AntLayer = 20;
    private const string Appear = "event:/SFX/tile_appear", Gone = "event:/SFX/static_clear", Snuff = "event:/SFX/switch_off";

    /// <summary>
    /// Writes a position as whole numbers, the same "x,y" form that Parse reads back, so spots can
    /// be compared as cells and not as floats.
    /// </summary>
    private static string At(Vector3 p) => $"{p.X:0},{p.Y:0}";

    // ---- ant trails ----

    private static Ants Ant(int x, int y, float facing)
    {
        // The layer and the collider matter as much as the component: Count and the overlap
        // queries find an ant only through them.
        var o = new SceneObject("Ant") { Layer = AntLayer };
        o.Transform.Position = new Vector3(x, y, 0);
        o.Transform.Rotation = facing;
        o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        var ants = o.AddComponent<Ants>();
        // The two layers named here are those of the ants and of the contents, and in the cases
        // below both a box and another ant ahead keep a clone from being made.
        ants.ignore_these = LayerMask.Of(AntLayer, Contenido.Layer);
        return ants;
    }

    /// <summary>
    /// Cells are read as (x, -row). In "facing up" the ant stands on (0, -1) and looks along 90
    /// degrees, so its clone is due on (0, 0). The space in "a .." leaves no cell at (1, 0), which
    /// must count the same as the room's edge.
    /// </summary>
    public static TheoryData<string, string[], float, string?> Clones => new()
    {
        // the case, the room ('a' the ant's cell), its facing, where a clone comes (null: none)
        { "a free cell ahead", new[] { "a...", "...H" }, 0f, "1,0" },
        { "facing up", new[] { "....", "a..H" }, 90f, "0,0" },
        { "no cell ahead: the edge", new[] { "...a", "...H" }, 0f, null },
        { "no cell ahead: a gap in the floor", new[] { "a ..", "...H" }, 0f, null },
        { "a content ahead blocks it", new[] { "aB..", "...H" }, 0f, null },
    };

    /// <summary>
    /// Success needs more than something standing ahead: the number of ants must rise by exactly
    /// one, and the ant found there must be a different object, or an ant that merely walked
    /// forward would pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clones))]
    public void An_ant_clones_itself_one_cell_ahead_only_onto_a_cell_with_nothing_in_the_way(string name, string[] rows, float facing, string? clone)
    {
        // The 'a' entry carries no content, so it marks a plain cell where the ant is then put by
        // hand.
        var legend = new Dictionary<char, LegendEntry>(Legend) { ['a'] = new() };
        var g = new TestGrid().AddArea("Yard", rows, legend: legend).Start();
        // Rows are listed downwards while y grows upwards, hence the minus when a cell's y picks
        // its row.
        var cell = g.Cells.First(s => rows[(int)-s.Transform.Position.Y][(int)s.Transform.Position.X] == 'a');
        var ant = Ant((int)cell.Transform.Position.X, (int)cell.Transform.Position.Y, facing);
        int before = Count();
        StepAndSettle(g, "left"); // the hero's row: the bottom row, away from the ant
        var made = Count() - before;
        Assert.True((clone == null ? 0 : 1) == made, $"{name}: {made} clones");
        if (clone == null) return;
        // Only the ant layer is searched, so a box or the floor on that cell cannot be taken for
        // the clone.
        var hit = PhysicsQuery.OverlapBox(Parse(clone), Ants.ProbeSize, 0f, LayerMask.Of(AntLayer));
        Assert.NotNull(hit);
        Assert.NotSame(ant.SceneObject, hit!.SceneObject);
        Assert.NotNull(hit.SceneObject.GetComponent<Ants>());
        // A clone must hang under the same parent as its ant, or it would not be switched on and
        // off together with it.
        Assert.Equal(ant.Transform.Parent, hit.SceneObject.Transform.Parent);
    }

    /// <summary>
    /// Reads "1,0" into the vector (1, 0); a negative row such as "2,-1" works too.
    /// </summary>
    private static Vector2 Parse(string at)
    {
        var p = at.Split(',');
        return new Vector2(int.Parse(p[0]), int.Parse(p[1]));
    }

    /// <summary>
    /// Each ant from the helper above has one collider, so hits equal ants. The box reaches 500
    /// units either way from the origin, far past these rooms.
    /// </summary>
    private static int Count() => PhysicsQuery.OverlapBoxAll(Vector2.Zero, new Vector2(1000f), 0f, LayerMask.Of(AntLayer)).Length;

    /// <summary>
    /// The missing quarter turn is the one straight back: an ant facing 90 may send its clone to
    /// 90, 0 or 180, but not to 270, where the ant itself stands.
    /// </summary>
    public static TheoryData<float, float[]> Turns => new()
    {
        // facing, the turns its clone may take: never back where it came from
        { 0f, new[] { 0f, 90f, 270f } },
        { 180f, new[] { 180f, 90f, 270f } },
        { 90f, new[] { 90f, 0f, 180f } },
        { 270f, new[] { 180f, 0f, 270f } },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_clone_turns_one_of_three_ways_by_the_ants_facing(float facing, float[] turns)
    {
        // Three picks must give three different angles, since a repeat would leave the set one
        // short. Both sides are sorted, so which pick gives which angle is left open.
        var seen = new HashSet<float>();
        for (int pick = 0; pick < 3; pick++) seen.Add(Ants.NextAngle(MathX.Rotate(MathX.Right, facing), pick));
        Assert.Equal(turns.OrderBy(t => t), seen.OrderBy(t => t));
        Assert.Equal(0f, Ants.NextAngle(new Vector3(0.7f, 0.7f, 0f), 1)); // any other facing goes right
    }

    /// <summary>
    /// Covers two rules of one move's end: ants act one after another and see what the earlier ones
    /// made, and a fresh clone does not act until the next move.
    /// </summary>
    [Fact]
    public void Two_ants_facing_one_cell_make_one_clone_and_a_clone_waits_for_the_next_move()
    {
        var g = Room(".....", "....H");
        Ant(0, 0, 0f);
        Ant(2, 0, 180f); // both face (1, 0)
        StepAndSettle(g, "left");
        Assert.Equal(3, Count()); // the second saw the first one's clone, made in the same end of the move
        StepAndSettle(g, "left");
        // Both first ants now face the clone's taken cell, so only the clone can add another: 3 +
        // 1 = 4. It is an upper bound because the clone's own turn may leave it facing an edge or
        // an ant.
        Assert.True(Count() <= 4, $"{Count()} ants: a clone cloned in the move that made it");
    }

    /// <summary>
    /// The way a trail winds depends on the turns picked, so the test checks what must hold for any
    /// path and not the path itself.
    /// </summary>
    [Fact]
    public void A_trail_grows_by_at_most_one_ant_a_move_and_never_doubles_up_or_leaves_the_floor()
    {
        var g = Room("......", "......", "......", ".....H");
        Ant(0, 0, 0f);
        var dirs = new[] { "left", "right" };
        for (int m = 0; m < 24; m++)
        {
            int before = Count();
            StepAndSettle(g, dirs[m % 2]);
            Assert.InRange(Count() - before, 0, 1); // a trail has one tip
        }
        // Turned into cell names first, so that two ants on one cell give equal strings and
        // Distinct shortens the list.
        var spots = PhysicsQuery.OverlapBoxAll(Vector2.Zero, new Vector2(1000f), 0f, LayerMask.Of(AntLayer)).Select(c => At(c.Transform.Position)).ToList();
        Assert.Equal(spots.Count, spots.Distinct().Count());
        // A cell must exist under every ant: GetSlot finding none would mean the trail had walked
        // off the floor.
        Assert.All(spots, s => Assert.NotNull(SlotUtils.GetSlot(new Vector3(Parse(s), 0))));
        Assert.True(spots.Count >= 2, "the trail never grew"); // its first step had a free cell ahead
    }

    // ---- ant columns and their bridges ----

    private sealed record ColonyRig(TestGrid G, Ants2 Ants, AntTrigger[] Bridges, SceneObject[] Columns, SceneObject[] Checkpoints, Contenido[] Checks, SceneObject[] Pops);

    /// <summary>
    /// Builds holder &gt; column &gt; ants, with the ants switched off until the column shows. The
    /// holder is needed because the puffs of a vanishing column are looked for under the column's
    /// parent.
    /// </summary>
    private static SceneObject Column(string name, int ants)
    {
        var holder = new SceneObject("holder of " + name);
        var col = new SceneObject(name);
        col.Transform.SetParent(holder.Transform, keepWorld: false);
        for (int i = 0; i < ants; i++)
        {
            var a = new SceneObject("ant " + i);
            a.Transform.SetParent(col.Transform, keepWorld: false);
            a.Transform.LocalPosition = new Vector3(i, 0, 0);
            a.SetActive(false);
        }
        var show = col.AddComponent<AntsShow>();
        show.appear_sfx = Appear;
        show.disappear_all_sfx = Gone;
        // Serves as the pattern for the puffs and stays off itself; the test of a vanishing column
        // counts one copy for each ant.
        show.particles_disappear = new SceneObject("puff");
        show.particles_disappear.SetActive(false);
        return col;
    }

    /// <summary>
    /// Wires a whole crossing: five bridges, five columns of three ants, two checkpoints of two
    /// ants, and three contents and pops for the checkpoints to reveal. Bridges are bare triggers,
    /// so a test lays one by setting on_trigger, with no box to push.
    /// </summary>
    private ColonyRig Colony()
    {
        var g = Room("....", "...H");
        var bridges = Enumerable.Range(1, 5).Select(i => new SceneObject("bridge " + i).AddComponent<AntTrigger>()).ToArray();
        var columns = Enumerable.Range(1, 5).Select(i => Column("column " + i, 3)).ToArray();
        var checkpoints = Enumerable.Range(1, 2).Select(i => Column("checkpoint " + i, 2)).ToArray();
        // Off from the start, so that an active checkpoint later proves ShowCheckpoint1 switched
        // it on.
        foreach (var c in checkpoints) c.SetActive(false);
        var checks = new[] { 0, 1, 2 }.Select(x =>
        {
            // The boxes lie on (0, 0), (1, 0) and (2, 0), all free cells of the top row, and are
            // switched off below. A checkpoint has to bring its box on and make it the content of
            // that cell.
            var c = Templates.Instantiate("templates/contents/box", new Vector3(x, 0, 0), 0f, null).GetComponent<Contenido>()!;
            var fx = new SceneObject("sparkle");
            // Attached last, the emitter comes after the child the box already has, which is why a
            // test reaches it with GetChild(1).
            fx.Transform.SetParent(c.Transform, keepWorld: false);
            fx.AddComponent<ParticleEmitter>().PlayOnEnable = false;
            c.SceneObject.SetActive(false);
            return c;
        }).ToArray();
        var pops = Enumerable.Range(1, 3).Select(i => { var p = new SceneObject("pop " + i); p.SetActive(false); return p; }).ToArray();
        var a = new SceneObject("Ants").AddComponent<Ants2>();
        (a.bridge_1, a.bridge_2, a.bridge_3, a.bridge_4, a.bridge_5) = (bridges[0], bridges[1], bridges[2], bridges[3], bridges[4]);
        (a.raft_1, a.raft_2, a.raft_3, a.raft_4, a.raft_5) = (columns[0], columns[1], columns[2], columns[3], columns[4]);
        (a.checkpoint_1, a.checkpoint_2) = (checkpoints[0], checkpoints[1]);
        (a.check_1, a.check2, a.check_3) = (checks[0], checks[1], checks[2]);
        (a.pop_1, a.pop_2, a.pop_3) = (pops[0], pops[1], pops[2]);
        // Runs with every field already set, so no component goes through its first frame half
        // wired.
        Frame();
        return new ColonyRig(g, a, bridges, columns, checkpoints, checks, pops);
    }

    /// <summary>
    /// Gives one character a column: '1' when it is marked as showing and all its ants are on, '0'
    /// when none is on, '?' for anything between. A column caught halfway thus reads "1?000" and
    /// matches no expected string.
    /// </summary>
    private static string Showing(ColonyRig c) =>
        string.Concat(c.Columns.Select(col => col.GetComponent<AntsShow>()!.showing && col.Transform.Children.All(a => a.SceneObject.ActiveSelf) ? '1' : col.Transform.Children.Any(a => a.SceneObject.ActiveSelf) ? '?' : '0'));

    /// <summary>
    /// Read "1.345" with two checkpoints as bridges 1, 3, 4 and 5 laid: column 2 stays empty, yet 3
    /// to 5 show, so the third does not hang on the second. In "1.3.5" the missing fourth also
    /// holds back the fifth.
    /// </summary>
    public static TheoryData<string, string, int, string> Crossings => new()
    {
        // the case, bridges laid (1-5), checkpoints open, the columns that show (1-5)
        { "the first bridge: the first column", "1....", 0, "10000" },
        { "the second needs the first", ".2...", 0, "00000" },
        { "both: two columns", "12...", 0, "11000" },
        { "the third waits for the first checkpoint", "123..", 0, "11000" },
        { "the first checkpoint opens the third", "123..", 1, "11100" },
        { "the last two wait for the second checkpoint", "12345", 1, "11100" },
        { "the second checkpoint opens them", "1.345", 2, "10111" },
        { "the fifth needs the fourth", "1.3.5", 2, "10100" },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Ant_columns_cross_where_bridges_are_laid_as_the_checkpoints_allow(string name, string laid, int checkpoints, string shows)
    {
        var c = Colony();
        // Any character but '.' lays the bridge; the digits are there only to make the table easy
        // to read.
        for (int i = 0; i < 5; i++) c.Bridges[i].on_trigger = laid[i] != '.';
        // Two checkpoints means the first and then the second, in the order a player would reach
        // them.
        if (checkpoints >= 1) c.Ants.ShowCheckpoint1();
        if (checkpoints >= 2) c.Ants.ShowCheckpoint2();
        StepAndSettle(c.G, "left");
        // Columns are brought up to date at the end of the move, then fill over time. Three ants
        // an eighth of a second apart need at most 0.375 s, so half a second is enough.
        Seconds(0.5f);
        Assert.True(shows == Showing(c), $"{name}: {Showing(c)}");
    }

    [Fact]
    public void A_column_whose_bridge_is_taken_away_vanishes_at_once_and_comes_back_ant_by_ant()
    {
        var c = Colony();
        c.Bridges[0].on_trigger = c.Bridges[1].on_trigger = true;
        var col = c.Columns[1];
        int complete = 0;
        col.GetComponent<AntsShow>()!.OnCompleteShow.AddListener(() => complete++);
        StepAndSettle(c.G, "left");
        Seconds(0.5f);
        Assert.Equal(1, complete);
        // Sounds are counted before and after, because the list also holds those of earlier moves.
        int gone = OneShots().Count(s => s == Gone);
        c.Bridges[1].on_trigger = false;
        StepAndSettle(c.G, "right");
        // No time is allowed after the move, so a column that went ant by ant would still have
        // some on and fail here.
        Assert.All(col.Transform.Children, a => Assert.False(a.SceneObject.ActiveSelf));
        // The column makes one sound for the lot but one puff for each ant, hence 1 here and 3 on
        // the next line.
        Assert.Equal(gone + 1, OneShots().Count(s => s == Gone));
        Assert.Equal(3, col.Transform.Parent!.Children.Count(o => o.Name.StartsWith("puff")));
        Assert.Equal("10000", Showing(c));

        c.Bridges[1].on_trigger = true;
        int appear = OneShots().Count(s => s == Appear);
        StepAndSettle(c.G, "left");
        int on = col.Transform.Children.Count(a => a.SceneObject.ActiveSelf);
        Assert.InRange(on, 1, 2); // one at a time, an eighth of a second apart
        Seconds(0.5f);
        Assert.All(col.Transform.Children, a => Assert.True(a.SceneObject.ActiveSelf));
        // Each of the three ants plays its own sound as it appears. The first column stayed up all
        // along and adds none.
        Assert.Equal(appear + 3, OneShots().Count(s => s == Appear));
        Assert.Equal(2, complete);
    }

    /// <summary>
    /// Checkpoints are called directly here, with no move made and no bridge laid, so what shows is
    /// the work of the calls alone.
    /// </summary>
    [Fact]
    public void Each_checkpoint_shows_once_and_the_last_one_completes_the_crossing()
    {
        var c = Colony();
        int done = 0;
        c.Ants.OnComplete.AddListener(() => done++);
        c.Ants.ShowCheckpoint1();
        Assert.True(c.Checkpoints[0].ActiveSelf);
        Assert.True(c.Pops[0].ActiveSelf);
        // Being visible is not enough: the cell itself must hold the box as its content, or moves
        // would pass over it.
        Assert.Same(c.Checks[0], c.G[0, 0].myContenido);
        Assert.True(c.Checks[0].Transform.GetChild(1).SceneObject.GetComponent<ParticleEmitter>()!.IsPlaying);
        // Switched off by hand, so that a second call which did its work again would be caught
        // turning it back on.
        c.Pops[0].SetActive(false);
        c.Ants.ShowCheckpoint1(); // once only
        Assert.False(c.Pops[0].ActiveSelf);
        Seconds(0.5f);
        Assert.All(c.Checkpoints[0].Transform.Children, a => Assert.True(a.SceneObject.ActiveSelf));

        // The second checkpoint was never shown, so the last one does not wait for it. Two calls
        // must still complete the crossing only once.
        c.Ants.ShowCheckpoint3();
        c.Ants.ShowCheckpoint3();
        Assert.Equal(1, done);
        Assert.True(c.Pops[2].ActiveSelf);
        Assert.Same(c.Checks[2], c.G[2, 0].myContenido);
    }

    /// <summary>
    /// The box starts on (1, 0) with the hero behind it at (0, 0). The first move right pushes it
    /// onto the spot at (2, 0), the second on to (3, 0).
    /// </summary>
    [Fact]
    public void A_bridge_pushed_onto_the_spot_turns_it_on_and_pushed_off_again_turns_it_off()
    {
        var g = Room("HB..", "....");
        var bridge = g.Content(1, 0);
        // Without this tag the box is an ordinary content; the tag is what lets the spot take it
        // for a bridge.
        bridge.SceneObject.Tag = AntTrigger.BridgeTag;
        var spot = new SceneObject("spot");
        spot.Transform.Position = new Vector3(2, 0, 0);
        var trigger = spot.AddComponent<AntTrigger>();
        Frame();
        Assert.False(trigger.on_trigger);
        StepAndSettle(g, "right");
        Assert.True(trigger.on_trigger);
        StepAndSettle(g, "right");
        // Leaving is given one frame more than arriving before the flag is read.
        Frame();
        Assert.False(trigger.on_trigger);
    }

    // ---- critters that hide ----

    private sealed record CritterRig(TestGrid G, HideOnApproach Hide, SceneObject Part, SceneObject Mask, Recorder Heard);

    /// <summary>Notes the hiding messages its object hears.</summary>
    public sealed class Recorder : Component
    {
        /// <summary>
        /// Keeps the order and any repeats, so a test can compare the whole sequence and notice a
        /// message sent twice.
        /// </summary>
        public readonly List<string> heard = new();

        /// <summary>
        /// Nothing in these tests calls the four methods directly: the object sits beside
        /// HideOnApproach to catch its messages, and each method notes its own name.
        /// </summary>
        public void OnHide() => heard.Add("OnHide");

        public void OnCompleteHide() => heard.Add("OnCompleteHide");

        public void OnShow() => heard.Add("OnShow");

        public void OnCompleteShow() => heard.Add("OnCompleteShow");
    }

    /// <summary>The zone on (2, 0); the part sits at (2, 1) and hides at (2, 3), above the room.</summary>
    private CritterRig Critter(bool canReturn, bool bird = false)
    {
        // The hero starts on (0, 0). Two moves right bring her onto the zone at (2, 0), and a
        // third takes her off it to (3, 0); the tests below count on those steps.
        var g = Room("H...", "....");
        var zone = new SceneObject("Critter zone");
        zone.Transform.Position = new Vector3(2, 0, 0);
        var col = zone.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // Half a cell wide, from x = 1.75 to 2.25, so the zone does not reach the centres of the
        // neighbouring cells.
        col.Size = new Vector2(0.5f, 0.5f);
        var heard = zone.AddComponent<Recorder>();
        var part = new SceneObject("part");
        part.Transform.Position = new Vector3(2, 1, 0);
        var mask = new SceneObject("mask");
        mask.Transform.Position = new Vector3(2, 3, 0);
        if (bird)
        {
            var b = zone.AddComponent<BirdHide>();
            // The sprite is on the same part that slides, so the bird's fade can be watched on the
            // rig's Part.
            b.bird = part.AddComponent<SpriteRenderer>();
        }
        var hide = zone.AddComponent<HideOnApproach>();
        hide.hide = part;
        hide.mask = mask;
        hide.can_return = canReturn;
        Frame();
        return new CritterRig(g, hide, part, mask, heard);
    }

    [Fact]
    public void Near_the_hero_the_part_slides_behind_its_mask_and_comes_back_a_while_after_she_leaves()
    {
        var c = Critter(canReturn: true);
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right"); // onto the zone
        Assert.True(c.Hide.hiding);
        Assert.Equal(new[] { "OnHide" }, c.Heard.heard);
        // The slide is over within this time, so the part must stand exactly on the mask and the
        // closing message must have come.
        Seconds(1.05f);
        Assert.Equal(new Vector3(2, 3, 0), c.Part.Transform.Position);
        Assert.Equal(new[] { "OnHide", "OnCompleteHide" }, c.Heard.heard);
        StepAndSettle(c.G, "right"); // off it
        Assert.True(c.Hide.IsInvoking(HideOnApproach.ReturnCall));
        // The wait before the return varies but is at most MaxReturnDelay. Adding the time of the
        // slide back makes the final position certain whatever delay was drawn.
        Seconds(HideOnApproach.MaxReturnDelay + 1.05f);
        Assert.Equal(new Vector3(2, 1, 0), c.Part.Transform.Position);
        Assert.Equal(new[] { "OnHide", "OnCompleteHide", "OnShow", "OnCompleteShow" }, c.Heard.heard);
        Assert.True(c.Hide.hiding); // never cleared
    }

    /// <summary>
    /// Only the first case ends with the part back in place. The second may not return at all, and
    /// in the third the hero is on the zone again when the time is up.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Coming_back_before_the_return_cancels_it_and_without_leave_to_return_it_stays_hidden(bool canReturn, bool reenter)
    {
        var c = Critter(canReturn);
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right");
        if (reenter)
        {
            StepAndSettle(c.G, "left"); // back onto the zone before the return
            Assert.False(c.Hide.IsInvoking(HideOnApproach.ReturnCall));
        }
        // Longer than the longest delay and the slide together, so a part still behind its mask is
        // there to stay and not just late.
        Seconds(HideOnApproach.MaxReturnDelay + 1.5f);
        bool back = canReturn && !reenter;
        Assert.Equal(back ? new Vector3(2, 1, 0) : new Vector3(2, 3, 0), c.Part.Transform.Position);
    }

    [Fact]
    public void A_critter_whose_room_is_switched_off_before_it_returns_still_comes_out_once_back_on()
    {
        var c = Critter(canReturn: true);
        var room = new SceneObject("room");
        // keepWorld leaves the zone on (2, 0), where the hero will meet it. The part and the mask
        // stay outside the room and are not switched off with it.
        c.Hide.Transform.SetParent(room.Transform, keepWorld: true);
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right"); // off the zone: a return is pending
        room.SetActive(false); // the pending return goes with it
        Seconds(HideOnApproach.MaxReturnDelay + 1.5f);
        room.SetActive(true);
        // The pending call was lost when the room went off, so the return has to be started afresh
        // on coming back on, and gets its full time again.
        Seconds(HideOnApproach.MaxReturnDelay + 1.5f);
        Assert.Equal(new Vector3(2, 1, 0), c.Part.Transform.Position);
    }

    [Fact]
    public void A_counter_is_struck_off_and_its_group_checked_when_the_hero_first_comes_near()
    {
        var c = Critter(canReturn: false);
        var group = new SceneObject("counters");
        var counter = new SceneObject("counter");
        counter.Transform.SetParent(group.Transform, keepWorld: false);
        // HideOnApproach is handed only the counter, while the check sits on the counter's parent,
        // so it has to be reached through the hierarchy.
        var check = group.AddComponent<CheckIfActive>();
        check.to_check = new[] { counter };
        int all = 0;
        check.OnCheckOK.AddListener(() => all++);
        c.Hide.counter = counter;
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right");
        Assert.False(counter.ActiveSelf);
        // The check passes once the counter is off, so it must run after the counter has been
        // struck off; run before, it would leave this at 0.
        Assert.Equal(1, all);
    }

    /// <summary>
    /// can_return is true in both halves, yet the bird must not come back: being a bird outweighs
    /// that setting.
    /// </summary>
    [Fact]
    public void The_bird_takes_wing_fades_and_is_gone_for_good_even_when_its_room_is_switched_off_meanwhile()
    {
        var c = Critter(canReturn: true, bird: true);
        var wings = new SceneObject("wings");
        var anim = wings.AddComponent<Animator>();
        anim.ControllerName = "hide-bird";
        c.Hide.GetComponent<BirdHide>()!.wings_animator = anim;
        StepAndSettle(c.G, "right");
        StepAndSettle(c.G, "right");
        Assert.True(anim.GetBool(BirdHide.FlyingFlag));
        // Shows that the fade is under way on the sprite itself, before the wait below lets it
        // finish.
        Assert.True(Engine.Tweening.Tweens.IsTweening(c.Part.GetComponent<SpriteRenderer>()!));
        Seconds(1.1f);
        Assert.False(c.Hide.SceneObject.ActiveSelf);
        // The flag has to be cleared at the end, or the wings' animator would be left in flight.
        Assert.False(anim.GetBool(BirdHide.FlyingFlag));

        // a bird switched off mid-flight by its room stays gone
        var d = Critter(canReturn: true, bird: true);
        var room = new SceneObject("room");
        d.Hide.Transform.SetParent(room.Transform, keepWorld: true);
        StepAndSettle(d.G, "right");
        StepAndSettle(d.G, "right");
        // Off and on again with no time between, so the fade cannot have ended by itself: only
        // being switched off in flight can have made the bird go.
        room.SetActive(false);
        room.SetActive(true);
        Assert.False(d.Hide.SceneObject.ActiveSelf);
    }

    // ---- candle, dissolving, eyes ----

    public static TheoryData<string, string[], string, bool> Candles => new()
    {
        // the case, the room ('c' the candle), the hero's move, whether it goes out
        { "its row slides", new[] { "Hc..", "...." }, "right", true },
        { "its column slides", new[] { "Hc..", "...." }, "down", false },
        { "another row slides", new[] { ".c..", "H..." }, "right", false },
    };

    /// <summary>
    /// The light, the smoke and the sound must agree: all three change when the candle's row
    /// slides, and none does otherwise.
    /// </summary>
    [Theory]
    [MemberData(nameof(Candles))]
    public void A_candle_goes_out_when_its_line_moves_and_never_lights_again(string name, string[] rows, string move, bool snuffed)
    {
        var legend = new Dictionary<char, LegendEntry>(Legend) { ['c'] = new(Content: "templates/contents/box", SetUp: x => x.SceneObject.Name = "Candle") };
        var g = new TestGrid().AddArea("Snug", rows, legend: legend).Start();
        var c = g.Content(1, 0);
        var candle = c.SceneObject.AddComponent<Candle>();
        candle.light_effect = new SceneObject("light");
        candle.light_effect.Transform.SetParent(c.Transform, keepWorld: false);
        candle.smoke = c.SceneObject.AddComponent<ParticleEmitter>();
        candle.smoke.PlayOnEnable = false;
        // The emitter was added to an active object before PlayOnEnable was cleared, so it may
        // already be running. Stopping it means that smoke seen later was started by the candle.
        candle.smoke.Stop();
        candle.candle_off = Snuff;
        Frame();
        StepAndSettle(g, move);
        // True when exactly one of the two holds: either the candle went out or its light is still
        // on.
        Assert.True(snuffed != candle.light_effect.ActiveSelf, name);
        Assert.Equal(snuffed, candle.smoke.IsPlaying);
        Assert.Equal(snuffed ? 1 : 0, OneShots().Count(s => s == Snuff));
        // Slides the line back and then the same way again. A snuffed candle gets two more chances
        // to go out, and the count must stay at one.
        StepAndSettle(g, move == "right" ? "left" : "up");
        StepAndSettle(g, move);
        Assert.Equal(snuffed ? 1 : 0, OneShots().Count(s => s == Snuff));
    }

    /// <summary>
    /// With 3 it goes at moves 3 and 6. With 4 only move 4 counts, as 8 lies past the seven moves
    /// made, and 0 behaves like 1.
    /// </summary>
    public static TheoryData<int, string> Dissolves => new()
    {
        // mov_count, the moves (1-7) it dissolves at
        { 3, "3 6" }, { 1, "1 2 3 4 5 6 7" }, { 0, "1 2 3 4 5 6 7" }, { 4, "4" },
    };

    [Theory]
    [MemberData(nameof(Dissolves))]
    public void It_dissolves_every_mov_count_th_move(int movCount, string at)
    {
        var g = Room("....", "...H");
        var o = new SceneObject("Dissolving");
        o.Transform.Position = new Vector3(1, 0, 0);
        var d = o.AddComponent<DissolveAfterMovements>();
        d.mov_count = movCount;
        d.disappear_particles = new SceneObject("dust");
        var moves = new List<int>();
        // Declared outside the loop because the listener captures the variable and not its value:
        // when the event fires, it notes the move then being made.
        int move = 0;
        d.on_dissolve.AddListener(() => moves.Add(move));
        for (move = 1; move <= 7; move++) StepAndSettle(g, move % 2 == 0 ? "left" : "right");
        Assert.Equal(at, string.Join(" ", moves));
        // Every dissolve must leave one copy of the dust under the area's scenery, which ties the
        // particles to the event.
        Assert.Equal(moves.Count, g.Area.scenery!.Children.Count(t => t.Name == "dust"));
    }

    [Fact]
    public void The_eyes_look_towards_the_hero_while_she_is_near_and_settle_when_she_goes()
    {
        var g = Room("H...", "....");
        var zone = new SceneObject("Eyes");
        zone.Transform.Position = new Vector3(2, 0, 0);
        var col = zone.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // Centred on x = 2, the box spans 0.75 to 3.25, so the hero is outside it at her start on
        // (0, 0) and inside after one step.
        col.Size = new Vector2(2.5f, 0.5f); // (1, 0) to (3, 0)
        var center = new SceneObject("face");
        center.Transform.Position = new Vector3(2, 2, 0);
        var eyes = zone.AddComponent<FollowEyes>();
        eyes.center = center;
        eyes.eye_1 = new SceneObject("eye 1");
        eyes.eye_2 = new SceneObject("eye 2");
        eyes.eye_1.Transform.SetParent(center.Transform, keepWorld: false);
        eyes.eye_2.Transform.SetParent(center.Transform, keepWorld: false);
        Frame();
        StepAndSettle(g, "right"); // (1, 0): down and to the left of the face
        // The eyes glide to their place, so they get three seconds and the check below allows a
        // small distance still to go.
        Seconds(3f);
        Assert.True(eyes.eyes_on);
        // From the face at (2, 2) to the hero at (1, 0) is (-1, -2). Scaled to length 1 that is
        // about (-0.447, -0.894), and max_dist sets how far out the eyes go.
        var expected = Vector3.Normalize(new Vector3(-1, -2, 0)) * eyes.max_dist;
        Assert.True((eyes.eye_1.Transform.LocalPosition - expected).Length() < 0.005f, $"{eyes.eye_1.Transform.LocalPosition}");
        Assert.Equal(eyes.eye_1.Transform.LocalPosition, eyes.eye_2.Transform.LocalPosition);
        // Takes her to (1, -1), below the zone, which reaches only a quarter of a cell down from y
        // = 0.
        StepAndSettle(g, "down"); // out of the zone
        Assert.False(eyes.eyes_on);
        Seconds(1.05f);
        // Settling ends exactly at the centre, so unlike the gliding gaze it is compared without a
        // tolerance.
        Assert.Equal(Vector3.Zero, eyes.eye_1.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, eyes.eye_2.Transform.LocalPosition);
    }

    /// <summary>
    /// Returns the bytes allocated while the given number of frames run. The warm-up goes first, so
    /// that one-time allocations fall outside the count, and exact counting stays on until the
    /// result has been worked out.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        Tavorine.Tests.Frames.FrameBytes.WarmUp(() => Frame(), quiet: 30, max: 600);
        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        Frames(frames);
        return AllocationCount.Now - before;
    }

    [Fact]
    public void Watching_eyes_and_the_other_small_life_add_nothing_to_a_frame()
    {
        var g = Room("Hc..", "....", "....");
        // A move down and one back up run the movement code once before the baseline and return
        // the hero to (0, 0).
        StepAndSettle(g, "down");
        StepAndSettle(g, "up");
        long idle = AllocatedOver(30);

        var zone = new SceneObject("Eyes");
        // The zone is left at the origin, which is the hero's cell, so the eyes are really
        // following her while the frames are measured.
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var eyes = zone.AddComponent<FollowEyes>();
        var face = new SceneObject("face");
        face.Transform.Position = new Vector3(2, 2, 0);
        eyes.center = face;
        eyes.eye_1 = new SceneObject("eye 1");
        eyes.eye_2 = new SceneObject("eye 2");
        eyes.eye_1.Transform.SetParent(face.Transform, keepWorld: false);
        eyes.eye_2.Transform.SetParent(face.Transform, keepWorld: false);
        Ant(3, -2, 0f);
        var candle = g.Content(1, 0).SceneObject.AddComponent<Candle>();
        candle.light_effect = new SceneObject("light");
        new SceneObject("Dissolving").AddComponent<DissolveAfterMovements>().mov_count = 3;
        var critter = new SceneObject("Critter");
        critter.Transform.Position = new Vector3(3, 0, 0);
        critter.AddComponent<HideOnApproach>().hide = new SceneObject("part");
        var shy = g.Content(1, 0).SceneObject.AddComponent<HiddenChar>();
        shy.looking_direction = Vector2.UnitX;
        // Lets the new components do their start-up work, which may allocate, before the second
        // measurement.
        Frames(10);
        Assert.True(eyes.eyes_on, "the hero is not in the eyes' zone: nothing was measured");
        long busy = AllocatedOver(30);
        // Compared with the empty room and not with zero, because the frame itself may allocate
        // something that is not the creatures' doing.
        Assert.True(busy <= idle, $"{busy} B over 30 frames, {idle} B without them");
    }
}
