/*
 * Drives an Animator frame by frame and checks which state, sprite, events and log entries come
 * out. Most tests build the hero object, change a parameter or call Play, step by Dt, and compare
 * against times worked out by hand. Parameters only take effect in the next frame step, while Play
 * acts at once, so where a Frame call stands decides what a test proves. Clip events are read from
 * the journal that ClipEventReceiver fills, and faults from LogSink.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another; this one shares it with
/// ControllerJsonTests, and both refill and clear the sprite and controller registries.
/// </summary>
[Collection(ProcessWide.Name)]
public class AnimatorTests : AnimatorTest
{
    [Fact]
    public void Starts_in_the_default_state_and_steps_through_its_frames_leaving_colour_and_flip_alone()
    {
        var a = Animated(Hero());
        var r = a.GetComponent<SpriteRenderer>()!;
        r.Color = Color.Red;
        r.FlipX = true;
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal("idle0", SpriteOf(a));   // written at once, before any frame

        var seen = new List<string?>();
        // The sprite is read after each step. Step 1 is at 0.125 s, still idle0; step 2 lands on
        // 0.25 s, and a frame's start time belongs to that frame, so idle1 shows. Step 8 reaches
        // 1.0 s and is back at idle0.
        for (int i = 0; i < 10; i++) { Frame(Dt); seen.Add(SpriteOf(a)); }
        Assert.Equal(new[] { "idle0", "idle1", "idle1", "idle2", "idle2", "idle3", "idle3", "idle0", "idle0", "idle1" }, seen);
        Assert.Equal(1.25f, a.NormalizedTime, 4);  // not wrapped: the integer part counts passes
        Assert.Equal(Color.Red, r.Color);
        Assert.True(r.FlipX);

        // Double speed moves the playhead 0.25 s in one step: 1.25 becomes 1.5 s, which is 0.5 s
        // into the second pass and so idle2.
        a.Speed = 2f;
        Frame(Dt);
        Assert.Equal("idle2", SpriteOf(a));
    }

    [Fact]
    public void A_bool_moves_between_states_both_ways()
    {
        var a = Animated(Hero());
        a.SetBool("walking", true);
        Assert.True(a.GetBool("walking"));
        Assert.Equal("Idle", a.CurrentStateName);  // transitions are taken in the animator's frame step
        // The step that takes the transition enters Walk at time 0, so walk0 shows now and walk1
        // only after the next 0.125 s.
        Frame(Dt);
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Equal("walk0", SpriteOf(a));
        Frame(Dt);
        Assert.Equal("walk1", SpriteOf(a));
        a.SetBool("walking", false);
        Frame(Dt);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_fires_an_any_state_transition_once_and_the_one_shot_returns_at_its_end()
    {
        var a = Animated(Hero());
        var entered = new List<string>();
        // Collects the entered states in order, so the last assert also catches any extra
        // transition between the checks.
        a.StateEntered += (_, s) => entered.Add(s);
        a.SetBool("walking", true);
        Frame(Dt);
        a.SetTrigger("attack");
        Frame(Dt);
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("attack"));    // consumed

        // set again while attacking: an any-state transition does not restart its own state, so it waits
        a.SetTrigger("attack");
        Frames(3, Dt);
        Assert.Equal("Attack", a.CurrentStateName);
        Frame(Dt);                                   // 0.5 s: the clip's end
        Assert.Equal("Idle", a.CurrentStateName);
        // Idle now has two ways out, as walking is still true. The any-state transition wins over
        // the state's own one, so Attack follows and Walk does not.
        Frame(Dt);
        Assert.Equal("Attack", a.CurrentStateName); // the waiting trigger

        a.SetTrigger("attack");
        // A trigger reset before a frame step leaves nothing behind. Of the five steps, four
        // finish the 0.5 s attack and the fifth goes from Idle to Walk; a surviving trigger would
        // have put a third Attack there.
        a.ResetTrigger("attack");
        Frames(5, Dt);
        // back to idle, then walking again because the bool is still set
        Assert.Equal(new[] { "Walk", "Attack", "Idle", "Attack", "Idle", "Walk" }, entered);
    }

    [Fact]
    public void An_exit_time_below_one_is_checked_once_per_loop()
    {
        var a = Animated(Hero());
        // Exit time 0.5 of a 0.5 s loop is 0.25 s, so the chances come at 0.25 s, 0.75 s and so
        // on. The condition counts only in the step that crosses such a point, which is why calm,
        // set at 0.375 s, has to wait.
        a.Play("Fidget");                 // loops 0.5 s; may leave at 0.25 s into each loop when calm
        Frames(3, Dt);                    // 0.375 s: the first chance passed while not calm
        a.SetBool("calm", true);
        Frame(Dt);                        // 0.5 s
        Assert.Equal("Fidget", a.CurrentStateName);
        Frame(Dt);                        // 0.625 s
        Assert.Equal("Fidget", a.CurrentStateName);
        Frame(Dt);                        // 0.75 s: the second loop's exit point
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Theory]
    [InlineData(0.5f, "idle2", 0.5f)]
    [InlineData(256.25f, "idle1", 0.25f)]   // a random idle phase: only the fraction counts
    [InlineData(-0.25f, "idle3", 0.75f)]
    [InlineData(1f, "idle0", 0f)]
    public void Play_at_a_normalized_time_wraps_on_a_looping_clip(float time, string sprite, float normalized)
    {
        var a = Animated(Hero());
        // Play writes the sprite without waiting for a frame. Idle lasts 1 s, so -0.25 wraps up to
        // 0.75 and lands on idle3, and exactly 1 wraps to 0 instead of staying on the last frame.
        a.Play("Idle", 0, time);
        Assert.Equal(sprite, SpriteOf(a));
        Assert.Equal(normalized, a.NormalizedTime, 4);
    }

    [Fact]
    public void Play_restarts_only_when_given_a_time_and_rejects_unknown_states_and_layers()
    {
        var a = Animated(Hero());
        Frames(3, Dt);
        a.Play("Idle");                       // already playing: keeps going
        Assert.Equal(0.375f, a.NormalizedTime, 4);
        // An explicit time restarts even the state that is already playing.
        a.Play("Idle", 0, 0f);
        Assert.Equal(0f, a.NormalizedTime);

        // Layer -1 is accepted just as 0 is; layer 1, further down, is refused.
        a.Play("Attack", -1, 3f);             // a one-shot clamps to its end...
        Assert.Equal("attack1", SpriteOf(a));
        Assert.Equal(1f, a.NormalizedTime);
        Frame(Dt);                            // ...and leaves by its exit time at once
        Assert.Equal("Idle", a.CurrentStateName);

        // Both calls only log an error, and the current state keeps playing.
        a.Play("Jump");
        a.Play("Walk", 1, 0f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(LogSink.Contains("has no state 'Jump'", LogLevel.Error));
        Assert.True(LogSink.Contains("layer 1 does not exist", LogLevel.Error));
    }

    [Fact]
    public void Clip_events_call_operations_by_name_with_and_without_an_argument()
    {
        var a = Animated(Hero());
        a.Play("Attack");
        // Three steps reach 0.375 s and pass all four events. Say and Hit share 0.25 s and fire in
        // the order they are listed.
        Frames(3, Dt);
        Assert.Equal(new[] { "Swing", "OnHit", "Say(ha)", "Hit(3)" }, ClipEventReceiver.Calls);
        // The first of these steps ends the attack and returns to Idle. That matters because Play
        // without a time would not restart a state that is still playing.
        Frames(4, Dt);
        a.Play("Attack");
        Frame(Dt);
        // a second pass fires them again; its first step reaches 0.125 s, so the entry time and that edge both count
        Assert.Equal(new[] { "Swing", "OnHit", "Say(ha)", "Hit(3)", "Swing", "OnHit" }, ClipEventReceiver.Calls);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_clip_event_without_a_receiver_logs_an_error_naming_it()
    {
        // Built without a receiver, so each event finds nobody to call.
        var a = Animated(Hero(), "statue", withReceiver: false);
        a.Play("Attack");
        // The first step covers 0 to 0.125 s and so reports Swing; the next one reaches Say at
        // 0.25 s. The message spells out an argument with its type, or says there is none.
        Frame(Dt);
        Assert.True(LogSink.Contains("Clip event 'Swing' (no argument) at 0s of clip 'attack' in controller 'hero' has no receiver on 'statue'", LogLevel.Error));
        Frame(Dt);
        Frame(Dt);
        Assert.True(LogSink.Contains("Clip event 'Say' (argument ha (String))", LogLevel.Error));
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_states_events()
    {
        // Both events sit at 0.125 s, so a single step reaches both. Interrupt calls Play("Idle")
        // from inside the event loop, and OnHit must then be dropped because its state is no
        // longer current.
        var c = new AnimatorController("door");
        var open = new AnimationClip("open", loop: false).AddFrame("idle0", 0.25f).AddFrame("idle1", 0.25f)
            .AddEvent(0.125f, "Interrupt").AddEvent(0.125f, "OnHit");
        c.AddState("Closed", new AnimationClip("closed").AddFrame("walk0", 1f));
        c.AddState("Open", open).AddTransition("Closed").AtExitTime(1f);
        // Closed was added first, so the default has to be named for the test to begin in Open.
        c.DefaultState = "Open";
        c.AddState("Idle", new AnimationClip("idle").AddFrame("idle3", 1f));

        var a = Animated(c);
        Frame(Dt);
        Assert.Equal(new[] { "Interrupt" }, ClipEventReceiver.Calls);
        Assert.Equal("Idle", a.CurrentStateName);
        // Finding idle3 shows that the rest of the interrupted step did not write a frame of the
        // old clip over the new state's sprite.
        Assert.Equal("idle3", SpriteOf(a));
    }

    [Fact]
    public void Child_keys_switch_a_named_child_as_the_playhead_passes()
    {
        var c = new AnimatorController("yorna");
        c.AddState("Dress", new AnimationClip("dress", loop: false)
            .AddFrame("idle0", 0.25f).AddFrame("idle1", 0.25f).AddFrame("idle2", 0.25f)
            .AddChildKey(1, "Hat", true).AddChildKey(2, "Hat", false).AddChildKey(2, "Cape", true));
        var a = Animated(c);
        // The child is made after the controller has started and is switched off, so it must be
        // looked up when a key is reached, and inactive children must be found too.
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(a.Transform);
        hat.SetActive(false);

        // Keys belong to frame indexes: two steps reach 0.25 s, where frame 1 starts, and two more
        // reach 0.5 s, where frame 2 starts. The missing Cape is logged and does not stop Hat,
        // keyed on the same frame, from switching.
        Frames(2, Dt);
        Assert.True(hat.ActiveSelf);
        Frames(2, Dt);
        Assert.False(hat.ActiveSelf);
        Assert.True(LogSink.Contains("keys child 'Cape', which 'hero' does not have", LogLevel.Error));
    }

    [Fact]
    public void Disabled_it_is_frozen()
    {
        var a = Animated(Hero());
        Frames(2, Dt);
        a.Enabled = false;
        // These steps would have added 0.5 s; the playhead stays at 0.25 s with idle1 showing.
        Frames(4, Dt);
        Assert.Equal("idle1", SpriteOf(a));
        Assert.Equal(0.25f, a.NormalizedTime, 4);
    }

    [Theory]
    [InlineData(true, "Walk", 1f, true)]
    [InlineData(false, "Idle", 0f, false)]
    public void Re_enabling_restarts_the_default_state_unless_it_keeps_its_state(bool keep, string state, float time, bool walking)
    {
        // The first step enters Walk at 0 and the other two play its 0.25 s once, hence a
        // normalized time of 1. Without KeepStateOnDisable the parameters are reset too, so
        // walking reads false again.
        var a = Animated(Hero());
        a.KeepStateOnDisable = keep;
        a.SetBool("walking", true);
        Frames(3, Dt);                          // into Walk, then one full pass of it
        a.SceneObject.SetActive(false);
        Frames(3, Dt);
        a.SceneObject.SetActive(true);
        // Checked without a frame in between: switching the object on is enough to restore or
        // restart the state.
        Assert.Equal(state, a.CurrentStateName);
        Assert.Equal(time, a.NormalizedTime, 4);
        Assert.Equal(walking, a.GetBool("walking"));
    }

    [Fact]
    public void Controllers_come_from_the_registry_by_name_and_report_clip_lengths()
    {
        var dir = Directory.CreateTempSubdirectory("controllers");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "hero.json"), HeroJson);
            // The return value counts the controllers loaded. The folder is deleted before the
            // animator asks for "hero", so the registry must already hold it.
            Assert.Equal(1, ControllerRegistry.LoadDirectory(dir.FullName));
        }
        finally { dir.Delete(recursive: true); }

        var o = new SceneObject("hero");
        o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<Animator>();
        a.ControllerName = "hero";
        Assert.Equal("Idle", a.CurrentStateName);
        // Clips are found by their own names, including those written inside a state: attack is
        // 0.125 + 0.375 s. An unknown clip gives 0 and an error, but an unknown controller name
        // throws.
        Assert.Equal(0.5f, a.GetClipLength("attack"));
        Assert.Equal(1f, a.GetClipLength("idle"));
        Assert.Equal(0f, a.GetClipLength("fly"));
        Assert.True(LogSink.Contains("has no clip 'fly'", LogLevel.Error));
        var ex = Assert.Throws<KeyNotFoundException>(() => a.ControllerName = "villain");
        Assert.Contains("'villain'", ex.Message);
    }

    [Fact]
    public void Unknown_parameters_and_sprites_are_reported()
    {
        var a = Animated(Hero());
        // Wrong parameter names and types are warnings, not exceptions, so a misspelt call leaves
        // the animator running.
        a.SetTrigger("jump");
        a.SetBool("attack", true);
        Assert.True(LogSink.Contains("has no parameter 'jump'", LogLevel.Warning));
        Assert.True(LogSink.Contains("parameter 'attack' of controller 'hero' is a Trigger, not a Bool", LogLevel.Warning));

        // Removed only after idle0 was shown, so there is a good frame to keep.
        SpriteRegistry.Remove("idle1");
        Frames(2, Dt);
        Assert.Equal("idle0", SpriteOf(a));   // the last good frame stays
        Frames(8, Dt);                        // round the loop past the missing frame again
        // Ten steps in all reach 1.25 s, so idle1 was due at 0.25 s and again at 1.25 s, yet the
        // error appears once.
        Assert.Single(LogSink.Messages(LogLevel.Error), m => m.Contains("shows sprite 'idle1', which is not registered"));
    }
}
