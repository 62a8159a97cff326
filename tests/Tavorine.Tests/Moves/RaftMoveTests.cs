/*
 * Checks how the hero's raft answers a direction: it floats one cell over open water, bumps back,
 * gives way to a line move, or carries her into another area or through a water passage. Most
 * tests build the lake, push the raft through Press, step frames with RunToEnd, then compare
 * positions, logged events and one-shot sounds. Recording begins after the setup, so a log holds
 * only what the pushes raised.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class RaftMoveTests : MoveTest
{
    private const string RaftSound = "event:/SFX/raft_movement";
    private const string Border = "event:/SFX/water_border";

    /// <summary>
    /// A pier (0..1, 0) with the hero's raft at (2, 0) beside it, open water from (2, 1) to (5, -1), and a box
    /// floating in the water at (2, -1): the water ends at x = 5, land lies left.
    /// </summary>
    private (TestGrid G, Raft Raft) Lake()
    {
        // The row puts the box at (1, 0) and the hero at (2, 0), the same place as the raft.
        var g = new TestGrid().AddArea("Lake", new[] { ".BH" }, legend: Legend);
        var raft = g.MakeRaft((2, 0));
        g.OpenWater(2, 1, 5, -1);
        g.Start();
        // the hero starts afloat: her raft is in no area, so the lake is shown as a level's start would
        g.Area.ShowArea();
        Frame();
        return (g, raft);
    }

    /// <summary>
    /// Calls the raft move directly, without the input pass, and stores the same direction as the
    /// last input so that the two agree. It only starts the move; the caller has to run the frames.
    /// </summary>
    private void Press(TestGrid g, Vector3 dir)
    {
        g.Line.last_input_direction = dir;
        g.Line.MoveRaft(dir);
    }

    [Fact]
    public void Over_open_water_the_whole_raft_moves_with_only_the_start_and_end_events()
    {
        var (g, raft) = Lake();
        var log = RecordEvents();
        var dirs = new List<Vector3>();
        // The log keeps event names only, so the direction is collected separately.
        SlotLine.OnMovementStart += d => dirs.Add(d);
        Press(g, MathX.Right);
        Assert.True(g.Line.isBusy());
        RunToEnd(g);

        Assert.Equal(new[] { "RaftMovement", "MovementStart", "EndPass", "SecondEndPass" }, log);
        Assert.Equal(new[] { MathX.Right }, dirs);
        Assert.Equal(new Vector3(3, 0, 0), raft.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), g.Hero!.Transform.Position);
        // The hero stands on the raft's own cell, which is how she ends at x = 3 along with it.
        Assert.Same(raft.ArrivalCell(), g.Hero.mySlot);
        Assert.Equal(MathX.Right, g.Line.last_completed_direction);
        Assert.Contains(RaftSound, OneShots());
        // From x = 3 there is still water at 4 and 5, so a held direction may carry on.
        Assert.False(g.Line.release_required);
    }

    [Fact]
    public void Toward_a_cell_of_the_active_area_the_direction_makes_a_line_move_through_the_hero()
    {
        var (g, raft) = Lake();
        var log = RecordEvents();
        // The pier cell (1, 0) lies to the left, so the row ".BH" shifts by one: the box goes from
        // 1 to 0, the hero from 2 to 1, and the empty cell wraps from 0 to 2.
        Press(g, MathX.Left);
        RunToEnd(g);
        Assert.Contains("BeforeLineSetup", log);
        Assert.DoesNotContain("RaftMovement", log);
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
        // the row wrapped: the hero stepped onto the pier, the box onto the raft... and the empty cell round
        Assert.Equal(new[] { "BH." }, Contents(g));
    }

    [Fact]
    public void A_content_floating_ahead_is_bumped_and_the_raft_bumps_back_without_moving()
    {
        var (g, raft) = Lake();
        // The box is placed by position alone, with no parent, one cell below the raft where there
        // is water; the box is what stops the raft.
        var floating = Templates.Instantiate("templates/contents/box", new Vector3(2, -1, 0), 0f, null).GetComponent<Contenido>()!;
        var probe = floating.SceneObject.AddComponent<MessageProbe>();
        Frame();
        var log = RecordEvents();
        Press(g, MathX.Down);
        RunToEnd(g);
        Assert.Equal(1, probe.bumps);
        // A bump raises none of the recorded events, not even a cancelled move; the sound and the
        // probe are the only traces.
        Assert.Empty(log);
        Assert.Contains(Border, OneShots());
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
    }

    [Fact]
    public void A_raft_bump_goes_half_a_cell_and_back_in_a_sixteenth_of_a_second_each_way_and_raises_nothing()
    {
        var (g, raft) = Lake();
        // A known step time makes the bump's timing exact: 0.25 s is halved to 0.125 s for the
        // whole bump, which leaves 1/16 s out and 1/16 s back.
        g.Line.duracionTraslado = 0.25f;
        var log = RecordEvents();
        Press(g, MathX.Up);
        RunToEnd(g);
        Press(g, MathX.Up); // (2, 2) has no water: a bump
        Assert.Equal(0.125f, g.Line.duracionTraslado);
        Assert.True(g.Line.release_required);
        Seconds(1f / 16f);
        // Half a cell up from y = 1 is 1.5; two decimals leave room for frame rounding.
        Assert.Equal(1.5f, raft.Transform.Position.Y, 2);
        Seconds(1f / 16f);
        Assert.Equal(1f, raft.Transform.Position.Y, 2);
        // The raft is already home here, yet the line still counts as moving until its end has
        // run.
        Assert.True(g.Line.on_movement);
        RunToEnd(g);
        Assert.Equal(new Vector3(2, 1, 0), raft.Transform.Position);
        // These four events come from the first push, which floated the raft from y = 0 to 1; the
        // bump added nothing.
        Assert.Equal(new[] { "RaftMovement", "MovementStart", "EndPass", "SecondEndPass" }, log);
        Assert.Contains(Border, OneShots());
    }

    [Fact]
    public void The_last_step_before_the_border_sets_the_release_gate_so_a_held_direction_does_not_bump()
    {
        var (g, raft) = Lake();
        Press(g, MathX.Right);
        RunToEnd(g);
        Assert.False(g.Line.release_required);
        Press(g, MathX.Right);
        RunToEnd(g);
        Press(g, MathX.Right);
        // The gate is set as the step from 4 to 5 starts, not when it ends, so a direction held
        // through the slide is already stopped.
        Assert.True(g.Line.release_required); // (5, 0) is the last water
        RunToEnd(g);
        Assert.Equal(new Vector3(5, 0, 0), raft.Transform.Position);
    }

    [Fact]
    public void While_fishing_a_raft_move_into_open_water_is_refused_with_a_bump()
    {
        var (g, raft) = Lake();
        g.Line.is_fishing = true;
        // There is open water at (3, 0), so fishing is the only reason to refuse.
        Press(g, MathX.Right);
        RunToEnd(g);
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
        Assert.Contains(Border, OneShots());
        Assert.DoesNotContain(RaftSound, OneShots());
    }

    [Fact]
    public void Toward_a_cell_of_another_area_the_raft_bumps()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".H" }, legend: Legend).AddArea("Reeds", new[] { "." }, new Vector3(3, 0, 0));
        var raft = g.MakeRaft((1, 0));
        g.OpenWater(1, 0, 2, 0);
        g.Start();
        g.Area.ShowArea();
        // ShowArea was called for the lake only, so the other area is switched on by hand to put
        // its cell at (3, 0) in the raft's way.
        g.Areas[1].SceneObject.SetActive(true);
        Frame();
        Press(g, MathX.Right);
        RunToEnd(g);
        Press(g, MathX.Right);
        RunToEnd(g);
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
        Assert.Contains(Border, OneShots());
    }

    [Fact]
    public void Floating_into_another_areas_water_covers_the_screen_shows_that_area_and_uncovers()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".H" }, legend: Legend).AddArea("Reeds", new[] { "." }, new Vector3(8, 0, 0));
        var raft = g.MakeRaft((1, 0));
        g.OpenWater(1, 0, 6, 0);
        // the zone lies outside its area, which is away until the raft floats in
        var zone = new SceneObject("reed water") { Layer = SlotLine.WaterAreaLayer };
        // Centred on 4.5 and 4 wide, the zone spans x = 2.5 to 6.5: the first push ends at 2,
        // outside it, and the second at 3, inside.
        zone.Transform.Position = new Vector3(4.5f, 0, 0);
        zone.AddComponent<BoxCollider>().Size = new Vector2(4, 1);
        zone.AddComponent<WaterAreaTrigger>().myArea = g.Areas[1];
        g.Start();
        g.Area.ShowArea();
        var cover = new SceneObject("cover").AddComponent<Transition>();
        Frame();
        Press(g, MathX.Right);
        RunToEnd(g);
        Assert.Same(g.Areas[0], Area.active_area);
        Press(g, MathX.Right);
        Frame();
        Assert.True(cover.on_transition);
        RunToEnd(g);
        // The cover can outlast the move, so more frames run before it is expected to be gone.
        Frames(20);
        Assert.Same(g.Areas[1], Area.active_area);
        Assert.False(cover.on_transition);
        Assert.Equal(new Vector3(3, 0, 0), raft.Transform.Position);
        Assert.False(g.Hero!.is_hidden);
    }

    [Fact]
    public void The_input_pass_sends_a_hero_on_a_raft_to_the_raft_move_and_while_fishing_to_a_line_move()
    {
        var (g, raft) = Lake();
        var log = RecordEvents();
        g.Line.last_input_direction = MathX.Right;
        g.Line.is_fishing = true;
        // Goes through the input pass, unlike Press. Right of the raft is open water, so a raft
        // move would have been possible; with fishing on, the pass starts a line move and the raft
        // stays at x = 2.
        g.Line.MoveInit(g.Hero!.mySlot, MathX.Right, true);
        RunToEnd(g);
        Assert.Contains("BeforeLineSetup", log);
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
    }

    /// <summary>
    /// Builds one end of a passage as a trigger. The partner is left unset because both ends must
    /// exist before they can name each other; a null raft gives a broken link for the error test.
    /// </summary>
    private static WaterLink Link(string name, Vector3 at, Raft? raft)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var link = o.AddComponent<WaterLink>();
        link.raft = raft;
        return link;
    }

    [Fact]
    public void A_water_passage_puts_the_hero_on_the_partner_raft_under_a_cover_and_floats_it_on_one_cell()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".BH" }, legend: Legend).AddArea("Far", new[] { "." }, new Vector3(30, 0, 0));
        var raft = g.MakeRaft((2, 0));
        var far = g.MakeRaft((30, 0));
        g.OpenWater(2, 0, 5, 0);
        g.OpenWater(29, 0, 35, 0);
        g.Start();
        g.Area.ShowArea();
        var here = Link("passage", new Vector3(4, 0, 0), raft);
        var there = Link("passage end", new Vector3(29, 0, 0), far);
        here.other_link = there;
        there.other_link = here;
        var cover = new SceneObject("cover").AddComponent<Transition>();
        Frame();

        Press(g, MathX.Right);
        RunToEnd(g);
        // The first push took the raft from 2 to 3; this one takes it to 4, where the passage
        // lies.
        Press(g, MathX.Right);
        RunToEnd(g);
        Frames(3);
        Assert.True(cover.on_transition);
        // The passage holds the input once while the screen is covered, and must give that hold
        // back by the end.
        Assert.Equal(1, g.Line.movement_block_count);
        // Floating on from the far link is a move of its own that begins during these frames, so
        // RunToEnd is needed a second time.
        Frames(30);
        RunToEnd(g);
        Frames(10);

        // The far raft ends at x = 30, where it also began (placed at 29, then one cell on), so
        // the hero's cell is what shows that she changed rafts.
        Assert.Same(far.ArrivalCell(), g.Hero!.mySlot);
        // the far raft took the arriving raft's place beside its link (on it), then floated on one cell
        Assert.Equal(new Vector3(30, 0, 0), far.Transform.Position);
        Assert.Equal(new Vector3(4, 0, 0), raft.Transform.Position);
        Assert.False(cover.on_transition);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(there.ignore_next);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_water_link_without_a_partner_or_raft_and_a_raft_without_a_cell_are_errors_naming_the_object()
    {
        var (g, _) = Lake();
        // Neither partner nor raft is set, and each lack must be reported in its own message.
        Link("lonely passage", new Vector3(9, 0, 0), null);
        new SceneObject("empty raft").AddComponent<Raft>();
        Frame();
        var errors = LogSink.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("'lonely passage'") && m.Contains("no partner"));
        Assert.Contains(errors, m => m.Contains("'lonely passage'") && m.Contains("no raft"));
        Assert.Contains(errors, m => m.Contains("'empty raft'") && m.Contains("no cell"));
    }
}
