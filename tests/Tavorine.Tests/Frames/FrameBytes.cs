namespace Tavorine.Tests.Frames;

/// <summary>Bytes the frame thread allocates per frame, counted on the thread that steps the host.</summary>
internal static class FrameBytes
{
    public static long Of(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Steps until <paramref name="quiet"/> frames in a row allocate nothing, or gives up after <paramref name="max"/>:
    /// first frames run code the JIT has not optimised yet, and that code may box where the optimised code does not.
    /// </summary>
    public static void WarmUp(Action frame, int quiet = 60, int max = 3000)
    {
        Settle(frame);
        int run = 0;
        for (int i = 0; i < max && run < quiet; i++) run = Of(frame) == 0 ? run + 1 : 0;
    }

    /// <summary>
    /// Lets the saves' answers land: a write or read answered on a worker is handed to the game in a later frame,
    /// at a time that depends on the machine, and that hand-over is one event, not the steady frame.
    /// </summary>
    private static void Settle(Action frame)
    {
        Tavorine.Persistence.SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        for (int i = 0; i < 600 && Orbalux.Games.ResponseManager.PendingCount > 0; i++) frame();
    }
}
