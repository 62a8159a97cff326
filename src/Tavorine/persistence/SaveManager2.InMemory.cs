using System.Collections;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Persistence;

/// <summary>
/// The save manager of the main scene, as the game flow calls it: slot and scene records by their blob names,
/// the read and write flags the flow polls, the conflict fields it waits on.
///
/// IN-MEMORY STORE: until the cloud save manager is in, the records live in a process-wide dictionary of blob
/// name to bytes (reset with every new engine host). Reads and waited writes take <see cref="read_frames"/> and
/// <see cref="write_frames"/> frames, so callers see the flags set for a while as they will with the cloud.
/// The cloud manager replaces this store and keeps these members.
/// </summary>
public partial class SaveManager2 : Component
{
    // ---- the in-memory store ----

    private static readonly Dictionary<string, byte[]> InMemoryBlobs = new(StringComparer.Ordinal);

    /// <summary>Names of the blobs the in-memory store holds, sorted.</summary>
    public static IReadOnlyList<string> InMemoryBlobNames => InMemoryBlobs.Keys.Order(StringComparer.Ordinal).ToArray();

    public static bool InMemoryHas(string name) => InMemoryBlobs.ContainsKey(name);

    /// <summary>Puts a blob into the in-memory store as the cloud would hold it; only known blob names are kept.</summary>
    public static void InMemoryWrite(string name, byte[] data)
    {
        if (!SaveBlobNames.IsSaveBlobName(name))
        {
            Log.Error($"Save store: '{name}' is not a save blob name; nothing written.");
            return;
        }
        InMemoryBlobs[name] = data.ToArray();
    }

    public static byte[]? InMemoryRead(string name) => InMemoryBlobs.TryGetValue(name, out var b) ? b.ToArray() : null;

    // ---- what the game flow reads and writes ----

    /// <summary>A cloud read is in progress.</summary>
    public static bool loadingCloudFile;

    /// <summary>A scene write whose caller waits for it is in progress.</summary>
    public static bool savingCloudFile;

    /// <summary>The general record applied by the last successful <see cref="LoadGeneralData"/>.</summary>
    public GeneralData? general_data;

    public GeneralData? cloudLoadedGeneralData;
    public SavedData? cloudLoadedSceneData;

    /// <summary>Names of the blobs known to exist in the store.</summary>
    public List<string> ExistingCloudSlots = new();

    public CloudConflictChoice currentConflictChoice;

    /// <summary>Name of the blob whose conflict waits for the player; empty when none does.</summary>
    public string conflictedSlotId = "";

    /// <summary>Frames a read of the in-memory store takes (at least one).</summary>
    public int read_frames = 1;

    /// <summary>Frames a waited scene write keeps <see cref="savingCloudFile"/> set.</summary>
    public int write_frames = 1;

    // the game master of this main scene; kept so the slot is still known while the scene is torn down
    private GameMasterManager? _master;

    private GameMasterManager? Master => GameMasterManager.instance.IsAlive() ? (_master = GameMasterManager.instance) : _master;

    private int RunningSlot => Master?.current_slot_index ?? 0;

    protected override void OnCreate() => GetCloudSlotIds();

    protected override void OnDestroyed()
    {
        // the throw-away slot of demos and fast travel does not outlive its main scene
        if (Master != null && Master.current_slot_index == SaveBlobNames.ThrowAwaySlot) DeleteSavedData(SaveBlobNames.ThrowAwaySlot);
    }

    /// <summary>The list of existing blobs, as the store has them now.</summary>
    public void GetCloudSlotIds()
    {
        ExistingCloudSlots.Clear();
        ExistingCloudSlots.AddRange(InMemoryBlobNames);
    }

    public bool Exists(int slot) => ExistingCloudSlots.Contains(SaveBlobNames.General(slot));

    // ---- general record ----

    public IEnumerator LoadGeneralDataRoutine(int gameSlot)
    {
        var name = SaveBlobNames.General(gameSlot);
        if (!ExistingCloudSlots.Contains(name))
        {
            cloudLoadedGeneralData = null;
            yield break;
        }
        GeneralData? read = null;
        yield return Read(name, bytes => read = Parse<GeneralData>(bytes, name));
        cloudLoadedGeneralData = read;
    }

    /// <summary>Applies the record read last; false when there was none.</summary>
    public bool LoadGeneralData()
    {
        if (cloudLoadedGeneralData == null)
        {
            Log.Info("GENERAL LOAD ENDS --> NO SAVED DATA");
            return false;
        }
        general_data = cloudLoadedGeneralData;
        var master = Master;
        if (master != null)
        {
            master.hard_mode = general_data.hard_mode;
            master.hide_questlog_prompt = general_data.hide_questlog_prompt;
        }
        Log.Info("GENERAL LOAD ENDS --> SAVED DATA FOUND!");
        return true;
    }

    /// <summary>Writes the running slot's general record: where the hero stands, in which scene, and the slot's settings.</summary>
    public void SaveGeneralData()
    {
        var master = Master;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance!.mainObj : null;
        var record = new GeneralData
        {
            dialogue_system_saved_data = general_data?.dialogue_system_saved_data,
            yorna_has_hat = general_data?.yorna_has_hat ?? 0,
            hard_mode = master?.hard_mode ?? false,
            hide_questlog_prompt = master?.hide_questlog_prompt ?? false,
            deviceModel = RuntimeInformation.RuntimeIdentifier,
        };
        if (hero.IsAlive())
        {
            var p = hero!.Transform.Position;
            (record.yorna_pos_x, record.yorna_pos_y, record.yorna_pos_z) = (p.X, p.Y, p.Z);
            record.last_saved_scene = hero.SceneObject.Scene?.BuildIndex ?? 0;
        }
        if (!Write(SaveBlobNames.General(RunningSlot), record.ToUtf8Bytes())) return;
        Log.Info("GENERAL DATA SAVED!");
    }

    // ---- scene records ----

    public IEnumerator LoadSceneDataRoutine(int index)
    {
        var name = SaveBlobNames.Scene(RunningSlot, index);
        if (!ExistingCloudSlots.Contains(name))
        {
            cloudLoadedSceneData = null;
            yield break;
        }
        SavedData? read = null;
        yield return Read(name, bytes => read = Parse<SavedData>(bytes, name));
        cloudLoadedSceneData = read;
    }

    /// <summary>
    /// True when the scene record read last exists. Its object entries go to the saveable components of the scene;
    /// the store keeps them until those components are in.
    /// </summary>
    public bool LoadSceneData(int index)
    {
        _ = index;
        return cloudLoadedSceneData != null;
    }

    /// <summary>Writes the record of scene <paramref name="index"/> of the running slot; with <paramref name="waitForEnd"/> the write keeps <see cref="savingCloudFile"/> set until it is done.</summary>
    public void SaveSceneData(int index, bool waitForEnd)
    {
        if (!Write(SaveBlobNames.Scene(RunningSlot, index), new SavedData().ToUtf8Bytes())) return;
        if (!waitForEnd) return;
        savingCloudFile = true;
        StartRoutine(FinishWrite());
    }

    private IEnumerator FinishWrite()
    {
        try
        {
            for (int i = 0; i < Math.Max(1, write_frames); i++) yield return null;
        }
        finally { savingCloudFile = false; }
    }

    /// <summary>Save and quit: the general record and the record of the hero's scene, without the settings.</summary>
    public void QuitSave()
    {
        currentConflictChoice = CloudConflictChoice.None;
        SaveGeneralData();
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance!.mainObj : null;
        int scene = hero.IsAlive() ? hero!.SceneObject.Scene?.BuildIndex ?? -1 : -1;
        if (scene >= 2) SaveSceneData(scene, false);
    }

    /// <summary>Removes the slot's general record and every scene record it has.</summary>
    public void DeleteSavedData(int save_slot)
    {
        Delete(SaveBlobNames.General(save_slot));
        cloudLoadedGeneralData = null;
        int count = SceneFlow.SceneCountInBuild;
        for (int b = 1; b < count; b++)
        {
            var name = SaveBlobNames.Scene(save_slot, b);
            if (ExistingCloudSlots.Contains(name)) Delete(name);
        }
        Log.Info("SAVED DATA DELETED!");
    }

    // ---- store access ----

    private IEnumerator Read(string name, Action<byte[]?> done)
    {
        loadingCloudFile = true;
        try
        {
            for (int i = 0; i < Math.Max(1, read_frames); i++) yield return null;
            done(InMemoryRead(name));
        }
        finally { loadingCloudFile = false; }
    }

    private bool Write(string name, byte[] data)
    {
        if (!SaveBlobNames.IsSaveBlobName(name))
        {
            Log.Error($"Save manager: slot {RunningSlot} is not a save slot (1 to 3, or -1); '{name}' is not written.", this);
            return false;
        }
        InMemoryBlobs[name] = data;
        if (!ExistingCloudSlots.Contains(name)) ExistingCloudSlots.Add(name);
        return true;
    }

    private void Delete(string name)
    {
        InMemoryBlobs.Remove(name);
        ExistingCloudSlots.Remove(name);
    }

    private T? Parse<T>(byte[]? bytes, string name) where T : class, new()
    {
        if (bytes == null) return null;
        if (SaveRecordJson.TryRead<T>(bytes, out var record, out var error, name)) return record;
        Log.Error($"Save manager: {error}", this);
        return null;
    }

    internal static void ResetStatics()
    {
        InMemoryBlobs.Clear();
        loadingCloudFile = false;
        savingCloudFile = false;
    }
}
