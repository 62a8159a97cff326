using System.Security.Cryptography;

namespace Orbalux.Games.Storage.Blobs;

/// <summary>
/// The player's blobs as files in one folder. One device has one copy; another device's copy of a blob can be laid
/// beside it as <c>&lt;name&gt;.remote</c>, and while it differs from the blob, reads and writes of that blob answer a
/// conflict until it is settled (keep-local removes the other copy, keep-remote puts it in place of the blob). Operations run one at a time on
/// a worker, in the order they were issued, so a read or list always sees the writes issued before it. A write
/// goes to a temporary file in the same folder, is flushed to the disk and then renamed over the old blob: a
/// crash or a full disk leaves either the old blob or the new one, never half of one.
/// Blob names never reach the file system unchecked: only <c>[A-Za-z0-9_-]{1,100}</c> names that are no Windows
/// device name and that the name policy accepts are used, and every other name is refused with <see cref="ErrorCodes.BlobStore.BlobNameInvalid"/>.
/// </summary>
public sealed class DesktopBlobStore : IBlobStoreApi, IDamagedBlobKeeper
{
    public const string FileExtension = ".blob";
    public const string TempExtension = ".tmp";
    public const string DamagedInfix = ".damaged-";
    public const string RemoteExtension = ".remote";
    public const int MaxNameLength = 100;
    public const int DefaultMaxBlobBytes = 16 * 1024 * 1024;
    public const int DefaultMaxBlobCount = 1024;

    private readonly IBlobFileSystem _fs;
    private readonly Func<string, bool>? _acceptName;
    private readonly object _queueGate = new();
    private Task _tail = Task.CompletedTask;
    private bool _tempsSwept;

    /// <param name="folder">Folder of the blob files; created on the first write.</param>
    /// <param name="acceptName">Further restricts the names (the game passes its save-blob names).</param>
    public DesktopBlobStore(string folder, Func<string, bool>? acceptName = null)
        : this(folder, acceptName, PhysicalBlobFileSystem.Instance) { }

    internal DesktopBlobStore(string folder, Func<string, bool>? acceptName, IBlobFileSystem fileSystem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _acceptName = acceptName;
        _fs = fileSystem;
    }

    public string Folder { get; }

    public int MaxBlobBytes { get; init; } = DefaultMaxBlobBytes;

    public int MaxBlobCount { get; init; } = DefaultMaxBlobCount;

    /// <summary>The characters a blob name may use whatever the policy: letters, digits, '_' and '-'.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        foreach (char c in name)
        {
            bool ok = c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-';
            if (!ok) return false;
        }
        return !IsReservedDeviceName(name);
    }

    // Windows opens a device for these whatever the extension ("NUL.blob" is the null device), so the file of
    // such a blob would not be a file at all.
    private static bool IsReservedDeviceName(string name)
    {
        string upper = name.ToUpperInvariant();
        if (upper is "CON" or "PRN" or "AUX" or "NUL") return true;
        return upper.Length == 4 && (upper.StartsWith("COM", StringComparison.Ordinal) || upper.StartsWith("LPT", StringComparison.Ordinal))
            && upper[3] is >= '0' and <= '9';
    }

    public bool IsAcceptedName(string? name) => IsSafeName(name) && (_acceptName == null || _acceptName(name!));

    /// <summary>
    /// Waits until every operation issued so far has finished (the quit hook calls this so the last save lands).
    /// </summary>
    public bool WaitForPendingOperations(TimeSpan timeout)
    {
        Task tail;
        lock (_queueGate) tail = _tail;
        return tail.Wait(timeout);
    }

    // ---- operations ----

    public Task<OrbaluxResult<List<string>>> GetPlayerBlobs() =>
        Enqueue("list", ListNow, e => new OrbaluxResult<List<string>>(e));

    public Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer)
    {
        // The caller may reuse its array after the call returns; the write happens later.
        byte[]? bytes = blobContainer?.Blob == null ? null : (byte[])blobContainer.Blob.Clone();
        bool hasContainer = blobContainer != null;
        return Enqueue("write " + Printable(name), () => WriteNow(name, hasContainer, bytes),
            e => new OrbaluxResult<WritePlayerBlobResult>(e));
    }

    public Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name) =>
        Enqueue("read " + Printable(name), () => ReadNow(name), e => new OrbaluxResult<ReadPlayerBlobResult>(e));

    public Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name) =>
        Enqueue("delete " + Printable(name), () => DeleteNow(name), e => new OrbaluxResult<DeletePlayerBlobResult>(e));

    public Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution) =>
        Enqueue("resolve " + Printable(name), () => ResolveNow(name, resolution), e => new OrbaluxResult(e));

    public Task<OrbaluxResult<string>> KeepDamagedCopy(string name) =>
        Enqueue("keep a copy of " + Printable(name), () => KeepNow(name), e => new OrbaluxResult<string>(e));

    /// <summary>The stamp in the name of a kept copy: UTC, sortable, file-name safe.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    // ---- the worker side ----

    private OrbaluxResult<List<string>> ListNow()
    {
        var names = new List<string>();
        try
        {
            if (!_fs.DirectoryExists(Folder)) return new OrbaluxResult<List<string>>(names);
            SweepTemps();
            names.AddRange(BlobNamesOnDisk());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OrbaluxResult<List<string>>(new OrbaluxError(ErrorCodes.Common.DiskAccess, $"Could not list the blobs: {ex.Message}"));
        }
        names.Sort(StringComparer.Ordinal);
        return new OrbaluxResult<List<string>>(names);
    }

    private OrbaluxResult<WritePlayerBlobResult> WriteNow(string name, bool hasContainer, byte[]? bytes)
    {
        if (InvalidName(name) is { } invalid) return new OrbaluxResult<WritePlayerBlobResult>(invalid);
        if (!hasContainer)
            return new OrbaluxResult<WritePlayerBlobResult>(ErrorCodes.Common.Internal, "No blob container to write.");
        bytes ??= Array.Empty<byte>();
        if (bytes.Length > MaxBlobBytes)
            return new OrbaluxResult<WritePlayerBlobResult>(ErrorCodes.BlobStore.BlobSizeLimitExceeded,
                $"Blob {name} has {bytes.Length} bytes; at most {MaxBlobBytes} are kept.");

        string final = PathOf(name);
        string? temp = null;
        try
        {
            _fs.CreateDirectory(Folder);
            SweepTemps();
            // Asked of the listing, not of the file: on a case-folding disk the file of a name differing only in
            // case "exists" too, and writing through it would replace the other blob.
            var existing = BlobNamesOnDisk().ToList();
            if (!existing.Contains(name, StringComparer.Ordinal))
            {
                if (existing.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)))
                    return new OrbaluxResult<WritePlayerBlobResult>(ErrorCodes.BlobStore.BlobNameInvalid,
                        $"Blob name {name} differs only in case from a stored blob.");
                if (existing.Count >= MaxBlobCount)
                    return new OrbaluxResult<WritePlayerBlobResult>(ErrorCodes.BlobStore.BlobLimitExceeded,
                        $"The store already holds {existing.Count} blobs.");
            }
            if (ConflictWith(name, final, existing.Contains(name, StringComparer.Ordinal)) is { } conflict)
                return new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(conflict));
            temp = TempPathOf(name);
            _fs.WriteDurably(temp, bytes);
            _fs.Replace(temp, final);
            temp = null;
            return new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(null));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OrbaluxResult<WritePlayerBlobResult>(DiskError("write", name, ex));
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    private OrbaluxResult<ReadPlayerBlobResult> ReadNow(string name)
    {
        if (InvalidName(name) is { } invalid) return new OrbaluxResult<ReadPlayerBlobResult>(invalid);
        string path = PathOf(name);
        try
        {
            if (!StoredUnderExactName(name, path)) return new OrbaluxResult<ReadPlayerBlobResult>(NotFound(name));
            // capped like writes: a blob no save could have made is not taken into memory
            long length = _fs.Length(path);
            if (length > MaxBlobBytes)
                return new OrbaluxResult<ReadPlayerBlobResult>(ErrorCodes.BlobStore.BlobSizeLimitExceeded,
                    $"Blob {name} has {length} bytes; at most {MaxBlobBytes} are read.");
            if (ConflictWith(name, path, true) is { } conflict)
                return new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(conflict));
            var bytes = _fs.ReadAllBytes(path);
            return new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(new BlobContainer(bytes, null)));
        }
        catch (FileNotFoundException)
        {
            return new OrbaluxResult<ReadPlayerBlobResult>(NotFound(name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OrbaluxResult<ReadPlayerBlobResult>(DiskError("read", name, ex));
        }
    }

    private OrbaluxResult<DeletePlayerBlobResult> DeleteNow(string name)
    {
        if (InvalidName(name) is { } invalid) return new OrbaluxResult<DeletePlayerBlobResult>(invalid);
        string path = PathOf(name);
        try
        {
            if (!StoredUnderExactName(name, path)) return new OrbaluxResult<DeletePlayerBlobResult>(NotFound(name));
            _fs.Delete(path);
            return new OrbaluxResult<DeletePlayerBlobResult>(new DeletePlayerBlobResult(null));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OrbaluxResult<DeletePlayerBlobResult>(DiskError("delete", name, ex));
        }
    }

    private OrbaluxResult<string> KeepNow(string name)
    {
        if (InvalidName(name) is { } invalid) return new OrbaluxResult<string>(invalid);
        string path = PathOf(name);
        try
        {
            if (!StoredUnderExactName(name, path)) return new OrbaluxResult<string>(NotFound(name));
            long length = _fs.Length(path);
            string prefix = name + DamagedInfix;
            var kept = _fs.EnumerateFiles(Folder).Select(Path.GetFileName).Where(f => f!.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            // the same damaged blob seen again (every start reads it) is kept once
            foreach (var file in kept)
            {
                var other = Path.Combine(Folder, file!);
                if (_fs.Length(other) == length && SameBytes(path, other, length)) return new OrbaluxResult<string>(file!);
            }
            string stamp = Clock().ToUniversalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string copy = prefix + stamp;
            for (int n = 2; kept.Contains(copy, StringComparer.Ordinal); n++) copy = prefix + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _fs.CopyDurably(path, Path.Combine(Folder, copy));
            return new OrbaluxResult<string>(copy);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OrbaluxResult<string>(DiskError("keep a copy of", name, ex));
        }
    }

    // small blobs are compared whole; a blob past the read cap is taken as the same by its size alone
    private bool SameBytes(string a, string b, long length) =>
        length > MaxBlobBytes || _fs.ReadAllBytes(a).AsSpan().SequenceEqual(_fs.ReadAllBytes(b));

    private OrbaluxResult ResolveNow(string name, ConflictResolution resolution)
    {
        if (InvalidName(name) is { } invalid) return new OrbaluxResult(invalid);
        string remote = RemotePathOf(name);
        string? temp = null;
        try
        {
            if (!_fs.FileExists(remote)) return new OrbaluxResult(null);
            if (resolution == ConflictResolution.KeepRemote)
            {
                // the other copy goes in whole or not at all, like any write
                temp = TempPathOf(name);
                _fs.CopyDurably(remote, temp);
                _fs.Replace(temp, PathOf(name));
                temp = null;
            }
            _fs.Delete(remote);
            return new OrbaluxResult(null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OrbaluxResult(DiskError("settle the conflict of", name, ex));
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    // another device's copy beside the blob that differs from it: both copies, with when each was written
    private Conflict? ConflictWith(string name, string path, bool blobExists)
    {
        string remote = RemotePathOf(name);
        if (!_fs.FileExists(remote)) return null;
        if (_fs.Length(remote) > MaxBlobBytes)
            throw new IOException($"the other copy of {name} has more than {MaxBlobBytes} bytes");
        var theirs = _fs.ReadAllBytes(remote);
        byte[]? ours = null;
        if (blobExists)
        {
            if (_fs.Length(path) > MaxBlobBytes) throw new IOException($"blob {name} has more than {MaxBlobBytes} bytes");
            ours = _fs.ReadAllBytes(path);
            if (ours.AsSpan().SequenceEqual(theirs)) return null;
        }
        return new Conflict(new BlobContainer(ours, ours == null ? "" : Stamp(path)), new BlobContainer(theirs, Stamp(remote)));
    }

    private string Stamp(string path) =>
        _fs.LastWriteUtc(path).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);

    // ---- helpers ----

    private Task<T> Enqueue<T>(string what, Func<T> operation, Func<OrbaluxError, T> failed)
    {
        // Continuations of the caller never run on the store's worker, so a slow caller cannot stall the queue.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_queueGate)
        {
            _tail = _tail.ContinueWith(_ =>
            {
                T result;
                try { result = operation(); }
                catch (Exception ex)
                {
                    result = failed(new OrbaluxError(ErrorCodes.Common.Internal, $"Blob store {what} failed: {ex.GetType().Name}: {ex.Message}"));
                }
                Report(what, result);
                done.SetResult(result);
            }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
        return done.Task;
    }

    private static void Report<T>(string what, T result)
    {
        // Names and codes only: the payload never goes to the log.
        var error = result switch
        {
            OrbaluxResult r => r.Error,
            OrbaluxResult<List<string>> r => r.Error,
            OrbaluxResult<WritePlayerBlobResult> r => r.Error,
            OrbaluxResult<ReadPlayerBlobResult> r => r.Error,
            OrbaluxResult<DeletePlayerBlobResult> r => r.Error,
            OrbaluxResult<string> r => r.Error,
            _ => null,
        };
        if (error != null && error.code != ErrorCodes.BlobStore.BlobNameNotFound)
            Engine.Core.Log.Warning($"Blob store {what}: {error}");
    }

    private OrbaluxError? InvalidName(string? name) =>
        IsAcceptedName(name)
            ? null
            : new OrbaluxError(ErrorCodes.BlobStore.BlobNameInvalid, $"\"{Printable(name)}\" is not a blob name of this game.");

    private static OrbaluxError NotFound(string name) =>
        new(ErrorCodes.BlobStore.BlobNameNotFound, $"No blob named {name}.");

    private static OrbaluxError DiskError(string what, string name, Exception ex) =>
        new(ErrorCodes.Common.DiskAccess, $"Could not {what} blob {name}: {ex.Message}");

    private string PathOf(string name) => Path.Combine(Folder, name + FileExtension);

    private string RemotePathOf(string name) => Path.Combine(Folder, name + RemoteExtension);

    private string TempPathOf(string name) =>
        Path.Combine(Folder, name + FileExtension + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)) + TempExtension);

    // On a case-folding disk the file of "slot_a" opens "Slot_A": a blob is there only under its exact name.
    private bool StoredUnderExactName(string name, string path) =>
        _fs.FileExists(path) && BlobNamesOnDisk().Contains(name, StringComparer.Ordinal);

    private IEnumerable<string> BlobNamesOnDisk()
    {
        foreach (var path in _fs.EnumerateFiles(Folder))
        {
            var file = Path.GetFileName(path);
            if (!file.EndsWith(FileExtension, StringComparison.Ordinal)) continue;
            var name = file[..^FileExtension.Length];
            if (IsAcceptedName(name)) yield return name;
        }
    }

    // Temporary files left by a crash between writing and renaming: the blob they belong to is still whole.
    private void SweepTemps()
    {
        if (_tempsSwept) return;
        _tempsSwept = true;
        foreach (var path in _fs.EnumerateFiles(Folder).ToList())
        {
            var file = Path.GetFileName(path);
            if (file.EndsWith(TempExtension, StringComparison.Ordinal) && file.Contains(FileExtension + ".", StringComparison.Ordinal))
                TryDelete(path);
        }
    }

    private void TryDelete(string path)
    {
        try { _fs.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    internal static string Printable(string? name)
    {
        if (name == null) return "null";
        var text = name.Length > MaxNameLength ? name[..MaxNameLength] + "..." : name;
        return string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
    }
}
