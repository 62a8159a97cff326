using System.Text;
using System.Text.Json;
using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Persistence;

/// <summary>
/// Saves of a slot land whole. A save writes, in this order and each only after the store confirmed the one
/// before: the slot's "previous" blob (the scene records it is about to replace, as they were), the scene
/// records, and last the general record. Every record carries the save's generation. A general record that lands
/// closes the save; until then the "previous" blob holds what the slot's last whole save had, and the next
/// start puts it back. So a game killed at any instant continues the old save or the new one, never a mix.
/// </summary>
public partial class SaveManager2
{
    /// <summary>What went wrong with the last save that did not reach the store; null once a save has landed.</summary>
    public string? lastSaveProblem;

    /// <summary>Raised on the main thread when a save does not reach the store, with what went wrong.</summary>
    public event Action<string>? SaveProblem;

    /// <summary>Raised on the main thread when a save with a general record has landed.</summary>
    public event Action? SaveLanded;

    private sealed class SlotJournal
    {
        /// <summary>The highest generation read from or written to the slot's blobs in this run.</summary>
        public int Generation;
        public bool GenerationKnown;
        /// <summary>Scene records replaced since the last general record landed, with their bytes before (null: there was none).</summary>
        public readonly Dictionary<string, byte[]?> Replaced = new(StringComparer.Ordinal);
    }

    private readonly object _commitGate = new();
    private readonly Dictionary<int, SlotJournal> _journals = new();
    // the store's bytes by blob name as last read or written in this run (null: known to be absent)
    private readonly Dictionary<string, byte[]?> _known = new(StringComparer.Ordinal);
    // scene records captured for a save that did not land: the next save of the slot writes them, and a scene
    // entered meanwhile loads them from here
    private readonly Dictionary<string, byte[]> _unsaved = new(StringComparer.Ordinal);
    private Task _commitTail = Task.CompletedTask;

    private SlotJournal Journal(int slot)
    {
        lock (_commitGate)
        {
            if (!_journals.TryGetValue(slot, out var j)) _journals[slot] = j = new SlotJournal();
            return j;
        }
    }

    private void NoteGeneration(int slot, int generation)
    {
        var j = Journal(slot);
        lock (_commitGate)
        {
            j.Generation = Math.Max(j.Generation, generation);
            j.GenerationKnown = true;
        }
    }

    private void ForgetSlotJournal(int slot)
    {
        lock (_commitGate)
        {
            _journals[slot] = new SlotJournal { GenerationKnown = true };
            foreach (var name in _unsaved.Keys.Where(n => SlotOf(n) == slot).ToList()) _unsaved.Remove(name);
            foreach (var name in _known.Keys.Where(n => SlotOf(n) == slot).ToList()) _known.Remove(name);
        }
    }

    private static int? SlotOf(string name) =>
        SaveBlobNames.TryParse(name, out var p) && p.Kind != SaveDataType.Config ? p.Slot
        : SaveBlobNames.TryParsePrevious(name, out int s) ? s : null;

    private void Know(string name, byte[]? bytes)
    {
        lock (_commitGate) _known[name] = bytes;
    }

    private void Forget(string name)
    {
        lock (_commitGate) _known.Remove(name);
    }

    /// <summary>A save of the running slot: its scene records (those of earlier saves that did not land first), then the general record when given.</summary>
    private Task<SaveOutcome>? CommitSlot(int slot, List<(string Name, SavedData Record)> scenes, GeneralData? general, string? generalName)
    {
        if (generalName != null && !PrepareSlotForWrite(slot, generalName)) return null;
        foreach (var (name, _) in scenes)
            if (!PrepareSlotForWrite(slot, name)) return null;

        var journal = Journal(slot);
        int generation;
        lock (_commitGate)
        {
            generation = journal.Generation + 1;
            journal.Generation = generation;
        }

        var writes = new List<(string Name, byte[] Bytes)>();
        lock (_commitGate)
        {
            foreach (var (name, bytes) in _unsaved.Where(u => SlotOf(u.Key) == slot && scenes.All(s => s.Name != u.Key)).ToList())
            {
                // an earlier capture keeps its own generation: it is rewritten with this save's
                var record = SaveRecordJson.Read<SavedData>(bytes, name);
                record.save_generation = generation;
                writes.Add((name, record.ToUtf8Bytes()));
            }
        }
        foreach (var (name, record) in scenes)
        {
            record.save_generation = generation;
            writes.Add((name, record.ToUtf8Bytes()));
        }
        byte[]? generalBytes = null;
        if (general != null)
        {
            general.save_generation = generation;
            generalBytes = general.ToUtf8Bytes();
        }

        // what each replaced scene record held, where this run knows it; the others are read on the way
        var before = new Dictionary<string, (bool Known, byte[]? Bytes)>(StringComparer.Ordinal);
        lock (_commitGate)
        {
            foreach (var (name, _) in writes)
            {
                if (journal.Replaced.ContainsKey(name)) continue;
                if (_known.TryGetValue(name, out var b)) before[name] = (true, b);
                else before[name] = IsListedOrUnknown(name) ? (false, null) : (true, null);
            }
        }

        foreach (var (name, _) in writes) if (!ExistingCloudSlots.Contains(name)) ExistingCloudSlots.Add(name);
        var previousName = SaveBlobNames.Previous(slot);
        if (writes.Count > 0 && !ExistingCloudSlots.Contains(previousName)) ExistingCloudSlots.Add(previousName);
        if (generalName != null && !ExistingCloudSlots.Contains(generalName)) ExistingCloudSlots.Add(generalName);

        Log.Info($"SAVING: slot {slot}, save {generation} ({writes.Count} scene records{(generalName != null ? " and the general record" : "")})", this);
        var store = Store;
        var limit = StoreWait;
        // saves are issued on the main thread only, so the chain cannot grow between the look and the start
        Task after;
        lock (_commitGate) after = _commitTail;
        // with no save under way the first write is issued at once, before this returns
        var task = after.IsCompleted
            ? RunCommit(store, limit, slot, generation, journal, before, writes, generalName, generalBytes)
            : after.ContinueWith(_ => RunCommit(store, limit, slot, generation, journal, before, writes, generalName, generalBytes),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        lock (_commitGate) _commitTail = task;
        var written = writes.Select(w => w.Name).ToList();
        var delivered = task.ContinueWith(t =>
        {
            var outcome = t.Status == TaskStatus.RanToCompletion ? t.Result : new SaveOutcome(false, $"the save failed: {t.Exception?.GetBaseException().Message}");
            AddNewResponseFromAnyThread(() => SaveEnded(outcome, writes, generalName != null));
            return outcome;
        }, TaskScheduler.Default);
        lock (WritesGate)
        {
            WritesInFlight.RemoveAll(t => t.IsCompleted);
            WritesInFlight.Add(delivered);
        }
        return delivered;
    }

    private async Task<SaveOutcome> RunCommit(IBlobStoreApi store, TimeSpan limit, int slot, int generation, SlotJournal journal,
        Dictionary<string, (bool Known, byte[]? Bytes)> before, List<(string Name, byte[] Bytes)> writes, string? generalName, byte[]? generalBytes)
    {
        if (writes.Count > 0)
        {
            var replaced = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
            foreach (var (name, (known, bytes)) in before)
            {
                if (known)
                {
                    replaced[name] = bytes;
                    continue;
                }
                var (read, problem) = await ReadForUndo(store, limit, name).ConfigureAwait(false);
                if (problem != null) return new SaveOutcome(false, problem);
                replaced[name] = read;
            }
            Dictionary<string, byte[]?> all;
            lock (_commitGate)
            {
                foreach (var (name, bytes) in replaced) journal.Replaced.TryAdd(name, bytes);
                all = new Dictionary<string, byte[]?>(journal.Replaced, StringComparer.Ordinal);
            }
            var previousName = SaveBlobNames.Previous(slot);
            var wrote = await WriteOne(store, limit, previousName, PreviousRecord.ToBytes(generation, all)).ConfigureAwait(false);
            if (wrote != null) return new SaveOutcome(false, wrote);
            foreach (var (name, bytes) in writes)
            {
                wrote = await WriteOne(store, limit, name, bytes).ConfigureAwait(false);
                if (wrote != null)
                {
                    Forget(name);
                    return new SaveOutcome(false, wrote);
                }
                Know(name, bytes);
            }
        }
        if (generalName != null)
        {
            var wrote = await WriteOne(store, limit, generalName, generalBytes!).ConfigureAwait(false);
            if (wrote != null)
            {
                Forget(generalName);
                return new SaveOutcome(false, wrote);
            }
            Know(generalName, generalBytes);
            // the save is whole: what it replaced is needed no more
            bool replacedAny;
            lock (_commitGate)
            {
                replacedAny = journal.Replaced.Count > 0 || writes.Count > 0;
                journal.Replaced.Clear();
            }
            // a copy left behind is harmless (its generation is not above the general record's), so this may fail
            if (replacedAny) await Within(limit, () => store.DeletePlayerBlob(SaveBlobNames.Previous(slot)), e => new OrbaluxResult<DeletePlayerBlobResult>(e)).ConfigureAwait(false);
        }
        return new SaveOutcome(true, null);
    }

    private async Task<(byte[]? Bytes, string? Problem)> ReadForUndo(IBlobStoreApi store, TimeSpan limit, string name)
    {
        var result = await Within(limit, () => store.ReadPlayerBlob(name), e => new OrbaluxResult<ReadPlayerBlobResult>(e)).ConfigureAwait(false);
        if (result == null) return (null, $"the store did not answer a read of {name} within {limit.TotalSeconds:0.#} s");
        if (result.Error is { } error)
            return error.code == ErrorCodes.BlobStore.BlobNameNotFound ? (null, null) : (null, $"{name} could not be read: {error}");
        if (result.Data?.Conflict != null) return (null, $"the device's and the server's copies of {name} disagree");
        return (result.Data?.BlobContainer?.Blob ?? Array.Empty<byte>(), null);
    }

    // null when the store confirmed the write; otherwise what went wrong
    private async Task<string?> WriteOne(IBlobStoreApi store, TimeSpan limit, string name, byte[] bytes)
    {
        var result = await Within(limit, () => store.WritePlayerBlob(name, new BlobContainer(bytes)), e => new OrbaluxResult<WritePlayerBlobResult>(e)).ConfigureAwait(false);
        if (result == null)
        {
            Log.Error($"Save store: writing {name} did not finish within {limit.TotalSeconds:0.#} s; the game goes on.");
            return $"the store did not confirm {name} within {limit.TotalSeconds:0.#} s";
        }
        if (result.Error is { } error)
        {
            var why = error.ToString().TrimEnd('.', ' ');
            Log.Error($"Save store: {name} was not saved: {why}. The blob keeps what it held; the next save writes it again.");
            return $"{name} was not saved: {why}";
        }
        if (result.Data?.Conflict is { } conflict)
        {
            ReportConflict(name, conflict, fromWrite: true);
            return $"the device's and the server's copies of {name} disagree";
        }
        return null;
    }

    private static async Task<T?> Within<T>(TimeSpan limit, Func<Task<T>> start, Func<OrbaluxError, T> failed) where T : class
    {
        Task<T> task;
        try { task = start() ?? Task.FromResult(failed(new OrbaluxError(ErrorCodes.Common.Internal, "the store returned no task"))); }
        catch (Exception ex) { return failed(Failure(ex)); }
        var first = await Task.WhenAny(task, Task.Delay(limit)).ConfigureAwait(false);
        if (first != task) return null;
        try { return await task.ConfigureAwait(false) ?? failed(new OrbaluxError(ErrorCodes.Common.Internal, "the store answered nothing")); }
        catch (Exception ex) { return failed(Failure(ex)); }
    }

    // main thread: the save's end, for the log, the indicator and the player
    private void SaveEnded(SaveOutcome outcome, List<(string Name, byte[] Bytes)> writes, bool withGeneral)
    {
        if (outcome.Saved)
        {
            foreach (var (name, _) in writes) _unsaved.Remove(name);
            if (!withGeneral) return;
            if (SlotOfWrites(writes) is int slot) ExistingCloudSlots.Remove(SaveBlobNames.Previous(slot));
            lastSaveProblem = null;
            Log.Info("GENERAL DATA SAVED!");
            ShowIcon();
            SaveLanded?.Invoke();
            return;
        }
        foreach (var (name, bytes) in writes) _unsaved[name] = bytes;
        TellSaveProblem(outcome.Problem ?? "the store did not confirm the save");
    }

    /// <summary>What a save problem means for the player, without blob names or codes.</summary>
    public static string PlayerReason(string? problem)
    {
        if (problem == null) return "the save store did not confirm it";
        if (problem.Contains("ErrorCommonDiskAccess", StringComparison.Ordinal)) return "the disk refused the save (it may be full or read-only)";
        if (problem.Contains("did not confirm", StringComparison.Ordinal) || problem.Contains("did not answer", StringComparison.Ordinal))
            return "the save store did not answer in time";
        if (problem.Contains("ErrorBlobStoreBlobSizeLimitExceeded", StringComparison.Ordinal) || problem.Contains("ErrorBlobStoreBlobLimitExceeded", StringComparison.Ordinal))
            return "the save store has no room for it";
        if (problem.Contains("disagree", StringComparison.Ordinal)) return "the saves on this device and on the server disagree";
        return "the save store refused it";
    }

    private static int? SlotOfWrites(List<(string Name, byte[] Bytes)> writes) => writes.Count > 0 ? SlotOf(writes[0].Name) : null;

    private void TellSaveProblem(string problem)
    {
        lastSaveProblem = problem;
        Log.Error($"The game could not be saved: {problem}. The game goes on; the last whole save is kept.", this);
        try { SaveProblem?.Invoke(problem); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    /// <summary>Waits for the saves issued so far before the main thread reads, lists or deletes, so it sees them.</summary>
    private void WaitForCommits()
    {
        Task tail;
        lock (_commitGate) tail = _commitTail;
        if (!tail.IsCompleted && !tail.Wait(StoreWait))
            Log.Error($"Save store: an earlier save did not finish within {store_wait_seconds:0.#} s.", this);
    }

    // ---- taking back an interrupted save ----

    /// <summary>
    /// After the slot's general record was read (generation <paramref name="generation"/>): when the slot's
    /// "previous" blob belongs to a later save, that save never finished, and the scene records it replaced get
    /// their old bytes back. False when that could not be done; the slot is then not continued in this run.
    /// </summary>
    private bool TakeBackUnfinishedSave(int slot, int generation)
    {
        var name = SaveBlobNames.Previous(slot);
        NoteGeneration(slot, generation);
        if (!IsListedOrUnknown(name)) return true;
        var call = new StoreCall<OrbaluxResult<ReadPlayerBlobResult>>(() => Store.ReadPlayerBlob(name),
            ex => new OrbaluxResult<ReadPlayerBlobResult>(Failure(ex)));
        if (!call.TryWait(StoreWait, out var result) || result!.Error is { code: not ErrorCodes.BlobStore.BlobNameNotFound } || result.Data?.Conflict != null)
        {
            Log.Error($"Slot {slot}: {name} could not be read, so whether its last save finished is unknown.", this);
            return false;
        }
        if (result.Error != null) return true; // not there: nothing to take back
        var bytes = result.Data?.BlobContainer?.Blob ?? Array.Empty<byte>();
        if (!PreviousRecord.TryRead(bytes, slot, out int previousGeneration, out var records, out var problem))
        {
            Log.Error($"Save blob {name} is damaged ({problem}); the slot's records are taken as they are.", this);
            KeepDamagedCopy(name);
            return true;
        }
        NoteGeneration(slot, previousGeneration);
        if (previousGeneration <= generation) return true; // its save finished

        Log.Warning($"Slot {slot}: its last save (generation {previousGeneration}) did not finish; the save before it (generation {generation}) is continued.", this);
        foreach (var (scene, old) in records)
        {
            bool ok = old == null ? DeleteQuietly(scene) : WriteNow(scene, old);
            if (!ok) return false;
            Know(scene, old);
            if (old == null) ExistingCloudSlots.Remove(scene);
            else if (!ExistingCloudSlots.Contains(scene)) ExistingCloudSlots.Add(scene);
        }
        // last: until here a start killed midway takes the save back again
        if (DeleteQuietly(name)) ExistingCloudSlots.Remove(name);
        return true;
    }

    private bool WriteNow(string name, byte[] bytes)
    {
        var call = new StoreCall<OrbaluxResult<WritePlayerBlobResult>>(() => Store.WritePlayerBlob(name, new BlobContainer(bytes)),
            ex => new OrbaluxResult<WritePlayerBlobResult>(Failure(ex)));
        if (call.TryWait(StoreWait, out var r) && r!.Error == null && r.Data?.Conflict == null) return true;
        Log.Error($"Save store: {name} could not be given back its earlier record: {r?.Error?.ToString() ?? "no answer"}.", this);
        return false;
    }

    private bool DeleteQuietly(string name)
    {
        var call = new StoreCall<OrbaluxResult<DeletePlayerBlobResult>>(() => Store.DeletePlayerBlob(name),
            ex => new OrbaluxResult<DeletePlayerBlobResult>(Failure(ex)));
        if (call.TryWait(StoreWait, out var r) && (r!.Error == null || r.Error.code == ErrorCodes.BlobStore.BlobNameNotFound)) return true;
        Log.Error($"Save store: {name} of an unfinished save could not be removed: {r?.Error?.ToString() ?? "no answer"}.", this);
        return false;
    }

    /// <summary>The "previous" blob: the generation of the save that wrote it and the scene records that save replaced.</summary>
    internal static class PreviousRecord
    {
        public static byte[] ToBytes(int generation, IReadOnlyDictionary<string, byte[]?> records)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteNumber("save_generation", generation);
                w.WriteStartArray("records");
                foreach (var (name, bytes) in records.OrderBy(r => r.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject();
                    w.WriteString("name", name);
                    if (bytes == null) w.WriteNull("record");
                    else w.WriteString("record", Encoding.UTF8.GetString(bytes));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }

        public static bool TryRead(byte[] bytes, int slot, out int generation, out List<(string Name, byte[]? Bytes)> records, out string? problem)
        {
            generation = 0;
            records = new();
            problem = null;
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("save_generation", out var g) || !g.TryGetInt32(out generation) || generation < 0)
                    return Fail("no save generation", out problem);
                if (!root.TryGetProperty("records", out var list) || list.ValueKind != JsonValueKind.Array) return Fail("no list of records", out problem);
                foreach (var e in list.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                        return Fail("an entry without a name", out problem);
                    var name = n.GetString()!;
                    // only scene records of this very slot are ever given back
                    if (!SaveBlobNames.TryParse(name, out var parsed) || parsed.Kind != SaveDataType.Scene || parsed.Slot != slot)
                        return Fail($"'{DesktopBlobStore.Printable(name)}' is no scene record of slot {slot}", out problem);
                    if (!e.TryGetProperty("record", out var r)) return Fail($"no record for {name}", out problem);
                    byte[]? old = r.ValueKind switch
                    {
                        JsonValueKind.Null => null,
                        JsonValueKind.String => Encoding.UTF8.GetBytes(r.GetString()!),
                        _ => throw new JsonException($"the record of {name} is no text"),
                    };
                    if (old != null && !SaveRecordJson.TryRead<SavedData>(old, out _, out var why, name)) return Fail(why ?? name, out problem);
                    records.Add((name, old));
                }
                return true;
            }
            catch (JsonException ex) { return Fail(ex.Message, out problem); }
            catch (InvalidOperationException ex) { return Fail(ex.Message, out problem); }
        }

        private static bool Fail(string why, out string? problem)
        {
            problem = why;
            return false;
        }
    }
}
