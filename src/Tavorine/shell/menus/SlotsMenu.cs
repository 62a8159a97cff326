using System.Collections;
using Engine.Core;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The three save slots. An empty slot offers a new game; a slot with a saved game offers Continue and Delete.
/// A delete asks first; once confirmed the slot shows as empty at once, whatever the cloud list still says.
/// A slot whose save does not read says so in place of Continue, and still offers Delete: it is never taken
/// for an empty slot, so no new game starts over it unasked.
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

    /// <summary>Per slot: the line shown in place of Continue when its save could not be read (made here when the page has none).</summary>
    public SceneObject?[] unreadable_slots = new SceneObject?[slots];

    /// <summary>What each slot held when the page last read the store.</summary>
    public SaveManager2.SlotCondition[] conditions = new SaveManager2.SlotCondition[slots];

    public const string UnreadableText = "This save could not be read";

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
        ReadConditions();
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

    // each slot with a game is read as Continue would read it, so a damaged one is told before it is chosen
    private void ReadConditions()
    {
        var saves = Saves;
        for (int s = 1; s <= slots; s++)
            conditions[s - 1] = saves != null && saves.Exists(s) && !clearedSlots[s - 1] ? saves.CheckSlot(s) : SaveManager2.SlotCondition.Empty;
    }

    /// <summary>The slot holds a save that could not be read.</summary>
    public bool SlotUnreadable(int s) =>
        s >= 1 && s <= slots && SlotExists(s) && conditions[s - 1] is SaveManager2.SlotCondition.Damaged or SaveManager2.SlotCondition.Unreadable;

    private void ShowSlots()
    {
        bool any = false;
        for (int s = 1; s <= slots; s++)
        {
            bool exists = SlotExists(s);
            bool unreadable = SlotUnreadable(s);
            any |= exists;
            SetShown(At(new_game_slots, s), !exists);
            SetShown(At(continue_slots, s), exists && !unreadable);
            SetShown(At(clear_slots, s), exists);
            var notice = UnreadableNotice(s);
            if (notice != null) SetShown(notice, unreadable);
        }
        SetShown(delete_slots_section, any);
    }

    // the line sits where the slot's Continue entry is
    private SceneObject? UnreadableNotice(int s)
    {
        if (At(unreadable_slots, s) is { } made) return made;
        if (!SlotUnreadable(s) || At(continue_slots, s)?.Transform.Parent is not { } cell) return null;
        var o = new SceneObject("Unreadable Save");
        o.Transform.SetParent(cell, keepWorld: false);
        var rect = o.AddComponent<UIRect>();
        rect.StretchToParent();
        var text = o.AddComponent<UIText>();
        text.Text = UnreadableText;
        text.FontSize = 28;
        text.Alignment = UITextAlign.Center;
        text.PointerTarget = false;
        text.Color = new Color(1f, 0.62f, 0.52f, 1f);
        unreadable_slots[s - 1] = o;
        return o;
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
        // read once more: a save that does not read is told, never replaced by a new game
        if (Saves is { } saves && s >= 1 && s <= slots)
        {
            conditions[s - 1] = saves.CheckSlot(s);
            if (SlotUnreadable(s))
            {
                Log.Warning($"Slot {s}: its save could not be read; it is not started.", this);
                ShowSlots();
                if (At(clear_slots, s) is { } delete) Select(delete);
                return;
            }
        }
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
        if (Saves is { } saves)
        {
            if (s >= 1 && s <= slots && conditions[s - 1] == SaveManager2.SlotCondition.Damaged) saves.DeleteDamagedSlot(s);
            else saves.DeleteSavedData(s);
        }
        // a delete the store refused leaves the slot as it was
        if (s >= 1 && s <= slots) clearedSlots[s - 1] = Saves is not { } after || !after.Exists(s);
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
