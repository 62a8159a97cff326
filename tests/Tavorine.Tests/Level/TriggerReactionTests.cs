/*
 * Checks what happens when a content reaches a trigger: whether the arrival counts, how a consumed
 * one flies in, and what the cat, duck and switcher variants do. Tests call ExecuteOnTriggerEnter
 * directly instead of relying on colliders, and AlreadyUsed for the state after a reaction that is
 * already past. Listeners and log messages record the outcome.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Level.Creatures;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class TriggerReactionTests : MoveTest
{
    /// <summary>
    /// The log gets one entry for each time the reaction runs, so its length is the number of
    /// arrivals that counted.
    /// </summary>
    private static (BasicOnTrigger Reaction, List<string> Log) Reaction(TestGrid g, int x, int y)
    {
        var o = new SceneObject("Reaction");
        o.Transform.Position = new Vector3(x, y, 0);
        var r = o.AddComponent<BasicOnTrigger>();
        var log = new List<string>();
        r.onEnter.AddListener(() => log.Add("reacted"));
        return (r, log);
    }

    public static TheoryData<string, string[], string, bool, bool> Arrivals => new()
    {
        // the case, accepted tags, the arriving content's tag, whether its mover is hopping, whether it counted
        { "any tag when none is named", Array.Empty<string>(), Contenido.HeroTag, false, true },
        { "a named tag", new[] { "food" }, "food", false, true },
        { "the hero at a food bowl", new[] { "food" }, Contenido.HeroTag, false, false },
        { "a creature still hopping", Array.Empty<string>(), "food", true, false },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void An_arrival_counts_unless_its_tag_is_not_accepted_or_its_mover_is_still_hopping(string name, string[] ids, string tag, bool hopping, bool counted)
    {
        var g = Room("HB.");
        var (r, log) = Reaction(g, 2, 0);
        r.checkIds = ids.ToList();
        var c = g.Content(1, 0);
        c.contenido_tag = tag;
        var mover = c.SceneObject.AddComponent<NPCMover>();
        // Set by hand to imitate a hop in progress without running one.
        mover.im_moving = hopping;
        r.ExecuteOnTriggerEnter(c);
        Assert.True(counted == (log.Count == 1), name);
        // the same content counts once it stands still and the scene calls again; the reaction is not latched
        mover.im_moving = false;
        r.ExecuteOnTriggerEnter(c);
        // An accepted arrival counts on both calls, giving 2. A hopping one is refused first and
        // accepted once it stands still, giving 1. A wrong tag is refused twice, giving 0.
        Assert.Equal((counted ? 2 : 0) + (hopping ? 1 : 0), log.Count);
    }

    [Fact]
    public void A_consumed_arrival_waits_for_the_move_flies_in_and_holds_the_input_until_the_reaction_has_run()
    {
        var g = Room("B..", "...");
        var (r, log) = Reaction(g, 2, -1);
        r.consume_other = true;
        // Nothing has set the variable, so it is nil in Lua. Since nil ~= true holds, the
        // condition passes.
        r.onEnterCondition = "Var.fed ~= true";
        var box = g.Content(0, 0);
        Start(g, g[0, 0], Dir("right"));
        // Reported while the box is still sliding from 0,0 to 1,0, so the flight has to wait for
        // the slide to end.
        r.ExecuteOnTriggerEnter(box);
        Assert.True(g.Line.MovementBlocked());
        RunToEnd(g);
        // The slide is over, so this hold belongs to the consume. It must last until the reaction
        // has run.
        Assert.True(g.Line.MovementBlocked());
        Assert.True(box.SceneObject.ActiveSelf);
        Seconds(0.3f);
        // The flight goes from 1,0 to 2,-1, so an x strictly between 1 and 2 shows the box part of
        // the way along.
        Assert.InRange(box.Transform.Position.X, 1.05f, 1.95f); // on its way in
        Assert.Empty(log);
        Seconds(0.3f);
        Assert.Equal(new[] { "reacted" }, log);
        Assert.False(g.Line.MovementBlocked());
        Assert.Null(g[1, 0].myContenido);
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_consume_cut_short_by_its_object_switching_off_gives_the_input_back()
    {
        var g = Room("B..");
        var (r, log) = Reaction(g, 2, 0);
        r.consume_other = true;
        r.ExecuteOnTriggerEnter(g.Content(0, 0));
        Seconds(0.2f);
        Assert.True(g.Line.MovementBlocked());
        // Switched off 0.2 seconds in, before the reaction has run. The input must come back all
        // the same, or the player would be stuck.
        r.SceneObject.SetActive(false);
        Frame();
        Assert.False(g.Line.MovementBlocked());
        Assert.Empty(log);
    }

    [Fact]
    public void The_end_states_apply_at_once_the_cats_glass_and_pose_and_the_ducks_recorded_trigger()
    {
        var g = Room("B..");
        var cat = new SceneObject("Cat");
        var milk = cat.AddComponent<MilkTriggerEvents>();
        var glass = new SceneObject("Glass");
        glass.Transform.SetParent(cat.Transform, keepWorld: false);
        glass.Transform.LocalPosition = new Vector3(0, -1, 0);
        milk.milkGlass = glass.AddComponent<SpriteRenderer>();
        milk.milkGlass.Color = new Color(1, 1, 1, 0);
        var poses = cat.AddComponent<LocalPosAnimationBased>();
        poses.list_state_pos = new[]
        {
            new LocalPosAnimationBased.state_position { state = "sad", localPos = new Vector3(5, 5, 0) },
            new LocalPosAnimationBased.state_position { state = "happy", localPos = new Vector3(0, 0.5f, 0), localEuler = new Vector3(0, 0, 15) },
            new LocalPosAnimationBased.state_position { state = "happy", localPos = new Vector3(9, 9, 0) },
        };
        milk.posAnimBasedObject = poses;
        var channel = new AnimationSO();
        var raised = new List<string>();
        channel.OnAnimationEvent += raised.Add;
        milk.animationEvent = channel;
        // A name that is not in the list leaves the object where it is.
        poses.UpdatePosition("nobody");
        Assert.Equal(Vector3.Zero, cat.Transform.LocalPosition);

        // No frame runs between this call and the checks. The glass goes from clear to opaque and
        // from 0,-1 to its parent's origin without an animation.
        milk.AlreadyUsed();
        Assert.Equal(new Color(1, 1, 1, 1), milk.milkGlass.Color);
        Assert.Equal(Vector3.Zero, glass.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0.5f, 0), cat.Transform.LocalPosition); // the first pose of the name
        Assert.Equal(15f, cat.Transform.LocalRotation, 3);
        Assert.Equal(new[] { "is_happy" }, raised);

        // the duck sits two levels under its content; its end state is only the recorded trigger
        var duck = g.Content(0, 0);
        var adHoc = duck.SceneObject.AddComponent<ContenidoAdHoc>();
        var pivot = duck.Transform.GetChild(0);
        var bread = new SceneObject("Bread");
        bread.Transform.SetParent(pivot, keepWorld: false);
        var fat = bread.AddComponent<BreadDuckTrigger>();
        // There are now two of these components, one on the duck and one on the pivot directly
        // above the bread. The trigger must be recorded on the pivot's, leaving the duck's at
        // "none".
        pivot.SceneObject.AddComponent<ContenidoAdHoc>();
        fat.AlreadyUsed();
        Assert.Equal("toFat", pivot.SceneObject.GetComponent<ContenidoAdHoc>()!.initialAnimatorTrigger);
        Assert.Equal("none", adHoc.initialAnimatorTrigger);
    }

    [Fact]
    public void A_duck_switched_on_after_the_scene_started_still_finds_itself_and_one_without_a_content_does_nothing()
    {
        var g = Room("B..");
        var duck = g.Content(0, 0);
        var bread = new SceneObject("Bread");
        bread.Transform.SetParent(duck.Transform.GetChild(0), keepWorld: false);
        var fat = bread.AddComponent<BreadDuckTrigger>();
        int fed = 0;
        fat.onEnter.AddListener(() => fed++);
        fat.ExecuteOnTriggerEnter(g.Hero ?? duck);
        // No frame has run since the component was added, so it must look up its content when it
        // is triggered and not count on an earlier start.
        Assert.Same(duck, fat.myContenido);
        Assert.Equal(1, fed);

        var lost = new SceneObject("Lost bread").AddComponent<BreadDuckTrigger>();
        lost.onEnter.AddListener(() => fed++);
        lost.ExecuteOnTriggerEnter(duck);
        // Called twice on purpose: neither call reacts, and the warning appears just once.
        lost.ExecuteOnTriggerEnter(duck);
        Assert.Equal(1, fed);
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("duck"));
    }

    [Fact]
    public void A_switcher_reaction_keeps_its_creature_moving()
    {
        var g = Room("B..");
        var mole = g.Content(0, 0).SceneObject;
        var mover = mole.AddComponent<SwitcherMover>();
        var r = mole.AddComponent<MoveSwitcher>();
        // Nothing connects the two components, so the reaction has to find the mover on its own
        // object.
        r.ExecuteOnTriggerEnter(g.Content(0, 0));
        Assert.True(mover.move_again_if_needed);
        Assert.True(mover.execute_movement);
        Assert.True(mover.IsMoving());
    }

    [Fact]
    public void Talking_to_the_cat_without_milk_alternates_the_remarks_and_the_cat_steps_each_time()
    {
        Room("H..");
        var cat = new SceneObject("Cat");
        var own = cat.AddComponent<DialogueHandler>();
        var mover = cat.AddComponent<NPCMover>();
        int forced = 0;
        mover.OnStartMoving.AddListener(() => forced++);
        var milk = cat.AddComponent<MilkTriggerEvents>();
        var roby = new SceneObject("Roby").AddComponent<DialogueHandler>();
        roby.conversation = "Town/Roby/AboutTheCat";
        milk.dialogue_roby = roby;
        Frame();
        // Five talks in a single frame, while hops run one at a time. The frames that follow let
        // the waiting ones start, so none of the five may be lost.
        for (int i = 0; i < 5; i++) milk.CatInteraction();
        Frames(10); // the hops go one at a time
        Assert.Equal(5, forced);
        // Each remark leaves a warning that contains its conversation's name, so the log shows who
        // spoke and in what order. Other warnings become null and are dropped.
        var said = LogSink.Messages(LogLevel.Warning)
            .Select(m => m.Contains("AboutTheCat") ? "Roby talks" : m.Contains("CatInteractionBark") ? "Roby barks" : m.Contains("Pawtucket") ? "cat barks" : null)
            .Where(s => s != null).ToArray();
        Assert.Equal(new[] { "Roby talks", "Roby barks", "cat barks", "Roby barks", "cat barks" }, said);

        // Once the cat has milk, a further talk no longer makes it step, so the count stays at 5.
        StoryLayer.System.Lua.SetVar("cat_with_milk", true);
        milk.CatInteraction();
        Frames(10);
        Assert.Equal(5, forced);
    }
}
