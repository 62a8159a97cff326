/*
 * Checks how routines, which are iterators started on a component, are advanced, kept waiting and
 * ended. The tests start iterators, drive the host by hand with Frame or Frames, and then read the
 * returned handle, a counter or the shared log. The iterators write to that log as they run, so
 * the order of its entries shows when each step ran and how nested finally blocks were unwound.
 * The first part of a routine runs inside StartRoutine and later parts run in frames, so the frame
 * counts in the tests are exact.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Tests.Routines;

public class RoutineTests : HostTest
{
    private sealed class Host_ : Component { }

    private readonly Host_ _owner;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with an empty
    /// log and its own owner.
    /// </summary>
    private readonly List<string> _log = new();

    public RoutineTests() { _owner = new SceneObject("owner").AddComponent<Host_>(); }

    private IEnumerator Steps(object? wait, string name)
    {
        _log.Add($"{name} start f{Host.FrameCount}");
        yield return wait;
        _log.Add($"{name} resumed f{Host.FrameCount}");
    }

    [Fact]
    public void Start_runs_synchronously_to_the_first_wait()
    {
        _owner.StartRoutine(Steps(null, "r"));
        Assert.Equal(new[] { "r start f0" }, _log);
        Frame();
        Assert.Equal("r resumed f1", _log[^1]);
    }

    /// <summary>
    /// The timed counts are the wait divided by 0.02 and rounded up: 0.1 gives 5, while 0.05 gives
    /// 2.5 and so 3.
    /// </summary>
    public static TheoryData<string, object, int> WaitCases => new()
    {
        // wait, frames of 0.02 s until the routine resumes
        { "next frame", null!, 1 },
        { "0.1 scaled seconds", new WaitSeconds(0.1f), 5 },
        { "0.05 real seconds", new WaitRealSeconds(0.05f), 3 },
        { "one physics step", WaitPhysicsStep.Instance, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Every_wait_kind_resumes_when_due(string what, object wait, int frames)
    {
        var r = _owner.StartRoutine(Steps(wait, what));
        // Runs one frame fewer than expected and requires the routine to be waiting after each.
        // For 0.1 s that is four frames, 0.08 s in all. With one expected frame the loop does
        // nothing.
        for (int i = 1; i < frames; i++) { Frame(0.02f); Assert.True(r.IsRunning, $"{what} resumed early at frame {i}"); }
        Frame(0.02f);
        Assert.True(r.IsFinished, what);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        Host.TimeScale = 0.5f;
        var scaled = _owner.StartRoutine(Steps(new WaitSeconds(0.1f), "s"));
        var real = _owner.StartRoutine(Steps(new WaitRealSeconds(0.1f), "r"));
        // Five frames are 0.1 s of real time but 0.05 s at half scale, so just the real wait is
        // over. Five more bring the scaled time to 0.1 s.
        Frames(5, 0.02f);
        Assert.True(real.IsFinished);
        Assert.True(scaled.IsRunning);
        Frames(5, 0.02f);
        Assert.True(scaled.IsFinished);
    }

    [Fact]
    public void Predicates_nested_routines_and_waitables_are_awaited()
    {
        bool flag = false;
        var child = new Flag();
        IEnumerator Inner() { _log.Add("inner"); yield return null; _log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            _log.Add("until");
            yield return new WaitWhile(() => flag);
            _log.Add("while");
            yield return Inner();
            _log.Add("after inner");
            yield return child;
            _log.Add("after waitable");
        }
        var r = _owner.StartRoutine(Outer());
        Frames(3);
        Assert.Empty(_log);
        flag = true; Frame();
        Assert.Equal(new[] { "until" }, _log);
        // Clearing the flag lets the routine pass WaitWhile and enter Inner at once, so both new
        // entries come from one frame. The next frame ends Inner and resumes Outer without a frame
        // in between.
        flag = false; Frame();
        Assert.Equal(new[] { "until", "while", "inner" }, _log);
        Frame();
        Assert.Equal(new[] { "until", "while", "inner", "inner done", "after inner" }, _log);
        Frames(2);
        child.IsFinished = true; Frame();
        Assert.Equal("after waitable", _log[^1]);
        Assert.True(r.IsFinished);
    }

    private sealed class Flag : IWaitable { public bool IsFinished { get; set; } }

    /// <summary>
    /// The nested iterator has no end of its own, so "give back" is logged only when the routine is
    /// stopped and both iterators are unwound, the inner one first.
    /// </summary>
    private IEnumerator Holding(string name)
    {
        _log.Add($"{name} take");
        try
        {
            yield return Inner(name);
        }
        finally { _log.Add($"{name} give back"); }
    }

    private IEnumerator Inner(string name)
    {
        try { while (true) yield return null; }
        finally { _log.Add($"{name} inner finally"); }
    }

    /// <summary>
    /// Each name has to match a case in the test's switch. A name without one would stop nothing,
    /// and the check that the routine is finished would fail.
    /// </summary>
    public static TheoryData<string> StopCases => new() { "stop", "stop all", "deactivate", "deactivate parent", "destroy", "destroy component" };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void Stopping_runs_finally_blocks_of_every_nested_iterator(string how)
    {
        var r = _owner.StartRoutine(Holding("r"));
        Frames(2);
        switch (how)
        {
            case "stop": _owner.StopRoutine(r); break;
            case "stop all": _owner.StopAllRoutines(); break;
            case "deactivate": _owner.SceneObject.SetActive(false); break;
            case "deactivate parent":
                var parent = new SceneObject("parent");
                _owner.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            // Destruction gets a frame to take effect before the checks; the other ways of
            // stopping are checked with no frame in between.
            case "destroy": SceneObject.Destroy(_owner.SceneObject); Frame(); break;
            case "destroy component": SceneObject.Destroy(_owner); Frame(); break;
        }
        Assert.True(r.IsFinished);
        Assert.Equal(new[] { "r take", "r inner finally", "r give back" }, _log);
    }

    [Fact]
    public void Routines_started_after_others_ended_nest_on_their_own_and_an_old_handle_stops_nothing()
    {
        var done = _owner.StartRoutine(Steps(null, "done"));
        var stopped = _owner.StartRoutine(Holding("stopped"));
        Frames(2);
        _owner.StopRoutine(stopped);

        // an object switched off stops its routines in the order they started, each unwinding its own nesting
        var other = new SceneObject("other").AddComponent<Host_>();
        other.StartRoutine(Holding("a"));
        other.StartRoutine(Holding("b"));
        var later = _owner.StartRoutine(Holding("later"));
        Frames(2);
        // Both handles belong to ended routines. If either still reached a live one, "later" could
        // be stopped here and the check that it is running would fail.
        _owner.StopRoutine(done);
        _owner.StopRoutine(stopped);
        other.SceneObject.SetActive(false);
        Frames(2);
        Assert.True(later.IsRunning);
        _owner.StopRoutine(later);

        Assert.Equal(new[]
        {
            "done start f0", "stopped take", "done resumed f1", "stopped inner finally", "stopped give back",
            "a take", "b take", "later take", "a inner finally", "a give back", "b inner finally", "b give back",
            "later inner finally", "later give back",
        }, _log);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_and_an_inactive_object_starts_none()
    {
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = _owner.StartRoutine(Tick());
        _owner.Enabled = false;
        Frames(3);
        Assert.True(r.IsRunning);
        // The first tick happens inside StartRoutine and each of the three frames adds one, which
        // makes 4.
        Assert.Equal(4, ticks);

        _owner.SceneObject.SetActive(false);
        Assert.True(r.IsFinished);
        // Starting on an inactive object gives a handle that is already finished, not null, so the
        // caller can still query it.
        var none = _owner.StartRoutine(Steps(null, "late"));
        Assert.True(none.IsFinished);
        Assert.Empty(_log); // the body never ran
        Assert.True(LogSink.Contains("inactive", LogLevel.Error));
        _owner.SceneObject.SetActive(true);
        Frames(2);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_routine_may_stop_itself_and_still_runs_its_finally()
    {
        Routine? self = null;
        IEnumerator Body()
        {
            // The first yield is needed because self is null until StartRoutine has returned. Stop
            // lets the current step run on to its next yield and unwinds the iterator there, so
            // "never" is not reached.
            try { yield return null; self!.Stop(); _log.Add("after stop"); yield return null; _log.Add("never"); }
            finally { _log.Add("finally"); }
        }
        self = _owner.StartRoutine(Body());
        Frames(3);
        Assert.Equal(new[] { "after stop", "finally" }, _log);
    }

    [Fact]
    public void First_started_is_first_resumed_and_routines_started_in_a_pass_wait_for_the_next()
    {
        IEnumerator Named(string n, bool spawn)
        {
            yield return null;
            _log.Add(n);
            // The spawned routine reaches its first yield inside StartRoutine and logs nothing
            // yet. In the next frame it comes last, after "b again", because it was started last.
            if (spawn) _owner.StartRoutine(Named(n + "+", false));
            yield return null;
            _log.Add(n + " again");
        }
        _owner.StartRoutine(Named("a", true));
        _owner.StartRoutine(Named("b", false));
        Frame();
        Assert.Equal(new[] { "a", "b" }, _log);
        Frame();
        Assert.Equal(new[] { "a", "b", "a again", "b again", "a+" }, _log);
    }

    [Fact]
    public void Routines_started_by_name_receive_their_argument()
    {
        var named = new SceneObject("n").AddComponent<Named>();
        // The name is matched at run time, so renaming Count would still compile but fail here.
        // Total is 1 on return and 3 two frames later; the remaining frames add nothing.
        named.StartRoutine("Count", 3);
        Frames(5);
        Assert.Equal(3, named.Total);
        Assert.Null(named.StartRoutine("Missing"));
        Assert.True(LogSink.Contains("No routine 'Missing'"));
    }

    private sealed class Named : Component
    {
        public int Total;
        private IEnumerator Count(int n) { for (int i = 0; i < n; i++) { Total++; yield return null; } }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        // Yields first so that the exception is thrown during Frame and not in StartRoutine. If
        // Frame let it through, the test would end there.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var r = _owner.StartRoutine(Bad());
        Frame();
        Assert.True(r.IsFinished);
        Assert.True(LogSink.Contains("routine broke", LogLevel.Error));
    }
}
