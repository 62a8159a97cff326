using System.Runtime;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// A count of what a thread allocates stays exact while other threads allocate and collections run beside it:
/// the frame tests hold frames to zero bytes on that count.
/// </summary>
[Collection(ProcessWide.Name)]
public class AllocationCountTests
{
    [Fact]
    public void A_thread_that_allocates_nothing_counts_nothing_while_another_churns_and_collects_in_the_background()
    {
        var stop = false;
        long churned = 0;
        void Churn(int seed)
        {
            var kept = new List<object>();
            var random = new Random(seed);
            long sum = 0;
            for (int i = 0; !Volatile.Read(ref stop); i++)
            {
                int size = random.Next(16, 20_000);
                kept.Add(new byte[size]);
                sum += size;
                if ((i & 1023) == 1023)
                {
                    Interlocked.Add(ref churned, sum);
                    sum = 0;
                }
                if (kept.Count > 20_000) kept.RemoveRange(0, 10_000);
                if (i % 50_000 == 0) GC.Collect(2, GCCollectionMode.Default, blocking: false); // in the background when the collector may
            }
            Interlocked.Add(ref churned, sum);
        }
        var churns = new[] { 7, 8 }.Select(seed => new Thread(() => Churn(seed)) { IsBackground = true }).ToArray();

        var moved = new List<long>();
        long spins = 0;
        using (AllocationCount.Exact())
        {
            foreach (var t in churns) t.Start();
            object? keep = null;
            // windows for a second and until the others have churned 100 MB (a loaded machine takes longer), at most
            // ten: an unguarded count moves now and then as a background collection runs
            var start = DateTime.UtcNow;
            for (int w = 0; DateTime.UtcNow - start < TimeSpan.FromSeconds(10)
                && (DateTime.UtcNow - start < TimeSpan.FromSeconds(1) || Interlocked.Read(ref churned) < 100L << 20); w++)
            {
                keep = new object[w % 7 + 1]; // the thread's allocation buffer is in use as each window starts
                long before = AllocationCount.Now;
                for (int s = 0; s < 20_000; s++) spins += s ^ w;
                long d = AllocationCount.Now - before;
                if (d != 0 && moved.Count < 10) moved.Add(d);
            }
            Volatile.Write(ref stop, true);
            foreach (var t in churns) t.Join();
            GC.KeepAlive(keep);
        }

        Assert.True(spins != 0);
        Assert.True(churned > 20L << 20, $"the other thread allocated only {churned >> 20} MB beside the count, so it proved nothing");
        Assert.True(moved.Count == 0, "the quiet thread's count moved by " + string.Join(", ", moved.Select(b => $"{b} B")));
    }

    [Fact]
    public void Counts_nest_and_the_last_to_close_gives_the_collector_back_its_mode()
    {
        var before = GCSettings.LatencyMode;
        Assert.False(AllocationCount.IsExact);
        var outer = AllocationCount.Exact();
        var inner = AllocationCount.Exact();
        Assert.True(AllocationCount.IsExact);
        inner.Dispose();
        inner.Dispose(); // a second close of the same count closes nothing
        Assert.True(AllocationCount.IsExact);
        if (!GCSettings.IsServerGC) Assert.Equal(GCLatencyMode.LowLatency, GCSettings.LatencyMode);
        outer.Dispose();
        Assert.False(AllocationCount.IsExact);
        Assert.Equal(before, GCSettings.LatencyMode);

        long spent = AllocationCount.Of(() => GC.KeepAlive(new byte[1000]));
        Assert.InRange(spent, 1000, 1100);
    }
}
