/*
 * Gives Screen a made-up display and checks how the page turns its modes into a list, an index and
 * a label. Modes and window size are reported before the page opens, because it picks its current
 * entry then. A step leaves a ResolutionRequest on Screen, and TakeResolutionRequest hands it over
 * and clears it, so tests take a pending request before asserting that none follows.
 */
using Engine.Input;
using Engine.Rendering;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The screen page's resolution stepper over the display's sizes.</summary>
public class ResolutionStepperTests : MenuTest
{
    /// <summary>
    /// Six modes make four sizes, and the tests use their indices: 0 is 1024x768, 1 is 1280x720, 2
    /// is 1600x900 and 3 is 1920x1080.
    /// </summary>
    private static readonly Resolution[] Modes =
    {
        new(1024, 768, 60), new(1024, 768, 75), new(1280, 720, 60), new(1280, 720, 144), new(1600, 900, 60), new(1920, 1080, 60),
    };

    private VideoScreen OpenScreenPage(int width = 1280, int height = 720)
    {
        Screen.ReportDisplay(new Resolution(1920, 1080, 60), Modes);
        Screen.ReportSize(width, height);
        Menus.OpenMenu(MenuType.VIDEO_SCREEN, Current);
        Frame();
        return Page<VideoScreen>();
    }

    [Fact]
    public void Sizes_that_differ_only_in_refresh_rate_are_one_entry_and_the_current_size_is_picked()
    {
        var page = OpenScreenPage();
        Assert.Equal(new[] { (1024, 768), (1280, 720), (1600, 900), (1920, 1080) }, page.resolutions.Select(r => (r.Width, r.Height)));
        Assert.Equal(1, page.current_resolution);
        Assert.Equal("1280x720", page.label_resolution!.Text);
    }

    [Fact]
    public void A_screen_size_not_in_the_list_keeps_the_index_shown_last()
    {
        var page = OpenScreenPage();
        page.SetResolution(2);
        Screen.TakeResolutionRequest();
        // Moves to another page, so the next call opens the screen page afresh.
        Menus.OpenMenu(MenuType.VIDEO, page.SceneObject);
        Frame();

        // No mode is 1111x555, so the index stays at the 2 set above.
        OpenScreenPage(1111, 555);
        Assert.Equal(2, page.current_resolution);
        Assert.Equal("1600x900", page.label_resolution!.Text);
    }

    [Fact]
    public void Holding_right_on_the_selected_stepper_takes_one_step_until_let_go()
    {
        var page = OpenScreenPage();
        Screen.FullScreen = true;
        // The arrow keys step the resolution only while the stepper is selected.
        page.resolution_selectable!.Select();

        Script.KeyDown(Key.RightArrow);
        // Thirty frames of holding still move the index just once, from 1 to 2.
        Frames(30);
        Assert.Equal(2, page.current_resolution);
        // The request carries the full-screen state set above.
        Assert.Equal(new ResolutionRequest(1600, 900, true, 60), Screen.TakeResolutionRequest());
        Assert.Equal("1600x900", page.label_resolution!.Text);

        // The key must be let go before another press counts, which then goes from 2 to 3.
        Script.KeyUp(Key.RightArrow);
        Frames(2);
        Script.Press(Key.RightArrow);
        Frames(3);
        Assert.Equal(3, page.current_resolution);
        Assert.Same(page.resolution_selectable, UI.Selected); // left and right never navigate off the stepper
    }

    [Fact]
    public void Stepping_past_either_end_only_flashes_the_arrow()
    {
        var page = OpenScreenPage(1024, 768);
        Assert.Equal(0, page.current_resolution);

        page.LowerResolution();
        Assert.Null(Screen.TakeResolutionRequest());
        Assert.Equal(0, page.current_resolution);
        // White is the flash; after 0.6 seconds the arrow has its default colour back.
        Assert.Equal(Engine.Core.Color.White, page.low_res_img!.Color);
        Seconds(0.6f);
        Assert.Equal(page.def_res_color, page.low_res_img.Color);

        page.SetResolution(3);
        // Drops the request made by SetResolution, so the null below speaks for the step alone.
        Screen.TakeResolutionRequest();
        page.HigherResolution();
        Assert.Null(Screen.TakeResolutionRequest());
        Assert.Equal(3, page.current_resolution);
    }

    [Fact]
    public void The_arrows_take_mouse_clicks()
    {
        var page = OpenScreenPage();
        ClickOn(Obj("Screen Page/Panel/Resolution/Next"));
        Assert.Equal(2, page.current_resolution);
        ClickOn(Obj("Screen Page/Panel/Resolution/Previous"));
        ClickOn(Obj("Screen Page/Panel/Resolution/Previous"));
        Assert.Equal(0, page.current_resolution);
        // The clicks go 1, 2, 1, 0, and only the last request is left to take.
        Assert.Equal(new ResolutionRequest(1024, 768, false, 60), Screen.TakeResolutionRequest());
    }

    [Fact]
    public void Fullscreen_and_vertical_sync_switch_at_once()
    {
        var page = OpenScreenPage();
        // Set after the page opened, so the click has to read the live value from Screen.
        Screen.VSyncCount = 1;
        page.OnClick_VSync();
        Assert.Equal(0, Screen.VSyncCount);
        Assert.False(page.toggle_vsync!.ActiveSelf);
        page.OnClick_Fullscreen();
        Assert.True(Screen.FullScreen);
        Assert.True(page.toggle_fullscreen!.ActiveSelf);
    }
}
