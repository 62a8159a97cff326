/*
 * Tests the HUD's step counter and play clock, each built by Hud on a bare object in a small test
 * room. Steps are driven by real moves on the grid and time by running frames. Both keep counting
 * while their display is hidden, but the step counter stops when its own object is switched off.
 */
using Engine.Core;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Menus;

/// <summary>The HUD step counter counts completed moves and the play clock runs while a game is on and not paused.</summary>
public class HudCountersTests : MoveTest
{
    /// <summary>
    /// The text sits on a child object, which is what the component shows and hides. The component
    /// stays on the parent and so keeps running while its display is off.
    /// </summary>
    private static T Hud<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        var shown = new SceneObject(name + " shown");
        shown.Transform.SetParent(o.Transform);
        var text = shown.AddComponent<UIText>();
        switch (c)
        {
            case StepControl s: s.ui_object = shown; s.text = text; break;
            case ClockControl k: k.ui_object = shown; k.text = text; break;
        }
        return c;
    }

    [Fact]
    public void Completed_moves_count_and_refused_ones_do_not()
    {
        //   HP    right: the hero cannot pass the pillar in a full row (refused); down twice: her free column
        //   ..    slides and wraps (two completed moves)
        var g = Room("HP", "..");
        var steps = Hud<StepControl>("Steps");
        Frame();

        // The hero at column 0 has the pillar beside her at column 1 in a row of two, so nothing
        // can shift; she keeps her slot and the count stays 0.
        Move(g, 0, 0, Dir("right"));
        Assert.Same(g[0, 0], g.Hero!.mySlot);
        Assert.Equal(0, steps.current_step_count);

        // The first move takes her from row 0 to row -1 and the second wraps her back to row 0.
        // She ends where she began, yet two moves are counted.
        Move(g, 0, 0, Dir("down"));
        Move(g, 0, -1, Dir("down"));
        Assert.Same(g[0, 0], g.Hero!.mySlot);
        Assert.Equal(2, steps.current_step_count);
        Assert.Equal("2", steps.text!.Text);

        // switched off with its object: no counting
        steps.SceneObject.SetActive(false);
        Move(g, 0, 0, Dir("down"));
        Assert.Equal(2, steps.current_step_count);
    }

    [Fact]
    public void A_hidden_counter_counts_on_and_shows_its_count_when_switched_on()
    {
        var g = Room("H..");
        var steps = Hud<StepControl>("Steps");
        steps.Default();
        Frame();
        // The hero moves each time, so the cell to drag from is read anew from her slot: columns
        // 0, 1, 2, and then back to 0 by wrapping.
        for (int i = 0; i < 3; i++) Move(g, (int)MathF.Round(g.Hero!.mySlot!.Transform.Position.X), 0, Dir("right"));
        Assert.Equal(3, steps.current_step_count);
        steps.Toggle();
        Assert.True(steps.IsEnabled());
        Assert.Equal("3", steps.text!.Text);
        Move(g, (int)MathF.Round(g.Hero!.mySlot!.Transform.Position.X), 0, Dir("right"));
        Assert.Equal("4", steps.text.Text);
    }

    [Fact]
    public void A_loaded_count_shows_at_once()
    {
        var steps = Hud<StepControl>("Steps");
        // No frame runs between loading and reading, so the text has to be written by the load
        // itself and not by a later update.
        new GameSaveState().ApplyGeneral(new SaveManager2.GeneralData { show_step = true, step_count = 17 });
        Assert.Equal("17", steps.text!.Text);
    }

    [Fact]
    public void The_clock_runs_only_while_a_game_is_on_and_not_paused()
    {
        var g = Room("H..");
        var clock = Hud<ClockControl>("Clock");
        g.Master.game_started = false;
        Seconds(1f);
        Assert.Equal(0f, clock.current_time);

        g.Master.game_started = true;
        Seconds(2f);
        // The clock adds up whole frames, so the total is allowed to be 0.05 seconds off.
        Assert.InRange(clock.current_time, 1.95f, 2.05f);
        Assert.Equal("0:00:02", clock.text!.Text);

        MenuController.onPause = true;
        Seconds(1f);
        // The pause flag is static, so it is put back before the check, which may throw.
        MenuController.onPause = false;
        Assert.InRange(clock.current_time, 1.95f, 2.05f);
    }

    [Fact]
    public void A_hidden_clock_keeps_counting_and_shows_the_right_time_in_its_first_frame_on_screen()
    {
        var g = Room("H..");
        var clock = Hud<ClockControl>("Clock");
        g.Master.game_started = true;
        Seconds(1f);
        Assert.Equal("0:00:01", clock.text!.Text);
        clock.Toggle(); // hidden
        Seconds(2f);
        Assert.InRange(clock.current_time, 2.95f, 3.05f);
        clock.Toggle();
        // One visible frame must be enough to replace the old 0:00:01 with the full time: 1 second
        // shown plus 2 hidden.
        Frame();
        Assert.Equal("0:00:03", clock.text.Text);
    }

    /// <summary>
    /// With force on, hours are shown even when zero. With it off, they appear only once there are
    /// some, and then the hundredths go: 3725.25 is 1 hour, 2 minutes and 5.25 seconds and reads
    /// 1:02:05, while 65.25 reads 01:05.25.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "0:00:00")]
    [InlineData(65.4f, true, "0:01:05")]
    [InlineData(3725.25f, false, "1:02:05")]
    [InlineData(65.25f, false, "01:05.25")]
    [InlineData(59.999f, false, "00:59.99")] // hundredths are cut, not rounded
    public void Play_time_reads_as_hours_minutes_and_seconds(float seconds, bool force, string expected)
    {
        Assert.Equal(expected, ClockControl.TimeFormatter(seconds, force));
    }
}
