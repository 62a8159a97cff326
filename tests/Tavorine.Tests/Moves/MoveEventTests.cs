/*
 * Checks what one move raises and leaves behind: the order of its events, the contents, tiles and
 * marks of the cells, and whether the controller lets go. A test draws a room as text rows, starts
 * `RecordEvents` before the move, then uses `Move` for a whole move or `Start`, `Frames` and
 * `RunToEnd` to look at it half-way. `MoveInit` raises the events up to the move start or the
 * cancel before it returns, so these can be checked without running a frame. Listeners added by a
 * test veto moves, start further ones or throw, and a `TavorineFollow` set on the controller adds
 * the companion's line.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class MoveEventTests : MoveTest
{
    /// <summary>
    /// The order for a move of one line whose hero is not at the front. With the hero at the front
    /// "PlayerLoop" comes in after the third entry, and with a companion line "InitialPass" comes
    /// twice.
    /// </summary>
    private static readonly string[] GoesAhead =
    {
        "BeforeLineSetup", "BeforeMovementStart_1", "BeforeMovementStart_2", "BeforeMovementStart_3", "MovementStart",
        "InitialPass", "AfterCombination", "EndPass", "SecondEndPass",
    };

    /// <summary>
    /// A refused move stops before "BeforeMovementStart_3", and none of the end passes follow.
    /// </summary>
    private static readonly string[] Cancelled =
    {
        "BeforeLineSetup", "BeforeMovementStart_1", "BeforeMovementStart_2", "MovementCancelled",
    };

    [Fact]
    public void A_move_that_goes_ahead_raises_its_events_in_order_and_leaves_every_content_one_cell_on()
    {
        var g = Room("H.B.");
        var log = RecordEvents();
        // Filled in call order: Right from the line setup, Up from the move start, which passes on
        // the last input, then Right again from `last_completed_direction`. Setting the input to a
        // different direction is what tells the sources apart.
        var directions = new List<Vector3>();
        SlotLine.OnBeforeLineSetup += d => directions.Add(d);
        SlotLine.OnMovementStart += d => directions.Add(d);
        SlotLine.OnMovementStart += _ => directions.Add(g.Line.last_completed_direction); // already this move's
        g.Line.last_input_direction = MathX.Up; // a scripted move reports the last input, the line setup its own
        g.Line.MoveInit(g[0, 0], MathX.Right, true);

        Assert.True(g.Line.on_movement);
        Assert.Equal(new[] { MathX.Right, MathX.Up, MathX.Right }, directions);
        Assert.Equal(MathX.Right, g.Line.last_completed_direction);
        RunToEnd(g);

        Assert.Equal(GoesAhead, log);
        Assert.Equal(new[] { ".H.B" }, Contents(g));
        Assert.All(g.Cells, s => Assert.False(s.on_movement_list || s.movement_init_slot));
        Assert.Same(g[1, 0], g.Hero!.mySlot);
        Assert.Equal(new Vector3(1, 0, 0), g.Hero.Transform.Position);
    }

    [Fact]
    public void The_hero_at_the_front_of_her_line_raises_the_player_loop_before_the_move_is_decided_and_wraps()
    {
        var g = Room("..H");
        var log = RecordEvents();
        Move(g, 2, 0, MathX.Right);
        // Only the first four entries matter here: the loop is raised after the second "before"
        // event, ahead of the events of a move that goes on.
        Assert.Equal(new[] { "BeforeLineSetup", "BeforeMovementStart_1", "BeforeMovementStart_2", "PlayerLoop" }, log.Take(4));
        Assert.Equal(new[] { "H.." }, Contents(g));
    }

    [Fact]
    public void The_player_loop_is_raised_for_a_move_that_is_then_vetoed()
    {
        var g = Room("..H");
        var log = RecordEvents();
        // The veto is set in the last event before the decision, and the loop is still raised
        // between the two, so a listener to the loop cannot take it as proof that the hero moved.
        SlotLine.OnBeforeMovementStart_2 += _ => g.Line.movement_blocked_this_frame = true;
        Move(g, 2, 0, MathX.Right);
        Assert.Equal(new[] { "BeforeLineSetup", "BeforeMovementStart_1", "BeforeMovementStart_2", "PlayerLoop", "MovementCancelled" }, log);
        Assert.Equal(new[] { "..H" }, Contents(g));
    }

    [Fact]
    public void The_player_loop_comes_before_a_refusal_at_the_front_cell_but_not_after_one_the_walk_met_earlier()
    {
        var g = Room(".BH", "P.B");
        g[2, 0].act_like_immovable = true; // the box behind the hero may not arrive in her cell
        var log = RecordEvents();
        Move(g, 2, 0, MathX.Right);
        Assert.Equal(new[] { "BeforeLineSetup", "BeforeMovementStart_1", "BeforeMovementStart_2", "PlayerLoop", "MovementCancelled" }, log);

        log.Clear();
        g.Line.ChangeMainObject(g.Content(2, -1));
        // Going right, the box at x = 2 wraps to x = 0, where the pillar stands. The refusal comes
        // before the loop is raised, so the log is the plain cancelled order.
        Move(g, 2, -1, MathX.Right); // the controlled box wraps into the pillar's cell: that arrival is looked at first
        Assert.Equal(Cancelled, log);
    }

    /// <summary>
    /// Three reasons for a refusal: a listener's veto on a free line, a pillar in the way, and a
    /// hero who may only move vertically. The contents stay as they were in each case.
    /// </summary>
    public static TheoryData<string, string[], string> Cancels => new()
    {
        // why, room, the contents after
        { "veto", new[] { "H.." }, "H.." },
        { "blocked line", new[] { "HP." }, "HP." },
        { "hero stuck", new[] { "H.." }, "H.." },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void A_cancelled_move_raises_only_the_cancel_after_the_before_events_and_nudges_until_it_lets_go(string why, string[] rows, string after)
    {
        var g = Room(rows);
        var log = RecordEvents();
        if (why == "veto") SlotLine.OnBeforeMovementStart_1 += _ => g.Line.movement_blocked_this_frame = true;
        if (why == "hero stuck") g.Hero!.puede_moverse = Contenido.PuedeMoverse.only_vertical;
        // Set to another direction first, so that finding Right below shows that a refused move
        // records its direction as well.
        g.Line.last_completed_direction = MathX.Up;
        g.Line.duracionTraslado = 0.5f; // a scripted pull had stretched the step: the nudge is on the default one

        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(Cancelled, log);
        Assert.Equal(MathX.Right, g.Line.last_completed_direction);
        Assert.True(g.Line.on_movement);
        Assert.True(g.Line.release_required);
        // The marks are already gone while the nudge still plays: `on_movement` alone holds the
        // grid until it is over.
        Assert.All(g.Cells, s => Assert.False(s.on_movement_list || s.movement_init_slot));

        Assert.Equal(SlotLine.duracion_traslado_default, g.Line.duracionTraslado);
        // two half nudges of 0.0625 s, then a physics step; the first routine to end lets go, even while the
        // stuck hero's own bump (begun on the stretched step) still runs
        int frames = RunToEnd(g);
        // Counts the frames until the controller lets go. A nudge timed on the stretched 0.5 s
        // step would run past this range.
        Assert.InRange(frames, 7, 10);
        Assert.Equal(Cancelled, log);
        Assert.Equal(new[] { after }, Contents(g));
        Assert.Equal(Vector3.Zero, g[0, 0].myTile!.Transform.Parent!.LocalPosition);
    }

    /// <summary>
    /// Uses one room for two kinds of refusal. First the hero herself cannot move sideways though
    /// her line is free; then she is freed and a pillar blocks the line. The probe counts add up
    /// over both parts, so `bumps` staying at 1 in the second part means that no new bump came.
    /// </summary>
    [Fact]
    public void A_stuck_hero_bumps_on_her_own_against_the_move_while_a_blocked_line_only_nudges()
    {
        var g = Room("H..", "...");
        var bumps = g.Hero!.SceneObject.AddComponent<MessageProbe>();
        g.Hero.puede_moverse = Contenido.PuedeMoverse.only_vertical;
        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(1, bumps.bumps);
        Assert.Equal(0, bumps.bumpActions); // she cannot move this way, so she does not nudge with the line
        // Two frames in, the nudge is well away from zero and has not yet returned, which is what
        // the offset checks need.
        Frames(2);
        Assert.True(g[2, 0].myTile!.Transform.Parent!.LocalPosition.X > 0.05f, "her free line still nudges");
        RunToEnd(g);

        // Lifts the hero's own limit, so that only the pillar can refuse the second move.
        g.Hero.puede_moverse = Contenido.PuedeMoverse.si;
        var pillar = Engine.Scenes.Templates.Instantiate("templates/contents/pillar", new Vector3(1, 0, 0), 0f, g.Area.other).GetComponent<Contenido>()!;
        pillar.PlaceHere(g[1, 0]);
        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(1, bumps.bumps);
        Assert.Equal(1, bumps.bumpActions);
        Assert.Equal(MathX.Right, bumps.lastBumpAction);
        Assert.Equal(1, bumps.bumpers); // the hero ran into the pillar
        Frames(2);
        Assert.True(g[2, 0].myTile!.Transform.Parent!.LocalPosition.X > 0.05f, "the tiles nudge toward the move");
        Assert.Equal(Vector3.Zero, pillar.Transform.LocalPosition); // an immovable content does not nudge...
        Assert.NotEqual(0f, pillar.renderer_parent!.LocalPosition.X); // ...it was bumped: its sprite is shoved
        RunToEnd(g);
    }

    [Fact]
    public void A_move_with_the_companion_slides_both_lines_and_ends_the_hero_line_first_before_the_combinations()
    {
        var g = Room("H..", "...", "B..");
        var box = g.Content(0, -2);
        // The companion is whatever content the `TavorineFollow` on the controller points to; its
        // row then moves together with the hero's.
        var follow = box.SceneObject.AddComponent<TavorineFollow>();
        follow.myContenido = box;
        g.Line.tavorine_follow = follow;
        var log = RecordEvents();
        var seen = new List<string>();
        // Notes both x positions at each initial pass. "1/0" then "1/1" shows that the hero is
        // already on her new cell in the first pass while the box joins its own only by the
        // second.
        SlotLine.OnMovementEnd_InitialPass += () => seen.Add($"{g.Hero!.mySlot!.Transform.Position.X}/{box.mySlot!.Transform.Position.X}");

        Move(g, 0, 0, MathX.Right);

        Assert.Equal(new[]
        {
            "BeforeLineSetup", "BeforeMovementStart_1", "BeforeMovementStart_2", "BeforeMovementStart_3", "MovementStart",
            "InitialPass", "InitialPass", "AfterCombination", "EndPass", "SecondEndPass",
        }, log);
        Assert.Equal(new[] { "1/0", "1/1" }, seen);
        Assert.Equal(new[] { ".H.", "...", ".B." }, Contents(g));
    }

    [Fact]
    public void The_companion_adds_no_line_when_it_stands_in_the_hero_line_or_on_no_cell_and_a_blocked_companion_line_cancels()
    {
        var g = Room("HB.", "...", "PB.");
        var log = RecordEvents();
        // Each line that moves raises one initial pass, so this counts lines: one more per move
        // means that the companion added none.
        int passes = 0;
        SlotLine.OnMovementEnd_InitialPass += () => passes++;
        var follow = g.Content(1, 0).SceneObject.AddComponent<TavorineFollow>();
        follow.myContenido = g.Content(1, 0);
        g.Line.tavorine_follow = follow;
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(1, passes);

        follow.myContenido.mySlot = null; // mid-jump: no cell, no line
        // The first move took the companion to x = 2. Its cell is emptied as well, so that neither
        // side of the link between content and cell remains.
        g[2, 0].myContenido = null;
        Move(g, 1, 0, MathX.Right);
        Assert.Equal(2, passes);

        // the companion's line runs into a pillar: the whole move is refused
        var other = g.Content(1, -2).SceneObject.AddComponent<TavorineFollow>();
        other.myContenido = g.Content(1, -2);
        g.Line.tavorine_follow = other;
        log.Clear();
        // Going left, the hero's own way from x = 2 is free, but the companion at x = 1 would
        // arrive at x = 0, where the pillar stands. One blocked line is enough to refuse both.
        Move(g, 2, 0, MathX.Left);
        Assert.Equal(Cancelled, log);
    }

    /// <summary>
    /// In "HXB." the X closes the hero's segment, so H and X change places and the result is
    /// "XHB.". The companion's segment would also contain X's cell, and moving that cell in two
    /// lines would move its tile twice. The companion's line is therefore dropped and B stays where
    /// it is.
    /// </summary>
    [Theory]
    // a "block_loop" box ends the hero's segment and the companion's: both lines would hold its cell
    [InlineData(new[] { "HXB." }, 0, 0, "right", new[] { "XHB." })]
    [InlineData(new[] { "HXB." }, 0, 0, "left", new[] { "XHB." })]
    [InlineData(new[] { "H", "X", "B", "." }, 0, 0, "down", new[] { "X", "H", "B", "." })]
    public void The_companion_line_is_left_out_when_it_would_share_a_cell_with_the_hero_line(string[] rows, int x, int y, string dir, string[] expected)
    {
        var g = Room(rows);
        var companion = g.Cells.Select(s => s.myContenido).First(c => c.IsAlive() && Symbol(c!) == 'B')!;
        var follow = companion.SceneObject.AddComponent<TavorineFollow>();
        follow.myContenido = companion;
        g.Line.tavorine_follow = follow;
        // Remembers the tiles themselves, so that a tile lost and replaced by a copy is noticed
        // even though the number of tiles is right.
        var tiles = g.Cells.Select(s => s.myTile!).ToHashSet();
        int passes = 0;
        SlotLine.OnMovementEnd_InitialPass += () => passes++;

        Move(g, x, y, Dir(dir));

        foreach (var s in g.Cells)
        {
            // Looks at the tiles really parented to the cell, inactive ones included, and not just
            // at `myTile`: a cell hit by two lines could refer to one tile while holding two or
            // none.
            var held = s.Transform.Children.Select(t => t.SceneObject.GetComponentInChildren<Tile>(true)).Where(t => t != null && !t.SceneObject.IsDestroyed).ToList();
            Assert.True(held.Count == 1, $"the cell at {s.Transform.Position} holds {held.Count} tiles");
            Assert.Same(s.myTile, held[0]);
            Assert.False(s.on_movement_list || s.movement_init_slot, $"the cell at {s.Transform.Position} is still marked");
        }
        Assert.True(tiles.SetEquals(g.Cells.Select(s => s.myTile!)), "tiles lost or doubled");
        Assert.Equal(expected, Contents(g));
        // One pass means that one line moved: the hero's.
        Assert.Equal(1, passes);
    }

    [Fact]
    public void A_blocked_first_line_cancels_before_the_companion_line_is_asked_and_both_lines_nudge()
    {
        // a scripted move of the top row runs into the pillar; the hero, stuck sideways, stands in the companion's row
        var g = Room("BP.", "HB.");
        var hero = g.Hero!;
        // Would refuse the move on its own if it were asked. The hero's `bumps` staying at 0
        // therefore shows that the blocked first line had already decided.
        hero.puede_moverse = Contenido.PuedeMoverse.only_vertical;
        var heroProbe = hero.SceneObject.AddComponent<MessageProbe>();
        var companion = g.Content(1, -1);
        var companionProbe = companion.SceneObject.AddComponent<MessageProbe>();
        var follow = companion.SceneObject.AddComponent<TavorineFollow>();
        follow.myContenido = companion;
        g.Line.tavorine_follow = follow;
        var log = RecordEvents();

        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(Cancelled, log);
        Assert.Equal(0, heroProbe.bumps); // her own bump belongs to the stickiness check, which was never reached
        // The companion is nudged although its line was never checked: a refusal nudges both
        // lines, whichever of them caused it.
        Assert.Equal(1, companionProbe.bumpActions);
        Frames(2);
        Assert.True(g[2, 0].myTile!.Transform.Parent!.LocalPosition.X > 0.05f, "the blocked row nudges");
        Assert.True(g[2, -1].myTile!.Transform.Parent!.LocalPosition.X > 0.05f, "the companion's row nudges");
        RunToEnd(g);
        Assert.Equal(new[] { "BP.", "HB." }, Contents(g));
    }

    [Fact]
    public void The_end_passes_come_once_per_move_and_the_initial_pass_once_per_line_over_several_moves()
    {
        var g = Room("H..", "...", "B..");
        var follow = g.Content(0, -2).SceneObject.AddComponent<TavorineFollow>();
        follow.myContenido = g.Content(0, -2);
        g.Line.tavorine_follow = follow;
        var log = RecordEvents();
        // The hero stands at x = k before each move, and the third move wraps her round. Three
        // moves of two lines give 2 x 3 = 6 initial passes, while the later passes come once per
        // move, 3 each.
        for (int k = 0; k < 3; k++) Move(g, k, 0, MathX.Right);
        Assert.Equal(6, log.Count(e => e == "InitialPass"));
        Assert.Equal(3, log.Count(e => e == "EndPass"));
        Assert.Equal(3, log.Count(e => e == "SecondEndPass"));
        Assert.Equal(3, log.Count(e => e == "AfterCombination"));
    }

    [Fact]
    public void The_grid_is_busy_through_a_slide_and_busy_not_moving_only_outside_it()
    {
        var g = Room("H..");
        Start(g, g[0, 0], MathX.Right);
        // Pausing in mid-slide gives the grid a second reason to be busy, yet `isBusyNotMoving`
        // has to stay false while a move is running.
        MenuController.onPause = true;
        Assert.True(g.Line.isBusy());
        Assert.False(g.Line.isBusyNotMoving());
        // The pause flag is static, so it is cleared here: left on, it would outlast this room and
        // keep the check after the slide from seeing a free grid.
        MenuController.onPause = false;
        RunToEnd(g);
        Assert.False(g.Line.isBusy());
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_move_started_from_the_cell_of_a_content_given_control_treats_it_as_the_hero()
    {
        var g = Room("H..", "B..");
        var box = g.Content(0, -1);
        // From here on the box counts as the main object. Going left from x = 0 it is at the front
        // of its row, so its move raises the loop and wraps to x = 2, while the hero's row stays
        // still.
        g.Line.ChangeMainObject(box);
        var log = RecordEvents();
        Move(g, 0, -1, MathX.Left); // the box is at the front of its row going left
        Assert.Contains("PlayerLoop", log);
        Assert.Equal(new[] { "H..", "..B" }, Contents(g));
        Assert.Same(box, g.Line.mainObj);
        Assert.Equal("Player", box.Tag);
    }

    [Fact]
    public void Throwing_listeners_are_logged_and_the_move_still_ends_and_lets_go()
    {
        var g = Room("H..");
        SlotLine.OnBeforeMovementStart_1 += _ => throw new InvalidOperationException("veto gone wrong");
        SlotLine.OnMovementStart += _ => throw new InvalidOperationException("start gone wrong");
        SlotLine.OnMovementEnd_InitialPass += () => throw new InvalidOperationException("pass gone wrong");
        SlotLine.OnMovementEnd_EndPass += () => throw new InvalidOperationException("end gone wrong");
        Move(g, 0, 0, MathX.Right);
        Assert.False(g.Line.on_movement);
        Assert.Equal(new[] { ".H." }, Contents(g));
        // The four listeners are each called once, the initial pass too because a single line
        // moves, so there are four errors. None of them keeps the later events from being raised.
        Assert.Equal(4, LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("gone wrong")));
    }

    [Fact]
    public void Switching_the_controller_off_mid_slide_lets_go_drops_the_copies_and_puts_everything_back_on_its_cell()
    {
        var g = Room("H.B");
        // The box at x = 2 wraps to x = 0, and a content or tile that wraps is shown with
        // temporary copies, which is why `Dummies` finds some in mid-slide.
        Start(g, g[0, 0], MathX.Right);
        Frames(3);
        Assert.NotEmpty(Dummies());
        g.Line.Enabled = false;
        Frame();
        Assert.False(g.Line.on_movement);
        Assert.Empty(Dummies());
        Assert.All(g.Cells, s => Assert.False(s.on_movement_list || s.movement_init_slot));
        // The cut comes before the pass that hands contents to their new cells, so the room reads
        // as it did before the move.
        Assert.Equal(new[] { "H.B" }, Contents(g));
        Assert.All(g.Cells, s => Assert.Equal(s.Transform.Position, s.myTile!.Transform.Position));
        Assert.Equal(new Vector3(2, 0, 0), g.Content(2, 0).Transform.Position);
        // The wrapping box has to be fully opaque again, not left at whatever alpha the slide had
        // reached.
        Assert.Equal(1f, g.Content(2, 0).rendererContenido!.Color.A);
        Frames(20);
        Assert.Equal(new Vector3(2, 0, 0), g.Content(2, 0).Transform.Position); // the sequence was stopped too

        g.Line.Enabled = true;
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { "BH." }, Contents(g));
    }

    [Fact]
    public void A_move_from_no_cell_does_nothing_and_a_move_joining_a_finished_sequence_opens_its_own()
    {
        var g = Room("H..");
        var log = RecordEvents();
        // Without a cell to start from, `MoveInit` returns before its first event and does not
        // take the grid.
        g.Line.MoveInit(null, MathX.Right, true);
        Assert.Empty(log);
        Assert.False(g.Line.on_movement);

        Move(g, 0, 0, MathX.Right);
        Assert.True(g.Line.master_tween!.IsFinished);
        g.Line.last_input_direction = MathX.Right;
        // Passing false asks to join the current sequence. That one has already finished and would
        // never play the new slide, so the move has to open another to reach x = 2.
        g.Line.MoveInit(g[1, 0], MathX.Right, false);
        RunToEnd(g);
        Assert.Equal(new[] { "..H" }, Contents(g));
    }

    [Fact]
    public void A_move_started_by_a_move_start_listener_without_a_new_sequence_slides_in_the_same_sequence()
    {
        var g = Room("H..", "B..");
        bool once = false;
        SlotLine.OnMovementStart += _ =>
        {
            // The nested move raises the move start again; without the flag it would start itself
            // over and over.
            if (once) return;
            once = true;
            g.Line.MoveInit(g[0, -1], MathX.Right, false);
        };
        var sequence = default(Engine.Tweening.Sequence);
        // Both moves raise this event, and `??=` keeps the sequence of the first, so the check
        // below compares it with what is current after the nested move has joined.
        SlotLine.OnBeforeMovementStart_3 += _ => sequence ??= g.Line.master_tween;
        Start(g, g[0, 0], MathX.Right);
        Assert.Same(sequence, g.Line.master_tween);
        RunToEnd(g);
        Assert.Equal(new[] { ".H.", ".B." }, Contents(g));
    }

    [Fact]
    public void A_room_link_into_a_scene_that_is_not_loaded_hands_the_hero_over_only_from_her_own_cell()
    {
        var g = Room(".H.", "...");
        // The link sits on the hero's cell and is taken by moving up. Leading to a known scene
        // that is not loaded, it replaces the move: the log ends after "BeforeLineSetup" and no
        // cell stays marked.
        var link = g.Link(1, 0, MathX.Up, 1, 5);
        link.scene = "scenes/grid_test.json"; // in the build list, not loaded
        var log = RecordEvents();

        Start(g, g[1, 0], MathX.Up);
        Assert.Equal(new[] { "BeforeLineSetup" }, log);
        Assert.False(g.Line.on_movement);
        Assert.All(g.Cells, s => Assert.False(s.on_movement_list || s.movement_init_slot));
        // the scene change has started: it holds the blocker until the new scene is in
        Assert.True(g.Line.MovementBlocked());
        // Stopping the routines ends the scene change half-way and releases its blocker, so the
        // test can go on in the same room.
        g.Master.StopAllRoutines();
        Assert.False(g.Line.MovementBlocked());

        // another content's move through the same cell is an ordinary move
        var box = Templates.Instantiate("templates/contents/box", new Vector3(1, -1, 0), 0f, g.Area.other).GetComponent<Contenido>()!;
        box.PlaceHere(g[1, -1]);
        g.Hero!.PlaceHere(g[0, 0]);
        log.Clear();
        Start(g, g[1, 0], MathX.Up);
        Assert.Contains("MovementStart", log);
        RunToEnd(g);

        // a link naming a scene the build list does not know is no hand-over either
        link.scene = "scenes/nowhere.json";
        g.Hero.PlaceHere(g[1, 0]);
        log.Clear();
        Start(g, g[1, 0], MathX.Up);
        Assert.Contains("MovementStart", log);
        // An unknown scene is only warned about, and the hero then makes the ordinary move.
        Assert.True(LogSink.Contains("does not hold", LogLevel.Warning));
        RunToEnd(g);
    }

    [Fact]
    public void A_room_link_into_a_scene_that_is_loaded_is_an_ordinary_line_move()
    {
        using var content = new ContentCopy("scenes/grid_test.json", "scenes/far_room.json");
        content.Write("scenes/far_room.json", "{ \"objects\": [ { \"id\": \"marker\", \"name\": \"Far room\" } ] }");
        SceneFlow.LoadAdditive("scenes/far_room.json");
        // The added scene counts as loaded only after a frame has run, and the move below depends
        // on that.
        Frame();
        Assert.True(SceneFlow.IsLoaded("scenes/far_room.json"));

        var g = Room(".H.", "...");
        g.Link(1, 0, MathX.Up, 1, 5).scene = "scenes/far_room.json";
        var log = RecordEvents();
        Move(g, 1, 0, MathX.Up);
        // The hero is in the top row and goes up, so she is at the front of her column: the usual
        // order with "PlayerLoop" added after the third event. She wraps to the bottom row instead
        // of leaving the room.
        Assert.Equal(GoesAhead.Take(3).Append("PlayerLoop").Concat(GoesAhead.Skip(3)), log);
        Assert.Equal(new[] { "...", ".H." }, Contents(g));
        Assert.False(g.Line.MovementBlocked());
    }

    [Fact]
    public void A_move_joining_a_slide_under_way_slides_in_the_running_sequence_from_where_it_has_got_to()
    {
        var g = Room("H..", "B..");
        Start(g, g[0, 0], MathX.Right);
        var sequence = g.Line.master_tween;
        Frames(3);
        Assert.True(sequence!.IsPlaying);
        var box = g.Content(0, -1);
        // The hero's slide is three frames old when the box joins. Added at the start of the
        // sequence, the box would jump ahead to catch up; added at the current time, it is still
        // close to x = 0 one frame later.
        g.Line.MoveInit(g[0, -1], MathX.Right, false);
        Assert.Same(sequence, g.Line.master_tween);
        Frame();
        Assert.InRange(box.Transform.Position.X, 0.01f, 0.5f); // its own slide from the start, not a jump
        RunToEnd(g);
        // The shared sequence finishes only when the later slide is done as well, so both rows end
        // one cell on.
        Assert.True(sequence.IsFinished);
        Assert.Equal(new[] { ".H.", ".B." }, Contents(g));
        Assert.Equal(new Vector3(1, -1, 0), box.Transform.Position);
    }

    /// <summary>
    /// Finds the temporary copies that a slide makes, hidden ones included, leaving out those
    /// already destroyed. The query runs anew on each call, so it shows the scene as it is at that
    /// moment.
    /// </summary>
    private IEnumerable<SceneObject> Dummies() => Host.AllObjects(includeInactive: true).Where(o => o.Name == "temp_dummy" && o.IsAlive());
}
