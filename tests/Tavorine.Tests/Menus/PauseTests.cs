/*
 * Checks pausing and resuming over a game that the constructor has already started, so each test
 * begins in play. Keys or direct calls to page handlers change the state, and the tests read it
 * where it must change together: the onPause flag, the current page, the grid's busy state, a
 * global sound parameter, the canvas group and the cursor. Resuming clears onPause at once, while
 * the release_pause latch holds on until the interact button is up.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Tests.Menus;

/// <summary>The pause page during play: when the menu button opens it, what it holds, and how play resumes.</summary>
public class PauseTests : MenuTest
{
    /// <summary>
    /// Read from the sound system, so it shows that the value really arrived there: 1 while paused,
    /// 0 in play.
    /// </summary>
    private float PauseFilter => SoundSystem.Current.GetGlobalParameter(MenuController.PauseFilterParameter);

    /// <summary>
    /// The base constructor runs first, so the grid and the canvas exist by now.
    /// </summary>
    public PauseTests() => PlayGame();

    [Fact]
    public void The_menu_button_pauses_an_idle_game_and_the_grid_takes_no_input_until_play_resumes()
    {
        // The starting point has to be idle, because a busy grid refuses the pause.
        Assert.False(Grid.Line.isBusy());
        Assert.False(Screen.CursorVisible);

        Tap(Key.Escape);

        Assert.True(MenuController.onPause);
        Assert.Equal(Menus.pause_menu, Current);
        Assert.Equal(1f, PauseFilter);
        Assert.True(Grid.Line.isBusy());
        Assert.True(Screen.CursorVisible);
        // The three values belong together: a canvas that is invisible but still blocks the
        // pointer would swallow clicks during play.
        Assert.Equal((1f, true, true), (Menus.master_canvas_group!.Alpha, Menus.master_canvas_group.Interactable, Menus.master_canvas_group.BlocksPointer));

        Tap(Key.Escape); // Back on the pause page is Return

        Assert.False(MenuController.onPause);
        Assert.False(Menus.pause_menu!.ActiveSelf);
        Assert.Equal(0f, PauseFilter);
        Assert.False(Grid.Line.isBusy());
        Frame(); // the cursor follows once the release latch is down
        Assert.False(Screen.CursorVisible);
        Assert.Equal((0f, false, false), (Menus.master_canvas_group.Alpha, Menus.master_canvas_group.Interactable, Menus.master_canvas_group.BlocksPointer));
    }

    /// <summary>
    /// Each row sets one cause of a busy grid, so each is shown to be enough alone. The actions are
    /// only stored here and run inside the test, once SlotLine.instance exists.
    /// </summary>
    public static IEnumerable<object[]> BusyStates() => new[]
    {
        new object[] { "a slide runs", (Action<MenuTest>)(_ => SlotLine.instance!.on_movement = true) },
        new object[] { "a blocker is held", (Action<MenuTest>)(_ => SlotLine.instance!.AddMovementBlocker()) },
        new object[] { "a conversation runs", (Action<MenuTest>)(_ => DialogueMainHandler.IsConversationActive = true) },
        new object[] { "a mover holds the grid", (Action<MenuTest>)(_ => SlotLine.instance!.mover_force_stop = true) },
    };

    [Theory]
    [MemberData(nameof(BusyStates))]
    public void The_menu_button_does_nothing_while_the_grid_is_busy(string _, Action<MenuTest> makeBusy)
    {
        // Applied after the constructor has started play, so nothing in the start can undo it.
        makeBusy(this);
        Tap(Key.Escape);

        Assert.False(MenuController.onPause);
        Assert.False(Menus.pause_menu!.ActiveSelf);
        Assert.Equal(0f, PauseFilter);
    }

    [Fact]
    public void The_cancel_button_never_pauses_but_backs_out_of_pages_while_paused()
    {
        // Backspace is tried in play first, where it must do nothing; the same key goes back a
        // page further down.
        Tap(Key.Backspace);
        Assert.False(MenuController.onPause);

        Tap(Key.Escape);
        Page<PauseMenu>().OnClick_Settings();
        Frames(2);
        Assert.Equal(Menus.settings_menu, Current);

        Tap(Key.Backspace);
        Assert.Equal(Menus.pause_menu, Current);
        Assert.True(MenuController.onPause);
    }

    [Fact]
    public void Pages_opened_from_the_pause_keep_the_game_paused_and_return_to_it()
    {
        Tap(Key.Escape);
        Page<PauseMenu>().OnClick_Settings();
        Frames(2);
        // The gameplay entry is expected on settings opened from a running game.
        Assert.True(Menus.settings_menu!.GetComponent<SettingsMenu>()!.gameplay_button!.ActiveSelf);
        Page<SettingsMenu>().OnClick_Video();
        Frames(2);
        Assert.True(MenuController.onPause);
        Assert.True(Grid.Line.isBusy());

        // One press per level: video to settings, then settings to pause. A third would resume
        // play.
        Tap(Key.Escape);
        Tap(Key.Escape);
        Assert.Equal(Menus.pause_menu, Current);
        Assert.Equal(1f, PauseFilter);
    }

    [Fact]
    public void Holding_the_interact_button_when_play_resumes_keeps_the_release_latch_until_it_is_let_go()
    {
        Tap(Key.Escape);
        // Space goes down before play resumes and stays down, so the grid could take it for a move
        // in the game.
        Script.KeyDown(Key.Space);
        Frames(2);
        Page<PauseMenu>().OnClick_Return();

        // Checked without a frame in between: the pause itself ends inside the handler, and only
        // the latch outlasts it.
        Assert.False(MenuController.onPause);
        Frames(3);
        Assert.True(Menus.release_pause);

        Script.KeyUp(Key.Space);
        Frames(2);
        Assert.False(Menus.release_pause);
        Assert.False(MenuController.onPause);
    }

    /// <summary>
    /// An empty condition allows the reset, and "false" forbids it.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "false")]
    public void The_reset_entry_shows_when_the_active_area_can_be_reset(bool shown, string condition)
    {
        // The component and its condition are in place a frame before the pause page opens and
        // decides whether to show the entry.
        var reset = Grid.Area.SceneObject.AddComponent<ResetArea>();
        reset.resetCondition = condition;
        Frame();

        Tap(Key.Escape);

        Assert.Equal(shown, Page<PauseMenu>().reset_button!.ActiveSelf);
    }

    [Fact]
    public void Resetting_the_area_from_the_pause_resumes_play()
    {
        Grid.Area.SceneObject.AddComponent<ResetArea>();
        Frame();
        Tap(Key.Escape);

        Page<PauseMenu>().OnClick_Reset();

        // No frame has passed, so the handler itself must have resumed play.
        Assert.False(MenuController.onPause);
        Assert.False(Menus.pause_menu!.ActiveSelf);
    }

    [Fact]
    public void The_title_page_shows_the_cursor_before_any_game()
    {
        // a fresh main scene: the title again, cursor on whatever the game did before
        Master.game_started = false;
        // Hidden on purpose, so that the true read below can only come from the menu.
        Screen.CursorVisible = false;
        Menus.OpenMenu(MenuType.MAIN, null);
        Frame();
        Assert.True(Screen.CursorVisible);
        Assert.False(Screen.CursorLocked);
    }
}
