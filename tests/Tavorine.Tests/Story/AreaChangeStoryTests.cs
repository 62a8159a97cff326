/*
 * Checks how an area change and the preview of another area hold cutscenes and hide barks. Setup
 * builds two areas and a preview aimed at the second; the tests start and end it and step time
 * forward to watch the pause begin and end. That pause is the static
 * GameplayCutscene.pause_cutscene, shared by all cutscenes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Presentation;

namespace Tavorine.Tests.Story;

/// <summary>Barks and cutscenes around area changes and the other-area preview.</summary>
public sealed class AreaChangeStoryTests : PresentationTest
{
    private static BarkUI ShowingBark(string name)
    {
        var ui = new SceneObject(name).AddComponent<BarkUI>();
        // Ten seconds outlast every wait in these tests, so a bark that stops was hidden and did
        // not run out.
        ui.Show(new LineInfo(null, -1, null, null, "Hey!", ""), 10f);
        Assert.True(ui.IsPlaying);
        return ui;
    }

    private (TestGrid Grid, ShowChangeOtherArea Preview) Setup()
    {
        var g = new TestGrid()
            .AddArea("Here", new[] { "H." })
            .AddArea("There", new[] { ".." }, new Vector3(10, 0, 0))
            .Start();
        Cover();
        var preview = new SceneObject("preview").AddComponent<ShowChangeOtherArea>();
        preview.other_area = g.Areas[1];
        Frame();
        return (g, preview);
    }

    [Fact]
    public void A_preview_holds_running_cutscenes_while_it_shows_and_returns_and_hides_barks_as_the_view_comes_back()
    {
        var (_, preview) = Setup();
        var log = new List<string>();
        var cutscene = new SceneObject("cutscene").AddComponent<GameplayCutscene>();
        cutscene.allow_speech_bubbles = true;
        for (int i = 0; i < 2; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, and both steps would log
            // "step 2".
            int n = i;
            var step = new GameplayCutscene.EventInstance();
            step.action.AddListener(() => log.Add($"step {n}"));
            cutscene.actions.Add(step);
        }

        preview.StartShowing();
        cutscene.Execute();
        Frames(3);
        Assert.Equal(new[] { "step 0" }, log);
        Assert.True(GameplayCutscene.pause_cutscene);
        Seconds(1.2f);
        Assert.False(GameplayCutscene.pause_cutscene);
        Frames(3);
        Assert.Equal(new[] { "step 0", "step 1" }, log);

        var bark = ShowingBark("bark display");
        preview.EndShowing();
        Frames(2);
        Assert.True(GameplayCutscene.pause_cutscene);
        Assert.True(bark.IsPlaying);
        // The bark must be gone by now while the pause still has time to run; half a second later
        // that is over too.
        Seconds(0.7f);
        Assert.False(bark.IsPlaying);
        Seconds(0.5f);
        Assert.False(GameplayCutscene.pause_cutscene);
    }

    [Fact]
    public void A_return_without_a_preview_and_a_preview_cut_short_never_leave_cutscenes_paused()
    {
        var (g, preview) = Setup();
        preview.EndShowing();
        Seconds(1.3f);
        Assert.False(GameplayCutscene.pause_cutscene);

        preview.StartShowing();
        Frames(2);
        // No frame runs between the stop and the check, so stopping the routines must itself leave
        // the flag clear.
        g.Line.StopAllRoutines();
        Assert.False(GameplayCutscene.pause_cutscene);
    }

    [Fact]
    public void A_bark_display_that_hides_on_area_change_goes_when_the_change_starts_and_not_when_switched_off()
    {
        Setup();
        var bark = ShowingBark("traveller bark");
        var hider = bark.SceneObject.AddComponent<HideBarkOnAreaChange>();
        Frame();
        Area.BeforeChangeStartInvoke();
        Assert.False(bark.IsPlaying);

        bark.Show(new LineInfo(null, -1, null, null, "Again!", ""), 10f);
        // Barks again with the hider disabled: the same event must now leave the display alone.
        hider.Enabled = false;
        Area.BeforeChangeStartInvoke();
        Assert.True(bark.IsPlaying);
    }
}
