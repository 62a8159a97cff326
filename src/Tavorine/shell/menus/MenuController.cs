using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The menu controller of the main scene. All menus are pages of one canvas and one page shows at a time; the
/// menu and cancel buttons run the current page's Back; the menu button opens the pause page while the grid is
/// idle. Its pause flag holds grid input, the interaction prompt, the clocks and the quest log.
/// </summary>
// late in the frame: a screen over the game (the quest log, a talk) uses its press first, so the same Escape
// does not also open the pause menu
[ExecutionOrder(100)]
public sealed class MenuController : SceneSingleton<MenuController>
{
    public const string PauseFilterParameter = "pause_filter";

    /// <summary>The pause page, or a page opened from it, is up.</summary>
    public static bool onPause { get => _pause.Value.On; set => _pause.Value.On = value; }

    private sealed class PauseOfHost { public bool On; }

    private static readonly HostLocal<PauseOfHost> _pause = new();

    /// <summary>The whole menu canvas: alpha, interactable, blocks pointer hits.</summary>
    public UIGroup? master_canvas_group;

    /// <summary>The trailer editing tool of the scene, if any; while present the cursor is left alone.</summary>
    public Component? edit_enabled;

    /// <summary>Set by <see cref="Resume"/>; cleared once the interact button is up.</summary>
    public bool release_pause;

    public SceneObject? main_menu;
    public SceneObject? pause_menu;
    public SceneObject? slots_menu;
    public SceneObject? play_menu;
    public SceneObject? settings_menu;
    public SceneObject? video_settings_console;
    public SceneObject? audio_settings;
    public SceneObject? gameplay_settings;
    public SceneObject? language_settings;
    public SceneObject? controls_settings;
    public SceneObject? fast_travel;
    public SceneObject? credits;
    public SceneObject? gamepad_settings;
    public SceneObject? keyboard_settings;
    public SceneObject? assist_settings;
    public SceneObject? stats_settings;
    public SceneObject? other_settings;
    public SceneObject? screen_settings;
    public SceneObject? ingame_settings;
    public SceneObject? newgame_stats;

    /// <summary>The page (or popup) shown now; Back acts on it.</summary>
    public SceneObject? current;

    public SoundEventRef confirm_sfx = AudioController.Sfx("confirm_sfx");

    /// <summary>One-frame latch after a handled button release.</summary>
    public bool wait_for_input_release;

    /// <summary>While this object is active the controller ignores all input (a binding is being captured).</summary>
    public SceneObject? wait_for_input_binding;

    protected override void OnInstanceCreate()
    {
        if (!edit_enabled.IsAlive()) edit_enabled = FindTrailerEditTool();
        // a scene without a title page (a development room) has nothing to open
        if (main_menu.IsAlive()) OpenMenu(MenuType.MAIN, null);
    }

    protected override void OnFirstFrame() => SetPauseFilter(0f);

    // ---- pages ----

    /// <summary>The page object of <paramref name="type"/>; null for a value outside the table.</summary>
    public SceneObject? PageOf(MenuType type) => type switch
    {
        MenuType.MAIN => main_menu,
        MenuType.PAUSE => pause_menu,
        MenuType.SLOTS => slots_menu,
        MenuType.PLAY => play_menu,
        MenuType.SETTINGS => settings_menu,
        MenuType.VIDEO => video_settings_console,
        MenuType.AUDIO => audio_settings,
        MenuType.GAMEPLAY => gameplay_settings,
        MenuType.LANGUAGE => language_settings,
        MenuType.CONTROLS => controls_settings,
        MenuType.FAST_TRAVEL => fast_travel,
        MenuType.CREDITS => credits,
        MenuType.GAMEPAD => gamepad_settings,
        MenuType.KEYBOARD => keyboard_settings,
        MenuType.GAMEPLAY_ASSIST => assist_settings,
        MenuType.GAMEPLAY_STATS => stats_settings,
        MenuType.GAMEPLAY_OTHER => other_settings,
        MenuType.VIDEO_SCREEN => screen_settings,
        MenuType.VIDEO_INGAME => ingame_settings,
        MenuType.NEWGAME_STATS => newgame_stats,
        _ => null,
    };

    /// <summary>
    /// Shows the canvas and the page of <paramref name="type"/>, which becomes <see cref="current"/>, and hides
    /// <paramref name="caller"/>: page buttons pass their own page, so one page shows at a time. A value outside
    /// the table only hides the caller. A page that the scene does not have is reported and the caller stays up,
    /// so the player is never left without a page.
    /// </summary>
    public void OpenMenu(MenuType type, SceneObject? caller)
    {
        ShowCanvas();
        if (!Enum.IsDefined(type))
        {
            if (caller.IsAlive()) caller.SetActive(false);
            return;
        }
        var page = PageOf(type);
        if (!page.IsAlive())
        {
            Log.Warning($"MenuController on '{SceneObject.Path}': no page object for {type}; the menu stays where it is.", this);
            return;
        }
        // the caller goes first: a popup that closes hands 'current' back to its page, which must not undo this
        if (caller.IsAlive() && caller != page) caller.SetActive(false);
        page.SetActive(true);
        current = page;
    }

    // ---- pause ----

    public void Pause()
    {
        onPause = true;
        SetPauseFilter(1f);
        OpenMenu(MenuType.PAUSE, null);
    }

    /// <summary>Back to play: the canvas hides and stops taking input, the current page closes.</summary>
    public void Resume()
    {
        SetPauseFilter(0f);
        HideCanvas();
        release_pause = true;
        if (current.IsAlive()) current.SetActive(false);
        onPause = false;
    }

    // ---- save and quit ----

    public void SaveQuit() => StartRoutine(SaveQuitRoutine());

    /// <summary>
    /// Saves (unless the hero's area holds an active saving block), closes the pause page, waits out a save
    /// conflict the player is answering, and goes back to the boot scene without its logos.
    /// </summary>
    public IEnumerator SaveQuitRoutine()
    {
        var saves = Saves;
        if (saves != null && !SavingBlocked() && !saves.QuitSave())
        {
            // never a silent return to the title: the player chooses
            ShowSaveFailed(SaveManager2.PlayerReason(saves.lastSaveProblem));
            yield break;
        }
        yield return QuitRoutine();
    }

    private IEnumerator QuitRoutine()
    {
        yield return null;
        if (pause_menu.IsAlive()) pause_menu.SetActive(false);
        while (Saves is { } s && !string.IsNullOrEmpty(s.conflictedSlotId)) yield return null;
        StopAndRestart(true);
    }

    /// <summary>The box shown when save and quit could not save; made the first time it is needed.</summary>
    public SaveFailedBox? save_failed_box;

    private void ShowSaveFailed(string reason)
    {
        if (!save_failed_box.IsAlive()) save_failed_box = SaveFailedBox.Create(Transform, this);
        save_failed_box!.Show(reason);
        var ui = EngineHost.Current.GetSystem<UISystem>();
        ui.Select(save_failed_box.retry_button.IsAlive() ? save_failed_box.retry_button : null);
    }

    /// <summary>Save and quit once more, from the box.</summary>
    public void RetrySaveQuit()
    {
        save_failed_box?.Hide();
        StartRoutine(SaveQuitRoutine());
    }

    /// <summary>Back to the title without saving: the store keeps the last save that landed.</summary>
    public void QuitWithoutSaving()
    {
        save_failed_box?.Hide();
        Log.Warning("Save and quit: the player quits without saving; the last whole save is kept.", this);
        StartRoutine(QuitRoutine());
    }

    /// <summary>The box closes and the paused game is as it was.</summary>
    public void CloseSaveFailed() => save_failed_box?.Hide();

    /// <summary>Everything stops and the boot scene loads as the only scene; with <paramref name="ignoreSplash"/> it skips its logos.</summary>
    public void StopAndRestart(bool ignoreSplash)
    {
        SplashIntro.ignore_next = ignoreSplash;
        if (AudioController.instance.IsAlive()) AudioController.instance.StopAll();
        onPause = false;
        Area.loaded_scenery_scene_path = null;
        SceneFlow.LoadSingle(0);
    }

    private static SaveManager2? Saves
    {
        get
        {
            var master = GameMasterManager.instance;
            return master.IsAlive() && master.save_manager.IsAlive() ? master.save_manager : null;
        }
    }

    // a hero who stands on no cell (the game is still being set up) has nothing worth saving
    private static bool SavingBlocked()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (!hero.IsAlive() || !hero.mySlot.IsAlive()) return true;
        var area = hero.mySlot.myArea;
        if (!area.IsAlive()) return true;
        return area.saving_block.IsAlive() && area.saving_block.SceneObject.ActiveInHierarchy;
    }

    // ---- the frame ----

    protected override void OnFrame()
    {
        if (wait_for_input_binding.IsAlive() && wait_for_input_binding.ActiveInHierarchy) return;
        var input = MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance : null;
        bool menuUp = input?.menu_up ?? false;
        bool cancelUp = input?.action_b_up ?? false;

        var master = GameMasterManager.instance;
        if (!master.IsAlive() || !master.game_started)
        {
            Screen.CursorLocked = false;
            Screen.CursorVisible = true;
            if (current.IsAlive() && (menuUp || cancelUp)) Back();
            return;
        }

        if (release_pause)
        {
            if (!(input?.action_a ?? false))
            {
                release_pause = false;
                onPause = false;
                return;
            }
        }
        else if (!edit_enabled.IsAlive()) Screen.CursorVisible = onPause;

        if (wait_for_input_release)
        {
            if (!menuUp) wait_for_input_release = false;
            return;
        }
        if (!menuUp && !cancelUp) return;
        wait_for_input_release = true;
        if (!onPause)
        {
            if (menuUp && !GridBusy()) Pause();
        }
        else if (current.IsAlive()) Back();
    }

    /// <summary>The current page's Back (a popup's default answer), after the confirm sound.</summary>
    public void Back()
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(confirm_sfx);
        if (!current.IsAlive()) return;
        var page = current.GetComponent<SubMenu>();
        if (page != null)
        {
            page.OnClick_Back();
            return;
        }
        current.GetComponent<Popup>()?.DefaultAction();
    }

    // ---- helpers ----

    /// <summary>
    /// A slider value as a percent label: v x 100 in single precision, rounded to the nearest whole number with
    /// halves to the even neighbour (0.125 gives "12%", 0.375 gives "38%").
    /// </summary>
    public static string ReturnPercentage(float v)
    {
        float scaled = v * 100f;
        float rounded = MathF.Round(scaled, MidpointRounding.ToEven);
        return ((int)rounded).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The build plays in the throw-away slot: demos, and every other build but the full game, which start a new
    /// game whatever a slot holds (Play skips the slot page, the new-game page's Back goes to the title).
    /// </summary>
    public static bool UsesThrowAwaySlot()
    {
        var master = GameMasterManager.instance;
        return master.IsAlive() && master.current_build_type != GameMasterManager.build_type.full_game;
    }

    public void ShowCanvas()
    {
        if (!master_canvas_group.IsAlive()) return;
        master_canvas_group.Alpha = 1f;
        master_canvas_group.Interactable = true;
        master_canvas_group.BlocksPointer = true;
    }

    public void HideCanvas()
    {
        if (!master_canvas_group.IsAlive()) return;
        master_canvas_group.Alpha = 0f;
        master_canvas_group.Interactable = false;
        master_canvas_group.BlocksPointer = false;
    }

    /// <summary>The canvas keeps showing but takes no input (a confirmation box is up, a game is starting).</summary>
    public void BlockCanvasInput()
    {
        if (!master_canvas_group.IsAlive()) return;
        master_canvas_group.Interactable = false;
        master_canvas_group.BlocksPointer = false;
    }

    public void AllowCanvasInput()
    {
        if (!master_canvas_group.IsAlive()) return;
        master_canvas_group.Interactable = true;
        master_canvas_group.BlocksPointer = true;
    }

    private static bool GridBusy() => SlotLine.instance.IsAlive() && SlotLine.instance.isBusy();

    private static void SetPauseFilter(float value)
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.SetGlobalParam(PauseFilterParameter, value);
        else EngineHost.Current.GetSystem<SoundSystem>().SetGlobalParameter(PauseFilterParameter, value);
    }

    // the trailer tool is an optional part of trailer scenes
    private static Component? FindTrailerEditTool() => SceneQuery.FindFirst<Tools.TrailerEdit>(includeInactive: true);
}
