/*
 * Opens settings pages through the menu controller and compares their marks, sliders and labels
 * with the values held by the game master, screen, sound controller and HUD. Tables supply most of
 * the cases: a row names the page, the value to store and what the page should show. A value is
 * normally stored before its page opens, since the page reads it on opening; other tests work the
 * controls and check that the value follows. Frames are stepped after opening so that the page is
 * set up before it is read.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The settings pages show the live values when they open and change them as the player works them.</summary>
public class SettingsPageTests : MenuTest
{
    /// <summary>
    /// Opens the page from whichever one is current and steps a frame before looking it up by its
    /// component type.
    /// </summary>
    private T Open<T>(MenuType type) where T : SubMenu
    {
        Menus.OpenMenu(type, Current);
        Frame();
        return Page<T>();
    }

    private static bool Shown(SceneObject? mark) => mark!.ActiveSelf;

    /// <summary>
    /// A row holds a label, the page, a setter run before opening, a way to find the mark, and
    /// whether it should be on. The vibration rows are inverted: ignore_vibration true means the
    /// mark is off. The casts are needed because a bare lambda with an untyped parameter cannot be
    /// stored as an object.
    /// </summary>
    public static IEnumerable<object[]> Marks() => new[]
    {
        new object[] { "vibration allowed", MenuType.SETTINGS, (Action<GameMasterManager>)(m => m.ignore_vibration = true), (Func<SubMenu, SceneObject?>)(p => ((SettingsMenu)p).toggle_vibration), false },
        new object[] { "vibration allowed", MenuType.SETTINGS, (Action<GameMasterManager>)(m => m.ignore_vibration = false), (Func<SubMenu, SceneObject?>)(p => ((SettingsMenu)p).toggle_vibration), true },
        new object[] { "touch interface", MenuType.SETTINGS, (Action<GameMasterManager>)(m => m.show_touchscreen_UI = false), (Func<SubMenu, SceneObject?>)(p => ((SettingsMenu)p).toggle_touchUI), false },
        new object[] { "performance mode", MenuType.SETTINGS, (Action<GameMasterManager>)(_ => GameMasterManager.performanceMode = true), (Func<SubMenu, SceneObject?>)(p => ((SettingsMenu)p).toggle_performance), true },
        new object[] { "screen shake", MenuType.VIDEO_INGAME, (Action<GameMasterManager>)(m => m.screenshake = false), (Func<SubMenu, SceneObject?>)(p => ((VideoInGame)p).toggle_screenshake), false },
        new object[] { "quest-log prompt hidden", MenuType.VIDEO_INGAME, (Action<GameMasterManager>)(m => m.hide_questlog_prompt = true), (Func<SubMenu, SceneObject?>)(p => ((VideoInGame)p).hide_questlog_icon), true },
        new object[] { "hard mode", MenuType.GAMEPLAY_OTHER, (Action<GameMasterManager>)(m => m.hard_mode = true), (Func<SubMenu, SceneObject?>)(p => ((GameplayOther)p).toggle_hard), true },
        new object[] { "fullscreen", MenuType.VIDEO_SCREEN, (Action<GameMasterManager>)(_ => Screen.FullScreen = true), (Func<SubMenu, SceneObject?>)(p => ((VideoScreen)p).toggle_fullscreen), true },
        new object[] { "vertical sync", MenuType.VIDEO_SCREEN, (Action<GameMasterManager>)(_ => Screen.VSyncCount = 0), (Func<SubMenu, SceneObject?>)(p => ((VideoScreen)p).toggle_vsync), false },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_check_mark_shows_the_option_as_it_is_when_the_page_opens(string _, MenuType type, Action<GameMasterManager> set, Func<SubMenu, SceneObject?> mark, bool on)
    {
        set(Master);
        // The setter has already run, so the mark can only be right if the page reads the live
        // value on opening rather than keeping its default.
        Menus.OpenMenu(type, Current);
        Frame();
        Assert.Equal(on, Shown(mark((SubMenu)Current!.GetComponent<SubMenu>()!)));
    }

    [Fact]
    public void The_language_page_offers_exactly_the_languages_the_fonts_are_checked_for()
    {
        Menus.OpenMenu(MenuType.LANGUAGE, Current);
        Frame();
        var picked = new List<string>();
        // Back is left out because it picks no language.
        foreach (var button in Current!.GetComponentsInChildren<UIButton>().Where(b => b.SceneObject.Name != "Back"))
        {
            // Reset before each click: a button that sets nothing would leave "xx" in the list and
            // fail the comparison, instead of repeating the previous language unnoticed.
            Localization.Language = "xx";
            button.Click.Invoke();
            picked.Add(Localization.Language);
        }
        // Compares the sequences, so the order of the buttons counts as well as which languages
        // they offer.
        Assert.Equal(LanguageSettings.Offered, picked);
    }

    /// <summary>
    /// A row holds the page, the slider row, the stored value, the knob's place along the bar from
    /// 0 to 1, and the label. Interface size runs from 0 to 1 and is labelled one up, so 0.5 sits
    /// halfway and reads 150%. Brightness runs from -1 to 1, so its place is (stored + 1) / 2: 0
    /// sits at 0.5 and reads 0%.
    /// </summary>
    public static IEnumerable<object[]> Knobs() => new[]
    {
        new object[] { MenuType.VIDEO_INGAME, "Interface Size", 0f, 0f, "100%" },
        new object[] { MenuType.VIDEO_INGAME, "Interface Size", 0.5f, 0.5f, "150%" },
        new object[] { MenuType.VIDEO_INGAME, "Interface Size", 1f, 1f, "200%" },
        new object[] { MenuType.VIDEO_INGAME, "Brightness", -1f, 0f, "-100%" },
        new object[] { MenuType.VIDEO_INGAME, "Brightness", 1f, 1f, "100%" },
        new object[] { MenuType.VIDEO_SCREEN, "Brightness", 0f, 0.5f, "0%" },
        new object[] { MenuType.VIDEO_SCREEN, "Brightness", 1f, 1f, "100%" },
    };

    [Theory]
    [MemberData(nameof(Knobs))]
    public void A_sliders_knob_and_value_show_the_stored_setting_when_the_page_opens(MenuType type, string row, float stored, float along, string text)
    {
        // The row's name decides which setting is stored; anything but Brightness goes to the
        // interface scale.
        if (row == "Brightness") GameMasterManager.SetBrightness(stored);
        else Master.ui_scale = stored;
        Menus.OpenMenu(type, Current);
        Frames(2);
        var slider = Obj($"{Current!.Name}/Panel/{row}");
        var bar = UIRect.Of(slider.Transform.Find("Track/Bar")!.SceneObject).ScreenRect;
        var knob = UIRect.Of(slider.Transform.Find("Track/Bar/Handle")!.SceneObject).ScreenRect;
        // The expected centre is the bar's left edge plus the share of its width: a bar 200 wide
        // starting at 100 puts 0.5 at 200. The comparison is to one decimal place, which absorbs
        // layout rounding.
        Assert.Equal(bar.X + bar.Width * along, knob.Center.X, 1);
        Assert.Equal(text, slider.Transform.Find("Value")!.SceneObject.GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// Each reader returns the value as the mark shows it, which is why vibration negates
    /// ignore_vibration.
    /// </summary>
    public static IEnumerable<object[]> Flips() => new[]
    {
        new object[] { MenuType.SETTINGS, "Settings Page/Panel/Vibration", (Func<GameMasterManager, bool>)(m => !m.ignore_vibration) },
        new object[] { MenuType.SETTINGS, "Settings Page/Panel/Touch Controls", (Func<GameMasterManager, bool>)(m => m.show_touchscreen_UI) },
        new object[] { MenuType.VIDEO_INGAME, "In-game Display Page/Panel/Screen Shake", (Func<GameMasterManager, bool>)(m => m.screenshake) },
        new object[] { MenuType.VIDEO_INGAME, "In-game Display Page/Panel/Hide Quest-log Prompt", (Func<GameMasterManager, bool>)(m => m.hide_questlog_prompt) },
        new object[] { MenuType.GAMEPLAY_OTHER, "Other Page/Panel/Hard Mode", (Func<GameMasterManager, bool>)(m => m.hard_mode) },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void Clicking_an_option_flips_its_value_and_its_mark_follows(MenuType type, string option, Func<GameMasterManager, bool> value)
    {
        Menus.OpenMenu(type, Current);
        Frame();
        var entry = Obj(option);
        var mark = entry.Transform.Find("Box/Check Mark")!.SceneObject;
        // Read from the live value instead of assumed, so the test holds whichever way the option
        // starts. The second click must bring back both value and mark.
        bool before = value(Master);
        Assert.Equal(before, mark.ActiveSelf);

        ClickOn(entry);
        Assert.Equal(!before, value(Master));
        Assert.Equal(!before, mark.ActiveSelf);

        ClickOn(entry);
        Assert.Equal(before, value(Master));
        Assert.Equal(before, mark.ActiveSelf);
    }

    [Fact]
    public void Performance_mode_draws_at_four_fifths_of_the_recorded_screen_at_30_hz_and_back()
    {
        // The recorded size is set by hand so that the expected figures are known: four fifths of
        // 1920 by 1080 is 1536 by 864. The second click asks for the full size again, while the
        // rate stays at 30.
        GameMasterManager.fullScreenWidth = 1920;
        GameMasterManager.fullScreenHeight = 1080;
        var page = Open<SettingsMenu>(MenuType.SETTINGS);

        page.OnClick_PeformanceMode();
        Assert.Equal(new ResolutionRequest(1536, 864, false, 30), Screen.TakeResolutionRequest());
        page.OnClick_PeformanceMode();
        Assert.Equal(new ResolutionRequest(1920, 1080, false, 30), Screen.TakeResolutionRequest());
    }

    [Fact]
    public void The_gameplay_entry_shows_only_inside_a_running_game()
    {
        var page = Open<SettingsMenu>(MenuType.SETTINGS);
        Assert.False(page.gameplay_button!.ActiveSelf);
        // Leaves settings for the main page before the game starts, so that settings is opened
        // afresh from the pause page. The final check uses the first page variable, as the same
        // page object is shown both times.
        Menus.OpenMenu(MenuType.MAIN, page.SceneObject);

        PlayGame();
        Menus.Pause();
        Open<SettingsMenu>(MenuType.SETTINGS);
        Assert.True(page.gameplay_button.ActiveSelf);
    }

    /// <summary>
    /// The stored value is held between -1 and 1, but the label is made from the number passed in:
    /// 2 is stored as 1 and still reads 200%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "50%")]
    [InlineData(2f, 1f, "200%")]
    [InlineData(-3f, -1f, "-300%")]
    public void Brightness_is_clamped_where_it_is_stored_but_labelled_as_given(float given, float stored, string label)
    {
        // The volume is built and handed to the game master here so that the test can see the
        // clamped value reach the picture's exposure too.
        var volume = new SceneObject("Volume") { Tag = PostProcessVolume.VolumeTag }.AddComponent<PostProcessVolume>();
        volume.ColorAdjustEnabled = true;
        Master.brightnessSetting = volume;
        var page = Open<VideoScreen>(MenuType.VIDEO_SCREEN);

        page.Brightness(given);

        Assert.Equal(stored, Master.brightness);
        Assert.Equal(stored, volume.PostExposure);
        Assert.Equal(label, page.label_bright!.Text);
    }

    [Fact]
    public void Brightness_pages_show_the_stored_value_and_the_game_shows_through_while_it_is_set()
    {
        Master.brightness = 0.25f;
        var page = Open<VideoScreen>(MenuType.VIDEO_SCREEN);
        Assert.Equal((0.25f, "25%"), (page.brightness_slider!.Value, page.label_bright!.Text));

        // Selecting the slider is what hides the menu background; losing the selection brings it
        // back.
        page.brightness_slider.Select();
        Assert.False(page.menu_background!.ActiveSelf);
        Assert.True(page.alt_canvas_brightness!.ActiveSelf); // no game yet: a stand-in backdrop
        // The cast picks one overload, since Select also takes a scene object and a bare null
        // would fit both.
        UI.Select((UISelectable?)null);
        Assert.True(page.menu_background.ActiveSelf);
        Assert.False(page.alt_canvas_brightness.ActiveSelf);

        Menus.OpenMenu(MenuType.MAIN, page.SceneObject);
        PlayGame();
        Menus.Pause();
        var ingame = Open<VideoInGame>(MenuType.VIDEO_INGAME);
        Assert.Equal("25%", ingame.label_bright!.Text);
        ingame.brightness_slider!.Select();
        Assert.False(ingame.menu_background!.ActiveSelf);
        Assert.False(ingame.alt_canvas_brightness!.ActiveSelf); // in a game the game itself shows
    }

    [Theory]
    [InlineData(0f, "100%")]
    [InlineData(0.5f, "150%")]
    [InlineData(1f, "200%")]
    public void The_interface_scale_is_stored_labelled_one_up_and_scales_the_canvas(float value, string label)
    {
        var page = Open<VideoInGame>(MenuType.VIDEO_INGAME);
        // Setting the slider's value, with no direct call to the page, has to reach the stored
        // scale, the label and the canvas. The label is one up: 0.5 reads 150%.
        page.fontSize_slider!.Value = value;
        Frame();

        Assert.Equal(value, Master.ui_scale);
        Assert.Equal(label, page.label_font!.Text);
        Assert.Equal(CanvasScaleUpdater.ReferenceFor(value), Canvas.GetComponent<UIScaler>()!.ReferenceResolution);
    }

    [Fact]
    public void The_in_game_page_opens_with_the_interface_scale_in_force()
    {
        Master.ui_scale = 0.375f;
        var page = Open<VideoInGame>(MenuType.VIDEO_INGAME);
        // One up from 0.375 is 137.5%, a half that rounds to the even 138.
        Assert.Equal((0.375f, "138%"), (page.fontSize_slider!.Value, page.label_font!.Text));
    }

    [Fact]
    public void Volume_sliders_show_and_set_the_sound_controller_volumes()
    {
        var sound = Tavorine.Presentation.AudioController.instance!;
        // The volumes used here are exact in binary, so they can be compared without a tolerance.
        sound.SetMusicVolume(0.375f);
        var page = Open<AudioSettings>(MenuType.AUDIO);
        Assert.Equal((0.375f, "38%"), (page.music!.Value, page.label_music!.Text));
        Assert.Equal("100%", page.label_master!.Text);

        page.sfx!.Value = 0.125f;
        Assert.Equal(0.125f, sound.GetSfxVolume());
        // 0.125 is 12.5%, which rounds down to the even 12, whereas the 37.5% above rounds up to
        // 38.
        Assert.Equal("12%", page.label_sfx!.Text);
        page.master!.Value = 0.5f;
        Assert.Equal(0.5f, sound.GetPlayerMasterVolume());
    }

    /// <summary>
    /// 0.125, 0.375 and 0.625 are exact in binary, so they give true halves: 12.5 goes to 12, 37.5
    /// to 38 and 62.5 to 62. Always rounding halves up would give 13 and 63.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(-1f, "-100%")]
    public void Percent_labels_round_halves_to_the_even_neighbour(float v, string text) =>
        Assert.Equal(text, MenuController.ReturnPercentage(v));

    [Fact]
    public void The_new_game_statistics_start_hidden_while_the_in_game_page_keeps_what_is_on()
    {
        var steps = Obj("HUD/Step Counter").GetComponent<StepControl>()!;
        var clock = Obj("HUD/Play Clock").GetComponent<ClockControl>()!;
        // Both statistics are switched on first, so that the in-game page has something to keep
        // and the new-game page something to turn off.
        steps.Toggle();
        clock.Toggle();

        var inGame = Open<GameplayStats>(MenuType.GAMEPLAY_STATS);
        Assert.True(inGame.toggle_step!.ActiveSelf);
        Assert.True(inGame.toggle_clock!.ActiveSelf);
        Assert.True(steps.IsEnabled());

        Open<GameplayStats>(MenuType.NEWGAME_STATS);
        // Both pages carry a GameplayStats component, so the new-game one is taken from the
        // current page. Opening it turns off the HUD counters themselves as well as their marks.
        var newGame = (GameplayStats)Current!.GetComponent<SubMenu>()!;
        Assert.False(steps.IsEnabled());
        Assert.False(clock.IsEnabled());
        Assert.False(newGame.toggle_step!.ActiveSelf);

        newGame.OnClick_Clock();
        Assert.True(clock.IsEnabled());
        Assert.True(newGame.toggle_clock!.ActiveSelf);
    }
}
