/*
 * Checks routines begun with StartPooledRoutine, whose routine objects the runner takes back and
 * uses again, so callers hold a RoutineHandle instead. The main risk is an old handle, or a pass
 * still under way, reaching an object that already serves another routine. Test routines write
 * their steps to _log with the frame number, and the tests compare those lines. A routine's first
 * step runs inside the start call and each later step in a following frame.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Tests.Routines;

/// <summary>Routines started on the runner's own routine objects, which serve again once they have ended.</summary>
public class PooledRoutineTests : HostTest
{
    /// <summary>
    /// Has no behaviour; routines need a component to own them.
    /// </summary>
    private sealed class Owner_ : Component { }

    private readonly Owner_ _owner;
    private readonly List<string> _log = new();

    public PooledRoutineTests() { _owner = new SceneObject("owner").AddComponent<Owner_>(); }

    private IEnumerator Steps(string name)
    {
        _log.Add($"{name} start f{Host.FrameCount}");
        yield return null;
        _log.Add($"{name} resumed f{Host.FrameCount}");
        yield return null;
        _log.Add($"{name} done f{Host.FrameCount}");
    }

    /// <summary>
    /// The finally block of an iterator runs when it is disposed, so the "stopped" line proves that
    /// a stop disposes the steps and does not merely drop them.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        try { while (true) yield return null; }
        finally { _log.Add($"{name} stopped"); }
    }

    public static TheoryData<string> StaleCases => new()
    {
        "a handle kept after its routine ended",
        "a routine stopped, its object wanted by a start later in the same pass",
        "a routine stopped, its object wanted by a start while its own object switches off",
    };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void A_stale_reference_to_a_routine_object_touches_nothing_of_the_start_it_serves_next(string how)
    {
        RoutineHandle fresh = default;
        switch (how)
        {
            case "a handle kept after its routine ended":
            {
                var old = _owner.StartPooledRoutine(Steps("old"));
                // Steps ends on the second frame after its start; the third is slack.
                Frames(3);
                Assert.False(old.IsRunning);
                Assert.Equal(1, Host.Routines.FreeRoutines);
                fresh = _owner.StartPooledRoutine(Steps("fresh"));
                Assert.Equal(0, Host.Routines.FreeRoutines); // the same object serves again
                // The handle now points at an object running "fresh". This stop must do nothing,
                // which the shared checks after the switch confirm.
                old.Stop();
                Assert.False(old.IsRunning);
                break;
            }
            case "a routine stopped, its object wanted by a start later in the same pass":
            {
                RoutineHandle later = default;
                IEnumerator Stopper()
                {
                    // The first step runs during StartRoutine, before "later" is assigned; this
                    // yield puts off the stop until the next frame, when the handle is set.
                    yield return null;
                    later.Stop();
                    fresh = _owner.StartPooledRoutine(Steps("fresh"));
                }
                // Started first, so "later" is still ahead in the pass when it is stopped. Were
                // its object handed to "fresh" at once, the same pass could step "fresh" a second
                // time.
                _owner.StartRoutine(Stopper());
                later = _owner.StartPooledRoutine(Forever("later"));
                Frame();
                break;
            }
            case "a routine stopped, its object wanted by a start while its own object switches off":
            {
                var doomed = new SceneObject("doomed").AddComponent<Owner_>();
                RoutineHandle second = default;
                IEnumerator First()
                {
                    try { while (true) yield return null; }
                    finally
                    {
                        // Runs while the switch-off is still stopping doomed's routines, with
                        // "second" yet to be dealt with. "fresh" belongs to another owner, so the
                        // rest of that work must not end it.
                        second.Stop();
                        fresh = _owner.StartPooledRoutine(Steps("fresh"));
                    }
                }
                doomed.StartPooledRoutine(First());
                second = doomed.StartPooledRoutine(Forever("second"));
                Frame();
                doomed.SceneObject.SetActive(false);
                break;
            }
        }
        Assert.True(fresh.IsRunning, how);
        // No frame has passed since "fresh" began, so this is the number its first line carries.
        long started = Host.FrameCount;
        Frames(2);
        // its first step ran at its start, and it resumed once a frame after, never twice in one pass
        Assert.Equal(new[] { $"fresh start f{started}", $"fresh resumed f{started + 1}", $"fresh done f{started + 2}" },
            _log.Where(l => l.StartsWith("fresh", StringComparison.Ordinal)));
        Assert.False(fresh.IsRunning);
    }

    [Fact]
    public void A_pooled_routine_stops_through_its_handle_and_its_owner_like_a_held_one()
    {
        var byHandle = _owner.StartPooledRoutine(Forever("handle"));
        var other = new SceneObject("other").AddComponent<Owner_>();
        other.StartPooledRoutine(Forever("switched off"));
        var self = new SceneObject("inactive").AddComponent<Owner_>();
        self.SceneObject.SetActive(false);
        // Starting on an inactive object logs an error and gives a handle that is not running.
        // "never" writes no line, so its steps did not run at all.
        var none = self.StartPooledRoutine(Steps("never"));
        Frames(2);

        byHandle.Stop();
        other.SceneObject.SetActive(false);
        Assert.False(byHandle.IsRunning);
        Assert.False(none.IsRunning);
        // A default handle refers to no routine; asking and stopping are both allowed and do
        // nothing.
        Assert.False(default(RoutineHandle).IsRunning);
        default(RoutineHandle).Stop();
        Assert.Equal(new[] { "handle stopped", "switched off stopped" }, _log);
        Assert.True(LogSink.Contains("inactive", LogLevel.Error));
        Assert.Equal(0, Host.Routines.Count);
    }

    /// <summary>Two frames' wait, written out so one object serves every start.</summary>
    private sealed class TwoFrames : IEnumerator
    {
        private int _left;
        /// <summary>
        /// Calling an iterator method allocates a new enumerator each time; rewinding this one
        /// object keeps that out of the measurement.
        /// </summary>
        public TwoFrames Again() { _left = 2; return this; }
        public object? Current => null;
        public bool MoveNext() => _left-- > 0;
        public void Reset() => Again();
    }

    [Fact]
    public void Starting_kept_steps_on_pooled_routines_allocates_nothing_once_warm()
    {
        var steps = new TwoFrames();
        long Run()
        {
            long before = AllocationCount.Now;
            var h = _owner.StartPooledRoutine(steps.Again());
            // MoveNext gives true at the start and in the first frame, then false in the second,
            // so three frames are enough for the routine to end.
            Frames(3);
            Assert.False(h.IsRunning);
            return AllocationCount.Now - before;
        }
        // Early runs may allocate while pools and lists fill up, so only a later run is held to
        // zero.
        for (int i = 0; i < 5; i++) Run();
        using var exact = AllocationCount.Exact();
        Assert.Equal(0, Run());
    }
}
