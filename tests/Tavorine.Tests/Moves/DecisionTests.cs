/*
 * Checks the decision whether a line of cells may move, and which contents stay behind when it
 * does. Most tests build a room from letters, push it with Move and compare the contents
 * afterwards; a refusal shows in the OnMovementCancelled event. Others call CreateMovementData,
 * IsCompatible or CheckRevolving directly to see the answer before anything slides. Several rules
 * read state that is set on the line beforehand, such as allow_gaps and last_input_direction, so
 * it has to be in place before the move starts.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Engine.Physics;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class DecisionTests : MoveTest
{
    /// <summary>
    /// Several strings make a column and one string makes a row. A line is a ring: in "c.H" moved
    /// left the hero goes from 2 to 1, and the box at 0 leaves at the front and comes in again at
    /// 2, which gives ".Hc".
    /// </summary>
    public static TheoryData<string, string[], int, int, string, bool, string[]> Rules => new()
    {
        // case, room, start x, start y, direction, gaps allowed, contents after ("blocked" when refused)
        { "wrap block at the front, flagged way", new[] { "H.c" }, 0, 0, "right", false, Blocked },
        { "wrap block at the front, other way", new[] { "c.H" }, 2, 0, "left", false, new[] { ".Hc" } },
        { "wrap block not at the front", new[] { "Hc." }, 0, 0, "right", false, new[] { ".Hc" } },
        { "chained box blocks every way at the front", new[] { "C.H" }, 2, 0, "left", false, Blocked },
        { "sideways box rides a column as a fixed one", new[] { "H", "h", "." }, 0, 0, "down", false, Blocked },
        { "sideways box rides its row", new[] { "Hh." }, 0, 0, "right", false, new[] { ".Hh" } },
        { "upright box rides a row as a fixed one", new[] { "Hv." }, 0, 0, "right", false, Blocked },
        { "upright box rides its column", new[] { "H", "v", "." }, 0, 0, "down", false, new[] { ".", "H", "v" } },
        { "pillar in the way", new[] { "HP." }, 0, 0, "right", false, Blocked },
        { "pillar, not yet reached", new[] { "H.P." }, 0, 0, "right", false, new[] { ".HP." } },
        // the example of the rule: the box stays before the pillar, the hero closes the gap
        { "gap before the start", new[] { "H.BP" }, 0, 0, "right", true, new[] { ".HBP" } },
        { "no gap rule without gaps", new[] { "H.BP" }, 0, 0, "right", false, Blocked },
        // the walk from behind the box wraps past the rear to the empty front cell
        { "gap found past the rear", new[] { "BPHB." }, 2, 0, "right", true, new[] { "BP.HB" } },
        { "no gap before the start", new[] { "HBP." }, 0, 0, "right", true, Blocked },
        // the hero herself is the blocked mover: the walk passes every other cell and she stays
        { "hero held by the gap rule", new[] { "HPB.B" }, 0, 0, "right", true, new[] { "HP.BB" } },
        { "joined box is never held", new[] { "H.MP" }, 0, 0, "right", true, Blocked },
        { "joined box behind the held stretch is not held", new[] { "M.BP" }, 0, 0, "right", true, new[] { ".MBP" } },
        { "joined box inside the held stretch", new[] { "H.MBP" }, 0, 0, "right", true, Blocked },
        { "plain boxes in the held stretch", new[] { "H.BBP" }, 0, 0, "right", true, new[] { ".HBBP" } },
        { "key into a lock that keeps", new[] { "HKL" }, 0, 0, "right", false, new[] { ".HL" } },
        { "key into a post that takes anything", new[] { "HKA" }, 0, 0, "right", false, new[] { ".HK" } },
        { "box into a lock", new[] { "HBL" }, 0, 0, "right", false, Blocked },
    };

    /// <summary>
    /// Marks a refusal in the table and is compared by value. Rules builds its table when it is
    /// read, so it does not matter that this field stands below it.
    /// </summary>
    private static readonly string[] Blocked = { "blocked" };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_rule_of_the_decision(string rule, string[] rows, int x, int y, string dir, bool gaps, string[] after)
    {
        var g = Room(rows);
        g.Line.allow_gaps = gaps;
        bool cancelled = false;
        SlotLine.OnMovementCancelled += _ => cancelled = true;
        Move(g, x, y, Dir(dir));
        // A refusal is taken from the event and not from unchanged contents, so a move that goes
        // ahead without visible effect cannot pass for one. A refused room must also still equal
        // its starting rows.
        bool refused = after.SequenceEqual(Blocked);
        Assert.True(cancelled == refused, $"{rule}: {(cancelled ? "refused" : "went ahead")}");
        Assert.Equal(refused ? rows : after, Contents(g));
    }

    [Fact]
    public void Held_contents_stay_in_their_cells_while_every_tile_slides_on_under_them()
    {
        // The comma makes a cell without content but with a different tile, shown as "s" by
        // TileRow. That one tile makes the slide visible: it goes from 0 to 1 while the box and
        // the pillar stay.
        var g = Room(",.BP");
        g.Line.allow_gaps = true;
        Assert.Equal("sggg", TileRow(g, 0));
        Move(g, 0, 0, MathX.Right);
        Assert.Equal("gsgg", TileRow(g, 0));
        Assert.Equal(new[] { "..BP" }, Contents(g));
        Assert.All(g.Cells, s => Assert.Equal(s.Transform.Position, s.myTile!.Transform.Position));
    }

    [Fact]
    public void The_decision_marks_the_held_cells_and_the_start_bounds_the_gap_search()
    {
        var g = Room("H.BP");
        g.Line.allow_gaps = true;
        var line = SlotUtils.GetEntireLine(MathX.Right, g[0, 0], true);
        var md = g.Line.CreateMovementData(line, MathX.Right, true);
        Assert.False(md.movement_blocked);
        // Only the box at 2 is marked as held. The pillar at 3 is not, since it stays by its own
        // rule and not by the gap rule.
        Assert.Equal(new[] { false, false, true, false }, md.keep_in_pos);

        // The order walks backward from the cell before the given index, wraps at the rear and
        // ends at that index: for 2 it is 1, 0, 3, 2.
        Assert.Equal(new[] { "1", "0", "3", "2" }, SlotLine.SortSlotsToEndAt(2, line).Select(s => $"{s.Transform.Position.X}"));
        Assert.Equal(new[] { "3", "2", "1", "0" }, SlotLine.SortSlotsToEndAt(0, line).Select(s => $"{s.Transform.Position.X}"));
        var fromBox = SlotLine.SortSlotsToEndAt(1, line); // hero, pillar, box, then the free cell 1
        // The second argument limits how many cells are searched. The free cell is the fourth in
        // this order, so a limit of 3 misses it and a limit of 4 finds it at index 3.
        Assert.Equal(-1, SlotLine.GetGapIndex(fromBox, 3));
        Assert.Equal(3, SlotLine.GetGapIndex(fromBox, 4));
    }

    [Fact]
    public void The_rail_is_checked_against_the_cell_the_cart_goes_to_and_the_front_cart_against_the_rear()
    {
        var g = Room("H.R");
        var cart = g.Content(2, 0);
        var rail = cart.GetComponent<ContenidoRail>()!;
        cart.custom_bump_sound = Tavorine.Presentation.AudioController.Sfx("bump");

        rail.movement_options = new List<Slot> { g[1, 0] }; // not where it would wrap to
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { "H.R" }, Contents(g));
        Assert.Contains("event:/SFX/bump", OneShots());

        // The cart at 2 leaves at the front and comes in at 0, so cell 0 is the one its options
        // must name. The same list then refuses the next step, whose target is cell 1.
        rail.movement_options = new List<Slot> { g[0, 0] };
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { "RH." }, Contents(g));
        Move(g, 1, 0, MathX.Right); // now the cart at the rear must reach cell 1
        Assert.Equal(new[] { "RH." }, Contents(g));
    }

    [Fact]
    public void A_cell_acting_as_immovable_refuses_silently_and_one_way_sides_refuse_only_entries_through_them()
    {
        var g = Room("H..");
        g[1, 0].act_like_immovable = true;
        Move(g, 0, 0, MathX.Right);
        // In contrast to running into a pillar, this refusal plays no sound and does not shake the
        // cell.
        Assert.Equal(new[] { "H.." }, Contents(g));
        Assert.Empty(OneShots());
        Assert.Equal(Vector3.One, g[1, 0].myTile!.Transform.LocalScale);

        g[1, 0].act_like_immovable = false;
        g[1, 0].blocked_direction.right = true; // closed on the far side: entering from the left is fine
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { ".H." }, Contents(g));

        g[2, 0].blocked_direction.left = true; // the side the hero arrives through
        bool cancelled = false;
        SlotLine.OnMovementCancelled += _ => cancelled = true;
        Move(g, 1, 0, MathX.Right);
        Assert.True(cancelled);
        Assert.Equal(new[] { ".H." }, Contents(g));
    }

    [Fact]
    public void One_way_sides_and_doors_read_the_last_input_direction_not_the_move_own()
    {
        var g = Room("H..");
        g[1, 0].blocked_direction.left = true;
        // The shut left side would stop an entry to the right. The check goes by the last input,
        // which is up, so the move goes ahead. MoveInit is called directly to let the two
        // directions differ.
        g.Line.last_input_direction = MathX.Up; // a scripted move right after the player pressed up
        g.Line.MoveInit(g[0, 0], MathX.Right, true);
        RunToEnd(g);
        Assert.Equal(new[] { ".H." }, Contents(g));
    }

    [Fact]
    public void An_occupant_that_interacts_takes_the_arrival_the_line_is_refused_and_no_collision_follows()
    {
        var g = Room("HI.");
        var talker = g.Content(1, 0);
        var probe = talker.SceneObject.AddComponent<MessageProbe>();
        var heroProbe = g.Hero!.SceneObject.AddComponent<MessageProbe>();
        int interactions = 0;
        talker.interaction_data!.OnInteraction.AddListener(() => interactions++);

        Move(g, 0, 0, MathX.Right);
        // The arrival is spent on the interaction: the occupant is bumped once, but the hero is
        // not told that she ran into anything, as she would be in a collision.
        Assert.Equal(1, interactions);
        Assert.Equal(1, probe.bumps);
        Assert.Equal(0, heroProbe.bumpers);
        Assert.Equal(new[] { "HI." }, Contents(g));

        // with the move already vetoed the decision still runs: the interaction, but no bump of the occupant
        talker.interaction_data.cooldown = 0f;
        // Without a cooldown the second interaction can follow at once. The handler vetoes the
        // move before the decision, which keeps the bump count at 1 while the interactions rise to
        // 2.
        SlotLine.OnBeforeMovementStart_2 += _ => g.Line.movement_blocked_this_frame = true;
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(2, interactions);
        Assert.Equal(1, probe.bumps);
    }

    [Fact]
    public void A_collision_bumps_the_occupant_and_tells_the_mover_it_bumped_and_shakes_the_cell()
    {
        var g = Room("HP.");
        // In the probe, bumps counts being run into and bumpers counts running into something. A
        // collision gives the pillar the first and the hero the second.
        var pillar = g.Content(1, 0).SceneObject.AddComponent<MessageProbe>();
        var hero = g.Hero!.SceneObject.AddComponent<MessageProbe>();
        // Both messages have gone out by the time Start returns, before any frame has passed. The
        // shake needs the frame below to show.
        Start(g, g[0, 0], MathX.Right);
        Assert.Equal((1, 0), (pillar.bumps, pillar.bumpers));
        Assert.Equal((0, 1), (hero.bumps, hero.bumpers));
        Frame();
        Assert.NotEqual(Vector3.One, g[1, 0].myTile!.Transform.LocalScale);
        RunToEnd(g);
    }

    [Fact]
    public void A_content_the_gap_rule_holds_is_run_into_like_a_fixed_one_by_the_content_behind_it()
    {
        // the box at 0 hits the pillar; the walk back from the rear wraps to the empty cell 3, holding the boxes
        // at 5 and 4 on the way; the box at 4 then runs into the held box at 5 as into a pillar
        var g = Room("BPH.BB");
        g.Line.allow_gaps = true;
        var (fourth, fifth) = (g.Content(4, 0).SceneObject.AddComponent<MessageProbe>(), g.Content(5, 0).SceneObject.AddComponent<MessageProbe>());
        var line = SlotUtils.GetEntireLine(MathX.Right, g[2, 0], true);
        g.Line.last_input_direction = MathX.Right;
        // The decision itself sends the bumps, so they can be counted here without a slide.
        var md = g.Line.CreateMovementData(line, MathX.Right, true);
        Assert.False(md.movement_blocked);
        Assert.Equal(new[] { true, false, false, false, true, true }, md.keep_in_pos);
        Assert.Equal((0, 1), (fourth.bumps, fourth.bumpers));
        Assert.Equal((1, 0), (fifth.bumps, fifth.bumpers));
        // The calls above worked on the real cells. Clearing these two marks lets the move below
        // start from unmarked ones.
        foreach (var s in line) s.on_movement_list = s.movement_init_slot = false;

        Move(g, 2, 0, MathX.Right);
        // The boxes at 0, 4 and 5 are held and the pillar is fixed, so only the hero moves, from 2
        // into the free cell 3.
        Assert.Equal(new[] { "BP.HBB" }, Contents(g));
    }

    [Theory]
    [InlineData("both combine, other tags", "ball", true)]
    [InlineData("the arriving content does not combine", null, false)]
    public void An_arrival_refused_between_combinable_contents_bumps_the_mover_before_its_collision_the_staying_one_bumps_either_way(string rule, string? stayingTag, bool moverBumps)
    {
        var g = Room("HBP");
        var (mover, staying) = (g.Content(1, 0), g.Content(2, 0));
        // A null tag means that the arriving box gets no combination data at all, and only the
        // staying content has some.
        if (stayingTag != null)
        {
            Combines(mover, "key", keep: false);
            mover.contenido_tag = "key";
            Combines(staying, stayingTag, keep: true);
        }
        else Combines(staying, "key", keep: true);
        var (m, s) = (mover.SceneObject.AddComponent<MessageProbe>(), staying.SceneObject.AddComponent<MessageProbe>());
        Start(g, g[0, 0], MathX.Right);
        // The mover's extra bump comes from the failed compatibility check, which bumps only when
        // both contents have combination data. The collision then adds its usual pair of messages.
        Assert.True((moverBumps ? 1 : 0, 1) == (m.bumps, m.bumpers), rule);
        Assert.True((1, 0) == (s.bumps, s.bumpers), rule);
        RunToEnd(g);
        Assert.Equal(new[] { "HBP" }, Contents(g));
    }

    /// <summary>
    /// A staying content that takes anything accepts whatever comes, even if both keep. Otherwise
    /// the tags must be equal and not "none", and at most one side may keep. The side the arrival
    /// comes through must be open as well. In every case here the arriving content is bumped
    /// exactly when the answer is no.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string, string, bool, bool> Compatibility => new()
    {
        // case, staying tag, staying keeps, arriving keeps, arriving tag, staying side shut, compatible, arriving bumps
        { "equal tags", "key", true, false, "key", "", true, false },
        { "equal tags, both keep", "key", true, true, "key", "", false, true },
        { "anything", SlotLine.AllTag, true, true, "ball", "", true, false },
        { "other tags", "key", false, false, "ball", "", false, true },
        { "staying none", "none", false, false, "none", "", false, true },
        { "arriving untagged", "key", false, false, "none", "", false, true },
        { "side shut", "key", true, false, "key", "left", false, true },
        { "other side shut", "key", true, false, "key", "right", true, false },
    };

    [Theory]
    [MemberData(nameof(Compatibility))]
    public void IsCompatible_by_tags_keeps_and_sides(string rule, string fromTag, bool fromKeeps, bool toKeeps, string toTag, string shut, bool compatible, bool bumps)
    {
        var g = Room("HBP");
        // Mind the names: `from` is the content that stays, at 2, and `to` is the one arriving
        // from 1. Moving right, it comes in through the left side of `from`, so only data.left
        // matters.
        var (to, from) = (g.Content(1, 0), g.Content(2, 0));
        to.contenido_tag = toTag;
        Combines(to, toTag, toKeeps);
        var data = Combines(from, fromTag, fromKeeps);
        if (shut == "left") data.left = false;
        if (shut == "right") data.right = false;
        var probe = to.SceneObject.AddComponent<MessageProbe>();
        Assert.True(compatible == g.Line.IsCompatible(from, to, false, MathX.Right), rule);
        Assert.Equal(bumps ? 1 : 0, probe.bumps);
        // With true as the third argument the same question is asked without a bump, so the count
        // must not change.
        g.Line.IsCompatible(from, to, true, MathX.Right);
        Assert.Equal(bumps ? 1 : 0, probe.bumps);
    }

    [Fact]
    public void Contents_without_combination_data_are_never_compatible_and_nobody_bumps()
    {
        var g = Room("HBP");
        var probe = g.Content(1, 0).SceneObject.AddComponent<MessageProbe>();
        // A missing combination differs from a failed one: with no data on either content the
        // answer is also no, but no bump is sent.
        Assert.False(g.Line.IsCompatible(g.Content(2, 0), g.Content(1, 0), false, MathX.Right));
        Assert.Equal(0, probe.bumps);
    }

    [Theory]
    [InlineData(0, 0, "right", "clockwise")] // above the door's centre, pushing right
    [InlineData(1, 0, "left", "anticlockwise")]
    [InlineData(0, -2, "right", "anticlockwise")]
    [InlineData(1, -2, "left", "clockwise")]
    public void A_revolving_door_turns_by_the_side_of_its_centre_the_pushing_cell_lies_on_and_its_answer_decides(int x, int y, string dir, string turn)
    {
        var g = Room("..", "..", "..");
        var door = new SceneObject("door") { Layer = SlotLine.RevolvingLayer };
        door.Transform.Position = new Vector3(0.5f, -1f, 0);
        // The collider is narrow and 3 high, centred between the two columns, so a push between
        // columns meets it in each of the three rows. Its centre at y = -1 separates the top row
        // from the bottom one.
        door.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 3f);
        var d = door.AddComponent<TestDoor>();
        d.answer = false;
        Assert.False(g.Line.CheckRevolving(g[x, y], Dir(dir)));
        Assert.Equal(turn, d.turned);
        d.answer = true;
        Assert.True(g.Line.CheckRevolving(g[x, y], Dir(dir)));
        // Reset so that a turn caused by the next call would be noticed. With no door in the way
        // the check lets the push pass.
        d.turned = "";
        Assert.True(g.Line.CheckRevolving(g[x, y], MathX.Up)); // no door that way
        Assert.Equal("", d.turned);
    }

    /// <summary>A door that records which way it was asked to turn.</summary>
    [Fact]
    public void A_line_that_a_one_sided_link_leads_away_from_its_start_cell_leaves_that_cell_unmarked()
    {
        // left from (0, 0): behind it lies (1, 0), whose hand-made left link leads to (5, 0) instead of back
        var g = Room("HB   .");
        // Only cell 1 is given this link. The line followed from there goes on to cell 5 and never
        // returns to the start, so neither the start cell nor the hero may be touched.
        g[1, 0].manual_link.left = g[5, 0];
        Move(g, 0, 0, MathX.Left);
        Assert.False(g[0, 0].movement_init_slot || g[0, 0].on_movement_list);
        Assert.Same(g[0, 0], g.Hero!.mySlot);
    }

    public sealed class TestDoor : Revolving
    {
        /// <summary>
        /// Stands for whether the door could turn, and is handed on as the result of
        /// CheckRevolving. No object is rotated, and the slot and direction passed in are not
        /// looked at.
        /// </summary>
        public bool answer = true;
        public string turned = "";

        public override bool RotateClockwise(Slot ignore_slot, Vector3 dir) { turned = "clockwise"; return answer; }

        public override bool RotateAnticlockwise(Slot ignore_slot, Vector3 dir) { turned = "anticlockwise"; return answer; }
    }
}
