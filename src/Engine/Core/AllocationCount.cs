using System.Runtime;

namespace Engine.Core;

/// <summary>
/// Counts what the calling thread allocates, exactly. The runtime's per-thread count is not exact on its own: a
/// background collection (set off by any thread's allocations) moves the count of a thread that allocated nothing,
/// by up to the unused rest of its allocation buffer, some kilobytes. So while any count is open, the collector
/// keeps to low-latency mode, which holds background collections off, and the first count to open finishes a
/// collection first, so none is under way as it starts.
/// </summary>
public static class AllocationCount
{
    private static readonly object Gate = new();
    private static int _open;
    private static GCLatencyMode _before;

    /// <summary>Whether a count is open, so the per-thread count is exact now.</summary>
    public static bool IsExact
    {
        get { lock (Gate) return _open > 0; }
    }

    /// <summary>Bytes this thread has allocated so far; differences are exact inside <see cref="Exact"/>.</summary>
    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Opens a count; counts may nest and overlap across threads, and the last to close restores the collector.</summary>
    public static Scope Exact()
    {
        lock (Gate)
        {
            if (_open++ == 0 && !GCSettings.IsServerGC)
            {
                _before = GCSettings.LatencyMode;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true);
                GCSettings.LatencyMode = GCLatencyMode.LowLatency;
            }
        }
        return new Scope(true);
    }

    /// <summary>Bytes this thread allocated while <paramref name="action"/> ran.</summary>
    public static long Of(Action action)
    {
        using var exact = Exact();
        long before = Now;
        action();
        return Now - before;
    }

    private static void Close()
    {
        lock (Gate)
        {
            if (_open == 0) return;
            if (--_open == 0 && !GCSettings.IsServerGC) GCSettings.LatencyMode = _before;
        }
    }

    /// <summary>An open count; disposing it closes it once.</summary>
    public struct Scope : IDisposable
    {
        private bool _open;

        internal Scope(bool open) => _open = open;

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            Close();
        }
    }
}
