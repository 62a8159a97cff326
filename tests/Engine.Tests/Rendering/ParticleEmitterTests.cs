/*
 * Checks the life of a particle emitter: when it plays, how many particles it holds, and when it
 * stops or destroys its object. Most tests build one with Emitter and then advance the host in
 * steps of Dt, counting frames to reach a known moment. Steady emission is checked as a range,
 * since a birth or death may fall on either side of the last frame. Bursts are counted exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(ProcessWide.Name)]
public class ParticleEmitterTests : RenderTest
{
    /// <summary>
    /// Twenty steps make one second, and the 0.25 and 0.5 second marks used below fall on whole
    /// steps.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// Builds an emitter with 10 births a second, one second of life and speed 1. With play false
    /// the object is switched off before the component is added, and PlayOnEnable is cleared before
    /// it is switched on again; in any other order it would start playing by itself.
    /// </summary>
    private static ParticleEmitter Emitter(string name = "fx", Transform? parent = null, bool play = true)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        if (!play) o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = 10f;
        e.StartLifetime = 1f;
        e.StartSpeed = 1f;
        if (!play) { e.PlayOnEnable = false; o.SetActive(true); }
        return e;
    }

    [Fact]
    public void Plays_on_creation_stops_on_demand_and_lets_live_particles_finish()
    {
        var e = Emitter();
        Assert.True(e.IsPlaying);
        Frames(20, Dt);                         // one second at 10 per second
        Assert.InRange(e.ParticleCount, 9, 10);

        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.False(e.IsEmitting);
        int left = e.ParticleCount;
        Frame(Dt);
        Assert.True(e.ParticleCount <= left);   // none born after the stop
        Assert.True(e.IsBusy());
        // With the frame above this is 1.1 seconds since the stop, longer than the one second a
        // particle lives.
        Frames(21, Dt);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsBusy());
        Assert.True(e.SceneObject.IsAlive());  // no stop action

        e.Play();
        // At 10 per second, 0.2 seconds gives at most two births.
        Frames(4, Dt);
        Assert.True(e.IsPlaying);
        Assert.InRange(e.ParticleCount, 1, 2);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_age_on_scaled_time()
    {
        var e = Emitter();
        Host.TimeScale = 0f;
        Frames(20, Dt);
        Assert.Equal(0, e.ParticleCount);
        Host.TimeScale = 1f;
        // Only the clock changes: time is stopped again below, yet a full second of particles
        // appears.
        e.UseUnscaledTime = true;
        Host.TimeScale = 0f;
        Frames(20, Dt);
        Assert.InRange(e.ParticleCount, 9, 10);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle()
    {
        var e = Emitter(play: false);
        e.EmissionRate = 0f;
        // Particles outlive the whole test, so the count equals the number born since the last
        // clear.
        e.StartLifetime = 10f;
        e.Duration = 0.5f;
        e.Bursts.Add(new ParticleBurst(0f, 5));
        e.Bursts.Add(new ParticleBurst(0.25f, 1));

        e.Loop = false;
        e.Play();
        Frame(Dt);
        Assert.Equal(5, e.ParticleCount);
        // The burst at 0.25 adds one to the five; without looping nothing more fires after 0.5.
        Frames(30, Dt);
        Assert.Equal(6, e.ParticleCount);
        Assert.False(e.IsEmitting);

        e.Stop(clear: true);
        e.Loop = true;
        e.Play();
        // At 0.95 seconds the bursts at 0, 0.25, 0.5 and 0.75 have fired: 5 + 1 + 5 + 1 = 12.
        Frames(19, Dt);                         // just under a second: two cycles
        Assert.Equal(12, e.ParticleCount);
        Frame(Dt);                              // the third cycle starts with its burst
        Assert.Equal(17, e.ParticleCount);
    }

    [Fact]
    public void A_self_destroying_effect_goes_when_it_and_its_children_are_done()
    {
        var root = Emitter("effect", play: false);
        root.Loop = false;
        root.Duration = 0.5f;
        root.StartLifetime = 0.5f;
        // The root needs 0.5 + 0.5 = 1 second and the child 0.5 + 1.5 = 2 seconds. The destroy
        // must wait for the longer one, or the child's particles would vanish with the root.
        root.StopAction = ParticleStopAction.Destroy;
        var child = Emitter("trail", root.Transform, play: false);
        child.Loop = false;
        child.Duration = 0.5f;
        child.StartLifetime = 1.5f;
        root.Play();                            // plays the child too
        Assert.True(child.IsPlaying);

        Frames(24, Dt);                         // 1.2 s: the root is done, the child's particles live on
        Assert.Equal(0, root.ParticleCount);
        Assert.False(root.IsPlaying);
        Assert.True(root.SceneObject.IsAlive());
        Frames(16, Dt);                         // 2.0 s: the child's last particle died
        Assert.False(root.SceneObject.IsAlive());
    }

    [Fact]
    public void A_looping_self_destroying_effect_waits_for_a_stop()
    {
        var e = Emitter();
        e.StopAction = ParticleStopAction.Destroy;
        // Five seconds of looping never count as finished, so the stop action does not run.
        Frames(100, Dt);
        Assert.True(e.SceneObject.IsAlive());
        e.Stop();
        // 1.05 seconds, just past the lifetime of the last particle born before the stop.
        Frames(21, Dt);
        Assert.False(e.SceneObject.IsAlive());
    }

    [Fact]
    public void The_start_colour_of_an_effect_and_its_children_keeps_each_ones_alpha()
    {
        var root = Emitter("effect");
        root.StartColor = new Color(1, 1, 1, 0.5f);
        var a = Emitter("a", root.Transform);
        a.StartColor = new Color(0, 0, 0, 0.2f);
        var b = Emitter("b", a.Transform);
        // An inactive grandchild shows that the walk covers the whole tree and not only active or
        // direct children.
        b.SceneObject.SetActive(false);

        // The alpha of 1 passed here is ignored: the root keeps 0.5, a keeps 0.2, and b keeps the
        // 1 it started with.
        root.SetStartColorInTree(new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), root.StartColor);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.2f), a.StartColor);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), b.StartColor);
    }

    [Fact]
    public void Particles_fly_along_the_emitters_up_and_replay_exactly_from_a_seed()
    {
        static Vector3[] Run()
        {
            // Seeding first and creating the objects in a fixed order gives both runs the same
            // random sequence.
            GameRandom.Seed(7);
            var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
            e.ShapeArc = 0f;
            e.ShapeRadius = 0f;
            e.StartSpeed = 2f;
            e.Transform.LocalRotation = 180f; // turned to point down
            var other = new SceneObject("spread").AddComponent<ParticleEmitter>();
            other.ShapeRadius = 1f;
            EngineHost.Current.StepFrames(10, 0.05f);
            // With no arc or radius the particles fly straight at speed 2, so turned by 180
            // degrees Y is -2; the margins absorb rounding.
            Assert.All(e.Particles.ToArray(), p => Assert.True(p.Velocity.Y < -1.99f && MathF.Abs(p.Velocity.X) < 1e-4f));
            return other.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var first = Run();
        Assert.NotEmpty(first);
        // Run steps EngineHost.Current, so the second run plays out in this new host, apart from
        // the first run's emitters.
        using (new EngineHost())
            Assert.Equal(first, Run());
    }

    [Fact]
    public void Deactivating_clears_it_and_reactivating_plays_again()
    {
        var e = Emitter();
        Frames(10, Dt);
        Assert.True(e.ParticleCount > 0);
        // The particles go at once, with no frame in between.
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        e.SceneObject.SetActive(true);
        Assert.True(e.IsPlaying);
    }
}
