/*
 * Exercises the helpers that tie contents and actors to animators, and those that pick sprites or
 * placed groups by condition. The animator tests draw a small room, hang the helper on the box at
 * its top left, and let frames pass so that its set-up has run before anything is asserted. The
 * condition tests replace the static Conditions.Evaluator first, because the helpers ask it when
 * they are activated or checked. The actor tests use bare scene objects without a room and record
 * the states that the animator enters.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class AnimationHelperTests : MoveTest
{
    /// <summary>
    /// Builds a controller with parameters and two states but no transitions, so the tests read the
    /// triggers themselves and not a change of state. It returns a new instance on each call; a
    /// test that needs it by name has to register it.
    /// </summary>
    private static AnimatorController Triggered(string name)
    {
        var c = new AnimatorController(name) { DefaultState = "Idle" };
        c.AddParameter("hop", AnimatorParameterType.Trigger);
        c.AddParameter("start", AnimatorParameterType.Trigger);
        c.AddParameter("open", AnimatorParameterType.Bool);
        c.AddState("Idle");
        c.AddState("Hop");
        return c;
    }

    [Fact]
    public void A_content_without_an_animator_gets_one_with_its_controller_and_an_event_receiver_at_its_first_frame()
    {
        // The first row is y = 0 and rows go down, so the box stands at (0, 0) and the hero at (0,
        // -1), out of the box's way.
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        // a controller of its own name, registered once like the game's content
        if (!ControllerRegistry.Contains("test-hopper")) ControllerRegistry.Register(Triggered("test-hopper"));
        var anim = box.SceneObject.AddComponent<ContenidoAnimation>();
        anim.controller = "test-hopper";
        // The animator and the receiver are looked up only after this frame, since the helper
        // attaches them at its first one.
        Frame();
        var sprite = box.rendererContenido!.SceneObject;
        // The animator belongs on the object that draws the sprite, not on the content's own
        // object.
        Assert.Same(sprite.GetComponent<Animator>(), anim.myAnimator);
        Assert.Equal("test-hopper", anim.myAnimator!.Controller!.Name);
        Assert.True(anim.myAnimator.KeepStateOnDisable);
        // The receiver sits on the sprite's object, beside the animator, so it needs this link
        // back to reach the content.
        Assert.Same(box, sprite.GetComponent<AnimationEventReceiver>()!.myContenido);
        Assert.Same(anim, box.animation_data);
    }

    [Fact]
    public void Execute_sets_the_trigger_remembers_it_and_an_empty_name_changes_nothing()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        // An animator is already in place before the helper is added, so the helper has to take
        // this one over; no controller name is given to it.
        var animator = box.rendererContenido!.SceneObject.AddComponent<Animator>();
        animator.Controller = Triggered("hopper");
        var anim = box.SceneObject.AddComponent<ContenidoAnimation>();
        Frame();
        anim.Execute("hop");
        Assert.True(animator.IsTriggerSet("hop"));
        Assert.Equal("hop", anim.GetLastUsedTrigger());
        // The trigger is cleared by hand so that the last assertion can tell a blank call that
        // does nothing from one that fires the remembered "hop" again.
        animator.ResetTrigger("hop");
        anim.Execute("");
        Assert.Equal("hop", anim.GetLastUsedTrigger());
        Assert.False(animator.IsTriggerSet("hop"));
    }

    [Fact]
    public void A_raise_on_its_channel_sets_the_trigger_and_a_disabled_helper_no_longer_hears_it()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        var animator = box.rendererContenido!.SceneObject.AddComponent<Animator>();
        animator.Controller = Triggered("hopper");
        var channel = new AnimationSO();
        var anim = box.SceneObject.AddComponent<ContenidoAnimation>();
        anim.animationChannel = channel;
        // The channel is assigned after the component was added, when it was already enabled.
        // Switching it off and on runs its enabling again, this time with a channel to listen to.
        anim.Enabled = false;
        anim.Enabled = true;
        Frame();
        channel.RaiseEvent("hop");
        Assert.True(animator.IsTriggerSet("hop"));
        // Without this reset the trigger from the first raise would still be set, and the last
        // assertion would say nothing about the second raise.
        animator.ResetTrigger("hop");
        anim.Enabled = false;
        channel.RaiseEvent("hop");
        Assert.False(animator.IsTriggerSet("hop"));
    }

    [Fact]
    public void A_tweened_move_fires_the_start_trigger()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        var animator = box.rendererContenido!.SceneObject.AddComponent<Animator>();
        animator.Controller = Triggered("hopper");
        var anim = box.SceneObject.AddComponent<ContenidoAnimation>();
        anim.movement_trigger = "start";
        Frame();
        box.MoveRight();
        // No frame passes between the call and this check, so the trigger has to be set as the
        // move starts, not when it ends.
        Assert.True(animator.IsTriggerSet("start"));
    }

    /// <summary>
    /// Stands for any component on a content that an animation event may call. The clip names Foo
    /// by a string, so a rename here breaks the test without a compile error.
    /// </summary>
    private sealed class FooProbe : Component
    {
        public int Calls;

        public void Foo() => Calls++;
    }

    [Fact]
    public void An_animation_event_reaches_the_operation_of_that_name_on_the_content()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        var c = new AnimatorController("eventful") { DefaultState = "Wave" };
        // The clip lasts 0.2 s and its event lies at 0.05 s. It must not loop: another pass could
        // fire the event again, and the expected count of exactly 1 would depend on how long ten
        // frames last.
        var clip = new AnimationClip("wave", loop: false);
        clip.Frames.Add(new ClipFrame("crate", 0.1f));
        clip.Frames.Add(new ClipFrame("crate", 0.1f));
        clip.Events.Add(new ClipEvent(0.05f, "CustomEvent", "Foo"));
        c.AddState("Wave", clip);
        box.rendererContenido!.SceneObject.AddComponent<Animator>().Controller = c;
        // The probe is on the content's object while the animator is on the sprite's, so the call
        // has to cross from one to the other.
        var probe = box.SceneObject.AddComponent<FooProbe>();
        box.SceneObject.AddComponent<ContenidoAnimation>();
        Frames(10);
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void A_conditional_sprite_takes_the_first_entry_that_holds_and_keeps_its_sprite_when_none_does()
    {
        Conditions.Evaluator = s => s == "yes";
        var obj = new SceneObject("sign");
        // The object stays inactive while it is set up, because the sprite is chosen on activation
        // and the conditions must be there by then.
        obj.SetActive(false);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteRegistry.Get("hero");
        var cs = obj.AddComponent<ConditionalSprite>();
        cs.conditions = new[]
        {
            new ConditionalSprite.condition_sprite { luaCondition = "no", sprite = SpriteRegistry.Get("pillar") },
            new ConditionalSprite.condition_sprite { luaCondition = "", sprite = SpriteRegistry.Get("crate") },
            new ConditionalSprite.condition_sprite { luaCondition = "yes", sprite = SpriteRegistry.Get("bell") },
        };
        obj.SetActive(true);
        // The first entry fails and the blank one holds, although the evaluator accepts only
        // "yes"; a blank condition therefore counts as met. The third entry would hold too, but
        // "bell" is never reached.
        Assert.Equal("crate", r.Sprite!.Name);

        obj.SetActive(false);
        // Only a failing entry is left, so activating again must keep "crate" and neither take
        // "pillar" nor go back to "hero".
        cs.conditions = new[] { new ConditionalSprite.condition_sprite { luaCondition = "no", sprite = SpriteRegistry.Get("pillar") } };
        obj.SetActive(true);
        Assert.Equal("crate", r.Sprite!.Name);
    }

    [Fact]
    public void Condition_placement_removes_the_failing_groups_places_only_the_first_group_that_holds_and_stops_once_a_result_shows()
    {
        Conditions.Evaluator = s => s == "yes";
        var g = Room("BB.P", "H...");
        // Wraps one content in a group on an object of its own, so that the object's active flag
        // can later tell which groups were removed.
        PlaceMultiple Group(string name, Contenido c)
        {
            var o = new SceneObject(name);
            var p = o.AddComponent<PlaceMultiple>();
            p.contenidos = new Contenido?[] { c };
            return p;
        }
        var failing = Group("failing", g.Content(0, 0));
        var first = Group("first", g.Content(1, 0));
        var second = Group("second", g.Content(3, 0));
        // This group and "second" share the pillar at (3, 0), so a 'P' in the drawing would betray
        // either of them being placed.
        var blank = Group("blank", g.Content(3, 0));
        // With the second box and the pillar taken out, the top row is "B...". The check must then
        // remove the failing group's box and place the first group's, giving ".B..".
        g.Content(1, 0).EliminarContenido();
        g.Content(3, 0).EliminarContenido();
        var placement = new SceneObject("placement").AddComponent<ConditionPlacement>();
        placement.conditions = new[]
        {
            new ConditionPlacement.condition_check { luaCondition = "no", place_objects = failing },
            new ConditionPlacement.condition_check { luaCondition = "yes", place_objects = first },
            new ConditionPlacement.condition_check { luaCondition = "yes", place_objects = second },
            new ConditionPlacement.condition_check { luaCondition = "", place_objects = blank },
        };
        placement.Check(null, g.Area);
        Assert.Equal(new[] { ".B..", "H..." }, Contents(g));
        Assert.False(failing.SceneObject.ActiveSelf);
        Assert.True(blank.SceneObject.ActiveSelf);

        var result = new SceneObject("result");
        placement.result_object_1 = result;
        // The box is taken out again while its condition still holds. Only the visible result
        // object can keep the check from putting it back, hence the empty top row.
        g.Content(1, 0).EliminarContenido();
        placement.Check(null, g.Area);
        Assert.Equal(new[] { "....", "H..." }, Contents(g));
    }

    [Fact]
    public void An_actor_without_a_dialogue_actor_switches_itself_off_yet_starts_idle_at_a_random_phase()
    {
        var obj = new SceneObject("villager");
        var sprite = new SceneObject("sprite");
        sprite.Transform.SetParent(obj.Transform, false);
        var states = new List<string>();
        var c = HeroLooks.WalkController();
        var idle = new AnimationClip("idle", loop: true);
        idle.Frames.Add(new ClipFrame("crate", 1f));
        c.FindState("Idle")!.Clip = idle;
        var animator = sprite.AddComponent<Animator>();
        animator.Controller = c;
        animator.StateEntered += (_, st) => states.Add(st);
        var actor = obj.AddComponent<ActorAnimation>();
        actor.override_animation_speed = 0.5f;
        // Whatever was entered during set-up is dropped, so the list holds just what Init itself
        // causes.
        states.Clear();
        actor.Init();
        Assert.False(actor.Enabled);
        Assert.Same(animator, actor.myAnimator);
        Assert.Equal(new[] { "Idle" }, states);
        // The starting phase is random, so the test can check only its range.
        Assert.InRange(animator.NormalizedTime, 0f, 1f);
        Assert.Equal(0.5f, animator.Speed);
    }

    [Fact]
    public void Talk_on_an_actor_whose_animator_is_set_plays_talk_without_init()
    {
        var obj = new SceneObject("villager");
        obj.AddComponent<DialogueSpeaker>();
        var states = new List<string>();
        var animator = HeroLooks.AddAnimator(obj, states);
        var actor = obj.AddComponent<ActorAnimation>();
        actor.myAnimator = animator;
        states.Clear();
        actor.Talk();
        Assert.Equal(new[] { "Talk" }, states);
        // The object does have a DialogueSpeaker, so a null here shows that Talk ran without
        // Init's lookup.
        Assert.Null(actor.myActor);
    }
}
