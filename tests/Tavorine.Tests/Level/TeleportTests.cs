/*
 * Checks when a DiscreteMove hides its work behind the Transition, how long it holds the input,
 * and when its two events fire. Rooms gives two linked areas and the cover, Teleport wraps the
 * records to apply, and each test runs the move and steps time before comparing cells. The last
 * two tests use a single room and slide lines through ManualYornaMovement and MoveTavorineTrigger
 * instead. The line's movement_block_count is the shared sign that the input has been given back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Scripted teleports behind a fade and scripted line moves, on small rooms.</summary>
public class TeleportTests : MoveTest
{
    /// <summary>
    /// Area A covers x 0 to 3 and y 0 to -1. B starts at 0,-20, so its box is Content(0, -20) and
    /// its lower row is y = -21. The link, the activation and the cover are in place before Start,
    /// and three frames then let the scene settle.
    /// </summary>
    private (TestGrid Grid, Transition Cover) Rooms()
    {
        // the far room is joined by a link, so it stays present (hidden) while the first is active
        var g = new TestGrid().AddArea("A", new[] { "H.B.", "...." }, legend: Legend)
            .AddArea("B", new[] { "B..", "..." }, new Vector3(0, -20, 0), legend: Legend);
        g.Link(3, -1, MathX.Down, 0, -20);
        g.Activate();
        var cover = g.Line.SceneObject.AddComponent<Transition>();
        g.Start();
        Frames(3);
        return (g, cover);
    }

    /// <summary>
    /// Applies nothing yet. The object's name matters, because the error for a missing cell is
    /// expected to quote 'Teleport'.
    /// </summary>
    private static DiscreteMove Teleport(params DiscreteMove.move_data[] data)
    {
        var m = new SceneObject("Teleport").AddComponent<DiscreteMove>();
        m.my_data.AddRange(data);
        return m;
    }

    /// <summary>
    /// The flags are separate because the unfaded cases differ: the box already in place has
    /// nothing to apply, while the one in the hidden far room is moved before Execute returns.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Runs => new()
    {
        // what is moved; whether the run fades, whether the records apply at once
        { "everything already where it goes", "in place", false, false },
        { "a box of the far room, within the far room", "far", false, true },
        { "a box on screen", "near", true, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_teleport_fades_only_for_what_shows_and_not_at_all_when_nothing_needs_to_move(string name, string what, bool fades, bool atOnce)
    {
        var (g, cover) = Rooms();
        var rec = what switch
        {
            "in place" => new DiscreteMove.move_data { contenido = g.Content(2, 0), target_slot = g[2, 0] },
            "far" => new DiscreteMove.move_data { contenido = g.Content(0, -20), target_slot = g[2, -21] },
            _ => new DiscreteMove.move_data { contenido = g.Content(2, 0), target_slot = g[3, -1] },
        };
        var m = Teleport(rec);
        var log = new List<string>();
        m.OnBeforeMove.AddListener(() => log.Add("before"));
        m.OnMoveComplete.AddListener(() => log.Add("complete"));
        m.Execute();
        // These three checks run before any frame, so they show what Execute itself did. Only a
        // fading run holds the input.
        Assert.True(fades == cover.on_transition, name);
        Assert.Equal(fades ? 1 : 0, g.Line.movement_block_count);
        // The box already in place has its target as its cell from the start, so that case is left
        // out of the comparison and counts as not applied.
        Assert.True(atOnce == (rec.contenido!.mySlot == rec.target_slot && what != "in place"), name);
        Seconds(0.6f);
        Assert.Same(rec.target_slot, rec.contenido!.mySlot);
        Assert.Same(rec.contenido, rec.target_slot!.myContenido);
        // Both events fire once and in this order in each of the three cases, even when nothing
        // needed to move.
        Assert.Equal(new[] { "before", "complete" }, log);
        Assert.Equal(0, g.Line.movement_block_count);
        // By now the move is complete and the input is free. The extra time is for the cover to
        // finish opening.
        Seconds(0.6f);
        Assert.False(cover.on_transition);
    }

    [Fact]
    public void Under_a_running_cover_the_teleport_waits_for_it_to_end_and_fades_no_second_time()
    {
        var (g, cover) = Rooms();
        var box = g.Content(2, 0);
        var m = Teleport(new DiscreteMove.move_data { contenido = box, target_slot = g[0, -1] });
        cover.StartLocalTransition(0.2f, false);
        m.Execute();
        // Much longer than the 0.2 second fade, so a box still in place shows that the move waits
        // for the cover to be ended and not for a length of time.
        Seconds(1f);
        Assert.Same(g[2, 0], box.mySlot);
        Assert.Equal(1, g.Line.movement_block_count);
        cover.EndLocalTransition(0.2f, false);
        Frames(2);
        // Two frames are enough once the end is asked for. A fade of the teleport's own would show
        // as on_transition still being true.
        Assert.Same(g[0, -1], box.mySlot);
        Assert.False(cover.on_transition);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_teleport_onto_a_taken_cell_moves_the_occupant_aside_and_a_one_shot_runs_once_unless_asked_plainly()
    {
        var (g, _) = Rooms();
        var box = g.Content(2, 0);
        var m = Teleport(new DiscreteMove.move_data { contenido = box, target_slot = g[0, 0] });
        m.Execute();
        Seconds(1.2f);
        // The box takes 0,0 and the hero who stood there ends beside it at 1,0. Take(2) keeps the
        // two rows of area A and drops those of B.
        Assert.Equal(new[] { "BH..", "...." }, Contents(g).Take(2));
        Move(g, 0, 0, MathX.Right);
        m.Execute();
        Seconds(1.2f);
        // Moving the row right gave ".BH.", and the second Execute left it so, because the run has
        // been used up. ExecuteDiscrete ignores that and puts the box back at 0,0 with no time
        // passing.
        Assert.Equal(new[] { ".BH.", "...." }, Contents(g).Take(2));
        m.ExecuteDiscrete();
        Assert.Same(g[0, 0], box.mySlot);

        // one that may run any number of times goes again
        Move(g, 0, 0, MathX.Right);
        m.repeat_forever = true;
        m.Execute();
        Seconds(1.2f);
        Assert.Same(g[0, 0], box.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void The_hero_sent_into_another_room_hears_the_completion_only_once_that_room_shows_and_has_loaded()
    {
        var (g, cover) = Rooms();
        g.Areas[1].scenery_scene = "scenes/scenery/desert";
        // is_yorna selects the hero, so the record names no content.
        var m = Teleport(new DiscreteMove.move_data { is_yorna = true, target_slot = g[1, -21] });
        int complete = 0;
        m.OnMoveComplete.AddListener(() => complete++);
        m.Execute();
        int frames = 0;
        bool sawLoading = false;
        // Stepped frame by frame to catch the loading flag while it is up. The limit of 600 frames
        // turns a completion that never comes into a failed check instead of an endless loop.
        while (complete == 0 && frames++ < 600)
        {
            sawLoading |= g.Areas[1].currently_loading;
            Frame();
        }
        Assert.True(sawLoading);
        Assert.Equal(1, complete);
        Assert.Same(g.Areas[1], Tavorine.Shell.Flow.Area.active_area);
        Assert.False(g.Areas[1].currently_loading);
        Assert.Same(g[1, -21], g.Hero!.mySlot);
        // Waits on to show that the completion is not sent a second time.
        Seconds(1f);
        Assert.Equal(1, complete);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_teleport_to_no_cell_says_which_object_moves_nothing_and_gives_the_input_back()
    {
        var (g, cover) = Rooms();
        var box = g.Content(2, 0);
        // The first record is valid and only the second lacks a cell. The box must stay at 2,0 all
        // the same, so one bad record stops the whole run, whichever of the three calls starts it.
        var m = Teleport(new DiscreteMove.move_data { contenido = box, target_slot = g[0, -1] }, new DiscreteMove.move_data { contenido = box });
        m.Execute();
        m.ExecuteWaitForMovement();
        m.ExecuteDiscrete();
        Seconds(1.2f);
        Assert.Same(g[2, 0], box.mySlot);
        Assert.False(cover.on_transition);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Teleport'") && e.Message.Contains("no cell"));
    }

    [Fact]
    public void A_scripted_push_asked_mid_slide_starts_right_after_in_its_own_direction_despite_an_old_veto()
    {
        var g = Room("H...", "....");
        var push = new SceneObject("Push").AddComponent<ManualYornaMovement>();
        var dirs = new List<Vector3>();
        Tavorine.Grid.SlotLine.OnMovementStart += d => dirs.Add(d);
        Start(g, g[0, 0], MathX.Right);
        push.MoveDown();
        Frame();
        // Still one start: the push asked for during the slide is kept back and not mixed into it.
        Assert.Single(dirs);
        g.Line.movement_blocked_this_frame = true; // as a refused move would leave it
        RunToEnd(g);
        // The two frames give the waiting push time to begin, and the next RunToEnd finishes it.
        // The hero goes from 0,0 to 1,0 and then down to 1,-1.
        Frames(2);
        RunToEnd(g);
        Assert.Equal(new[] { MathX.Right, MathX.Down }, dirs.Take(2));
        Assert.Equal(new[] { "....", ".H.." }, Contents(g));
    }

    [Fact]
    public void A_move_zone_moves_its_line_once_the_first_time_the_hero_walks_in_and_switches_off()
    {
        var g = Room("H...", "B...");
        var zone = new SceneObject("Move zone");
        zone.Transform.Position = new Vector3(1, 0, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var t = zone.AddComponent<MoveTavorineTrigger>();
        // The line to move is given by a content on it. This box is in the lower row, so the
        // hero's own row is left alone.
        t.to_move = g.Content(0, -1);
        t.dir_to_move = MathX.Right;
        int finished = 0;
        t.OnFinishMove.AddListener(() => finished++);
        Frames(2);
        Move(g, 0, 0, MathX.Right);
        for (int i = 0; i < 60 && finished == 0; i++) Frame();
        Assert.Equal(1, finished);
        Assert.Equal(new[] { ".H..", ".B.." }, Contents(g));
        Assert.False(zone.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
        // Takes the hero back to 0,0 and into the zone's cell again. The lower row must stay
        // ".B..", where a second run would have moved the box to 2.
        Move(g, 1, 0, MathX.Left);
        Move(g, 0, 0, MathX.Right);
        Frames(30);
        Assert.Equal(1, finished);
        Assert.Equal(".B..", Contents(g)[1]);
    }
}
