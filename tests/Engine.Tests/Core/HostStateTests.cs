/*
 * Checks that singletons, per-host values, the random seed and log sinks stay with the host or
 * async flow they were set in. A test makes a host, changes state through static members, then
 * makes another host or starts a task and reads the same members again. Hosts made through the
 * helper are collected and disposed after the test; the two-thread test disposes its own. The
 * static holders are shared by the tests, so a fresh value in each new host is what keeps the
 * tests apart.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>What a host owns: its singletons and per-run statics, kept apart from every other host's.</summary>
public class HostStateTests : IDisposable
{
    /// <summary>
    /// Counts its hook calls in a per-host holder, so the totals start at zero with each new host
    /// although the field is static.
    /// </summary>
    public sealed class Keeper : SceneSingleton<Keeper>
    {
        public static readonly HostLocal<Counts> Hooks = new();
        public sealed class Counts { public int Created, Duplicates, Destroyed; }

        protected override void OnInstanceCreate() => Hooks.Value.Created++;
        protected override void OnDuplicate() => Hooks.Value.Duplicates++;
        protected override void OnInstanceDestroyed() => Hooks.Value.Destroyed++;
    }

    private sealed class Tally { public int Value; }

    private static readonly HostLocal<Tally> _tally = new();

    private readonly List<EngineHost> _hosts = new();

    private EngineHost NewHost()
    {
        var h = new EngineHost();
        _hosts.Add(h);
        return h;
    }

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object_and_the_first_keeps_the_place_until_destroyed()
    {
        var host = NewHost();
        var first = new SceneObject("First").AddComponent<Keeper>();
        var second = new SceneObject("Second").AddComponent<Keeper>();
        Assert.Same(first, Keeper.instance);
        // The duplicate is destroyed at the end of a frame, so a step has to run before its object
        // reads as gone.
        host.Step(1f / 60f);
        Assert.True(first.IsAlive());
        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(first, Keeper.instance);

        SceneObject.Destroy(first.SceneObject);
        host.Step(1f / 60f);
        Assert.Null(Keeper.instance);
        var third = new SceneObject("Third").AddComponent<Keeper>();
        Assert.Same(third, Keeper.instance);
        // the duplicate's teardown neither cleared the place nor ran the instance's hooks
        var c = Keeper.Hooks.Value;
        // Created counts First and Third, Duplicates counts Second, and Destroyed counts First
        // alone.
        Assert.Equal((2, 1, 1), (c.Created, c.Duplicates, c.Destroyed));
    }

    [Fact]
    public void A_new_host_starts_with_no_instance_and_fresh_statics()
    {
        NewHost();
        new SceneObject("Old").AddComponent<Keeper>();
        _tally.Value.Value = 5;

        NewHost();
        Assert.Null(Keeper.instance);
        Assert.Equal(0, _tally.Value.Value);
        Assert.Equal(0, Keeper.Hooks.Value.Created);
    }

    [Fact]
    public void Set_up_made_before_a_host_goes_to_the_next_host_of_the_flow_and_no_further()
    {
        _tally.Value.Value = 3; // no host yet
        var first = NewHost();
        Assert.Equal(3, _tally.Value.Value);
        // The teardown disposes this host a second time, so a host must accept repeated disposal.
        first.Dispose();

        NewHost();
        Assert.Equal(0, _tally.Value.Value);
    }

    [Fact]
    public async Task A_worker_started_while_a_host_steps_sees_that_host()
    {
        var host = NewHost();
        _tally.Value.Value = 7;
        // The task takes over the async flow of its caller, so the static members resolve to the
        // same host on a pool thread.
        var (seen, tally) = await Task.Run(() => (EngineHost.CurrentOrNull, _tally.Value.Value));
        Assert.Same(host, seen);
        Assert.Equal(7, tally);
    }

    [Fact]
    public async Task Hosts_on_other_threads_never_see_each_other()
    {
        using var bothMade = new Barrier(2);
        (EngineHost Host, EngineHost? Seen, Keeper? Instance, int Tally, int Seed) Run(int n)
        {
            // Made and disposed inside the run rather than through the helper, whose plain list is
            // not made for use from two threads.
            using var host = new EngineHost();
            GameRandom.Seed(n);
            var keeper = new SceneObject($"Keeper {n}").AddComponent<Keeper>();
            _tally.Value.Value = n;
            bothMade.SignalAndWait(); // both hosts exist and hold their state before either reads
            host.Step(1f / 60f);
            var result = (host, EngineHost.CurrentOrNull, Keeper.instance, _tally.Value.Value, GameRandom.CurrentSeed);
            Assert.Same(keeper, result.Item3);
            return result;
        }
        // Each run blocks at the barrier until the other arrives, so both need a thread at the
        // same time; the long-running option asks for one outside the pool.
        var a = Task.Factory.StartNew(() => Run(1), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run(2), TaskCreationOptions.LongRunning);
        var results = await Task.WhenAll(a, b);

        for (int n = 1; n <= 2; n++)
        {
            var r = results[n - 1];
            Assert.Same(r.Host, r.Seen);
            Assert.Equal((n, n), (r.Tally, r.Seed));
        }
        Assert.NotSame(results[0].Instance, results[1].Instance);
    }

    [Fact]
    public async Task Log_sinks_belong_to_the_flow_that_added_them()
    {
        var mine = new RecordingLogSink();
        Log.ClearSinks();
        Log.AddSink(mine);
        try
        {
            var other = new RecordingLogSink();
            // Clearing the sinks in here must not reach back to the caller: if it did, the
            // caller's sink would miss the message sent by the second task.
            await Task.Run(() =>
            {
                Log.ClearSinks(); // a flow of its own from here on
                Log.AddSink(other);
                Log.Info("from the other flow");
            });
            await Task.Run(() => Log.Info("from a worker of this flow"));

            Assert.Equal(new[] { "from a worker of this flow" }, mine.Messages());
            Assert.Equal(new[] { "from the other flow" }, other.Messages());
        }
        finally { Log.ClearSinks(); }
    }
}
