/*
 * Seeds the in-memory save store, opens the slot page from the title and checks what each slot
 * offers and what continue, new game and delete do. Store must run before OpenSlots, because the
 * page reads the store on opening; Show then turns the page into a short string to compare. Slots
 * are numbered from 1 while the page's arrays start at 0, so slot 2 is entry 1. Starts counts the
 * log lines of a game load, which is how a double start is caught.
 */
using Engine.Core;
using Engine.Input;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The slot page against what the save store holds: new, continue, delete.</summary>
public class SlotsTests : MenuTest
{
    private const string LoadStarts = "--[1]--> GLOBAL LOAD STARTS";

    /// <summary>
    /// Writes a minimal save under each slot's blob name; no arguments leave the store as it is.
    /// </summary>
    private static void Store(params int[] slots)
    {
        foreach (var s in slots) SaveManager2.InMemoryWrite(SaveBlobNames.General(s), new SaveManager2.GeneralData { last_saved_scene = 2 }.ToUtf8Bytes());
    }

    /// <summary>
    /// Works only from the title page, because it clicks that page's Play button.
    /// </summary>
    private SlotsMenu OpenSlots()
    {
        ClickOn(Obj("Title Page/Panel/Play"));
        Frames(2);
        Assert.Equal(Menus.slots_menu, Current);
        return Page<SlotsMenu>();
    }

    /// <summary>Per slot N (new game), C (continue), D (delete), then whether the delete column shows.</summary>
    private static string Show(SlotsMenu page) => string.Join(" ", Enumerable.Range(0, 3).Select(i =>
        (page.new_game_slots[i]!.ActiveSelf ? "N" : "") + (page.continue_slots[i]!.ActiveSelf ? "C" : "") + (page.clear_slots[i]!.ActiveSelf ? "D" : "")))
        + (page.delete_slots_section!.ActiveSelf ? " +delete" : " -delete");

    private int Starts() => LogSink.Messages().Count(m => m == LoadStarts);

    /// <summary>
    /// With only slot 2 stored, the middle entry offers continue and delete (CD) and its neighbours
    /// a new game (N). The delete column shows as soon as one slot is stored.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "N N N -delete")]
    [InlineData(new[] { 2 }, "N CD N +delete")]
    [InlineData(new[] { 1, 3 }, "CD N CD +delete")]
    [InlineData(new[] { 1, 2, 3 }, "CD CD CD +delete")]
    public void Each_slot_offers_what_the_store_holds_for_it(int[] stored, string shown)
    {
        Store(stored);
        var page = OpenSlots();
        Assert.Equal(shown, Show(page));
    }

    [Fact]
    public void A_confirmed_delete_shows_the_slot_empty_at_once_and_selects_its_new_game_entry()
    {
        Store(1, 2);
        var page = OpenSlots();
        // A key press makes this a keyboard player before the entry is selected, as the checks
        // below depend on where the selection goes.
        Tap(Key.DownArrow); // a keyboard player
        UI.Select(page.clear_slots[1]!);
        Tap(Key.Enter);
        Assert.True(page.confirm_popup!.ActiveSelf);
        Assert.Same(page.confirm_popup, Current);
        // The page behind the box must not react while the question is open, and the selection
        // starts on No, so a repeated Enter deletes nothing.
        Assert.False(Menus.master_canvas_group!.Interactable);
        Assert.Same(page.confirm_no_default, UI.Selected);

        Tap(Key.LeftArrow);
        Assert.Equal("Yes", UI.SelectedObject!.Name);
        Script.Press(Key.Enter);
        Frame();
        Frame();

        // Slot 1 is still stored, so the delete column stays. The selection moves to the new-game
        // entry because the delete entry it was opened from is now hidden.
        Assert.Equal("CD N N +delete", Show(page));
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.General(2)));
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(1)));
        Assert.False(page.confirm_popup.ActiveSelf);
        Assert.Same(page.new_game_slots[1], UI.SelectedObject);
        Assert.Same(Menus.slots_menu, Current);
        Assert.True(Menus.master_canvas_group.Interactable);
    }

    [Fact]
    public void A_mouse_player_deletes_with_clicks_alone()
    {
        Store(1);
        var page = OpenSlots();
        ClickOn(page.clear_slots[0]!);
        ClickOn(Obj("Slots Page/Delete Confirmation/Box/Answers/Yes"));
        Assert.Equal("N N N -delete", Show(page));
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.General(1)));
    }

    [Fact]
    public void A_deleted_slot_stays_empty_while_the_list_still_names_it_until_the_page_reopens()
    {
        Store(3);
        var page = OpenSlots();
        // The page's methods are called directly, without clicks, because the test is about what
        // the page remembers after a delete.
        page.Delete(3);
        Frames(2);
        page.ConfirmDelete();
        // The save is put back, yet the open page must go on showing the slot as empty. Only the
        // reopening below reads the store again and offers slot 3.
        Store(3); // the cloud's list lags behind the delete
        Frames(3);
        Assert.Equal("N N N -delete", Show(page));

        Tap(Key.Escape);
        OpenSlots();
        Assert.Equal("N N CD +delete", Show(page));
    }

    [Fact]
    public void Cancelling_a_delete_keeps_the_slot_and_gives_the_page_its_selection_back()
    {
        Store(1);
        var page = OpenSlots();
        Tap(Key.DownArrow);
        UI.Select(page.clear_slots[0]!);
        Tap(Key.Enter);
        Assert.True(page.confirm_popup!.ActiveSelf);

        Tap(Key.Escape); // Back on the box is its default answer, No

        Assert.False(page.confirm_popup.ActiveSelf);
        Assert.Equal("CD N N +delete", Show(page));
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(1)));
        // The selection returns to the delete entry the box was opened from, and -1 means that no
        // slot is waiting to be deleted.
        Assert.Same(page.clear_slots[0], UI.SelectedObject);
        Assert.Equal(-1, page.temp_slot_index);
        Assert.Same(Menus.slots_menu, Current);
    }

    [Fact]
    public void Continue_starts_the_game_in_its_slot_once_however_often_it_is_pressed()
    {
        Store(2);
        var page = OpenSlots();
        var entry = page.continue_slots[1]!;
        var at = Engine.UI.UIRect.Of(entry).ScreenRect.Center;
        Script.MoveMouse(at);
        Frame();
        // Three clicks with a frame's wait between them, then a direct call to Continue, make four
        // attempts; only the first may start a load.
        Script.Click(MouseButton.Left, at).Wait(1).Click(MouseButton.Left, at).Wait(1).Click(MouseButton.Left, at);
        Frames(2);
        page.Continue(2);
        Frames(10);

        Assert.Equal(1, Starts());
        Assert.Equal(2, Master.current_slot_index);
        Assert.True(Master.playSlotSelected);
        Assert.True(Master.game_started);
        Assert.False(Menus.slots_menu!.ActiveSelf);
        Assert.Equal(0f, Menus.master_canvas_group!.Alpha);
    }

    [Fact]
    public void A_new_game_goes_through_the_new_game_page_and_starts_once()
    {
        var page = OpenSlots();
        ClickOn(page.new_game_slots[2]!);
        // Entry 2 of the array is slot 3. It is made current on the click, before the new-game
        // page is confirmed.
        Assert.Equal(3, Master.current_slot_index);
        Assert.Equal(Menus.play_menu, Current);

        var start = Obj("New Game Page/Panel/Start");
        var at = Engine.UI.UIRect.Of(start).ScreenRect.Center;
        Script.MoveMouse(at);
        Frame();
        // The second click arrives while the first start is under way and must not begin another
        // load.
        Script.Click(MouseButton.Left, at).Wait(1).Click(MouseButton.Left, at);
        Frames(10);

        Assert.Equal(1, Starts());
        Assert.True(Master.game_started);
        Assert.Equal(3, Master.current_slot_index);
    }

    [Theory]
    [InlineData(GameMasterManager.build_type.demo)]
    [InlineData(GameMasterManager.build_type.demo_event)]
    [InlineData(GameMasterManager.build_type.trailer)]
    public void Builds_other_than_the_full_game_play_in_the_throw_away_slot_without_the_slot_page(GameMasterManager.build_type build)
    {
        Master.current_build_type = build;
        // A full-game save is stored first, so that the last check can show this path leaves it
        // alone.
        Store(1);
        ClickOn(Obj("Title Page/Panel/Play"));
        Assert.Equal(Menus.play_menu, Current);
        Assert.Equal(SaveBlobNames.ThrowAwaySlot, Master.current_slot_index);
        Tap(Key.Escape);
        Assert.Equal(Menus.main_menu, Current);
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(1)));
    }
}
