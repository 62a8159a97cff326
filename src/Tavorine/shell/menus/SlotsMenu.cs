using System.Collections;
using Engine.Core;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The three save slots. An empty slot offers a new game; a slot with a saved game offers Continue and Delete.
/// A delete asks first; once confirmed the slot shows as empty at once, whatever the cloud list still says.
/// </summary>
public sealed class SlotsMenu : SubMenu
{
    /// <summary>Slot ids are 1 to 3.</summary>
    public const int slots = 3;

    /// <summary>The delete confirmation box.</summary>
    public SceneObject? confirm_popup;

    /// <summary>The box's "no" entry, where the selection goes when it opens.</summary>
    public UISelectable? confirm_no_default;

    /// <summary>Per slot (index = id - 1): the new-game, continue and delete buttons.</summary>
    public SceneObject?[] new_game_slots = new SceneObject?[slots];
    public SceneObject?[] continue_slots = new SceneObject?[slots];
    public SceneObject?[] clear_slots = new SceneObject?[slots];

    /// <summary>Holds the delete buttons; shown while at least one slot has a game.</summary>
    public SceneObject? delete_slots_section;

    /// <summary>Slots deleted while the page is open.</summary>
    public bool[] clearedSlots = new bool[slots];

    public bool updateDefaultSelection;

    /// <summary>The slot awaiting delete confirmation, -1 for none.</summary>
    public int temp_slot_index = -1;

    /// <summary>Selected before the box opened; selected again when it closes.</summary>
    public SceneObject? current_selected;

    private bool _starting;

    private static GameMasterManager? Master => GameMasterManager.instance.IsAlive() ? GameMasterManager.instance : null;

    private static SaveManager2? Saves => Master is { } m && m.save_manager.IsAlive() ? m.save_manager : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        clearedSlots = new bool[slots];
        updateDefaultSelection = true;
        _starting = false;
        if (Master is { } m) m.playSlotSelected = false;
        StartRoutine(RefreshRoutine());
    }

    /// <summary>Re-reads the store's list, then shows each slot as it is.</summary>
    public IEnumerator RefreshRoutine()
    {
        Saves?.GetCloudSlotIds();
        yield return null;
        ShowSlots();
        if (updateDefaultSelection && SelectionAllowed)
        {
            var first = At(new_game_slots, 1) is { ActiveSelf: true } n ? n : At(continue_slots, 1);
            default_button = first?.GetComponent<UISelectable>();
            AimFirstNavigation();
            if (IsGamepad || Devices.KeyboardInUse) UI.Select(default_button.IsAlive() ? default_button : null);
        }
        updateDefaultSelection = false;
        yield return null;
    }

    /// <summary>Whether slot <paramref name="s"/> holds a game, as this page shows it.</summary>
    public bool SlotExists(int s)
    {
        if (s < 1 || s > slots) return false;
        var saves = Saves;
        return saves != null && saves.Exists(s) && !clearedSlots[s - 1];
    }

    private void ShowSlots()
    {
        bool any = false;
        for (int s = 1; s <= slots; s++)
        {
            bool exists = SlotExists(s);
            any |= exists;
            SetShown(At(new_game_slots, s), !exists);
            SetShown(At(continue_slots, s), exists);
            SetShown(At(clear_slots, s), exists);
        }
        SetShown(delete_slots_section, any);
    }

    /// <summary>A new game in slot <paramref name="s"/>: on to the new-game page.</summary>
    public void New(int s)
    {
        if (Master is not { } m) return;
        m.current_slot_index = s;
        Open(MenuType.PLAY);
    }

    /// <summary>The saved game of slot <paramref name="s"/> starts; a second press while it starts does nothing.</summary>
    public void Continue(int s)
    {
        if (_starting || Master is not { } m) return;
        _starting = true;
        m.current_slot_index = s;
        m.playSlotSelected = true;
        Controller?.BlockCanvasInput();
        m.StartGame();
    }

    /// <summary>Asks whether to delete slot <paramref name="s"/>.</summary>
    public void Delete(int s)
    {
        Controller?.BlockCanvasInput();
        temp_slot_index = s;
        current_selected = UI.SelectedObject;
        StartRoutine(ShowConfirm());
    }

    private IEnumerator ShowConfirm()
    {
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(true);
        yield return null;
        Select(confirm_no_default);
    }

    public void CancelDelete()
    {
        Controller?.AllowCanvasInput();
        if (current_selected.IsAlive()) Select(current_selected);
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(false);
        current_selected = null;
        temp_slot_index = -1;
    }

    /// <summary>Deletes the slot awaiting confirmation; it shows as empty at once and its new-game entry is selected.</summary>
    public void ConfirmDelete()
    {
        Controller?.AllowCanvasInput();
        int s = temp_slot_index;
        if (s < 0) return;
        temp_slot_index = -1;
        if (s <= slots) clearedSlots[s - 1] = true;
        Saves?.DeleteSavedData(s);
        // shown now, not after the refresh's frame, so the new-game entry can take the selection below
        ShowSlots();
        StartRoutine(RefreshRoutine());
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(false);
        current_selected = null;
        if (At(new_game_slots, s) is { } n) Select(n);
    }

    public override void OnClick_Back() => Open(MenuType.MAIN);

    private static SceneObject? At(SceneObject?[] list, int s) =>
        s >= 1 && s <= list.Length && list[s - 1].IsAlive() ? list[s - 1] : null;

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o.IsAlive()) o.SetActive(shown);
    }
}
