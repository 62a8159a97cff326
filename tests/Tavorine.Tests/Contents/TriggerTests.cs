/*
 * Checks when a ContenidoTrigger reacts to a neighbour and in what order its effects come. Trigger
 * attaches rules and a TriggerProbe to a content, and the probe writes rule events and the
 * object's message into one list, so their order can be compared. Most scenes use the Pond room,
 * where moving the fly up one cell puts it beside the frog. Swallows run over later frames and
 * hold a movement blocker, so those tests step time and check that it is given back.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Tests.Fixtures;
using Rule = Tavorine.Contents.ContenidoTrigger.trigger_struct;
using Repeat = Tavorine.Contents.ContenidoTrigger.execution_repetition;

namespace Tavorine.Tests.Contents;

public class TriggerTests : MoveTest
{
    /// <summary>What a trigger's object hears, in order, with the rules' events.</summary>
    public sealed class TriggerProbe : Component
    {
        public readonly List<string> heard = new();

        /// <summary>
        /// Receives the trigger's message by this method name. It also notes whether the other
        /// content was already switched off, which tells a message sent after a swallow from one
        /// sent without.
        /// </summary>
        public void TriggerInteraction(Contenido other) => heard.Add("message " + other.contenido_tag + (other.SceneObject.ActiveSelf ? "" : " (out of play)"));
    }

    private static (ContenidoTrigger Trigger, TriggerProbe Probe) Trigger(Contenido c, params Rule[] rules)
    {
        var t = c.SceneObject.AddComponent<ContenidoTrigger>();
        t.trigger_events = rules;
        var probe = c.SceneObject.AddComponent<TriggerProbe>();
        for (int i = 0; i < rules.Length; i++)
        {
            // Each listener needs its own copy of the index. Capturing i itself would make them
            // all read its final value, so with two rules both would report "rule 2".
            int k = i;
            rules[i].AfterInteraction.AddListener(() => probe.heard.Add("rule " + k));
        }
        return (t, probe);
    }

    private static Rule Eats(string tag, bool swallow = false, Repeat repeat = Repeat.repeat_always) =>
        new() { trigger_tag = tag, take_other = swallow, repetition = repeat };

    // the frog (1, 0) waits for the fly (2, -1), which comes up its column next to it
    private static readonly string[] Pond = { "HP..", "..B." };

    private (TestGrid G, ContenidoTrigger Frog, TriggerProbe Probe, Contenido Fly) Frog(bool swallow)
    {
        var g = Room(Pond);
        var fly = g.Content(2, -1);
        fly.contenido_tag = "fly";
        var (frog, probe) = Trigger(g.Content(1, 0), Eats("fly", swallow));
        // One frame lets the added components start before the first move.
        Frame();
        return (g, frog, probe, fly);
    }

    [Fact]
    public void A_swallow_holds_the_blocker_half_a_second_slides_the_neighbour_in_flashes_and_removes_it_then_the_list_then_the_message()
    {
        var (g, frog, probe, fly) = Frog(swallow: true);
        Move(g, 2, -1, Dir("up"));
        double ended = Host.Time;
        // The move is over and the fly stands on (2, 0), but the swallow has already taken the
        // blocker, so no new move can begin.
        Assert.Equal(1, g.Line.movement_block_count);
        var sprite = fly.rendererContenido!;
        Seconds(0.25f);
        Assert.True(fly.SceneObject.ActiveSelf);
        Assert.InRange(sprite.Transform.Position.X, 1.05f, 1.95f); // on its way into the frog
        Assert.Empty(probe.heard);
        var frogSprite = frog.myContenido!.rendererContenido!;
        // The flash is brief, so its highlight is sampled on each frame until the blocker is
        // released, not at one chosen moment.
        bool lit = false;
        while (g.Line.movement_block_count > 0)
        {
            Frame();
            lit |= frogSprite.Material.GetFloat(Contenido.HighlightProperty) > 0.5f;
        }
        // The margins allow for whole frames: the end is noticed only after the frame in which it
        // falls.
        Assert.InRange(Host.Time - ended, 0.5 - 0.02, 0.5 + 0.05);
        Assert.True(lit);
        Assert.False(fly.SceneObject.ActiveSelf);
        Assert.Null(g[2, 0].myContenido);
        Assert.Equal(new[] { "rule 0", "message fly (out of play)" }, probe.heard);
        // The slide moves the sprite, not the object, so its local offset has to return to zero or
        // the fly would be drawn in the wrong place when used again.
        Assert.Equal(Vector3.Zero, sprite.Transform.LocalPosition); // its sprite is back over its object
    }

    [Fact]
    public void Without_a_swallow_the_list_runs_then_the_message_at_the_end_of_the_move_with_no_blocker()
    {
        var (g, _, probe, fly) = Frog(swallow: false);
        Move(g, 2, -1, Dir("up"));
        // Both entries are there as soon as Move returns, with no extra time stepped.
        Assert.Equal(new[] { "rule 0", "message fly" }, probe.heard);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.True(fly.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_swallow_waits_for_the_slide_to_end()
    {
        var (g, frog, _, fly) = Frog(swallow: true);
        // A discrete move puts the fly beside the frog without a slide, so the check can be called
        // by hand while the other row is moving.
        fly.MoverDiscreto(g[2, 0]);
        Start(g, g[0, -1], Dir("right"));  // another line slides meanwhile
        frog.CheckSurroundings();
        Assert.True(g.Line.on_movement);
        var sprite = fly.rendererContenido!;
        while (g.Line.on_movement)
        {
            Assert.Equal(new Vector3(2, 0, 0), sprite.Transform.Position); // it stays put while the line slides
            Frame();
        }
        Seconds(0.6f);
        Assert.False(fly.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Rules_fire_one_per_move_in_their_order_neighbours_are_looked_at_up_down_right_left_and_once_rules_stay_spent()
    {
        // the post (1, -1) has a "worm" above and below it and a "fly" to its right
        var g = Room("HB..", ".PB.", ".B..");
        g.Content(1, 0).contenido_tag = "worm";
        g.Content(1, -2).contenido_tag = "worm";
        g.Content(2, -1).contenido_tag = "fly";
        // Nothing is swallowed, so the fly stays beside the post and only the spent count stops
        // rule 0 from firing again. After the first slide a worm is still below, and down is
        // looked at before right, yet the fly's rule fires: the order of rules comes before that
        // of neighbours.
        var (t, probe) = Trigger(g.Content(1, -1), Eats("fly", repeat: Repeat.only_once), Eats("worm"));
        Frame();
        for (int k = 0; k < 3; k++)
        {
            Move(g, 3, 0, Dir("right")); // the top row slides; the hero and the upper worm go round it
            Move(g, 3, 0, Dir("left"));
        }
        // first move: the fly (rule 0, once); every later move: the worm (rule 1)
        Assert.Equal("rule 0", probe.heard[0]);
        Assert.All(probe.heard.Skip(1).Where(h => h.StartsWith("rule")), h => Assert.Equal("rule 1", h));
        // Three rounds of two moves give six firings, one per move: 1 for the fly and 5 for the
        // worm.
        Assert.Equal(6, probe.heard.Count(h => h.StartsWith("rule")));
        Assert.Equal(new[] { 1, 5 }, t.times_executed);
    }

    [Theory]
    [InlineData("neighbour destroyed")]
    [InlineData("neighbour removed")]
    [InlineData("trigger switched off")]
    public void A_swallow_cut_short_gives_the_blocker_back_and_puts_the_sprite_back(string how)
    {
        var (g, frog, probe, fly) = Frog(swallow: true);
        Move(g, 2, -1, Dir("up"));
        var sprite = fly.rendererContenido!;
        // 0.2 s is inside the half second of the swallow, so the sprite is on its way and the
        // blocker is held when the cut comes.
        Seconds(0.2f);
        switch (how)
        {
            case "neighbour destroyed": SceneObject.Destroy(fly.SceneObject); break;
            case "neighbour removed": fly.EliminarContenido(); break;
            default: frog.SceneObject.SetActive(false); break;
        }
        Seconds(0.5f);
        Assert.Equal(0, g.Line.movement_block_count);
        if (how == "trigger switched off")
        {
            // Switching the trigger off cancels the interaction, so neither rule nor message is
            // heard and the fly stays in play.
            Assert.Empty(probe.heard);
            Assert.True(fly.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, sprite.Transform.LocalPosition);
        }
        else
        {
            // Losing the neighbour does not cancel the rule: its event still runs.
            Assert.Equal("rule 0", probe.heard[0]);
            // IsAlive is asked first because in the destroyed case the object can no longer be
            // read.
            Assert.False(fly.IsAlive() && fly.SceneObject.ActiveSelf);
        }
    }
}
