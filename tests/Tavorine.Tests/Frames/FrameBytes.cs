using Engine.Core;

namespace Tavorine.Tests.Frames;

/// <summary>Bytes the frame thread allocates per frame, counted on the thread that steps the host.</summary>
internal static class FrameBytes
{
    /// <summary>One frame's bytes; inside <see cref="AllocationCount.Exact"/>, as every count is.</summary>
    public static long Of(Action frame) => Measure(frame).Bytes;

    /// <summary>
    /// One frame's bytes, with what else happened on the frame thread meanwhile: methods the JIT compiled there
    /// (code run for the first time), collections, and exceptions thrown and caught. A failure names them, so an
    /// allocation can be told from the runtime's own first-run work.
    /// </summary>
    public static FrameCost Measure(Action frame, EngineHost? host = null)
    {
        // outside a count a background collection can add kilobytes the frame never allocated
        if (!AllocationCount.IsExact) throw new InvalidOperationException("frames are counted inside AllocationCount.Exact()");
        Watch();
        if (host != null) host.ProbeAllocations = true;
        _thrown = null;
        int gcs = GC.CollectionCount(0);
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _armed = true;
        long before = AllocationCount.Now;
        try { frame(); }
        finally { _armed = false; }
        long bytes = AllocationCount.Now - before;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
        string? where = null;
        if (host != null)
        {
            host.ProbeAllocations = false;
            if (bytes != 0) where = Where(host);
        }
        return new FrameCost(bytes, compiled, GC.CollectionCount(0) - gcs, _thrown, where);
    }

    private static string Where(EngineHost host)
    {
        var phases = Enum.GetValues<FramePhase>().Where(p => host.PhaseAllocated(p) != 0).Select(p => $"{p} {host.PhaseAllocated(p)} B");
        var call = host.FirstAllocatingCall;
        return string.Join(", ", phases) + (call.Type != null ? $"; first in {call.Type.Name} ({call.Bytes} B)" : "");
    }

    [ThreadStatic] private static bool _armed;
    [ThreadStatic] private static string? _thrown;
    private static int _watching;

    private static void Watch()
    {
        if (Interlocked.Exchange(ref _watching, 1) == 1) return;
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            if (_armed && _thrown == null) _thrown = $"{e.Exception.GetType().Name}: {e.Exception.Message}";
        };
    }

    /// <summary>
    /// Steps until <paramref name="quiet"/> frames in a row allocate nothing, or gives up after <paramref name="max"/>:
    /// first frames run code the JIT has not optimised yet, and that code may box where the optimised code does not.
    /// </summary>
    public static void WarmUp(Action frame, int quiet = 60, int max = 3000)
    {
        Settle(frame);
        int run = 0;
        for (int i = 0; i < max && run < quiet; i++)
        {
            long before = AllocationCount.Now;
            frame();
            run = AllocationCount.Now == before ? run + 1 : 0;
        }
    }

    /// <summary>
    /// Lets the saves' answers land: a write or read answered on a worker is handed to the game in a later frame,
    /// at a time that depends on the machine, and that hand-over is one event, not the steady frame.
    /// </summary>
    private static void Settle(Action frame)
    {
        Tavorine.Persistence.SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        // the saves' answers wait in the save manager's own queue, drained in the frame's routines
        for (int i = 0; i < 600 && (Orbalux.Games.ResponseManager.PendingCount > 0 || Tavorine.Persistence.SaveManager2.PendingResponseCount > 0); i++) frame();
    }
}

/// <summary>What one frame allocated on the frame thread, and the runtime's work there meanwhile.</summary>
internal readonly record struct FrameCost(long Bytes, long Jitted, int Collections, string? Thrown, string? Where = null)
{
    public override string ToString() =>
        $"{Bytes} B" + (Where != null ? $" [{Where}]" : "") + (Jitted > 0 ? $", {Jitted} methods compiled" : "") + (Collections > 0 ? $", {Collections} collections" : "")
        + (Thrown != null ? $", caught {Thrown}" : "");
}
