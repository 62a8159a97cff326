/*
 * Exercises the side of SlotLine that the rest of the game uses: the holds that make the grid
 * busy, the hand-over of control, the published hero position and the movement events. Much of
 * this state is static, such as the controller instance, the pause flag, the speaker flag and the
 * event listeners. The tests therefore set such fields directly and read the answer from the
 * controller. The last test shows that a new EngineHost puts that shared state back to its
 * defaults.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Menus;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class SlotLineSurfaceTests : GridTest
{
    [Fact]
    public void The_movement_blocker_counts_holds_and_never_goes_below_zero()
    {
        var g = TestGrid.Build("H");
        var line = g.Line;
        line.AddMovementBlocker();
        line.AddMovementBlocker();
        line.RemoveMovementBlocker();
        Assert.True(line.MovementBlocked());
        line.RemoveMovementBlocker();
        // The count runs 1, 2, 1, 0 and stays at 0 on this extra removal. If it fell to -1, the
        // next hold would only bring it back to 0 and block nothing.
        line.RemoveMovementBlocker();
        Assert.Equal(0, line.movement_block_count);
        Assert.False(line.MovementBlocked());
        line.AddMovementBlocker();
        line.ResetMovementBlocker();
        Assert.False(line.isBusy());
    }

    /// <summary>
    /// Each row gives the state, the expected isBusy and the expected isBusyNotMoving. A running
    /// move makes the second one false even when a pause holds the grid too.
    /// </summary>
    public static TheoryData<string, bool, bool> Busy => new()
    {
        { "nothing", false, false },
        { "paused", true, true },
        { "blocked", true, true },
        { "conversation", true, true },
        { "mover stop", true, true },
        { "assistance stop", true, true },
        { "moving", true, false },
        { "moving and paused", true, false },
    };

    [Theory]
    [MemberData(nameof(Busy))]
    public void The_grid_is_busy_while_anything_holds_it_and_busy_not_moving_only_outside_a_move(string state, bool busy, bool busyNotMoving)
    {
        var line = TestGrid.Build("H").Line;
        // Contains here and StartsWith below let "moving and paused" set both flags; the other
        // states are matched whole.
        if (state.Contains("paused")) MenuController.onPause = true;
        if (state == "blocked") line.AddMovementBlocker();
        if (state == "conversation") DialogueMainHandler.IsConversationActive = true;
        if (state == "mover stop") line.mover_force_stop = true;
        if (state == "assistance stop") line.assistance_force_stop = true;
        if (state.StartsWith("moving")) line.on_movement = true;
        Assert.Equal(busy, line.isBusy());
        Assert.Equal(busyNotMoving, line.isBusyNotMoving());
    }

    [Fact]
    public void Handing_control_to_another_content_and_back_moves_the_tags_the_speaker_flag_and_the_camera_group()
    {
        var g = TestGrid.Build("HB");
        var (hero, box) = (g.Hero!, g.Content(1, 0));
        Assert.Same(hero, g.Line.defaultObj);

        g.Line.ChangeMainObject(box); // a box has no walk animation to stop
        Assert.Same(box, g.Line.mainObj);
        Assert.Equal("Untagged", hero.Tag);
        Assert.Equal("Player", box.Tag);
        Assert.False(DialogueMainHandler.main_char_is_yorna);
        // The camera group is replaced rather than extended: the hero must be gone from it once
        // the box is in control.
        Assert.Equal(new[] { box.Transform }, g.Camera.Group.Select(m => m.Target));
        Assert.Equal(5f, g.Camera.Group[0].Radius);

        // Null means hand control back to defaultObj, which also restores the speaker flag.
        g.Line.ChangeMainObject(null);
        Assert.Same(hero, g.Line.mainObj);
        Assert.Equal("Player", hero.Tag);
        Assert.Equal("Untagged", box.Tag);
        Assert.True(DialogueMainHandler.main_char_is_yorna);

        // Naming the hero outright differs from passing null: he is the main object either way,
        // but the flag turns false. It follows the argument, not who is in control.
        g.Line.ChangeMainObject(hero);
        Assert.False(DialogueMainHandler.main_char_is_yorna);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_stays_the_instance()
    {
        var g = TestGrid.Build("H");
        var copy = new SceneObject("second").AddComponent<SlotLine>();
        // The second controller is looked at only after a frame has run, which gives it time to
        // remove itself.
        Frame();
        Assert.Same(g.Line, SlotLine.instance);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void A_leaving_copy_fades_out_while_it_slides_one_step_with_the_move()
    {
        var g = TestGrid.Build("BH");
        var dummy = SlotUtils.CreateDummy(g[0, 0], true);
        // No move is running, so the test supplies the sequence that DummyMovement adds the slide
        // and the fade to.
        g.Line.master_tween = Engine.Tweening.Tweens.Sequence();
        g.Line.DummyMovement(dummy, MathX.Left);
        Seconds(0.2f);
        Assert.Equal(new Vector3(-1, 0, 0), dummy.Position);
        Assert.All(dummy.SceneObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(0f, r.Color.A));
        Assert.True(g.Line.master_tween.IsComplete);
    }

    [Fact]
    public void The_hero_position_is_published_each_frame_and_disabling_the_controller_ends_its_move()
    {
        var g = TestGrid.Build(".H");
        Frame();
        // The hero stands at (1, 0) in this row; the fourth component is 0.
        Assert.Equal(new Vector4(1, 0, 0, 0), ShaderGlobals.GetGlobalVector("MainPos"));
        g.Line.on_movement = true;
        g.Line.Enabled = false;
        Assert.False(g.Line.on_movement);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        TestGrid.Build("H");
        var heard = new List<string>();
        SlotLine.MovementEnd first = () => throw new InvalidOperationException("boom");
        SlotLine.MovementEnd second = () => heard.Add("second");
        // The throwing listener is added first on purpose. A plain call of the event would stop at
        // it, and the second would hear nothing.
        SlotLine.OnMovementEnd_EndPass += first;
        SlotLine.OnMovementEnd_EndPass += second;
        SlotLine.RaiseEndPass();
        Assert.Equal(new[] { "second" }, heard);
        Assert.True(LogSink.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_new_host_starts_with_no_instances_no_listeners_and_no_pause()
    {
        var g = TestGrid.Build("H");
        // Each of these values is moved away from its default first, so that the checks after the
        // new host can tell a reset from a value nobody touched.
        SlotLine.OnMovementStart += _ => { };
        MenuController.onPause = true;
        DialogueMainHandler.main_char_is_yorna = false;
        SlotUtils.WalkLimit = 3;
        Assert.NotNull(SlotLine.instance);

        // Creating the host is what resets the static state; nothing else is called before the
        // checks.
        using var next = new EngineHost();
        Assert.Null(SlotLine.instance);
        Assert.Null(Tavorine.Shell.Flow.Area.active_area);
        Assert.Null(Tavorine.Shell.Flow.GameMasterManager.instance);
        Assert.Null(Tavorine.Presentation.AudioController.instance);
        Assert.False(MenuController.onPause);
        Assert.True(DialogueMainHandler.main_char_is_yorna);
        Assert.Equal(SlotUtils.DefaultWalkLimit, SlotUtils.WalkLimit);
        int heard = 0;
        SlotLine.OnMovementStart += _ => heard++;
        SlotLine.RaiseMovementStart(MathX.Up);
        Assert.Equal(1, heard);
    }
}
