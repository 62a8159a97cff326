using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Persistence;

/// <summary>
/// Save blobs kept in memory for as long as the engine host runs: the save manager's store on a platform that
/// stores nothing, so a headless game still continues what it saved earlier in the same session. Operations
/// answer on a worker in the order they were issued; only the game's save-blob names are kept.
/// </summary>
public sealed class SessionBlobStore : IBlobStoreApi, IDamagedBlobKeeper
{
    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]> _blobs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _kept = new(StringComparer.Ordinal);

    /// <summary>Copies of damaged blobs kept aside, by the copy's name.</summary>
    public IReadOnlyList<string> KeptNames
    {
        get { lock (_gate) return _kept.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Names of the blobs held, sorted.</summary>
    public IReadOnlyList<string> Names
    {
        get { lock (_gate) return _blobs.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public bool Has(string name)
    {
        lock (_gate) return _blobs.ContainsKey(name);
    }

    /// <summary>A copy of the blob's bytes, or null.</summary>
    public byte[]? Get(string name)
    {
        lock (_gate) return _blobs.TryGetValue(name, out var b) ? b.ToArray() : null;
    }

    /// <summary>Puts a blob in at once, as an earlier session would have left it; false for a name that is no save blob.</summary>
    public bool Put(string name, byte[] bytes)
    {
        if (!SaveBlobNames.IsSaveBlobName(name)) return false;
        lock (_gate) _blobs[name] = bytes.ToArray();
        return true;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _blobs.Clear();
            _kept.Clear();
        }
    }

    public Task<OrbaluxResult<string>> KeepDamagedCopy(string name)
    {
        lock (_gate)
        {
            if (!_blobs.TryGetValue(name, out var bytes)) return Answer(new OrbaluxResult<string>(NotFound(name)));
            string prefix = name + DesktopBlobStore.DamagedInfix;
            foreach (var (copy, kept) in _kept)
                if (copy.StartsWith(prefix, StringComparison.Ordinal) && kept.AsSpan().SequenceEqual(bytes)) return Answer(new OrbaluxResult<string>(copy));
            string stamp = DesktopBlobStore.Clock().ToUniversalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string name2 = prefix + stamp;
            for (int n = 2; _kept.ContainsKey(name2); n++) name2 = prefix + stamp + "-" + n;
            _kept[name2] = bytes.ToArray();
            return Answer(new OrbaluxResult<string>(name2));
        }
    }

    public Task<OrbaluxResult<List<string>>> GetPlayerBlobs() => Answer(new OrbaluxResult<List<string>>(Names.ToList()));

    public Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer)
    {
        var bytes = blobContainer?.Blob?.ToArray() ?? Array.Empty<byte>();
        return Answer(Put(name, bytes)
            ? new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(null))
            : new OrbaluxResult<WritePlayerBlobResult>(Invalid(name)));
    }

    public Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name) => Answer(
        Get(name) is { } bytes
            ? new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(new BlobContainer(bytes, null)))
            : new OrbaluxResult<ReadPlayerBlobResult>(NotFound(name)));

    public Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name)
    {
        bool removed;
        lock (_gate) removed = _blobs.Remove(name);
        return Answer(removed
            ? new OrbaluxResult<DeletePlayerBlobResult>(new DeletePlayerBlobResult(null))
            : new OrbaluxResult<DeletePlayerBlobResult>(NotFound(name)));
    }

    public Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution) => Answer(new OrbaluxResult(null));

    private static Task<T> Answer<T>(T result) => Task.Run(() => result);

    private static OrbaluxError NotFound(string name) => new(ErrorCodes.BlobStore.BlobNameNotFound, $"No blob named {name}.");

    private static OrbaluxError Invalid(string name) =>
        new(ErrorCodes.BlobStore.BlobNameInvalid, $"\"{DesktopBlobStore.Printable(name)}\" is not a blob name of this game.");
}
