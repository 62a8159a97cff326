/*
 * Keeps demo progress in three kinds of file: a general one (story state, task flags, position,
 * last scene), a global one and one per scene, the last two listing the savers' entries. Saving
 * gathers a GameSavedData, which LegacySaveFile turns into bytes for WriteFile; loading goes back
 * through ReadFile, and Apply hands the entries to the savers. Load has to run before
 * GetSavedSceneIndex and LoadDialogueSystemData, which rely on the record and the data_loaded flag
 * it leaves. Init makes a component the instance that the development keys act on.
 */
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Story;

namespace Tavorine.Persistence;

/// <summary>
/// The old local save manager of the demo builds: records in files of the data folder, beside the cloud saves and
/// used by nothing else; it acts only where a scene places it (its development keys, the task reset when it goes)
/// or binds its operations. Its files are read only by <see cref="LegacySaveFile"/>, never by a general formatter.
/// </summary>
public partial class SaveManager : Component
{
    public const string URL_SAVE_DATA_1 = "/TavorineDemoSavedData";
    public const string URL_EXT = ".dat";

    private sealed class PerHost { public SaveManager? Instance; }

    private static readonly HostLocal<PerHost> _host = new();

    public static SaveManager? instance { get => _host.Value.Instance; private set => _host.Value.Instance = value; }

    /// <summary>The development keys work: set by development builds of the runner.</summary>
    public static bool DevelopmentBuild { get; set; }

    /// <summary>
    /// Part of each file name, so records written under one version are not found under another:
    /// with "a", scene 3 is in "/TavorineDemoSavedData_3(a).dat" below the folder.
    /// </summary>
    public string version = "";
    /// <summary>
    /// Stops more than loading: GeneralDataSave and Delete return early too, while GlobalSave and
    /// SaveScene do not look at it. GlobalLoad sets it when its file cannot be read.
    /// </summary>
    public bool dont_load_data;
    private GameSavedData? general_loaded_data;
    private GameSavedData? scene_loaded_data;
    private GameSavedData? global_loaded_data;
    public bool data_loaded;
    public TaskSO[] all_tasks = [];

    /// <summary>The folder the files are in; by default the platform's data folder.</summary>
    public string? data_path;

    /// <summary>
    /// Trailing separators go because the file names bring their own: "saves/" and "saves" both
    /// lead to "saves/TavorineDemoSavedData...".
    /// </summary>
    private string Folder => (data_path ?? SaveManager2.gameState.PlatformDataPath()).TrimEnd('/', '\\');

    // the names start with "/": added to the folder by hand, as a combined path would put them at the root
    public string GeneralFile => Folder + URL_SAVE_DATA_1 + "(" + version + ")" + URL_EXT;
    public string GlobalFile => Folder + URL_SAVE_DATA_1 + "_global(" + version + ")" + URL_EXT;
    public string SceneFile(int buildIndex) => Folder + URL_SAVE_DATA_1 + "_" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "(" + version + ")" + URL_EXT;

    protected override void OnFrame()
    {
        if (!DevelopmentBuild) return;
        var keys = InputSystem.Current.Keyboard;
        if (!keys.IsHeld(Key.LeftShift)) return;
        if (keys.WasPressedThisFrame(Key.P))
        {
            Log.Info("SAVING MANUALLY", this);
            var target = instance;
            var hero = SlotLine.instance.IsAlive() ? SlotLine.instance!.mainObj : null;
            if (target.IsAlive() && hero.IsAlive())
            {
                var p = hero!.Transform.Position;
                target!.GeneralDataSave(hero.Transform, p.X, p.Y, p.Z);
                // GeneralDataSave ends with its own GlobalSave, so this call adds something only
                // when that method returned early, on dont_load_data or a failed write.
                target.GlobalSave();
            }
        }
        if (keys.WasPressedThisFrame(Key.O))
        {
            Log.Info("DELETING MANUALLY", this);
            if (instance.IsAlive()) instance!.Delete();
        }
    }

    protected override void OnDestroyed() => ResetTasks();

    public void Init() => instance = this;

    public void InitTasks() => ResetTasks();

    private void ResetTasks()
    {
        foreach (var t in all_tasks)
            if (t != null) t.ResetTask();
    }

    /// <summary>
    /// Writes the general file and, only if that succeeded, the global one. A character whose
    /// object is in no scene is recorded with scene 0, which Load treats as no saved game.
    /// </summary>
    public void GeneralDataSave(Transform character, float savePos_x, float savePos_y, float savePos_z)
    {
        if (dont_load_data) return;
        // The record has fields for x and y only.
        _ = savePos_z;
        var record = new GameSavedData
        {
            dialogue_system_saved_data = StoryLayer.System.SaveState.Get(),
            yorna_pos_x = savePos_x,
            yorna_pos_y = savePos_y,
            task_states = all_tasks.Select(t => t != null && t.has_been_completed ? 1 : 0).ToArray(),
            last_saved_scene = character.SceneObject.Scene?.BuildIndex ?? 0,
        };
        if (!WriteFile(GeneralFile, record)) return;
        GlobalSave();
        Log.Info("DATA SAVED!", this);
    }

    /// <summary>Every saver of the loaded scenes gives its old entry; the savers of today have none, so with one of them loaded nothing is written.</summary>
    public void GlobalSave()
    {
        if (Collect() is { } record) WriteFile(GlobalFile, record);
    }

    /// <summary>
    /// The index only picks the file name; Collect takes savers from whatever scenes are loaded,
    /// without filtering by it.
    /// </summary>
    public void SaveScene(int buildIndex)
    {
        if (Collect() is { } record) WriteFile(SceneFile(buildIndex), record);
    }

    /// <summary>
    /// Gathers an entry from each living saver that belongs to a scene, inactive ones included.
    /// Null means "write nothing"; with no savers at all the result is an empty list, which is
    /// written.
    /// </summary>
    private GameSavedData? Collect()
    {
        var entries = new List<GameSavedData.ObjectData1>();
        foreach (var s in SceneQuery.FindAll<Saveable>(includeInactive: true))
        {
            if (!s.IsAlive() || s.SceneObject.Scene == null) continue;
            try { entries.Add(s.SaveData1()); }
            catch (NotImplementedException ex)
            {
                Log.Error($"Old local save not written: '{s.SceneObject.Path}': {ex.Message}", this);
                // One saver without an old entry gives up the whole record, so the file on disk
                // keeps its former content instead of getting a partial list.
                return null;
            }
        }
        return new GameSavedData { all_objects_list = entries.ToArray() };
    }

    public void Delete()
    {
        if (dont_load_data) return;
        // A failure in the story layer is logged and passed over, so the files are still deleted
        // and the tasks still reset.
        try { StoryLayer.System.SaveState.ResetToDefaults(); }
        catch (Exception ex) { Log.Exception(ex, this); }
        TryDelete(GeneralFile);
        ResetTasks();
        for (int b = 1; b < SceneFlow.SceneCountInBuild; b++) TryDelete(SceneFile(b));
        Log.Info("SAVED DATA DELETED!", this);
    }

    /// <summary>
    /// True only when the general file was read and names a scene other than 0. The tasks are reset
    /// first, so a missing or unreadable file leaves them in their reset state.
    /// </summary>
    public bool Load()
    {
        InitTasks();
        if (dont_load_data) return false;
        Log.Info("#1 - GENERAL LOAD", this);
        if (File.Exists(GeneralFile) && ReadFile(GeneralFile) is { } record)
        {
            general_loaded_data = record;
            if (record.last_saved_scene != 0)
            {
                var states = record.task_states ?? [];
                // Flags belong to tasks by position, so reordering all_tasks changes which task an
                // old flag completes. Tasks past the end of the list count as not completed: with
                // states [1, 0] and three tasks, only the first is completed.
                for (int i = 0; i < all_tasks.Length; i++)
                    if (all_tasks[i] != null) all_tasks[i].has_been_completed = i < states.Length && states[i] == 1;
                data_loaded = true;
                return true;
            }
        }
        data_loaded = false;
        return false;
    }

    /// <summary>
    /// The flag is checked as well as the record, because Load keeps a record with scene 0, or one
    /// from an earlier call, even when it returns false.
    /// </summary>
    public int GetSavedSceneIndex() => data_loaded && general_loaded_data != null ? general_loaded_data.last_saved_scene : -1;

    public void GlobalLoad()
    {
        if (dont_load_data || !File.Exists(GlobalFile)) return;
        Log.Info("#3 - SCENE LOAD", this);
        var record = ReadFile(GlobalFile);
        if (record == null)
        {
            // An unreadable file, unlike a missing one, turns off later loads, general saves and
            // Delete on this component.
            dont_load_data = true;
            return;
        }
        global_loaded_data = record;
        Apply(record, catchFailures: true);
    }

    /// <summary>
    /// An unreadable scene file is only skipped here, without setting dont_load_data; an exception
    /// from a saver's LoadData1 ends the load and reaches the caller.
    /// </summary>
    public void LoadSceneData(int scene_index)
    {
        if (dont_load_data) return;
        Log.Info("#3 - SCENE DATA (" + scene_index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", this);
        var path = SceneFile(scene_index);
        if (!File.Exists(path)) return;
        var record = ReadFile(path);
        if (record == null) return;
        scene_loaded_data = record;
        Apply(record, catchFailures: false);
    }

    public void LoadDialogueSystemData()
    {
        if (dont_load_data) return;
        Log.Info("#2 - DIALOGUE SYSTEM DATA", this);
        if (data_loaded && general_loaded_data != null)
            StoryLayer.System.SaveState.Apply(general_loaded_data.dialogue_system_saved_data, keepLoaded: true);
    }

    /// <summary>
    /// Gives each entry to the first remaining saver with the same id; entries without a match are
    /// skipped. With catchFailures a saver that throws is logged and the rest still load.
    /// </summary>
    private void Apply(GameSavedData record, bool catchFailures)
    {
        var candidates = SceneQuery.FindAll<Saveable>(includeInactive: true).Where(s => s.IsAlive()).ToList();
        foreach (var entry in record.all_objects_list ?? [])
        {
            int at = candidates.FindIndex(c => Id(c) == (entry.uniqueId ?? ""));
            if (at < 0) continue;
            var saver = candidates[at];
            // A saver takes at most one entry, so savers sharing an id are served in turn: two
            // entries "A" go to two savers "A", and a third is skipped.
            candidates.RemoveAt(at);
            if (!catchFailures)
            {
                saver.LoadData1(entry);
                continue;
            }
            try { saver.LoadData1(entry); }
            catch (Exception ex)
            {
                Log.Error($"{saver.SceneObject.Name} from scene {saver.SceneObject.Scene?.Path ?? "(none)"} couldn't be loaded! ({ex.Message})", saver.SceneObject);
            }
        }
    }

    private static string Id(Saveable s)
    {
        // A saver that cannot give an id gets a marker instead of "", or it would match entries
        // whose uniqueId is null or empty.
        try { return s.GetId() ?? ""; }
        catch (InvalidOperationException) { return "\0"; }
    }

    // a file that is no saved game is an error naming it; it is left as it is
    private GameSavedData? ReadFile(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return LegacySaveFile.Read(bytes, path);
        }
        catch (LegacySaveException ex)
        {
            Log.Error(ex.Message + " It is left as it is.", this);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read: {ex.Message}", this);
            return null;
        }
    }

    // opened when it exists, else made, and its content replaced whole
    private bool WriteFile(string path, GameSavedData record)
    {
        try
        {
            var bytes = LegacySaveFile.Write(record);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The bytes go to a neighbouring file first and take the real name only once written,
            // so a write that fails midway leaves the former save in place.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be written: {ex.Message}", this);
            return false;
        }
    }

    /// <summary>
    /// A missing file is no error, and a failed deletion is only logged, so Delete goes on to the
    /// remaining files.
    /// </summary>
    private void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"{path} could not be deleted: {ex.Message}", this); }
    }
}
