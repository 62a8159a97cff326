/*
 * Checks the order in which one host step runs its phases, and how the time scale and an overlong
 * frame bear on game time and physics steps. Components, a system, a tween and two routines append
 * words to one static list, which a test compares after stepping the host. The constructor empties
 * the list because it outlives a test instance. The order test runs a warm-up frame first and
 * clears the list again, so set-up callbacks do not mix with the measured frame.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Engine.Tests.Core;

public class FrameOrderTests : HostTest
{
    private static readonly List<string> Seen = new();

    public FrameOrderTests() { Seen.Clear(); }

    private sealed class PhaseProbe : IEngineSystem
    {
        public void OnInput() => Seen.Add("input");
        public void OnPhysicsStep() => Seen.Add("contacts");
        public void OnBeforeRoutines() => Seen.Add("loads");
        public void OnFrameEnd() => Seen.Add("end");
    }

    private sealed class Victim : Component
    {
        protected override void OnDisable() => Seen.Add("victim disabled");
        protected override void OnDestroyed() => Seen.Add("victim destroyed");
    }

    /// <summary>
    /// The frame hooks stay silent until armed. Once armed, the update destroys the victim and
    /// starts a zero-length tween, and both effects must show up later in that same frame.
    /// </summary>
    private sealed class Actor : Component
    {
        public Victim? Victim;
        public bool Armed;
        protected override void OnFixedStep() { if (Armed) Seen.Add("fixed step"); }
        protected override void OnFrame()
        {
            if (!Armed) return;
            Seen.Add("frame");
            SceneObject.Destroy(Victim!.SceneObject);
            Tweens.Interval(0f).OnComplete(() => Seen.Add("tween complete"));
        }
        protected override void OnAfterFrame() { if (Armed) Seen.Add("after frame"); }
        public void Delayed() => Seen.Add("delayed call");
    }

    private sealed class Newcomer : Component
    {
        protected override void OnFirstFrame() => Seen.Add("first frame");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        _ = Tweens.System;
        Host.GetSystem<PhaseProbe>();
        var actor = new SceneObject("actor").AddComponent<Actor>();
        actor.Victim = new SceneObject("victim").AddComponent<Victim>();
        Frame(EngineHost.DefaultFixedDeltaTime);
        Seen.Clear();

        actor.Armed = true;
        // Added after the warm-up frame, so its first-frame callback falls in the measured one.
        actor.SceneObject.AddComponent<Newcomer>();
        actor.Invoke(nameof(Actor.Delayed), 0f);
        IEnumerator AfterStep() { yield return WaitPhysicsStep.Instance; Seen.Add("physics wait"); }
        IEnumerator NextFrame() { yield return null; Seen.Add("routine"); }
        actor.StartRoutine(NextFrame());
        actor.StartRoutine(AfterStep());
        Frame(EngineHost.DefaultFixedDeltaTime);

        Assert.Equal(new[]
        {
            "input", "fixed step", "contacts", "physics wait", "first frame", "frame", "tween complete",
            "loads", "delayed call", "routine", "after frame", "victim disabled", "victim destroyed", "end",
        }, Seen);
    }

    /// <summary>
    /// Ten frames of 0.02 s at scale 0.5 make 0.1 s of game time and 5 steps, just enough for the
    /// call due at 0.1. At scale 0 game time stands still and the call stays pending.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 0.2, 10)]
    [InlineData(0.5f, 10, 0.1, 5)]
    [InlineData(2f, 10, 0.4, 20)]
    [InlineData(0f, 10, 0.0, 0)]
    public void The_time_scale_sets_game_time_and_the_physics_steps_but_not_real_time(float scale, int frames, double time, int steps)
    {
        Host.TimeScale = scale;
        var actor = new SceneObject("actor").AddComponent<Actor>();
        actor.Invoke(nameof(Actor.Delayed), 0.1f);
        Frames(frames, 0.02f);
        Assert.Equal(time, Host.Time, 4);
        Assert.Equal(0.2, Host.RealTime, 4);
        Assert.Equal(steps, Host.PhysicsStepCount);
        Assert.Equal(0.02f * scale, Host.DeltaTime, 5);
        Assert.Equal(0.02f, Host.UnscaledDeltaTime, 5);
        Assert.Equal(time >= 0.1 - 1e-6 ? 1 : 0, Seen.Count(s => s == "delayed call"));
    }

    [Fact]
    public void A_long_frame_runs_at_most_eight_physics_steps_and_drops_the_rest()
    {
        // At 0.02 s a step, one second would need 50 steps; 8 run, and the next short frame may
        // add one or two.
        Frame(1f);
        Assert.Equal(8, Host.PhysicsStepCount);
        Frame(0.02f);
        Assert.InRange(Host.PhysicsStepCount, 9, 10); // the backlog was cut, not carried over
    }
}
