/*
 * Opens every menu page in each mix of paused or not and demo or full build, taps Escape, and
 * compares what is left on screen with the table in Expected. Cases builds its rows from the enum
 * itself, so a page type with no row in Expected makes its tests throw instead of being passed
 * over. Each run sets the build type before it opens the page, because that choice decides where
 * PLAY leads.
 */
using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>Where the menu button's Back leads from every page, in and out of the pause, in demo and full builds.</summary>
public class BackMappingTests : MenuTest
{
    /// <summary>The page Back shows, as the page table gives it; null means play resumes with no page shown.</summary>
    private static MenuType? Expected(MenuType page, bool paused, bool demo) => page switch
    {
        MenuType.MAIN => MenuType.MAIN,
        MenuType.PAUSE => null,
        MenuType.SLOTS => MenuType.MAIN,
        MenuType.PLAY => demo ? MenuType.MAIN : MenuType.SLOTS,
        MenuType.SETTINGS => paused ? MenuType.PAUSE : MenuType.MAIN,
        MenuType.VIDEO or MenuType.AUDIO or MenuType.GAMEPLAY or MenuType.LANGUAGE or MenuType.CONTROLS => MenuType.SETTINGS,
        MenuType.FAST_TRAVEL => paused ? MenuType.PAUSE : MenuType.MAIN,
        MenuType.CREDITS => MenuType.MAIN,
        MenuType.GAMEPAD or MenuType.KEYBOARD => MenuType.CONTROLS,
        MenuType.GAMEPLAY_ASSIST or MenuType.GAMEPLAY_OTHER => MenuType.GAMEPLAY,
        MenuType.GAMEPLAY_STATS => MenuType.GAMEPLAY,
        MenuType.VIDEO_SCREEN => MenuType.VIDEO,
        MenuType.VIDEO_INGAME => MenuType.SETTINGS,
        MenuType.NEWGAME_STATS => MenuType.PLAY,
        _ => throw new ArgumentOutOfRangeException(nameof(page)),
    };

    public static IEnumerable<object[]> Cases() =>
        from page in Enum.GetValues<MenuType>()
        from paused in new[] { false, true }
        from demo in new[] { false, true }
        select new object[] { page, paused, demo };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_menu_button_runs_the_back_of_the_page_shown(MenuType page, bool paused, bool demo)
    {
        Master.current_build_type = demo ? GameMasterManager.build_type.demo : GameMasterManager.build_type.full_game;
        // Pausing and starting up already show the pause page and the title, so those two are not
        // opened a second time over themselves.
        if (paused)
        {
            PlayGame();
            Menus.Pause();
            if (page != MenuType.PAUSE) Menus.OpenMenu(page, Menus.pause_menu);
        }
        else if (page != MenuType.MAIN) Menus.OpenMenu(page, Menus.main_menu);
        Frames(2);
        Assert.Equal(Menus.PageOf(page), Current);
        // Taken before the tap, so sounds played while the page was being opened do not count; the
        // tap must add exactly one.
        int confirms = OneShots().Count(s => s == "event:/SFX/confirm_sfx");

        Tap(Key.Escape);

        var expected = Expected(page, paused, demo);
        // Looks at all pages, not just the current one, so a page left active beneath the new one
        // fails the comparison.
        var shown = Enum.GetValues<MenuType>().Where(t => Menus.PageOf(t)!.ActiveSelf).ToArray();
        // Only PAUSE gives null, and it does so in its unpaused rows too, where the page was
        // opened straight from the title.
        if (expected == null)
        {
            Assert.Empty(shown);
            Assert.False(MenuController.onPause);
            Assert.Equal(0f, Menus.master_canvas_group!.Alpha);
        }
        else
        {
            Assert.Equal(new[] { expected.Value }, shown);
            Assert.Equal(Menus.PageOf(expected.Value), Current);
            Assert.Equal(paused, MenuController.onPause);
        }
        Assert.Equal(confirms + 1, OneShots().Count(s => s == "event:/SFX/confirm_sfx"));
    }
}
