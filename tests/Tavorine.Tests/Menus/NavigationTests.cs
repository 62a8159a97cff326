/*
 * Drives the menu pages by keyboard, pad and mouse and compares UI.Selected with what the screen
 * layout says should be selected. Tests over all pages take them from the MenuType enum and open
 * them over a paused game with OpenInGame; the others mostly start on the title page that the base
 * class leaves open. Entries supplies the usable entries and RowOf their place on screen, so
 * expected orders come from the layout and not from lists of names. The device used last matters:
 * a page opens on its first entry for keys or pad, and with nothing selected after a mouse click.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>Keyboard-only and mouse players reach and use every entry of every page.</summary>
public class NavigationTests : MenuTest
{
    private static readonly Key[] Arrows = { Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow };

    public static IEnumerable<object[]> Pages() => Enum.GetValues<MenuType>().Select(t => new object[] { t });

    /// <summary>
    /// Pause() already shows the pause page, so only other types are opened on top, with the pause
    /// page as the one they came from. No key is pressed here, so the device the caller used stays
    /// the one in use.
    /// </summary>
    private SubMenu OpenInGame(MenuType type)
    {
        PlayGame();
        Menus.Pause();
        if (type != MenuType.PAUSE) Menus.OpenMenu(type, Menus.pause_menu);
        Frames(3);
        return Current!.GetComponent<SubMenu>()!;
    }

    /// <summary>A pad player (a button pressed on the title) who then opens the settings page.</summary>
    private Gamepad PadPlayerOnSettings()
    {
        // The pad has to be in use before the page opens, because the start entry is chosen on
        // opening.
        var pad = PadInUse(framesAfter: 2);
        Menus.OpenMenu(MenuType.SETTINGS, Current);
        Frame();
        return pad;
    }

    /// <summary>
    /// Entries that are not interactable or take no part in navigation are left out, since no arrow
    /// key is expected to reach them. The state is read at the call, so open the page first.
    /// </summary>
    private static UISelectable[] Entries(SubMenu page) =>
        page.SceneObject.GetComponentsInChildren<UISelectable>().Where(s => s.IsInteractable() && s.Navigation != UINavigationMode.None).ToArray();

    /// <summary>
    /// Crosses each page with each device, three cases per page. The device strings must match the
    /// switch in the test below; an unknown one falls to the mouse case.
    /// </summary>
    public static IEnumerable<object[]> PagesAndDevices() =>
        from t in Enum.GetValues<MenuType>() from d in new[] { "keyboard", "pad", "untouched mouse" } select new object[] { t, d };

    [Theory]
    [MemberData(nameof(PagesAndDevices))]
    public void Every_page_opens_on_its_first_entry_for_a_keyboard_a_pad_or_an_untouched_mouse(MenuType type, string device)
    {
        // the title shows its first entry before any key
        Assert.Same(Page<MainMenu>().default_button, UI.Selected);
        // The device is used on the title, before the page opens. The mouse case places the raw
        // position instead of scripting a move, so the pointer rests over the page without
        // counting as moved.
        switch (device)
        {
            // Shift puts the keyboard in use without moving the selection.
            case "keyboard": Tap(Key.LeftShift); break;
            case "pad": Script.Press(Script.AddGamepad("Pad A"), GamepadButton.DpadRight); Frames(3); break;
            // resting over the middle of the screen, where entries are; never moved
            default: Input.Mouse.Raw.Place(new System.Numerics.Vector2(Engine.Rendering.Screen.Width / 2f, Engine.Rendering.Screen.Height / 2f)); Frames(2); break;
        }
        // Screen y points up, so descending order reads from the top. Rounding puts entries with
        // nearly equal centres in one row: 400.2 and 399.8 both become 400, and x then decides.
        var page = OpenInGame(type);
        // the entry the player reads first: the top row, then the left
        var first = Entries(page).OrderByDescending(e => MathF.Round(RowOf(e).Y)).ThenBy(e => RowOf(e).X).First();
        // Paths are compared instead of objects, so a failure names both entries.
        Assert.Equal(first.SceneObject.Path, UI.SelectedObject?.Path);
        Assert.True(first!.IsInteractable() && first.SceneObject.ActiveInHierarchy, $"{first.SceneObject.Path} cannot be used");
        Assert.Equal(UISelectionState.Selected, first.State);
        // Checked only for an entry that has a UI_Animation with a first arrow; others pass
        // without it.
        if (first.GetComponent<UI_Animation>() is { selected_arrow1: { } arrow }) Assert.True(arrow.ActiveSelf, "the selection arrows are hidden");
    }

    /// <summary>
    /// Walks the page breadth first: from each entry found, all four arrows are tried, and each new
    /// landing place is queued.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void The_arrow_keys_reach_every_entry_of_a_page_from_where_it_starts(MenuType type)
    {
        var page = OpenInGame(type);
        Tap(Key.DownArrow); // the first push lands on the page's start entry (or moves on from it)
        var start = UI.Selected;
        Assert.NotNull(start);
        // Guards against a walk that begins on some other page still in the canvas.
        Assert.Same(page.SceneObject, start!.GetComponentInParent<SubMenu>()!.SceneObject);

        var seen = new HashSet<UISelectable> { start };
        var todo = new Queue<UISelectable>(seen);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var key in Arrows)
            {
                // The previous key may have moved the selection, so each try starts again from the
                // same entry.
                UI.Select(from);
                Tap(key);
                // Add is true only the first time an entry is seen, so each is queued once and the
                // loop ends. A lost selection is ignored.
                if (UI.Selected is { } to && seen.Add(to)) todo.Enqueue(to);
            }
        }
        // Fails both ways: for an entry that no key reaches, and for a key that leads off the
        // page.
        Assert.Equal(Entries(page).Select(e => e.SceneObject.Path).Order(), seen.Select(e => e.SceneObject.Path).Order());
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Down_and_up_step_to_the_next_row_of_a_page_without_skipping_one(MenuType type)
    {
        var page = OpenInGame(type);
        // rows as the player sees them, top first; a slider row's bar sits off the row's centre line, so the
        // next row is found by height, not by the nearest centre
        var rows = Entries(page).GroupBy(e => MathF.Round(RowOf(e).Y)).OrderByDescending(g => g.Key).Select(g => g.ToArray()).ToArray();
        // Misses are collected and asserted once at the end, so one run reports them all.
        var skipped = new List<string>();
        for (int r = 0; r < rows.Length; r++)
            foreach (var from in rows[r])
            {
                // The row check comes first, so no key is pressed past the ends: with three rows,
                // the top one tries only down, the middle one both, the bottom one only up. The
                // var pattern also matches null, so a lost selection is reported as "nothing".
                if (r + 1 < rows.Length && Step(from, Key.DownArrow) is var down && !rows[r + 1].Contains(down))
                    skipped.Add($"down from {from.SceneObject.Path} -> {down?.SceneObject.Path ?? "nothing"}");
                if (r > 0 && Step(from, Key.UpArrow) is var up && !rows[r - 1].Contains(up))
                    skipped.Add($"up from {from.SceneObject.Path} -> {up?.SceneObject.Path ?? "nothing"}");
            }
        Assert.Empty(skipped);
    }

    // the centre of the row an entry belongs to: a slider's selectable is its bar, inside the row
    private static System.Numerics.Vector2 RowOf(UISelectable e)
    {
        // An entry with a UI_Animation is itself the row; for any other the parent is taken, so it
        // must have one.
        var row = e.GetComponent<UI_Animation>() != null ? e.SceneObject : e.Transform.Parent!.SceneObject;
        return UIRect.Of(row).ScreenRect.Center;
    }

    /// <summary>
    /// Returns null when the key leaves nothing selected.
    /// </summary>
    private UISelectable? Step(UISelectable from, Key key)
    {
        UI.Select(from);
        Tap(key);
        return UI.Selected;
    }

    [Fact]
    public void Enter_on_a_title_with_nothing_selected_shows_the_keyboard_where_it_is_and_the_next_Enter_presses_it()
    {
        Menus.OpenMenu(MenuType.MAIN, null!);
        Frames(3);
        // The cast picks the overload of Select. Clearing by hand sets up the state in which Enter
        // has nothing to press.
        UI.Select((UISelectable?)null);
        var title = Current!;
        var start = title.GetComponent<SubMenu>()!.default_button!;

        Tap(Key.Enter);
        Assert.Same(start, UI.Selected);
        Assert.Same(title, Current); // the first Enter only selects

        Tap(Key.Enter);
        Frames(3);
        Assert.NotSame(title, Current);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_pointer_selects_every_entry_it_passes_over(MenuType type)
    {
        var page = OpenInGame(type);
        foreach (var entry in Entries(page))
        {
            Script.MoveMouse(UIRect.Of(entry.SceneObject).ScreenRect.Center);
            Frame();
            // Checked after each move, so an entry whose centre is covered by another one fails.
            Assert.Same(entry, UI.Selected);
        }
    }

    [Fact]
    public void A_keyboard_player_opens_settings_flips_an_option_and_comes_back_with_keys_alone()
    {
        Assert.Equal("Play", UI.SelectedObject?.Name); // selected before the first key
        Tap(Key.DownArrow);
        Tap(Key.Enter);
        Assert.Equal(Menus.settings_menu, Current);
        Assert.Equal("Video", UI.SelectedObject!.Name); // the keyboard is in use: the page starts on its first entry

        while (UI.SelectedObject!.Name != "Vibration") Tap(Key.DownArrow);
        Tap(Key.Enter);
        Assert.True(Master.ignore_vibration);

        // Back returns to the title, where Play is selected again, not the Settings entry the
        // player left from.
        Tap(Key.Escape);
        Assert.Equal(Menus.main_menu, Current);
        Assert.Equal("Play", UI.SelectedObject!.Name);
    }

    [Fact]
    public void A_mouse_player_does_the_same_with_clicks_and_pages_start_with_nothing_selected()
    {
        ClickOn(Obj("Title Page/Panel/Settings"));
        Assert.Equal(Menus.settings_menu, Current);
        // The click made the mouse the device in use, so no entry is selected in advance.
        Assert.Null(UI.Selected);

        ClickOn(Obj("Settings Page/Panel/Vibration"));
        Assert.True(Master.ignore_vibration);
        ClickOn(Obj("Settings Page/Panel/Back"));
        Assert.Equal(Menus.main_menu, Current);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_the_arrow_keys()
    {
        var audio = OpenInGame(MenuType.AUDIO) as AudioSettings;
        var track = Obj("Audio Page/Panel/Music Volume/Track");
        // The bar's rectangle is measured, not the whole track's, so a quarter of its width should
        // mean the value 0.25.
        var r = UIRect.Of(track.Transform.Find("Bar")!.SceneObject).ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Center.Y);
        Script.MoveMouse(at);
        Frame();
        Script.Click(MouseButton.Left, at);
        Frames(2);
        Assert.Equal(0.25f, audio!.music!.Value, 2);

        // One key press adds 0.05: 0.25 becomes 0.3, and the label follows with 30%.
        Tap(Key.RightArrow);
        Assert.Equal(0.3f, audio.music.Value, 2);
        Assert.Equal("30%", audio.label_music!.Text);
    }

    [Fact]
    public void A_pad_player_starts_on_the_default_entry_and_loses_the_selection_to_the_mouse()
    {
        var pad = PadPlayerOnSettings();
        Assert.Equal("Video", UI.SelectedObject?.Name);

        Script.Click(MouseButton.Left, new System.Numerics.Vector2(5, 5));
        Frames(2);
        Assert.Null(UI.Selected);

        // With nothing selected, the press only brings back the start entry.
        Script.Press(pad, GamepadButton.South);
        Frames(3);
        Assert.Equal("Video", UI.SelectedObject?.Name);
    }

    [Fact]
    public void Going_from_the_pad_to_the_keyboard_keeps_the_place()
    {
        PadPlayerOnSettings();
        // One step down from Video gives Audio; starting over on the page would give Video
        // instead.
        Tap(Key.DownArrow);
        Assert.Equal("Audio", UI.SelectedObject?.Name);
        // More frames show that the change of device does not reset the selection later.
        Frames(2);
        Assert.Equal("Audio", UI.SelectedObject?.Name);
    }

    [Fact]
    public void Selection_arrows_show_for_pad_and_keyboard_players_only()
    {
        var play = Obj("Title Page/Panel/Play");
        var arrow = play.Transform.Find("Arrow Left")!.SceneObject;
        Script.MoveMouse(UIRect.Of(play).ScreenRect.Center);
        Frames(2);
        // Hovering selects the entry, yet its arrows must stay hidden.
        Assert.Same(play, UI.SelectedObject);
        Assert.False(arrow.ActiveSelf);

        // Down and up lead back to the same entry, so only the device differs from the check
        // above.
        Tap(Key.DownArrow);
        Tap(Key.UpArrow);
        Assert.Same(play, UI.SelectedObject);
        Assert.True(arrow.ActiveSelf);
    }
}
