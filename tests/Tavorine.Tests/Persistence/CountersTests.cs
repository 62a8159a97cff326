/*
 * Checks that the step count and the play clock, each with its shown flag, go from the HUD into a
 * general record and come back out of one. Hud builds both controls in the scene, and
 * GameSaveState is handed no reference to them, so capture and apply have to find them there
 * themselves. The second test builds no HUD and expects neither direction to mind.
 */
using Engine.Core;
using Tavorine.Persistence;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

/// <summary>The step counter and the play clock of the HUD travel with the slot's general record.</summary>
public class CountersTests : GridTest
{
    private static (StepControl Steps, ClockControl Clock) Hud(bool stepsShown, bool clockShown)
    {
        var steps = new SceneObject("Steps").AddComponent<StepControl>();
        steps.ui_object = new SceneObject("StepsShown");
        steps.ui_object.SetActive(stepsShown);
        var clock = new SceneObject("Clock").AddComponent<ClockControl>();
        clock.ui_object = new SceneObject("ClockShown");
        clock.ui_object.SetActive(clockShown);
        return (steps, clock);
    }

    [Fact]
    public void A_general_record_holds_the_counters_and_gives_them_back()
    {
        var (steps, clock) = Hud(stepsShown: true, clockShown: false);
        steps.current_step_count = 42;
        clock.current_time = 123.5f;
        // The clock is hidden, so this frame must add nothing: 123.5 is compared exactly below.
        Frame();

        var record = new SaveManager2.GeneralData();
        new GameSaveState().CaptureGeneral(record);
        Assert.Equal((true, 42, false, 123.5f), (record.show_step, record.step_count, record.show_play_time, record.play_time));

        // Both flags are flipped and both numbers changed, so a field that apply left alone would
        // fail the check.
        new GameSaveState().ApplyGeneral(new SaveManager2.GeneralData { show_step = false, step_count = 7, show_play_time = true, play_time = 9.25f });
        Assert.Equal((false, 7, true, 9.25f), (steps.IsEnabled(), steps.current_step_count, clock.IsEnabled(), clock.current_time));
    }

    [Fact]
    public void Without_a_hud_the_counters_are_skipped()
    {
        var record = new SaveManager2.GeneralData();
        new GameSaveState().CaptureGeneral(record);
        Assert.Equal((false, 0, false, 0f), (record.show_step, record.step_count, record.show_play_time, record.play_time));
        // Nothing is asserted after this call; the test passes if it does not throw.
        new GameSaveState().ApplyGeneral(new SaveManager2.GeneralData { show_step = true, step_count = 3 });
    }
}
