using System.Runtime.InteropServices;
using Engine.Core;
using Tavorine.Contents;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Platform;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Persistence;

/// <summary>
/// The save manager's view of the running game: the game master's slot, settings and flags, the sound
/// controller's volumes, the hero, the HUD's step counter and play clock, the screen, the interface language and
/// the input bindings. A neighbour that is
/// missing is skipped when a record is built or applied. The story's saved state is the dialogue layer's; the
/// hat is the one the hero wears (the one of the record loaded last when no hero wears hats).
/// </summary>
public class GameSaveState : ISaveGameState
{
    // kept so the slot is still known while the main scene is torn down (the game master may go first)
    private GameMasterManager? _master;
    private string? _platformLanguage;

    protected GameMasterManager? Master =>
        GameMasterManager.instance.IsAlive() ? (_master = GameMasterManager.instance) : _master;

    public virtual int RunningSlot => Master?.current_slot_index ?? 0;

    public virtual string PlatformLanguage() =>
        _platformLanguage ??= (GameMasterManager.platformManager ?? new DefaultPlatformManager()).GetSystemLanguage();

    public virtual string PlatformDataPath() =>
        GameMasterManager.platformManager?.GetPlatformDataPath() ?? DesktopDataPaths.DataDirectory;

    public virtual void CaptureSettings(SaveManager2.ConfigData record, InputActionAsset? actions)
    {
        record.language = Localization.Language;
        record.resolution_x = Screen.Width;
        record.resolution_y = Screen.Height;
        record.fullscreen = Screen.FullScreen;
        var master = Master;
        if (master.IsAlive())
        {
            record.brightness = master.brightness;
            record.screenshake = master.screenshake;
            record.ui_scale = master.ui_scale;
            record.ignore_vibration = master.ignore_vibration;
            // the slot picked in this run, so the next run offers it first
            record.lastUsedSlotIndex = master.playSlotSelected ? master.current_slot_index : 0;
        }
        var audio = AudioController.instance;
        if (audio.IsAlive())
        {
            // the player's volume, not the silence of a window without focus
            record.master_volume = audio.GetPlayerMasterVolume();
            record.music_volume = audio.GetMusicVolume();
            record.sfx_volume = audio.GetSfxVolume();
        }
        record.controls = actions?.SaveOverridesJson() ?? "";
        record.performanceMode = GameMasterManager.performanceMode;
    }

    public virtual void ApplySettings(SaveManager2.ConfigData record, InputActionAsset? actions)
    {
        var master = Master;
        if (master.IsAlive()) master.ignore_vibration = record.ignore_vibration;
        var audio = AudioController.instance;
        if (audio.IsAlive())
        {
            audio.SetMasterVolume(record.master_volume);
            audio.SetMusicVolume(record.music_volume);
            audio.SetSFXVolume(record.sfx_volume);
        }
        ApplyLanguage(record.language ?? "");
        Screen.FullScreen = record.fullscreen;
        if (actions != null)
        {
            actions.RemoveAllOverrides();
            actions.LoadOverridesJson(record.controls);
        }
        if (master.IsAlive())
        {
            master.ui_scale = Math.Clamp(record.ui_scale, 0f, 1f);
            GameMasterManager.SetBrightness(record.brightness);
            master.screenshake = record.screenshake;
        }
        if (record.performanceMode != GameMasterManager.performanceMode)
        {
            GameMasterManager.performanceMode = record.performanceMode;
            if (master.IsAlive()) master.SetPerformanceModeScreenResolution();
        }
        // 0 is the record's "no slot picked": a game already playing (a room started straight away) keeps its slot
        if (master.IsAlive() && record.lastUsedSlotIndex is >= 1 and <= 3) master.current_slot_index = record.lastUsedSlotIndex;
    }

    public virtual void ApplyLanguage(string language)
    {
        var master = Master;
        if (master.IsAlive()) master.UpdateLanguage(language);
        else Localization.Language = language;
    }

    public virtual void CaptureGeneral(SaveManager2.GeneralData record)
    {
        var master = Master;
        var loaded = master.IsAlive() && master.save_manager.IsAlive() ? master.save_manager.general_data : null;
        record.dialogue_system_saved_data = StoryLayer.System.SaveState.Get();
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        // the hat she wears now; with no hat component in play, the one the slot already held
        var hat = (hero.IsAlive() ? hero.GetComponent<YornaHat>() : null) ?? SceneQuery.FindFirst<YornaHat>(includeInactive: true);
        record.yorna_has_hat = hat.IsAlive() ? hat.current_hat_index : loaded?.yorna_has_hat ?? 0;
        if (hero.IsAlive())
        {
            var p = hero.Transform.Position;
            (record.yorna_pos_x, record.yorna_pos_y, record.yorna_pos_z) = (p.X, p.Y, p.Z);
        }
        record.last_saved_scene = HeroSceneIndex();
        if (SceneQuery.FindFirst<StepControl>(includeInactive: true) is { } steps)
        {
            record.show_step = steps.IsEnabled();
            record.step_count = steps.current_step_count;
        }
        if (SceneQuery.FindFirst<ClockControl>(includeInactive: true) is { } clock)
        {
            record.show_play_time = clock.IsEnabled();
            record.play_time = clock.current_time;
        }
        if (Shell.Assist.SkipMaster.instance is { } skip) record.skip_enabled = skip.skip_allowed;
        if (Story.ObjectiveTrackingManager.instance is { } tracker) record.tracking_enabled = tracker.show;
        if (master.IsAlive())
        {
            record.hard_mode = master.hard_mode;
            record.hide_questlog_prompt = master.hide_questlog_prompt;
        }
        record.deviceModel = DeviceModel();
    }

    public virtual void ApplyGeneral(SaveManager2.GeneralData record)
    {
        if (SceneQuery.FindFirst<StepControl>(includeInactive: true) is { } steps)
        {
            if (steps.ui_object.IsAlive()) steps.ui_object.SetActive(record.show_step);
            steps.current_step_count = record.step_count;
            steps.UpdateText();
        }
        if (SceneQuery.FindFirst<ClockControl>(includeInactive: true) is { } clock)
        {
            if (clock.ui_object.IsAlive()) clock.ui_object.SetActive(record.show_play_time);
            clock.current_time = record.play_time;
        }
        if (Shell.Assist.SkipMaster.instance is { } skip) skip.skip_allowed = record.skip_enabled;
        if (Story.ObjectiveTrackingManager.instance is { } tracker) tracker.show = record.tracking_enabled;
        var master = Master;
        if (!master.IsAlive()) return;
        master.hard_mode = record.hard_mode;
        master.hide_questlog_prompt = record.hide_questlog_prompt;
    }

    public virtual int HeroSceneIndex()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        return hero.IsAlive() ? hero.SceneObject.Scene?.BuildIndex ?? -1 : -1;
    }

    public virtual bool IsGridBusy() => SlotLine.instance.IsAlive() && SlotLine.instance.isBusy();

    public virtual bool TryReadBoolVariable(string variable, out bool value)
    {
        var vars = StoryLayer.System.Vars;
        value = vars.GetBool(variable);
        return vars.Get(variable) is bool;
    }

    public virtual void ResetDialogueDatabase() => StoryLayer.System.SaveState.ResetToDefaults();

    /// <summary>The operating system and the processor ("Linux x64"); never the machine's or the user's name.</summary>
    public static string DeviceModel()
    {
        string os = OperatingSystem.IsLinux() ? "Linux"
            : OperatingSystem.IsWindows() ? "Windows"
            : OperatingSystem.IsMacOS() ? "macOS"
            : OperatingSystem.IsAndroid() ? "Android"
            : "Unknown";
        return os + " " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
    }
}
