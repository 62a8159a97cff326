using System.Text;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// Blobs in memory, answering on pool threads (or inside the call) with faults a test scripts per operation:
/// an error code, a conflict, a delay, or no answer at all. Keeps a journal of the calls.
/// </summary>
internal sealed class FakeBlobStore : IBlobStoreApi, IDamagedBlobKeeper
{
    public enum Op { List, Write, Read, Delete, Keep, Resolve }

    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]> _blobs = new(StringComparer.Ordinal);
    private readonly List<string> _calls = new();
    private readonly Dictionary<Op, Queue<Fault>> _faults = new();
    private readonly List<TaskCompletionSource<bool>> _held = new();

    private abstract record Fault;
    private sealed record ErrorFault(int Code) : Fault;
    private sealed record ConflictFault : Fault;
    private sealed record SilentFault : Fault;

    /// <summary>Answers inside the call, before it returns.</summary>
    public bool Synchronous { get; set; }

    /// <summary>Every answer waits this long first.</summary>
    public TimeSpan Delay { get; set; }

    public void Put(string name, byte[] bytes) { lock (_gate) _blobs[name] = bytes.ToArray(); }

    public void Put(string name, string text) => Put(name, Encoding.UTF8.GetBytes(text));

    public byte[]? Get(string name) { lock (_gate) return _blobs.TryGetValue(name, out var b) ? b.ToArray() : null; }

    public string? Text(string name) => Get(name) is { } b ? Encoding.UTF8.GetString(b) : null;

    public string[] Names { get { lock (_gate) return _blobs.Keys.Order(StringComparer.Ordinal).ToArray(); } }

    public string[] Calls { get { lock (_gate) return _calls.ToArray(); } }

    public int CountCalls(string call) => Calls.Count(c => c == call);

    /// <summary>The next <paramref name="times"/> calls of <paramref name="op"/> fail with <paramref name="code"/>.</summary>
    public void Fail(Op op, int code = ErrorCodes.Common.DiskAccess, int times = 1)
    {
        for (int i = 0; i < times; i++) Queue(op, new ErrorFault(code));
    }

    public void ConflictNext(Op op) => Queue(op, new ConflictFault());

    private readonly Dictionary<string, byte[]> _remote = new(StringComparer.Ordinal);
    private readonly HashSet<string> _alwaysConflicted = new(StringComparer.Ordinal);

    /// <summary>Another device's copy of <paramref name="name"/>: while it differs from the blob, reads and writes of it answer a conflict.</summary>
    public void PutRemote(string name, string text) { lock (_gate) _remote[name] = Encoding.UTF8.GetBytes(text); }

    public bool HasRemote(string name) { lock (_gate) return _remote.ContainsKey(name); }

    /// <summary>Every read and write of <paramref name="name"/> answers a conflict, whatever is settled.</summary>
    public void ConflictAlways(string name) { lock (_gate) _alwaysConflicted.Add(name); }

    // the conflict a blob answers with now, if any
    private Conflict? ConflictOf(string name)
    {
        lock (_gate)
        {
            if (_alwaysConflicted.Contains(name)) return SampleConflict;
            if (!_remote.TryGetValue(name, out var theirs)) return null;
            var ours = _blobs.TryGetValue(name, out var b) ? b : null;
            if (ours != null && ours.AsSpan().SequenceEqual(theirs)) return null;
            return new Conflict(new BlobContainer(ours, "2026-12-01 10:00:00 UTC"), new BlobContainer(theirs, "2026-12-02 18:30:00 UTC"));
        }
    }

    /// <summary>
    /// The process dies after this many writes and deletes have reached the blobs: none after them does, as if
    /// the game were killed between two of them (they answer with an error, which nobody is left to read).
    /// </summary>
    public int? DieAfter
    {
        get { lock (_gate) return _dieAfter; }
        set { lock (_gate) { _dieAfter = value; _mutations = 0; _refused = 0; } }
    }

    /// <summary>The writes and deletes that reached the blobs since <see cref="DieAfter"/> was set.</summary>
    public int Mutations { get { lock (_gate) return _mutations; } }

    /// <summary>Writes and deletes that came after the death and never reached the blobs.</summary>
    public int Refused { get { lock (_gate) return _refused; } }

    private int _refused;
    private int? _dieAfter;
    private int _mutations;

    // false once the process is dead: the change never reaches the blobs
    private bool Mutate(Action change)
    {
        lock (_gate)
        {
            if (_dieAfter is int n && _mutations >= n)
            {
                _refused++;
                return false;
            }
            _mutations++;
            change();
            return true;
        }
    }

    /// <summary>The next call of <paramref name="op"/> never answers (until <see cref="ReleaseHeld"/>).</summary>
    public void NeverAnswer(Op op) => Queue(op, new SilentFault());

    /// <summary>Lets the calls held by <see cref="NeverAnswer"/> answer now, as if late.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource<bool>[] held;
        lock (_gate) { held = _held.ToArray(); _held.Clear(); }
        foreach (var h in held) h.TrySetResult(true);
    }

    private void Queue(Op op, Fault fault)
    {
        lock (_gate)
        {
            if (!_faults.TryGetValue(op, out var q)) _faults[op] = q = new Queue<Fault>();
            q.Enqueue(fault);
        }
    }

    private Fault? Next(Op op, string call)
    {
        lock (_gate)
        {
            _calls.Add(call);
            return _faults.TryGetValue(op, out var q) && q.Count > 0 ? q.Dequeue() : null;
        }
    }

    private static readonly Conflict SampleConflict =
        new(new BlobContainer([1], "local-time"), new BlobContainer([2], "remote-time"));

    public Task<OrbaluxResult<List<string>>> GetPlayerBlobs() => Answer(Op.List, "list", fault => fault switch
    {
        ErrorFault e => new OrbaluxResult<List<string>>(e.Code, "scripted failure"),
        _ => new OrbaluxResult<List<string>>(Names.ToList()),
    });

    public Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer)
    {
        var bytes = blobContainer.Blob?.ToArray() ?? Array.Empty<byte>();
        return Answer(Op.Write, "write " + name, fault => fault switch
        {
            ErrorFault e => new OrbaluxResult<WritePlayerBlobResult>(e.Code, "scripted failure"),
            ConflictFault => new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(SampleConflict)),
            _ when ConflictOf(name) is { } c => new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(c)),
            _ => Mutate(() => _blobs[name] = bytes.ToArray())
                ? new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(null))
                : new OrbaluxResult<WritePlayerBlobResult>(ErrorCodes.Common.Internal, "the process is gone"),
        });
    }

    public Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name) => Answer(Op.Read, "read " + name, fault => fault switch
    {
        ErrorFault e => new OrbaluxResult<ReadPlayerBlobResult>(e.Code, "scripted failure"),
        ConflictFault => new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(SampleConflict)),
        _ when Get(name) != null && ConflictOf(name) is { } c => new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(c)),
        _ => Get(name) is { } b
            ? new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(new BlobContainer(b, null)))
            : new OrbaluxResult<ReadPlayerBlobResult>(ErrorCodes.BlobStore.BlobNameNotFound, "no such blob"),
    });

    public Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name) => Answer(Op.Delete, "delete " + name, fault => fault switch
    {
        ErrorFault e => new OrbaluxResult<DeletePlayerBlobResult>(e.Code, "scripted failure"),
        _ => Get(name) == null
            ? new OrbaluxResult<DeletePlayerBlobResult>(ErrorCodes.BlobStore.BlobNameNotFound, "no such blob")
            : Mutate(() => _blobs.Remove(name))
                ? new OrbaluxResult<DeletePlayerBlobResult>(new DeletePlayerBlobResult(null))
                : new OrbaluxResult<DeletePlayerBlobResult>(ErrorCodes.Common.Internal, "the process is gone"),
    });

    public Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution) =>
        Answer(Op.Resolve, $"resolve {name} {resolution}", fault =>
        {
            if (fault is ErrorFault e) return new OrbaluxResult(new OrbaluxError(e.Code, "scripted failure"));
            lock (_gate)
            {
                if (_remote.Remove(name, out var theirs) && resolution == ConflictResolution.KeepRemote) _blobs[name] = theirs;
            }
            return new OrbaluxResult(null);
        });

    private readonly Dictionary<string, byte[]> _kept = new(StringComparer.Ordinal);

    /// <summary>Copies of damaged blobs kept aside, by the copy's name (never listed with the blobs).</summary>
    public Dictionary<string, byte[]> Kept { get { lock (_gate) return new(_kept); } }

    /// <summary>The next copies of damaged blobs fail, as on a full disk.</summary>
    public bool RefuseCopies { get; set; }

    public Task<OrbaluxResult<string>> KeepDamagedCopy(string name) => Answer(Op.Keep, "keep " + name, fault =>
    {
        lock (_gate)
        {
            if (RefuseCopies) return new OrbaluxResult<string>(ErrorCodes.Common.DiskAccess, "scripted failure");
            if (!_blobs.TryGetValue(name, out var b)) return new OrbaluxResult<string>(ErrorCodes.BlobStore.BlobNameNotFound, "no such blob");
            var copy = $"{name}.damaged-{_kept.Count + 1}";
            _kept[copy] = b.ToArray();
            return new OrbaluxResult<string>(copy);
        }
    });

    private Task<T> Answer<T>(Op op, string call, Func<Fault?, T> answer)
    {
        var fault = Next(op, call);
        if (fault is SilentFault)
        {
            var gate = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate) _held.Add(gate);
            return gate.Task.ContinueWith(_ => answer(null), TaskScheduler.Default);
        }
        if (Synchronous && Delay == TimeSpan.Zero) return Task.FromResult(answer(fault));
        var delay = Delay;
        // like the real stores, operations complete in the order they were issued
        lock (_gate)
        {
            var before = _tail;
            var task = Task.Run(async () =>
            {
                await before;
                if (delay > TimeSpan.Zero) await Task.Delay(delay);
                return answer(fault);
            });
            _tail = task;
            return task;
        }
    }

    private Task _tail = Task.CompletedTask;
}
