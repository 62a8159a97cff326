using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Shell.Flow;

namespace Tavorine.Persistence;

/// <summary>
/// Keeps the player's progress and settings in the platform's blob store: the settings record, each slot's
/// general record and the record of each scene of a slot. It sits in the main scene; the game master holds it.
///
/// Every store operation is asynchronous. Its continuation runs on a worker and queues a completion action that
/// the main thread runs in its next frame. Lists, reads, deletes and scene writes whose caller asks for it block
/// the main thread until the continuation has run, never longer than <see cref="store_wait_seconds"/>; other
/// writes run in the background.
///
/// A save is never lost to a failed read: a slot whose general record could not be read is not deleted, a scene
/// record of another scene is never applied, a failed blob list is not taken for "no saves", and a damaged blob
/// stays as it is until the player saves over it.
/// </summary>
public partial class SaveManager2 : Component
{
    private string DefaultPlatformLanguage = "";

    /// <summary>The general record applied by the last successful <see cref="LoadGeneralData"/>.</summary>
    public GeneralData? general_data;

    public UIGroup? save_icon;
    public UIGroup? orbalux_cloud_conflict_menu;
    public UIText? orbalux_cloud_local_timestamp;
    public UIText? orbalux_cloud_remote_timestamp;

    /// <summary>The input actions whose binding overrides the settings record keeps; by default the input facade's.</summary>
    public InputActionAsset? actions;

    private InputActionAsset? BindingActions
    {
        get
        {
            if (actions != null) return actions;
            var player = Tavorine.Shell.Input.MyPlayerInput.instance.IsAlive() ? Tavorine.Shell.Input.MyPlayerInput.instance.playerInput : null;
            return player.IsAlive() && player.HasActions ? player.Actions : null;
        }
    }

    /// <summary>The settings record known to be in the store (read at start-up or last written); null when none.</summary>
    public ConfigData? cloudLoadedConfigData;

    /// <summary>The general record last read; null when the slot has none or it could not be read.</summary>
    public GeneralData? cloudLoadedGeneralData;

    /// <summary>The scene record last read; null when the scene has none or it could not be read.</summary>
    public SavedData? cloudLoadedSceneData;

    /// <summary>Names of the blobs known to exist in the store, each once.</summary>
    public List<string> ExistingCloudSlots = new();

    /// <summary>Kind of the record of the last read that was started.</summary>
    public SaveDataType CloudSaveDataType;

    public CloudConflictChoice currentConflictChoice;

    /// <summary>Name of the blob whose conflict waits for resolution; empty when none does.</summary>
    public string conflictedSlotId = "";
    public string conflictedLocal = "";
    public string conflictedRemote = "";
    private bool ShowCloudConflictUI;
    private bool saving;

    /// <summary>Version in the name of the old local settings file that <see cref="DeleteConfigData"/> removes.</summary>
    public string version = "";

    /// <summary>How long the main thread waits for one list, read, delete or waited write.</summary>
    public float store_wait_seconds = 10f;

    /// <summary>How long save and quit waits for its writes to land.</summary>
    public float quit_wait_seconds = 30f;

    /// <summary>
    /// Frames a waited scene write keeps <see cref="savingCloudFile"/> set after the store has answered: 0 in the
    /// game; tests lengthen it to see that the callers wait for the flag.
    /// </summary>
    public int write_frames;

    /// <summary>The last blob list failed: what the store holds is unknown, so nothing is deleted meanwhile.</summary>
    public bool blobListFailed;

    /// <summary>The blob <see cref="cloudLoadedSceneData"/> was read from.</summary>
    public string? cloudLoadedSceneDataName;

    private sealed class PerHost
    {
        public bool loadingCloudFile;
        public bool savingCloudFile;
        public ISaveGameState gameState = new GameSaveState();
        public readonly List<Action> responseQueue = new();
        public readonly List<Task> WritesInFlight = new();
        public readonly SessionBlobStore sessionStore = new();
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>A read is in progress.</summary>
    public static bool loadingCloudFile { get => _host.Value.loadingCloudFile; set => _host.Value.loadingCloudFile = value; }

    /// <summary>A scene write whose caller waits for it is in progress.</summary>
    public static bool savingCloudFile { get => _host.Value.savingCloudFile; set => _host.Value.savingCloudFile = value; }

    /// <summary>Completion actions queued by the store's continuations, run on the main thread.</summary>
    public static List<Action> responseQueue => _host.Value.responseQueue;

    /// <summary>The running game as the records see it; tests bring their own.</summary>
    public static ISaveGameState gameState { get => _host.Value.gameState; set => _host.Value.gameState = value; }

    // guards the completion queue and the conflict fields, which workers write at any time
    private static readonly object _lock = new();

    public const float IconFadeSeconds = 0.125f;
    public const float IconShownSeconds = 3f;

    private TimeSpan StoreWait => TimeSpan.FromSeconds(Math.Max(0f, store_wait_seconds));

    // ---- life ----

    protected override void OnCreate()
    {
        // a flag left set by a run that ended mid-read would refuse every read of this one
        loadingCloudFile = false;
        savingCloudFile = false;
        try { DefaultPlatformLanguage = gameState.PlatformLanguage() ?? ""; }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    protected override void OnFirstFrame()
    {
        GetCloudSlotIds();
        StartRoutine(LoadConfigDataRoutine());
    }

    protected override void OnFrame() => DispatchResponseOnUiThread();

    protected override void OnAfterFrame() => HandleCloudConflict();

    private bool _keepStory;

    protected override void OnDestroyed()
    {
        if (save_icon.IsAlive()) Tweens.Kill(save_icon);
        int slot;
        try { slot = gameState.RunningSlot; }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
            return;
        }
        // the throw-away slot of demos and fast travel does not outlive its main scene; when the program quits
        // the story may already be gone, and there is no next game to start clean
        if (slot != SaveBlobNames.ThrowAwaySlot) return;
        _keepStory = AppState.QuitRequested;
        try { DeleteSavedData(SaveBlobNames.ThrowAwaySlot); }
        finally { _keepStory = false; }
    }

    // ---- settings ----

    private IEnumerator LoadConfigDataRoutine()
    {
        if (IsListedOrUnknown(SaveBlobNames.Config))
        {
            RequestCloudLoad(SaveBlobNames.Config, SaveDataType.Config);
            yield return null;
            while (loadingCloudFile || !string.IsNullOrEmpty(conflictedSlotId)) yield return null;
            LoadConfigData();
        }
        else
        {
            cloudLoadedConfigData = null;
            LoadConfigData();
        }
    }

    /// <summary>The settings record (or, without one, the platform's language) has been applied once.</summary>
    public bool ConfigApplied { get; private set; }

    /// <summary>Applies the settings record in hand, or the platform's language when there is none.</summary>
    public void LoadConfigData()
    {
        var r = GetConfigData();
        if (r == null)
        {
            try { gameState.ApplyLanguage(DefaultPlatformLanguage); }
            catch (Exception ex) { Log.Exception(ex, this); }
            ConfigApplied = true;
            Log.Info("CONFIG LOAD ENDS --> NO SAVED DATA");
            return;
        }
        try { gameState.ApplySettings(r, BindingActions); }
        catch (Exception ex) { Log.Exception(ex, this); }
        ConfigApplied = true;
        Log.Info("CONFIG LOAD ENDS --> SAVED DATA FOUND!");
    }

    public ConfigData? GetConfigData() => cloudLoadedConfigData;

    // the settings record being written; a save meanwhile compares with it, a failed write forgets it
    private ConfigData? _configInFlight;
    private int _configSerial;
    private int _configLandedSerial;

    /// <summary>Writes the settings record when it differs from the one in the store.</summary>
    public void SaveConfigData()
    {
        var record = new ConfigData();
        try { gameState.CaptureSettings(record, BindingActions); }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
            return;
        }
        var known = _configInFlight ?? cloudLoadedConfigData;
        if (known != null && SameSettings(record, known)) return;

        _configInFlight = record;
        int serial = ++_configSerial;
        bool issued = WriteToCloud(SaveBlobNames.Config, record.ToUtf8Bytes(), false, written =>
        {
            if (_configInFlight == record) _configInFlight = null;
            // only a record that reached the store counts as known: a lost write is repeated by the next save;
            // answers can come back out of order, and an older one never stands for a newer write
            if (written && serial > _configLandedSerial)
            {
                _configLandedSerial = serial;
                cloudLoadedConfigData = record;
            }
        });
        if (!issued)
        {
            _configInFlight = null;
            return;
        }
        Log.Info("CONFIGURATION DATA SAVED!");
        ShowIcon();
    }

    /// <summary>Strings by value (null and "" alike), numbers and flags exactly.</summary>
    public static bool SameSettings(ConfigData a, ConfigData b) =>
        (a.language ?? "") == (b.language ?? "")
        && a.resolution_x == b.resolution_x
        && a.resolution_y == b.resolution_y
        && a.fullscreen == b.fullscreen
        && a.brightness.Equals(b.brightness)
        && a.screenshake == b.screenshake
        && a.master_volume.Equals(b.master_volume)
        && a.music_volume.Equals(b.music_volume)
        && a.sfx_volume.Equals(b.sfx_volume)
        && (a.controls ?? "") == (b.controls ?? "")
        && a.ui_scale.Equals(b.ui_scale)
        && a.ignore_vibration == b.ignore_vibration
        && a.performanceMode == b.performanceMode
        && a.lastUsedSlotIndex == b.lastUsedSlotIndex;

    /// <summary>
    /// Deletes the old local settings file under the data folder, when there is one. The name is added to the
    /// folder by hand: combined as a path, its leading "/" would put it at the file-system root.
    /// </summary>
    public void DeleteConfigData()
    {
        string folder = gameState.PlatformDataPath().TrimEnd('/', '\\');
        string path = folder + "/TavorineConfig(" + version + ").dat";
        if (!File.Exists(path)) return;
        File.Delete(path);
        Log.Info("CONFIG DATA DELETED!");
    }

    // ---- full saves ----

    /// <summary>The story has ended: full saves write no general or scene record any more.</summary>
    public bool IsGameFinished()
    {
        try { return gameState.TryReadBoolVariable("end_game", out bool v) && v; }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
            return false;
        }
    }

    /// <summary>Settings (when asked), the general record and the record of the hero's scene, now.</summary>
    public void ImmediateSave(bool saveConfig) => SaveAll(saveConfig);

    // the record of the hero's scene and then the general record, as one save; null when nothing was issued
    private Task<SaveOutcome>? SaveAll(bool saveConfig)
    {
        if (saveConfig) SaveConfigData();
        if (IsGameFinished()) return null;
        if (!CaptureGeneral(out var record, out var name)) return null;
        int slot = gameState.RunningSlot;
        var scenes = new List<(string, SavedData)>();
        int scene = gameState.HeroSceneIndex();
        if (scene >= GameMasterManager.FirstGameScene)
        {
            var sceneName = SaveBlobNames.Scene(slot, scene);
            scenes.Add((sceneName, BuildSceneRecord(scene, sceneName)));
        }
        return CommitSlot(slot, scenes, record, name);
    }

    /// <summary>
    /// Save and quit: the general record and the record of the hero's scene, and it returns once the store has
    /// answered them (at most <see cref="quit_wait_seconds"/>), so the main scene that starts next lists them and
    /// quitting right after loses nothing.
    /// </summary>
    /// <returns>True once the save has landed (or there was nothing to save); false when the store refused it or did not answer.</returns>
    public bool QuitSave()
    {
        currentConflictChoice = CloudConflictChoice.None;
        var problemBefore = lastSaveProblem;
        lastSaveProblem = null;
        var commit = SaveAll(false);
        var limit = TimeSpan.FromSeconds(Math.Max(0f, quit_wait_seconds));
        if (!WaitForPendingWrites(limit))
        {
            TellSaveProblem($"the store did not confirm the save within {quit_wait_seconds:0.#} s");
            return false;
        }
        // the ending is handed to the main thread: run it now, so the caller knows before it leaves
        DispatchResponseOnUiThread();
        if (commit == null)
        {
            if (lastSaveProblem == null && IsGameFinished()) return true;
            if (lastSaveProblem == null) lastSaveProblem = problemBefore;
            return lastSaveProblem == null;
        }
        return commit.Result.Saved;
    }

    /// <summary>A full save once the grid is idle; calls while one is pending are ignored.</summary>
    public void DelayedSave()
    {
        if (saving) return;
        saving = true;
        StartRoutine(DelayedSaveRoutine());
    }

    private IEnumerator DelayedSaveRoutine()
    {
        try
        {
            while (gameState.IsGridBusy()) yield return null;
            ImmediateSave(true);
        }
        finally { saving = false; }
    }

    public bool IsSaving() => saving;

    // ---- general record ----

    /// <summary>Writes the running slot's general record.</summary>
    public void SaveGeneralData()
    {
        if (IsGameFinished()) return;
        if (!CaptureGeneral(out var record, out var name)) return;
        CommitSlot(gameState.RunningSlot, new List<(string, SavedData)>(), record, name);
    }

    private bool CaptureGeneral(out GeneralData record, out string name)
    {
        record = new GeneralData();
        int slot = gameState.RunningSlot;
        name = SaveBlobNames.General(slot);
        if (!SaveBlobNames.IsValidSlot(slot))
        {
            Log.Error($"Save manager: slot {slot} is not a save slot (1 to 3, or -1); '{DesktopBlobStore.Printable(name)}' is not written.", this);
            return false;
        }
        try { gameState.CaptureGeneral(record); }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
            return false;
        }
        // a hero under the game master mid scene change would send Continue to the main scene
        if (record.last_saved_scene is >= 0 and < GameMasterManager.FirstGameScene)
        {
            Log.Error($"{name} is not saved: the hero is in no game scene (scene {record.last_saved_scene}); the slot keeps its last saved game.", this);
            return false;
        }
        return true;
    }

    /// <summary>When it ends, <see cref="cloudLoadedGeneralData"/> is the slot's record, or null.</summary>
    public IEnumerator LoadGeneralDataRoutine(int gameSlot)
    {
        var name = SaveBlobNames.General(gameSlot);
        // a record of another slot, or of an earlier read, never stands in for this one
        cloudLoadedGeneralData = null;
        if (!IsListedOrUnknown(name)) yield break;
        RequestCloudLoad(name, SaveDataType.General);
        while (loadingCloudFile) yield return null;
    }

    /// <summary>False without a record; true once <see cref="general_data"/> is set and its counters applied.</summary>
    public bool LoadGeneralData()
    {
        if (cloudLoadedGeneralData == null)
        {
            Log.Info("GENERAL LOAD ENDS --> NO SAVED DATA");
            return false;
        }
        general_data = cloudLoadedGeneralData;
        try { gameState.ApplyGeneral(general_data); }
        catch (Exception ex) { Log.Exception(ex, this); }
        Log.Info("GENERAL LOAD ENDS --> SAVED DATA FOUND!");
        return true;
    }

    // ---- save indicator ----

    public void ShowIcon()
    {
        if (save_icon.IsAlive())
        {
            Tweens.Kill(save_icon);
            UITweens.Fade(save_icon, 1f, IconFadeSeconds);
        }
        CancelInvoke(nameof(FadeOut));
        Invoke(nameof(FadeOut), IconShownSeconds);
    }

    public void FadeOut()
    {
        if (!save_icon.IsAlive()) return;
        Tweens.Kill(save_icon);
        UITweens.Fade(save_icon, 0f, IconFadeSeconds);
    }

    // ---- main-thread hand-over ----

    /// <summary>Queues an action for the main thread; any thread may call it.</summary>
    public static void AddNewResponseFromAnyThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) responseQueue.Add(action);
    }

    /// <summary>Actions queued for the main thread and not run yet.</summary>
    internal static int PendingResponseCount
    {
        get { lock (_lock) return responseQueue.Count; }
    }

    /// <summary>Runs the queued actions, those queued meanwhile too; one that throws is logged and the rest still run.</summary>
    public static void DispatchResponseOnUiThread()
    {
        while (true)
        {
            Action next;
            lock (_lock)
            {
                if (responseQueue.Count == 0) return;
                next = responseQueue[0];
                responseQueue.RemoveAt(0);
            }
            try { next(); }
            catch (Exception ex) { Log.Exception(ex, nameof(SaveManager2)); }
        }
    }
}
