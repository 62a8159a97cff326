using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Scenes;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Shell.Flow;

namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>How a read ended.</summary>
    private enum ReadOutcome
    {
        Loaded,
        /// <summary>The blob is not in the list (or the store says it does not exist): no saved data.</summary>
        Absent,
        /// <summary>The bytes are no record of their kind (empty, cut short, not JSON).</summary>
        Damaged,
        /// <summary>The store failed, did not answer in time, or reported a conflict.</summary>
        Failed,
        /// <summary>Another read was in progress.</summary>
        Refused,
        /// <summary>The device's and the server's copies disagree: nothing is loaded until the conflict is settled.</summary>
        Conflicted,
    }

    // slots whose general record was damaged: the new game started in them replaces the old save at its first write
    private readonly HashSet<int> _damagedSlots = new();
    // slots whose general record could not be read: their blobs are neither deleted nor overwritten in this run
    private readonly HashSet<int> _unreadSlots = new();

    private static readonly object WritesGate = new();
    private static List<Task> WritesInFlight => _host.Value.WritesInFlight;

    /// <summary>The store of a platform that stores nothing: there saves last as long as the engine host.</summary>
    public static SessionBlobStore sessionStore => _host.Value.sessionStore;

    private static IBlobStoreApi Store
    {
        get
        {
            var sdk = OrbaluxGamesSdk.Instance;
            return sdk.IsBlobStoreFeatureSupported() ? sdk.BlobStoreApi : sessionStore;
        }
    }

    /// <summary>Names of the blobs in the session store, sorted.</summary>
    public static IReadOnlyList<string> InMemoryBlobNames => sessionStore.Names;

    public static bool InMemoryHas(string name) => sessionStore.Has(name);

    /// <summary>Puts a blob into the session store as an earlier session would have left it.</summary>
    public static void InMemoryWrite(string name, byte[] data)
    {
        if (!sessionStore.Put(name, data)) Log.Error($"Save store: '{DesktopBlobStore.Printable(name)}' is not a save blob name; nothing written.");
    }

    public static byte[]? InMemoryRead(string name) => sessionStore.Get(name);

    private bool IsListedOrUnknown(string name) => blobListFailed || ExistingCloudSlots.Contains(name);

    private bool IsUnreadable(int slot) => _damagedSlots.Contains(slot) || _unreadSlots.Contains(slot);

    /// <summary>The slot's save exists but did not read in this run (damaged, or the store failed): it is not to be started afresh.</summary>
    public bool SaveCouldNotBeRead(int slot) => IsUnreadable(slot);

    // ---- listing ----

    /// <summary>On return <see cref="ExistingCloudSlots"/> holds the names the store lists.</summary>
    public void GetCloudSlotIds()
    {
        WaitForCommits();
        ExistingCloudSlots.Clear();
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            var call = new StoreCall<OrbaluxResult<List<string>>>(() => Store.GetPlayerBlobs(),
                ex => new OrbaluxResult<List<string>>(Failure(ex)));
            if (!call.TryWait(StoreWait, out var result))
            {
                Log.Error($"Save store: the list of saved blobs did not arrive within {store_wait_seconds:0.#} s.", this);
                break;
            }
            if (result!.Error == null)
            {
                foreach (var name in result.Data ?? new List<string>())
                    if (name != null && !ExistingCloudSlots.Contains(name)) ExistingCloudSlots.Add(name);
                blobListFailed = false;
                return;
            }
            Log.Error($"Save store: the list of saved blobs could not be read (attempt {attempt}): {result.Error}.", this);
        }
        blobListFailed = true;
        Log.Error("Save store: without the list of saved blobs no slot is deleted, and every record is read from the store directly.", this);
    }

    /// <summary>The slot has a general record.</summary>
    public bool Exists(int slot) => ExistingCloudSlots.Contains(SaveBlobNames.General(slot));

    /// <summary>
    /// Reads the slot's general record and the record of the scene it continues in, as Continue would, and says
    /// whether the slot can be continued. The records in hand are left as they were.
    /// </summary>
    public SlotCondition CheckSlot(int slot)
    {
        if (!SaveBlobNames.IsValidSlot(slot)) return SlotCondition.Empty;
        var general = SaveBlobNames.General(slot);
        if (!IsListedOrUnknown(general)) return SlotCondition.Empty;
        var (keepGeneral, keepScene, keepSceneName) = (cloudLoadedGeneralData, cloudLoadedSceneData, cloudLoadedSceneDataName);
        _peeking = true;
        try
        {
            switch (Load(general, SaveDataType.General))
            {
                case ReadOutcome.Absent: return SlotCondition.Empty;
                case ReadOutcome.Damaged: return SlotCondition.Damaged;
                // two copies of a save: Continue asks which one
                case ReadOutcome.Conflicted: return SlotCondition.Saved;
                case ReadOutcome.Loaded: break;
                default: return SlotCondition.Unreadable;
            }
            int scene = cloudLoadedGeneralData!.last_saved_scene;
            var sceneName = SaveBlobNames.Scene(slot, scene);
            if (scene < GameMasterManager.FirstGameScene || !IsListedOrUnknown(sceneName)) return SlotCondition.Saved;
            switch (Load(sceneName, SaveDataType.Scene))
            {
                case ReadOutcome.Damaged:
                    _damagedSlots.Add(slot);
                    return SlotCondition.Damaged;
                case ReadOutcome.Failed:
                case ReadOutcome.Refused:
                    _unreadSlots.Add(slot);
                    return SlotCondition.Unreadable;
                default: return SlotCondition.Saved;
            }
        }
        finally
        {
            _peeking = false;
            (cloudLoadedGeneralData, cloudLoadedSceneData, cloudLoadedSceneDataName) = (keepGeneral, keepScene, keepSceneName);
        }
    }

    /// <summary>
    /// The player's delete of a slot whose save does not read: its damaged records were copied aside when they
    /// were found, so the slot may go. A slot the store could not read is not deleted (it may be whole).
    /// </summary>
    public void DeleteDamagedSlot(int save_slot)
    {
        if (_unreadSlots.Contains(save_slot))
        {
            Log.Error($"Slot {save_slot} is not deleted: the store did not give its save back, and it may be whole.", this);
            return;
        }
        _damagedSlots.Remove(save_slot);
        DeleteSavedData(save_slot);
    }

    // ---- reading ----

    /// <summary>Reads one blob into the record of its kind; the record of that kind is null unless the read succeeds.</summary>
    public void RequestCloudLoad(string slotId, SaveDataType type) => Load(slotId, type);

    private ReadOutcome Load(string slotId, SaveDataType type)
    {
        if (loadingCloudFile)
        {
            Log.Error("Qlog CloudLoad already in progress. Skipping RequestCloudLoad for slot: " + slotId, this);
            NoteRead(slotId, type, ReadOutcome.Refused);
            return ReadOutcome.Refused;
        }
        if (type == SaveDataType.Scene && _unsaved.TryGetValue(slotId, out var captured))
        {
            // captured for a save that did not land: newer than anything in the store
            SetRecord(type, slotId, SaveRecordJson.Read<SavedData>(captured, slotId));
            return ReadOutcome.Loaded;
        }
        if (!IsListedOrUnknown(slotId)) return ReadOutcome.Absent;
        WaitForCommits();
        loadingCloudFile = true;
        CloudSaveDataType = type;
        try
        {
            SetRecord(type, slotId, null);
            var outcome = ReadRecord(slotId, type, out object? record);
            // a save that did not finish is taken back before anything of the slot is used
            if (outcome == ReadOutcome.Loaded && record is GeneralData g && SaveBlobNames.TryParse(slotId, out var parsed)
                && !TakeBackUnfinishedSave(parsed.Slot, g.save_generation))
                outcome = ReadOutcome.Failed;
            if (outcome == ReadOutcome.Loaded) SetRecord(type, slotId, record);
            NoteRead(slotId, type, outcome);
            return outcome;
        }
        finally { loadingCloudFile = false; }
    }

    private ReadOutcome ReadRecord(string slotId, SaveDataType type, out object? record)
    {
        record = null;
        for (int attempt = 1; ; attempt++)
        {
            var call = new StoreCall<OrbaluxResult<ReadPlayerBlobResult>>(() => Store.ReadPlayerBlob(slotId),
                ex => new OrbaluxResult<ReadPlayerBlobResult>(Failure(ex)));
            if (!call.TryWait(StoreWait, out var result))
            {
                Log.Error($"Save store: reading {slotId} did not finish within {store_wait_seconds:0.#} s; it is kept as it is.", this);
                return ReadOutcome.Failed;
            }
            if (result!.Error is { } error)
            {
                if (error.code == ErrorCodes.BlobStore.BlobNameNotFound)
                {
                    ExistingCloudSlots.Remove(slotId);
                    Know(slotId, null);
                    return ReadOutcome.Absent;
                }
                if (error.code == ErrorCodes.BlobStore.BlobSizeLimitExceeded)
                {
                    // reads are capped like writes: no save of this game is that large
                    Log.Error($"Save blob {slotId} is too large to be a save ({error.message}); {GoesOn(slotId, type)}.", this);
                    return ReadOutcome.Damaged;
                }
                Log.Error($"Save store: {slotId} could not be read (attempt {attempt}): {error}.", this);
                if (attempt < 2) continue;
                return ReadOutcome.Failed;
            }
            if (result.Data?.Conflict is { } conflict)
            {
                // the slot page only looks: the conflict is settled when the slot is started
                if (!_peeking) ReportConflict(slotId, conflict, fromWrite: false);
                return ReadOutcome.Conflicted;
            }
            _conflictTries.Remove(slotId);
            var bytes = result.Data?.BlobContainer?.Blob;
            var outcome = Parse(slotId, type, bytes, out record);
            if (outcome == ReadOutcome.Loaded) Know(slotId, bytes);
            return outcome;
        }
    }

    // what the log says after a damaged blob; the copy kept aside is named where it could be made
    private string GoesOn(string slotId, SaveDataType type)
    {
        var copy = KeepDamagedCopy(slotId);
        string kept = copy != null
            ? $"a copy is kept as {copy}"
            : "no copy could be kept aside, so it is not overwritten in this run";
        return type == SaveDataType.General
            ? $"the game goes on with the defaults of this record: the slot cannot be continued; {kept}"
            : $"the game goes on with the defaults of this record; {kept}";
    }

    // names whose damaged bytes could not be copied aside: nothing overwrites them in this run
    private readonly HashSet<string> _protected = new(StringComparer.Ordinal);
    // damaged blobs already copied aside in this run, with the copy's name
    private readonly Dictionary<string, string> _keptCopies = new(StringComparer.Ordinal);

    /// <summary>The names of the copies of damaged blobs kept aside in this run, by blob name.</summary>
    public IReadOnlyDictionary<string, string> KeptDamagedCopies => _keptCopies;

    /// <summary>Copies a damaged blob aside before anything can overwrite it; the copy's name, or null when it could not be kept.</summary>
    private string? KeepDamagedCopy(string slotId)
    {
        if (_keptCopies.TryGetValue(slotId, out var done)) return done;
        if (Store is not IDamagedBlobKeeper keeper)
        {
            Log.Error($"Save store: this store cannot keep a copy of {slotId}; it is not overwritten in this run.", this);
            _protected.Add(slotId);
            return null;
        }
        var call = new StoreCall<OrbaluxResult<string>>(() => keeper.KeepDamagedCopy(slotId), ex => new OrbaluxResult<string>(Failure(ex)));
        if (!call.TryWait(StoreWait, out var result) || result!.Error != null || string.IsNullOrEmpty(result.Data))
        {
            Log.Error($"Save store: no copy of the damaged {slotId} could be kept ({result?.Error?.ToString() ?? "no answer"}); it is not overwritten in this run.", this);
            _protected.Add(slotId);
            return null;
        }
        _keptCopies[slotId] = result.Data!;
        _protected.Remove(slotId);
        return result.Data;
    }

    private ReadOutcome Parse(string slotId, SaveDataType type, byte[]? bytes, out object? record)
    {
        record = null;
        if (bytes == null || IsBlank(bytes))
        {
            Log.Error($"Save blob {slotId} is empty; {GoesOn(slotId, type)}.", this);
            return ReadOutcome.Damaged;
        }
        // whatever the store: no save of this game is that large
        if (bytes.Length > DesktopBlobStore.DefaultMaxBlobBytes)
        {
            Log.Error($"Save blob {slotId} has {bytes.Length} bytes, more than any save; {GoesOn(slotId, type)}.", this);
            return ReadOutcome.Damaged;
        }
        string? error;
        bool ok = type switch
        {
            SaveDataType.Config => Try<ConfigData>(bytes, slotId, out record, out error),
            SaveDataType.General => Try<GeneralData>(bytes, slotId, out record, out error),
            _ => Try<SavedData>(bytes, slotId, out record, out error),
        };
        if (!ok)
        {
            Log.Error($"{error?.TrimEnd('.', ' ')}; {GoesOn(slotId, type)}.", this);
            return ReadOutcome.Damaged;
        }
        // an interrupted write elsewhere can leave "{}": silence and a collapsed interface are no settings
        if (record is ConfigData c && SameSettings(c, new ConfigData()))
        {
            Log.Error($"Save blob {slotId} holds only default values; {GoesOn(slotId, type)}.", this);
            record = null;
            return ReadOutcome.Damaged;
        }
        // a scene record of a save that never finished is no part of the save its general record closed
        if (record is SavedData scene && SaveBlobNames.TryParse(slotId, out var n) && Journal(n.Slot) is { GenerationKnown: true } j
            && scene.save_generation > j.Generation)
        {
            Log.Error($"Save blob {slotId} belongs to save {scene.save_generation}, later than the slot's last whole save ({j.Generation}); {GoesOn(slotId, type)}.", this);
            record = null;
            return ReadOutcome.Damaged;
        }
        return ReadOutcome.Loaded;
    }

    private static bool Try<T>(byte[] bytes, string name, out object? record, out string? error) where T : class, new()
    {
        bool ok = SaveRecordJson.TryRead<T>(bytes, out var r, out error, name);
        record = r;
        return ok;
    }

    private static bool IsBlank(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        foreach (byte b in span)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private void SetRecord(SaveDataType type, string slotId, object? record)
    {
        switch (type)
        {
            case SaveDataType.Config: cloudLoadedConfigData = (ConfigData?)record; break;
            case SaveDataType.General: cloudLoadedGeneralData = (GeneralData?)record; break;
            default:
                cloudLoadedSceneData = (SavedData?)record;
                cloudLoadedSceneDataName = record == null ? null : slotId;
                break;
        }
    }

    // what a general read says about its slot's blobs
    private void NoteRead(string slotId, SaveDataType type, ReadOutcome outcome)
    {
        if (type != SaveDataType.General || !SaveBlobNames.TryParse(slotId, out var name)) return;
        switch (outcome)
        {
            case ReadOutcome.Loaded:
            case ReadOutcome.Absent:
                _damagedSlots.Remove(name.Slot);
                _unreadSlots.Remove(name.Slot);
                break;
            case ReadOutcome.Damaged:
                _damagedSlots.Add(name.Slot);
                break;
            case ReadOutcome.Conflicted:
                // not to be started afresh meanwhile; the read after the player's choice settles it
                if (!_peeking) _unreadSlots.Add(name.Slot);
                break;
            default:
                _unreadSlots.Add(name.Slot);
                Log.Error($"Slot {name.Slot}: its saved game could not be read. It is neither deleted nor overwritten in this run; the next start of the slot reads it again.", this);
                break;
        }
    }

    // ---- scene records ----

    /// <summary>When it ends, <see cref="cloudLoadedSceneData"/> is the record of scene <paramref name="index"/> of the running slot, or null.</summary>
    public IEnumerator LoadSceneDataRoutine(int index)
    {
        int slot = gameState.RunningSlot;
        var name = SaveBlobNames.Scene(slot, index);
        // never the record of the scene read before
        cloudLoadedSceneData = null;
        cloudLoadedSceneDataName = null;
        if (IsUnreadable(slot))
        {
            Log.Info($"{name} belongs to the saved game of slot {slot} that could not be read; the scene starts as it is made.", this);
            yield break;
        }
        if (!IsListedOrUnknown(name)) yield break;
        RequestCloudLoad(name, SaveDataType.Scene);
        while (loadingCloudFile) yield return null;
    }

    /// <summary>
    /// Gives every saved object of scene <paramref name="index"/> its entry; false without a record of that scene.
    /// One entry that fails is logged and the rest still load.
    /// </summary>
    public bool LoadSceneData(int index)
    {
        var record = cloudLoadedSceneData;
        if (record == null) return false;
        var expected = SaveBlobNames.Scene(gameState.RunningSlot, index);
        if (cloudLoadedSceneDataName != expected)
        {
            Log.Error($"The scene record in hand was read from {cloudLoadedSceneDataName ?? "no blob"}, not {expected}; scene {index} starts as it is made.", this);
            return false;
        }

        var candidates = new List<(Saveable Saver, string? Id)>();
        foreach (var s in GetAllSaveables(index))
        {
            try { candidates.Add((s, s.GetId())); }
            catch (Exception ex) { LoadFailed(s, $"{expected}: {ex.Message}"); }
        }
        foreach (var entry in record.all_objects_list ?? new List<SavedData.ObjectData>())
        {
            // an id never set is written as "": null and "" are the same id
            int at = candidates.FindIndex(c => (c.Id ?? "") == (entry.uniqueId ?? ""));
            if (at < 0) continue;
            var saver = candidates[at].Saver;
            try
            {
                saver.LoadData(entry);
                candidates.RemoveAt(at);
            }
            catch (Exception ex)
            {
                LoadFailed(saver, $"{expected}, entry '{entry.uniqueId}': {ex.GetType().Name}: {ex.Message}");
            }
        }
        return true;
    }

    // the known line with the object, then why, for whoever reads the log
    private static void LoadFailed(Saveable saver, string reason)
    {
        Log.Error("Couldn't load this game object properly", saver.SceneObject);
        Log.Error("  " + reason, saver.SceneObject);
    }

    /// <summary>Writes the record of scene <paramref name="index"/> of the running slot; with <paramref name="waitForEnd"/> it returns once the store has answered.</summary>
    public void SaveSceneData(int index, bool waitForEnd)
    {
        int slot = gameState.RunningSlot;
        var name = SaveBlobNames.Scene(slot, index);
        if (index < GameMasterManager.FirstGameScene)
        {
            Log.Error($"{name} is not saved: scene {index} is no game scene.", this);
            return;
        }
        if (!SaveBlobNames.IsValidSlot(slot))
        {
            Log.Error($"Save manager: slot {slot} is not a save slot (1 to 3, or -1); '{DesktopBlobStore.Printable(name)}' is not written.", this);
            return;
        }
        var record = BuildSceneRecord(index, name);
        if (waitForEnd) savingCloudFile = true;
        try
        {
            // the save stays open until the general record of the scene the hero goes to lands
            var commit = CommitSlot(slot, new List<(string, SavedData)> { (name, record) }, null, null);
            if (waitForEnd && commit != null && !commit.Wait(StoreWait))
                Log.Error($"Save store: writing {name} did not finish within {store_wait_seconds:0.#} s; the game goes on.", this);
        }
        finally { savingCloudFile = false; }
        if (waitForEnd && write_frames > 0) StartRoutine(HoldSavingFlag(write_frames));
    }

    private static IEnumerator HoldSavingFlag(int frames)
    {
        savingCloudFile = true;
        try
        {
            for (int i = 0; i < frames; i++) yield return null;
        }
        finally { savingCloudFile = false; }
    }

    /// <summary>One entry per saved object of the scene, in the engine's order; an object whose saver fails is left out.</summary>
    public SavedData BuildSceneRecord(int index, string? blobName = null)
    {
        var record = new SavedData();
        foreach (var s in GetAllSaveables(index))
        {
            try { record.all_objects_list.Add(s.SaveData()); }
            catch (Exception ex)
            {
                Log.Error($"Couldn't save this game object properly ({blobName ?? "scene " + index}): {ex.GetType().Name}: {ex.Message}", s.SceneObject);
            }
        }
        return record;
    }

    /// <summary>Every saver of the loaded scene with build index <paramref name="scene_index"/>, inactive objects too, in the engine's order.</summary>
    public static List<Saveable> GetAllSaveables(int scene_index)
    {
        var all = SceneQuery.FindAll<Saveable>(includeInactive: true);
        var list = new List<Saveable>(all.Length);
        foreach (var s in all)
            if (s.IsAlive() && s.SceneObject.Scene is { } scene && scene.BuildIndex == scene_index) list.Add(s);
        return list;
    }

    // ---- writing ----

    /// <summary>
    /// Issues a write; with <paramref name="waitForEnd"/> returns once the store has answered (or the wait timed
    /// out). <paramref name="done"/> runs on the main thread with whether the blob was written. False when the
    /// write was not issued at all.
    /// </summary>
    private bool WriteToCloud(string slotId, byte[] bytes, bool waitForEnd, Action<bool>? done = null)
    {
        if (!SaveBlobNames.TryParse(slotId, out var parsed))
        {
            Log.Error($"Save manager: slot {gameState.RunningSlot} is not a save slot (1 to 3, or -1); '{DesktopBlobStore.Printable(slotId)}' is not written.", this);
            return false;
        }
        if (parsed.Kind != SaveDataType.Config && !PrepareSlotForWrite(parsed.Slot, slotId)) return false;
        if (_protected.Contains(slotId))
        {
            Log.Error($"{slotId} is not saved: its damaged bytes could not be kept aside, so they are not overwritten in this run.", this);
            return false;
        }

        var call = new StoreCall<OrbaluxResult<WritePlayerBlobResult>>(
            () => Store.WritePlayerBlob(slotId, new BlobContainer(bytes)),
            ex => new OrbaluxResult<WritePlayerBlobResult>(Failure(ex)),
            onWorker: r =>
            {
                if (r.Error != null)
                    Log.Error($"Save store: {slotId} was not saved: {r.Error}. The blob keeps what it held; the next save writes it again.");
                else if (r.Data?.Conflict is { } conflict) ReportConflict(slotId, conflict, fromWrite: true);
            },
            onMain: r => done?.Invoke(r.Error == null && r.Data?.Conflict == null));
        lock (WritesGate)
        {
            WritesInFlight.RemoveAll(t => t.IsCompleted);
            WritesInFlight.Add(call.Continuation);
        }
        if (waitForEnd && !call.TryWait(StoreWait, out _))
            Log.Error($"Save store: writing {slotId} did not finish within {store_wait_seconds:0.#} s; the game goes on.", this);
        if (!ExistingCloudSlots.Contains(slotId)) ExistingCloudSlots.Add(slotId);
        return true;
    }

    // a slot whose saved game could not be read is not overwritten; a damaged one is cleared of its old scenes first
    private bool PrepareSlotForWrite(int slot, string slotId)
    {
        if (_protected.Contains(slotId))
        {
            Log.Error($"{slotId} is not saved: its damaged bytes could not be kept aside, so they are not overwritten in this run.", this);
            return false;
        }
        if (_unreadSlots.Contains(slot))
        {
            Log.Error($"{slotId} is not saved: the saved game of slot {slot} could not be read in this run and is kept as it was.", this);
            return false;
        }
        if (_damagedSlots.Remove(slot))
        {
            Log.Info($"Slot {slot}: the first save of the new game replaces the damaged saved game.", this);
            foreach (var name in SceneBlobsOf(slot))
                if (name != slotId) DeleteBlob(name);
        }
        return true;
    }

    /// <summary>Waits until every write issued so far has been answered; false when the limit passed first.</summary>
    public static bool WaitForPendingWrites(TimeSpan limit)
    {
        Task[] pending;
        lock (WritesGate)
        {
            WritesInFlight.RemoveAll(t => t.IsCompleted);
            pending = WritesInFlight.ToArray();
        }
        return pending.Length == 0 || Task.WaitAll(pending, limit);
    }

    // ---- deleting ----

    /// <summary>Removes the slot's general record and every scene record it has (blocking).</summary>
    public void DeleteSavedData(int save_slot)
    {
        if (!_keepStory)
        {
            try { gameState.ResetDialogueDatabase(); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
        cloudLoadedGeneralData = null;

        if (blobListFailed) GetCloudSlotIds();
        if (blobListFailed)
        {
            Log.Error($"Slot {save_slot} is not deleted: what the store holds is unknown while its list cannot be read.", this);
            return;
        }
        if (IsUnreadable(save_slot))
        {
            Log.Error($"Slot {save_slot} is not deleted: its saved game could not be read, and a failed read never deletes a save.", this);
            return;
        }

        if (_protected.Any(n => SlotOf(n) == save_slot))
        {
            Log.Error($"Slot {save_slot} is not deleted: a damaged record of it could not be kept aside.", this);
            return;
        }

        WaitForCommits();
        var general = SaveBlobNames.General(save_slot);
        DeleteBlob(general);
        foreach (var name in SceneBlobsOf(save_slot)) DeleteBlob(name);
        var previous = SaveBlobNames.Previous(save_slot);
        if (ExistingCloudSlots.Contains(previous)) DeleteBlob(previous);
        ForgetSlotJournal(save_slot);
        Log.Info("SAVED DATA DELETED!");
    }

    // every listed scene blob of the slot, whatever its build index
    private List<string> SceneBlobsOf(int slot) =>
        ExistingCloudSlots.Where(n => SaveBlobNames.TryParse(n, out var p) && p.Kind == SaveDataType.Scene && p.Slot == slot).ToList();

    private void DeleteBlob(string slotId)
    {
        CallDeleteSlot(slotId);
        ExistingCloudSlots.Remove(slotId);
    }

    /// <summary>Deletes one blob and waits for the store's answer; errors are logged and otherwise ignored.</summary>
    private void CallDeleteSlot(string slotId)
    {
        WaitForCommits();
        var call = new StoreCall<OrbaluxResult<DeletePlayerBlobResult>>(() => Store.DeletePlayerBlob(slotId),
            ex => new OrbaluxResult<DeletePlayerBlobResult>(Failure(ex)));
        if (!call.TryWait(StoreWait, out var result))
            Log.Error($"Save store: deleting {slotId} did not finish within {store_wait_seconds:0.#} s.", this);
        else if (result!.Error is { } e && e.code != ErrorCodes.BlobStore.BlobNameNotFound)
            Log.Error($"Save store: {slotId} could not be deleted: {e}.", this);
    }

    private static OrbaluxError Failure(Exception ex) =>
        new(ErrorCodes.Common.Internal, $"the store call failed: {ex.GetType().Name}: {ex.Message}");
}
