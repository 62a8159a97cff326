using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Tavorine.Grid;

namespace Tavorine.Bench;

/// <summary>
/// Not a benchmark: what a move in the meadow allocates, by type (`-- probe-alloc [moves]`). The runtime reports a
/// sample about every 100 KB allocated, naming the type that crossed the mark, so over many moves the samples
/// share out the bytes by type; alongside, the exact bytes per move on the frame thread.
/// </summary>
internal static class AllocProbe
{
    private sealed class Sampler : EventListener
    {
        public readonly ConcurrentDictionary<string, long> ByType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            int t = e.PayloadNames.IndexOf("TypeName");
            if (t < 0) return;
            ByType.AddOrUpdate((string)e.Payload![t]!, 1, (_, n) => n + 1);
        }
    }

    public static void Run(int moves)
    {
        var bench = new FrameBench();
        bench.Setup();
        using var sampler = new Sampler();
        try
        {
            long total = 0;
            int done = 0;
            long first = -1;
            sampler.On = true;
            while (done < moves)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                bench.SlidingFrame();
                // the press frame, then the frames until the grid is at rest
                for (int i = 0; i < 90 && (SlotLine.instance!.isBusy() || i < 2); i++) bench.SlidingFrame();
                long b = GC.GetAllocatedBytesForCurrentThread() - before;
                if (first < 0) first = b;
                total += b;
                done++;
            }
            sampler.On = false;
            Thread.Sleep(500);
            Console.WriteLine($"{moves} moves: {total / (double)moves:F0} B a move (first {first} B)");
            foreach (var kv in sampler.ByType.OrderByDescending(kv => kv.Value))
                Console.WriteLine($"{kv.Value,6} x 100 KB  {kv.Key}");
        }
        finally { bench.Cleanup(); }
    }
}
