/*
 * Checks scenery that reacts to the hero or the camera: roofs, the global light, fading bushes and
 * cliffs, the tunnel value, parallax layers and area effects. For the trigger-based pieces, the
 * tests write the hero's position directly and let frames pass, so that entering or leaving the
 * collider is noticed. Those colliders stand at x = 2, clear of the hero's start at 0. Roofs are
 * driven by calls instead, either ENTER and EXIT on the roof itself or positions given to
 * RoofManager.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class SceneryTests : PresentationTest
{
    /// <summary>A roof over (x, 0) 2 x 2 in size: one light of blend style 0 and one of style 1, two roof sprites.</summary>
    private static ToggleRoof Roof(float x, bool usual = true)
    {
        var o = new SceneObject("cabin roof") { Layer = RoofManager.RoofLayer };
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
        var lights = new SceneObject("lights");
        lights.Transform.SetParent(o.Transform, keepWorld: false);
        // The loop index is also the blend style, so the lights come in the order style 0, style
        // 1.
        for (int style = 0; style < 2; style++)
        {
            var l = new SceneObject("light " + style);
            l.Transform.SetParent(lights.Transform, keepWorld: false);
            l.AddComponent<Light2D>().BlendStyleIndex = style;
        }
        var sprites = new SceneObject("sprites");
        sprites.Transform.SetParent(o.Transform, keepWorld: false);
        for (int i = 0; i < 2; i++)
        {
            var s = new SceneObject("tile " + i);
            s.Transform.SetParent(sprites.Transform, keepWorld: false);
            s.AddComponent<SpriteRenderer>().SpriteName = "hero";
        }
        // The fields are filled in after AddComponent, so the tests let a Frame pass before they
        // read the roof's renderers and lights.
        var roof = o.AddComponent<ToggleRoof>();
        roof.renderers_parent = sprites.Transform;
        roof.my_behaviour = usual;
        return roof;
    }

    /// <summary>
    /// Reads the first of the two tiles and lets it stand for the whole roof.
    /// </summary>
    private static float Alpha(ToggleRoof r) => r.renderers[0].Color.A;

    /// <summary>
    /// The pair is (style 0, style 1), in the order in which Roof creates the lights. The two
    /// styles get different values, so they are compared together.
    /// </summary>
    private static (float, float) Lights(ToggleRoof r) => (r.lights[0].Intensity, r.lights[1].Intensity);

    [Fact]
    public void A_usual_roof_fades_out_over_twice_its_time_when_entered_once_and_back_in_when_left()
    {
        TestGrid.Build("H");
        var roof = Roof(0f);
        Frame();
        Assert.Equal((1f, 1f), Lights(roof));
        roof.EXIT(); // not entered: nothing
        Assert.False(roof.enter);

        roof.ENTER();
        // A repeated entry must not disturb the fade: the times below are those of a single one,
        // partly through at 0.5 s and done by 1.05 s.
        roof.ENTER();
        Seconds(0.5f);
        Assert.InRange(Alpha(roof), 0.1f, 0.9f); // halfway through its one-second fade
        // The lights have already reached their inside values here, while the sprites are still
        // fading.
        Assert.Equal((0.1f, 0f), Lights(roof));
        Seconds(0.55f);
        Assert.Equal(0f, Alpha(roof));

        roof.EXIT();
        // Coming back takes half as long as going, so 0.55 s is enough here where the way out
        // needed more than 0.5 s. The style 1 light returns to 0.25, not to the 1 it had before
        // the first entry.
        Seconds(0.55f);
        Assert.Equal(1f, Alpha(roof));
        Assert.Equal((1f, 0.25f), Lights(roof));
    }

    [Fact]
    public void A_roof_shown_only_inside_starts_hidden_and_a_quick_in_and_out_ends_at_the_last_call()
    {
        TestGrid.Build("H");
        var roof = Roof(0f, usual: false);
        Frame();
        // With my_behaviour false the roof is hidden while the hero is outside, so alpha 0 is its
        // resting state.
        Assert.Equal(0f, Alpha(roof));
        Assert.Equal((0.1f, 0.1f), Lights(roof));
        roof.ENTER();
        // At 0.2 s the fade started by ENTER is still running when EXIT comes. The 1.5 s that
        // follow are longer than the fades timed in the test above, so a leftover one would have
        // time to spoil the end values.
        Seconds(0.2f);
        roof.EXIT();
        Seconds(1.5f);
        Assert.Equal(0f, Alpha(roof));
        Assert.Equal((0.1f, 0f), Lights(roof)); // no earlier fade left to fight the last one
    }

    [Fact]
    public void The_roof_check_enters_and_leaves_each_roof_by_where_the_hero_is_however_often_it_runs()
    {
        TestGrid.Build("H");
        // The hero is not moved in this test; the check works from the position it is given. The
        // cabin covers x from -1 to 1 and the shed 9 to 11, so 0.5 is still inside the cabin and 5
        // is under neither.
        var manager = new SceneObject("roofs").AddComponent<RoofManager>();
        var cabin = Roof(0f);
        var shed = Roof(10f);
        Frame();

        manager.CheckIfInsideRoof(new Vector3(0, 0, 0));
        manager.CheckIfInsideRoof(new Vector3(0.5f, 0, 0)); // checked again inside
        Assert.True(cabin.enter);
        // The second check inside must not list the cabin twice.
        Assert.Equal(new[] { cabin }, manager.activeRoofs);

        manager.CheckIfInsideRoof(new Vector3(5, 0, 0)); // out: the roof comes back
        Assert.False(cabin.enter);
        Assert.Empty(manager.activeRoofs);
        Seconds(0.6f);
        Assert.Equal(1f, Alpha(cabin));

        manager.CheckIfInsideRoof(new Vector3(0, 0, 0)); // in again: it goes again
        Assert.True(cabin.enter);
        Seconds(1.1f);
        Assert.Equal(0f, Alpha(cabin));

        // One call has to do both halves, leaving the cabin and entering the shed, with no check
        // in the open between them.
        manager.CheckIfInsideRoof(new Vector3(10, 0, 0)); // straight from one roof to the other
        Assert.Equal(new[] { shed }, manager.activeRoofs);
        Assert.False(cabin.enter);
        Assert.True(shed.enter);
    }

    [Fact]
    public void The_global_light_eases_to_its_target_and_back_to_the_area_s_own()
    {
        var cam = MainCamera();
        var lightObj = new SceneObject("global light");
        // The light hangs under the main camera and is built before the manager, because the
        // manager must already hold it when AddComponent returns.
        lightObj.Transform.SetParent(cam.Transform, keepWorld: false);
        var light = lightObj.AddComponent<Light2D>();
        TestGrid.Build("H");
        var manager = new SceneObject("roofs").AddComponent<RoofManager>();
        Assert.Same(light, manager.globalLight);

        manager.SetTargetIntensity(0.8f, true);
        Assert.Equal(0.8f, light.Intensity);
        // With false only the target changes in the call; the light still reads 0.8 and moves in
        // the frames that follow.
        manager.SetTargetIntensity(0.3f, false);
        Assert.Equal(0.8f, light.Intensity);
        Seconds(0.2f);
        Assert.InRange(light.Intensity, 0.31f, 0.79f);
        Seconds(3f);
        Assert.Equal(0.3f, light.Intensity, 2);
        manager.ResetTargetIntensity();
        // The reset also changes just the target. The light needs further frames to climb back
        // from 0.3, and is compared to two decimals.
        Assert.Equal(0.8f, manager.target_intensity);
        Seconds(3f);
        Assert.Equal(0.8f, light.Intensity, 2);

        manager.SetTargetBackground(new Color(0.1f, 0.1f, 0.2f), false);
        Assert.NotEqual(new Color(0.1f, 0.1f, 0.2f), cam.BackgroundColor);
        manager.SetTargetBackground(new Color(0.1f, 0.1f, 0.2f), true);
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f), cam.BackgroundColor);
    }

    // ---- fading scenery ----

    private static DisappearOnTrigger Fader(bool appear, bool reset, bool withSprite = true)
    {
        var o = new SceneObject("bush");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        if (withSprite) o.AddComponent<SpriteRenderer>().SpriteName = "hero";
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(o.Transform, keepWorld: false);
        leaf.AddComponent<SpriteRenderer>().SpriteName = "hero";
        var f = o.AddComponent<DisappearOnTrigger>();
        (f.appear_on_trigger, f.reset_on_exit) = (appear, reset);
        return f;
    }

    /// <summary>
    /// The columns after the two flags are alpha and active state while the hero is inside, then
    /// the same two after she has left. The second row, for example, starts at 1, fades to 0 inside
    /// without being switched off, and is back at 1 afterwards. In the first row the object is
    /// switched off inside and stays at alpha 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, false, 0f, false)] // gone for good
    [InlineData(false, true, 0f, true, 1f, true)]    // away while inside
    [InlineData(true, false, 1f, true, 1f, true)]    // appears and stays
    [InlineData(true, true, 1f, true, 0f, true)]     // shows while inside
    public void Scenery_fades_as_its_two_flags_say(bool appear, bool reset, float inside, bool activeInside, float after, bool activeAfter)
    {
        var g = TestGrid.Build("H");
        var f = Fader(appear, reset);
        Frame();
        // Scenery that is to appear starts transparent, and the child sprite has to agree with the
        // parent's.
        Assert.Equal(appear ? 0f : 1f, f.sr!.Color.A);
        Assert.Equal(appear ? 0f : 1f, f.childs[0].Color.A);

        g.Hero!.Transform.Position = new Vector3(2, 0, 0);
        Seconds(0.6f);
        Assert.Equal(activeInside, f.SceneObject.ActiveSelf);
        Assert.Equal(inside, f.sr.Color.A);
        Assert.Equal(inside, f.childs[0].Color.A);

        g.Hero.Transform.Position = new Vector3(0, 0, 0);
        Seconds(0.6f);
        Assert.Equal(activeAfter, f.SceneObject.ActiveSelf);
        Assert.Equal(after, f.sr.Color.A);
    }

    [Fact]
    public void A_one_shot_fade_without_its_own_sprite_goes_half_a_second_after_the_hero_walks_in()
    {
        var g = TestGrid.Build("H");
        var f = Fader(false, false, withSprite: false);
        Frame();
        g.Hero!.Transform.Position = new Vector3(2, 0, 0);
        // Two frames let the trigger notice the hero. After 0.45 s more the object must still be
        // active, and 0.1 s later it must be off, which brackets the half second.
        Frames(2);
        Seconds(0.45f);
        Assert.True(f.SceneObject.ActiveSelf);
        Seconds(0.1f);
        Assert.False(f.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tagged_scenery_fades_out_while_the_hero_stands_in_front_of_it()
    {
        var g = TestGrid.Build("H");
        var o = new SceneObject("cliff front");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        // Rock and grass hang under the same collider, and only the tag tells them apart: the rock
        // goes to alpha 0 while the grass stays at 1.
        var tagged = new SceneObject("rock") { Tag = HideSceneryOnTrigger.HideTag };
        tagged.Transform.SetParent(o.Transform, keepWorld: false);
        var rock = tagged.AddComponent<SpriteRenderer>();
        var plain = new SceneObject("grass");
        plain.Transform.SetParent(o.Transform, keepWorld: false);
        var grass = plain.AddComponent<SpriteRenderer>();
        o.AddComponent<HideSceneryOnTrigger>();
        Frame();
        g.Hero!.Transform.Position = new Vector3(2, 0, 0);
        Seconds(1.1f);
        Assert.Equal((0f, 1f), (rock.Color.A, grass.Color.A));
        g.Hero.Transform.Position = Vector3.Zero;
        Seconds(1.1f);
        Assert.Equal(1f, rock.Color.A);
    }

    // ---- the tunnel ----

    private const string TunnelParam = "puzzle_control";

    /// <summary>
    /// Hands the tunnel back with the hero still outside, at x = 0, so each test decides when she
    /// enters. The entry direction is to the right.
    /// </summary>
    private (EnterExitTunnel tunnel, TestGrid g) Tunnel()
    {
        var g = TestGrid.Build("H");
        var o = new SceneObject("tunnel");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var t = o.AddComponent<EnterExitTunnel>();
        (t.enter_direction, t.event_name, t.transition_mlt) = (new Vector3(1, 0, 0), TunnelParam, 3f);
        Frame();
        return (t, g);
    }

    [Fact]
    public void The_tunnel_value_crosses_its_bound_on_one_frame_and_rests_on_it_the_next()
    {
        var (t, g) = Tunnel();
        var sent = new List<float>();
        g.Hero!.Transform.Position = new Vector3(2, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            Frame();
            // Records the value during the transition and, once that has ended, until the last
            // recorded value is exactly 1. Had the transition ended on 1.05, for instance, the
            // next frame would still be recorded and its 1 would stop the list.
            if (t.on_transition || sent.Count > 0 && sent[^1] != 1f) sent.Add(t.current);
        }
        Assert.False(t.on_transition);
        Assert.Equal(1f, t.current);
        // The first value at or past the bound must lie strictly above it, so clamping on the
        // crossing frame would fail the test; the clamped 1 belongs to the frame after.
        int crossing = sent.FindIndex(v => v >= 1f);
        Assert.True(sent[crossing] > 1f, $"the crossing frame sent {sent[crossing]}");
        Assert.Equal(1f, sent[crossing + 1]);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]  // walking on through the far end: the tunnel sound stays
    [InlineData(-1f, 0f, 0f)] // back out the way she came
    [InlineData(0f, 1f, 0f)]
    public void Leaving_the_tunnel_lowers_the_value_unless_she_walks_on_in_its_direction(float dx, float dy, float end)
    {
        var (t, g) = Tunnel();
        g.Hero!.Transform.Position = new Vector3(2, 0, 0);
        Seconds(1f);
        Assert.Equal(1f, t.current);
        // The direction decides, not the place: the hero is put at x = -3, on the entry side, in
        // every row, and (1, 0) still counts as walking on. Backwards or sideways brings the value
        // down to 0.
        g.Line.last_input_direction = new Vector3(dx, dy, 0);
        g.Hero.Transform.Position = new Vector3(-3, 0, 0);
        Seconds(1f);
        Assert.Equal(end, t.current);
    }

    // ---- parallax and area effects ----

    [Theory]
    [InlineData(1f, 0f)]   // a far layer stays where it was painted
    [InlineData(0f, 8f)]   // a layer with no depth moves with the camera
    [InlineData(0.5f, 4f)] // half as far
    public void A_background_layer_moves_by_its_factor_with_the_camera_and_sits_at_height_zero(float factor, float moved)
    {
        var cam = MainCamera();
        TestGrid.Build("H");
        Brain(cam).Enabled = false;
        var preset = new BackgroundLayerSO { parallax_mlt_x = factor };
        var master = new SceneObject("sky");
        // The master stays inactive until the layer, its preset and its position are in place,
        // because all of them must be ready when it starts.
        master.SetActive(false);
        master.Transform.Position = new Vector3(1, 0, 0);
        var layer = new SceneObject("hills");
        layer.Transform.SetParent(master.Transform, keepWorld: false);
        layer.Transform.LocalPosition = new Vector3(2, 3, 5);
        layer.AddComponent<SpriteRenderer>().SpriteName = "hero";
        var item = layer.AddComponent<ParallaxItem>();
        item.layer_preset = preset;
        master.AddComponent<ParallaxMaster>();
        master.SetActive(true);
        Frame();
        // The layer's world start is the master's (1, 0, 0) plus the local (2, 3, 5).
        Assert.Equal(new Vector3(3, 3, 5), item.start_pos);
        Assert.Equal(ParallaxItem.ParallaxLayer, layer.Layer);
        Assert.Equal(ParallaxItem.BackSortingLayer, layer.GetComponent<SpriteRenderer>()!.SortingLayerName);
        // The item itself is switched off by now, yet its layer must still follow the camera
        // below.
        Assert.False(item.Enabled);

        cam.Transform.Position = new Vector3(9, 0, -10); // 8 past the layer's parent
        Frame();
        // The layer covers the share of the camera's 8 units that the factor leaves over: with 0.5
        // it moves 4 and ends at x = 7. Its height drops from 3 to 0 and its depth stays 5.
        Assert.Equal(new Vector3(3 + moved, 0, 5), layer.Transform.Position, new Close());
    }

    /// <summary>
    /// Compares positions within a small distance, since the layer's place is the result of float
    /// arithmetic. The constant hash keeps the rule that equal items share a hash, which a
    /// tolerance would otherwise break.
    /// </summary>
    private sealed class Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void An_area_effect_is_made_once_follows_the_camera_and_hides_only_at_the_next_activation()
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H");
        Brain(cam).Enabled = false;
        cam.Transform.Position = new Vector3(4, 2, -10);
        var template = new SceneObject("rain template");
        template.SetActive(false);
        var fx = g.Area.SceneObject.AddComponent<AreaEffect>();
        fx.effects = new SceneObject?[] { template };
        fx.luaCondition = "Variable[\"rain\"] == true";
        bool raining = true;
        // The evaluator reads the local variable on each call, so changing raining alters the next
        // answer without a new evaluator.
        Conditions.Evaluator = _ => raining;

        fx.StartEffects();
        Assert.False(fx.ignore);
        var container = fx.container!;
        Assert.Same(g.Area.scenery, container.Parent);
        Assert.Equal(AreaEffect.ContainerName, container.Name);
        Assert.Single(container.Children);
        Frame();
        // The container takes x and y from the camera but keeps its own depth instead of the
        // camera's -10.
        Assert.Equal(new Vector3(4, 2, AreaEffect.Depth), container.Position);

        raining = false;
        Frames(3);
        Assert.True(container.SceneObject.ActiveSelf); // not before the area is entered again
        fx.StartEffects();
        Assert.False(container.SceneObject.ActiveSelf);
        Assert.True(fx.ignore);

        raining = true;
        // The third start must switch the existing container back on: the same object, still with
        // a single child.
        fx.StartEffects();
        Assert.True(container.SceneObject.ActiveSelf);
        Assert.Same(container, fx.container);
        Assert.Single(container.Children);
    }
}
