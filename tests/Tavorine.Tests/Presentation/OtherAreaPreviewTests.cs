/*
 * Exercises ShowChangeOtherArea on a grid of two areas, "Here" with the hero and an empty "There".
 * StartShowing blocks the hero's movement and raises the cover, the active area changes behind it,
 * and EndShowing restores the first area, gives the block back and raises OnBack. The steps run
 * over several frames, so the tests call one method, advance time with Seconds or Frame, and then
 * read the state. Part of that state is static: Area.active_area and the flags on
 * ShowChangeOtherArea.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class OtherAreaPreviewTests : PresentationTest
{
    /// <summary>
    /// The other camera starts inactive, so finding it active later shows that the preview switched
    /// it on. The closing Frame gives the new components one frame before a test calls them.
    /// </summary>
    private (TestGrid Grid, Transition Cover, ShowChangeOtherArea Preview, SceneObject OtherCamera) Setup()
    {
        var g = new TestGrid()
            .AddArea("Here", new[] { "H." })
            .AddArea("There", new[] { ".." }, new Vector3(10, 0, 0))
            .Start();
        var cover = Cover();
        var otherCamera = new SceneObject("other camera");
        otherCamera.SetActive(false);
        var preview = new SceneObject("preview").AddComponent<ShowChangeOtherArea>();
        preview.other_area = g.Areas[1];
        preview.other_camera = otherCamera;
        Frame();
        return (g, cover, preview, otherCamera);
    }

    [Fact]
    public void The_preview_shows_the_other_area_behind_a_fade_holding_input_and_the_return_brings_everything_back()
    {
        var (g, cover, preview, otherCamera) = Setup();
        int backs = 0;
        preview.OnBack.AddListener(() => backs++);

        preview.StartShowing();
        Assert.Same(g.Areas[0], preview.current_area);
        Assert.True(ShowChangeOtherArea.showing_scene_change);
        Assert.True(ShowChangeOtherArea.keep_audio_change);
        Assert.True(g.Line.MovementBlocked());
        Assert.True(cover.on_transition);
        Seconds(0.55f);
        Assert.Same(g.Areas[1], Area.active_area);
        Assert.True(otherCamera.ActiveSelf);
        // By now 1.15 s have passed: the cover is finished, but the movement block lasts until
        // EndShowing.
        Seconds(0.6f);
        Assert.False(cover.on_transition);
        Assert.True(g.Line.MovementBlocked());

        preview.SceneObject.SetActive(false); // the routines belong to the grid controller
        preview.EndShowing();
        Seconds(1.2f);
        Assert.Same(g.Areas[0], Area.active_area);
        Assert.False(otherCamera.ActiveSelf);
        Assert.False(ShowChangeOtherArea.showing_scene_change);
        Assert.False(g.Line.MovementBlocked());
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_preview_asked_for_during_a_slide_covers_only_once_the_slide_has_ended_and_a_second_one_takes_no_second_blocker()
    {
        var (g, cover, preview, _) = Setup();
        // The slide is only this flag, set by hand. Half a second without a cover shows that the
        // wait depends on the flag and not on time.
        g.Line.on_movement = true;
        preview.StartShowing();
        Seconds(0.5f);
        Assert.False(cover.on_transition);
        // This second call arrives while the first is still waiting for the slide.
        preview.StartShowing();
        g.Line.on_movement = false;
        Frame();
        Assert.True(cover.on_transition);
        Seconds(1.3f);
        preview.EndShowing();
        Seconds(1.3f);
        Assert.False(g.Line.MovementBlocked()); // one blocker taken, one given back
    }

    [Fact]
    public void A_return_without_a_preview_skips_the_area_and_still_ends()
    {
        var (g, cover, preview, _) = Setup();
        int backs = 0;
        preview.OnBack.AddListener(() => backs++);
        preview.EndShowing();
        Seconds(1.2f);
        Assert.Same(g.Areas[0], Area.active_area);
        Assert.False(cover.on_transition);
        Assert.Equal(1, backs);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
