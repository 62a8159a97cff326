/*
 * Checks small components that scenes use to switch objects, wait, hold the hero's movement, run
 * effects and drift. Each test builds its objects in code, sets the component's fields, lets
 * frames or seconds pass and reads the result from object state or from a counter fed by a
 * listener. Only the blocker test needs a grid, because the hold is read from its Line.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class SceneVerbTests : GridTest
{
    [Fact]
    public void An_activation_acts_on_the_object_of_this_scene_first_and_on_another_scenes_only_while_it_is_loaded()
    {
        var here = new SceneObject("Here");
        var there = new SceneObject("There");
        there.AddComponent<PersistentId>().Id = "there";
        var both = new SceneObject("Both").AddComponent<ActivationEvent>();
        both.from_this_scene = here;
        both.from_other_scene = new CrossSceneRef("there");
        // Both references are set, and the one in this scene wins: "Here" goes off while "There"
        // stays on.
        both.Desactivate();
        Assert.False(here.ActiveSelf);
        Assert.True(there.ActiveSelf);

        // With no object of this scene set, the call falls through to the one found by its
        // persistent id.
        var far = new SceneObject("Far").AddComponent<ActivationEvent>();
        far.from_other_scene = new CrossSceneRef("there");
        far.Desactivate();
        Assert.False(there.ActiveSelf);
        far.Activate();
        Assert.True(there.ActiveSelf);
        far.from_other_scene = new CrossSceneRef("not-loaded");
        far.Desactivate(); // nothing to find: nothing happens
        Assert.True(there.ActiveSelf);
    }

    [Fact]
    public void A_timer_of_no_time_fires_in_its_first_active_frame_and_again_when_switched_on_again()
    {
        var t = new SceneObject("Timer").AddComponent<TriggerOnTime>();
        t.time_to_wait = 0f;
        int fired = 0;
        t.OnTimeCompleted.AddListener(() => fired++);
        Frame();
        Assert.Equal(1, fired);
        Assert.False(t.SceneObject.ActiveSelf);
        // The timer switched its own object off when it fired, so further frames add nothing;
        // switching it on again starts a fresh wait.
        Frames(3);
        t.SceneObject.SetActive(true);
        Frame();
        Assert.Equal(2, fired);

        var slow = new SceneObject("Slow").AddComponent<TriggerOnTime>();
        slow.time_to_wait = 0.5f;
        slow.OnTimeCompleted.AddListener(() => fired++);
        // The counter is shared with the first timer. It must still be 2 at 0.45 seconds and reach
        // 3 by 0.55, on either side of the half-second wait.
        Seconds(0.45f);
        Assert.Equal(2, fired);
        Seconds(0.1f);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void Blockers_held_on_enable_add_up_and_input_comes_back_only_when_all_are_off()
    {
        var g = TestGrid.Build("H..");
        var a = new SceneObject("A").AddComponent<BlockYornaOnEnable>();
        var b = new SceneObject("B").AddComponent<BlockYornaOnEnable>();
        Assert.True(g.Line.MovementBlocked());
        a.SceneObject.SetActive(false);
        Assert.True(g.Line.MovementBlocked());
        b.SceneObject.SetActive(false);
        Assert.False(g.Line.MovementBlocked());
        // Destroying a blocker that is still switched on must give its hold back too, or movement
        // would stay blocked for good.
        a.SceneObject.SetActive(true);
        SceneObject.Destroy(a.SceneObject);
        Frame();
        Assert.False(g.Line.MovementBlocked());
    }

    /// <summary>
    /// Logs each call in order. The routine pauses for a frame between its two entries, so "routine
    /// ended" appears only if the caller's routine is carried on in later frames.
    /// </summary>
    private sealed class CountingEffect : EffectSO
    {
        public readonly List<string> calls = new();

        public override void Execute(Component caller) => calls.Add("at once by " + caller.SceneObject.Name);

        public override IEnumerator ExecuteRoutine(Component caller)
        {
            calls.Add("routine started");
            yield return null;
            calls.Add("routine ended");
        }
    }

    [Fact]
    public void An_effect_caller_runs_its_effect_at_once_or_as_its_own_routine()
    {
        var effect = new CountingEffect();
        var caller = new SceneObject("Chimney").AddComponent<EffectCaller>();
        caller.effect_to_call = effect;
        caller.Execute();
        caller.ExecuteRoutine();
        Frames(3);
        Assert.Equal(new[] { "at once by Chimney", "routine started", "routine ended" }, effect.calls);
    }

    /// <summary>
    /// A half-unit solid box with a body, placed at the balloon's height so that only x decides
    /// where it touches.
    /// </summary>
    private static SceneObject Toucher(float x)
    {
        var o = new SceneObject("Toucher");
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        o.AddComponent<PhysicsBody>();
        return o;
    }

    /// <summary>
    /// One toucher on the left at -1 pushes the balloon to 2 on the right; touchers at -1 and 1
    /// cancel out and leave it at 0, as with none.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { -1f }, 2f)]
    [InlineData(new[] { -1f, 1f }, 0f)]
    public void A_balloon_drifts_away_from_what_touches_it_and_even_pushes_cancel_out(float[] touchers, float x)
    {
        var balloon = new SceneObject("Balloon");
        var box = balloon.AddComponent<BoxCollider>();
        // Three units wide, the trigger reaches from -1.5 to 1.5, so touchers at -1 and 1 lie
        // wholly inside it.
        box.Size = new Vector2(3f, 1f);
        box.IsTrigger = true;
        var b = balloon.AddComponent<BalloonBehaviour>();
        // The drift shows on this child, which has to be there before the first frame is run.
        var child = new SceneObject("Look");
        child.Transform.SetParent(balloon.Transform, keepWorld: false);
        foreach (var t in touchers) Toucher(t);
        // Long enough for the drift to settle within 0.05 of its end point.
        Seconds(4f);
        Assert.Equal(touchers.Length, b.Touching);
        Assert.InRange(child.Transform.Position.X, x - 0.05f, x + 0.05f);
        Assert.InRange(child.Transform.Position.Z, -0.51f, 0.51f); // the bob stays
    }
}
