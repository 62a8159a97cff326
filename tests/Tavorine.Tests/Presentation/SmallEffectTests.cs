/*
 * Exercises small visual components in a live scene. Each test builds a grid, attaches a component
 * to a SceneObject and sets its public fields, then steps time with Frame or Seconds and reads
 * back a transform, colour, sprite or active flag. Fields are filled in before the first frame
 * runs, because several components take their starting values then. Timings assume 60 frames a
 * second: 240 frames stand for four seconds. Where the expected vector comes from a square root,
 * Vec3Close compares by distance; elsewhere vectors must match exactly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class SmallEffectTests : PresentationTest
{
    [Fact]
    public void A_big_pop_during_a_small_one_starts_again_from_the_resting_scale_and_ends_there()
    {
        TestGrid.Build("H");
        var o = new SceneObject("bouncer");
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var bounce = o.AddComponent<Bounce>();
        bounce.SmallBounce();
        // Five frames are about 0.08 s, which lands inside the small pop, so the scale has left
        // its resting 2, 2, 1 when the big pop interrupts it.
        Frames(5);
        Assert.NotEqual(new Vector3(2, 2, 1), o.Transform.LocalScale);
        bounce.BigBounce();
        // No frame runs between the call and this check, so BigBounce itself has to restore the
        // resting scale. If it took the half-popped scale as its base, the object would settle at
        // the wrong size.
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Seconds(0.2f);
        float moved = 0f; // the big one runs its own half second, past where the small one would have ended
        // Samples from 0.2 s to 0.4 s after the big pop. The largest distance is kept because a
        // swing can pass through the resting scale, where a single sample would read no movement.
        for (int i = 0; i < 12; i++)
        {
            Frame();
            moved = MathF.Max(moved, Vector3.Distance(o.Transform.LocalScale, new Vector3(2, 2, 1)));
        }
        Assert.True(moved > 0.01f);
        // 0.2 + 0.2 + 0.15 = 0.55 s since BigBounce, just past its half second, so the scale must
        // be back exactly, without a tolerance.
        Seconds(0.15f);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 1), bounce.initial_scale);
    }

    [Fact]
    public void A_glowing_core_rises_to_full_and_falls_to_nothing_without_end()
    {
        TestGrid.Build("H");
        var o = new SceneObject("core");
        var sprite = o.AddComponent<SpriteRenderer>();
        var core = o.AddComponent<GlowCore>();
        core.glow = new[] { sprite };
        core.speed = 2f;
        core.base_color = new Color(1f, 0.5f, 0f);
        // lo starts at the top of the alpha range and hi at the bottom, so the first sample can
        // replace either.
        float lo = 1f, hi = 0f;
        int turns = 0;
        // Seeded from the component's own flag, so the direction it starts in is not counted as a
        // turn.
        bool rising = core.to_one;
        for (int i = 0; i < 240; i++)
        {
            Frame();
            lo = MathF.Min(lo, sprite.Color.A);
            hi = MathF.Max(hi, sprite.Color.A);
            Assert.InRange(sprite.Color.A, 0f, 1f);
            if (core.to_one != rising) { turns++; rising = core.to_one; }
        }
        // Exact ends, not near ones: a step that would overshoot has to be cut to 0 or 1, and that
        // value has to show for at least one frame.
        Assert.Equal((0f, 1f), (lo, hi));
        // Six turns in four seconds allow at most about two thirds of a second for each sweep on
        // average.
        Assert.True(turns >= 6, $"only {turns} turns in four seconds");
        // Only alpha moves; red, green and blue must still be those of base_color.
        Assert.Equal((1f, 0.5f, 0f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    [Fact]
    public void The_pointer_turns_toward_its_content_and_keeps_its_direction_while_the_content_is_between_cells()
    {
        var g = TestGrid.Build("H..B");
        var arrow = new SceneObject("arrow").AddComponent<PointTowards>();
        arrow.Transform.Position = new Vector3(1, 2, 0);
        arrow.contenido_to_look = g.Content(3, 0);
        Frame();
        // From the arrow at (1, 2) to the box in cell (3, 0) the offset is (3 - 1, 0 - 2) = (2,
        // -2), so Up should be about (0.7071, -0.7071), compared to four decimals.
        var towardBox = Vector3.Normalize(new Vector3(2, -2, 0));
        Assert.Equal(towardBox.X, arrow.Transform.Up.X, 4);
        Assert.Equal(towardBox.Y, arrow.Transform.Up.Y, 4);

        var box = g.Content(3, 0);
        box.mySlot = null; // lifted off its cell, in flight
        // The box now lies straight to the left, which would turn Up to (-1, 0). An X still at
        // 0.7071 shows that a null mySlot stops the turning even though the content has a
        // position.
        box.Transform.Position = new Vector3(-5, 2, 0);
        Frame();
        Assert.Equal(towardBox.X, arrow.Transform.Up.X, 4);

        // With no content set, the slot is what the arrow looks at: from (1, 2) to cell (0, 0) is
        // (-1, -2), whose length is the square root of 5.
        arrow.contenido_to_look = null;
        arrow.slot_to_look = g[0, 0];
        Frame();
        Assert.Equal(new Vector3(-1, -2, 0) / MathF.Sqrt(5f), arrow.Transform.Up, new Vec3Close(1e-4f));

        Area.active_area = null; // a cell of a room not shown: no turning
        // Cell (3, 0) would swing the arrow back to (2, -2), so keeping the direction of the
        // previous slot proves that this frame did not turn it.
        arrow.slot_to_look = g[3, 0];
        Frame();
        Assert.Equal(new Vector3(-1, -2, 0) / MathF.Sqrt(5f), arrow.Transform.Up, new Vec3Close(1e-4f));
    }

    /// <summary>
    /// The numbers are the target's offset from the camera's x and y, with z as the target's world
    /// depth. The lengths are 9, 12 and 20, so only the first row falls under the ten units.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f, 0f, false)]   // nearer than ten units: hidden
    [InlineData(0f, 0f, 12f, true)]   // far away only across the depth: the target's depth counts
    [InlineData(20f, 0f, 0f, true)]
    public void The_edge_pointer_hides_near_the_screen_centre_and_sits_three_units_toward_a_far_target(float x, float y, float z, bool shown)
    {
        var cam = MainCamera(); // at z -10: its depth is left out
        cam.Transform.Position = new Vector3(1, 1, -10);
        TestGrid.Build("H");
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1 + x, 1 + y, z);
        var o = new SceneObject("edge pointer");
        // The pointer switches this child rather than the object that carries the component, so
        // visibility is read from the child.
        var picture = new SceneObject("picture");
        picture.Transform.SetParent(o.Transform, keepWorld: false);
        var p = o.AddComponent<AlwaysAroundYornaPointing>();
        p.target = target.Transform;
        // The expected position is counted from a camera at (1, 1), so its Brain is disabled
        // before the frame runs.
        Brain(cam).Enabled = false;
        Frame();
        Assert.Equal(shown, picture.ActiveSelf);
        if (!shown) return;
        // Offset (20, 0, 0) has the unit vector (1, 0, 0), giving (4, 1, 0). Offset (0, 0, 12)
        // gives (1, 1, 3), so the pointer moves in depth as well.
        var expected = new Vector3(1, 1, 0) + 3f * Vector3.Normalize(new Vector3(x, y, z));
        Assert.Equal(expected, o.Transform.Position, new Vec3Close(1e-4f));
    }

    [Fact]
    public void Copiers_follow_their_target_on_chosen_axes_or_the_tile_of_their_cell_and_forcing_wins_at_the_end()
    {
        var g = TestGrid.Build("H..");
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(4, 5, 6);
        var copy = new SceneObject("copy").AddComponent<CopyPosition>();
        (copy.target, copy.x, copy.z) = (target.Transform, true, true);
        var forced = copy.SceneObject.AddComponent<ForcePos>();
        (forced.force_pos_z, forced.pos_z) = (true, -1f);
        // x is copied as 4, y was not switched on and stays 0, and z is copied as 6 but must end
        // at -1. That holds only if ForcePos writes after CopyPosition within the frame.
        Frame();
        Assert.Equal(new Vector3(4, 0, -1), copy.Transform.Position);

        var rider = new SceneObject("rider");
        rider.Transform.Position = new Vector3(2, 0, 0);
        // With no target given, the component finds the cell under its own position, takes that
        // cell's first child as its target and switches on x and y itself.
        var ride = rider.AddComponent<CopyPosition>();
        Frame();
        Assert.Same(g[2, 0].Transform.GetChild(0), ride.target);
        Assert.True(ride.x && ride.y);

        var lost = new SceneObject("lost");
        // (40, 40) is far outside the three-cell grid, so the search for a cell finds nothing. The
        // target then stays null and the object must keep its place.
        lost.Transform.Position = new Vector3(40, 40, 0);
        var none = lost.AddComponent<CopyPosition>();
        Frame();
        Assert.Null(none.target);
        Assert.Equal(new Vector3(40, 40, 0), lost.Transform.Position);
    }

    [Fact]
    public void Blinking_pairs_take_turns_and_a_back_colour_sprite_takes_the_sky_colour()
    {
        var cam = MainCamera();
        cam.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        TestGrid.Build("H");
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        off.SetActive(false);
        var blink = new SceneObject("sign").AddComponent<AltOnOff>();
        (blink.on, blink.off) = (on, off);
        // The pair begins with "on" showing, must be reversed at 0.3 s and be back at 0.3 + 0.27 =
        // 0.57 s. Both times depend on the interval in AltOnOff and have to change with it.
        Seconds(0.3f);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Seconds(0.27f);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        var fog = new SceneObject("fog");
        var sprite = fog.AddComponent<SpriteRenderer>();
        // Red, green and blue come from the camera's background, while alpha is the component's
        // own, so the two are told apart by 0.5.
        fog.AddComponent<CopyBackColor>().alpha = 0.5f;
        Frame();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), sprite.Color);
    }

    [Fact]
    public void Torches_flare_and_settle_back_and_flames_drift_within_their_reach()
    {
        TestGrid.Build("H");
        var t = new SceneObject("torch");
        // Minimum and maximum are set equal, so any pick between them is 0.5 and neither the wait
        // nor the size of the flare varies between runs.
        var torch = t.AddComponent<Torch>();
        (torch.min_time, torch.max_time, torch.min_scale, torch.max_scale) = (0.5f, 0.5f, 0.5f, 0.5f);
        Frame();
        Frame(); // the first wait (0) is over: a flare
        float flare = t.Transform.LocalScale.X;
        // The top of the range is the resting scale 1 plus the flare of 0.5; the lower end leaves
        // room for settling that has already begun.
        Assert.InRange(flare, 1.3f, 1.5f);
        // Stays under the 0.5 s wait, so the next flare cannot lift the scale again before it is
        // read.
        Seconds(0.45f);
        Assert.InRange(t.Transform.LocalScale.X, 1f, flare - 0.1f);

        var f = new SceneObject("flame");
        var light = f.AddComponent<Light2D>();
        // Must be set before the first frame, when the flame takes the light's radius as its
        // max_value. The drift checked below runs from half of that, 3, to the full 6.
        light.OuterRadius = 6f;
        var flame = f.AddComponent<FlameLightAnim>();
        Frame();
        Assert.Equal(6f, flame.max_value);
        for (int i = 0; i < 120; i++)
        {
            Frame();
            Assert.InRange(light.OuterRadius, 3f, 6f);
        }
    }

    [Fact]
    public void Spinners_turn_steadily_and_hovering_props_bob_about_where_they_started()
    {
        TestGrid.Build("H");
        var spin = new SceneObject("wheel").AddComponent<ConstantRotation>();
        (spin.axis, spin.speed) = (new Vector3(0, 0, 1), 90f);
        var hover = new SceneObject("crystal");
        hover.Transform.Position = new Vector3(3, 1, 0);
        var idle = hover.AddComponent<Idle>();
        (idle.frequency, idle.amplitude) = (MathF.PI, 0.5f);
        // 90 degrees a second for one second gives the rotation of 90. The prop has been moving
        // meanwhile, yet initialPos must still hold the place where it started.
        Seconds(1f);
        Assert.Equal(90f, spin.Transform.Rotation, 1);
        Assert.Equal(new Vector3(3, 1, 0), idle.initialPos);
        float lo = 10f, hi = -10f;
        // Two seconds have to take in both ends of the swing: 1 - 0.5 = 0.5 and 1 + 0.5 = 1.5,
        // each compared to one decimal.
        for (int i = 0; i < 120; i++)
        {
            Frame();
            lo = MathF.Min(lo, hover.Transform.Position.Y);
            hi = MathF.Max(hi, hover.Transform.Position.Y);
        }
        Assert.Equal(0.5f, lo, 1);
        Assert.Equal(1.5f, hi, 1);
    }

    [Fact]
    public void A_random_look_comes_from_its_list_and_an_empty_list_keeps_the_own_sprite_and_says_so()
    {
        TestGrid.Build("H");
        var looks = new[] { SpriteRegistry.Get("hero"), SpriteRegistry.Get("crate") };
        var seen = new HashSet<string>();
        // With even odds, twenty picks from two looks miss one of them about once in 500,000 runs
        // (2 / 2^20), so the random choice does not make the test flicker.
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("flower " + i);
            var r = o.AddComponent<SpriteRenderer>();
            o.AddComponent<PickRandomSprite>().all = looks!;
            Frame();
            seen.Add(r.Sprite!.Name);
        }
        Assert.Equal(new[] { "crate", "hero" }, seen.OrderBy(s => s));

        var bare = new SceneObject("bare flower");
        var own = bare.AddComponent<SpriteRenderer>();
        own.SpriteName = "hero";
        // No list is assigned here. The sprite set by name must survive, and the error has to
        // quote this object's name, so an error about another object would not satisfy the check.
        bare.AddComponent<PickRandomSprite>();
        Frame();
        Assert.Equal("hero", own.Sprite!.Name);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'bare flower'"));
    }

    [Fact]
    public void Relays_run_their_list_set_a_trigger_on_every_child_and_start_loops_at_a_random_phase()
    {
        TestGrid.Build("H");
        var relay = new SceneObject("relay").AddComponent<AnimationEvent>();
        int runs = 0;
        relay.OnAnimationEvent.AddListener(() => runs++);
        relay.Execute();
        Assert.Equal(1, runs);

        var c = new AnimatorController("lamp");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        // Off has no way out except the Go trigger, so a lamp found in On must have received it.
        c.AddState("Off", new AnimationClip("off").AddFrame("hero", 1f)).AddTransition("On").When("Go");
        c.AddState("On", new AnimationClip("on", loop: true).AddFrame("hero", 1f));
        c.DefaultState = "Off";
        var group = new SceneObject("lamps").AddComponent<AnimationMultiple>();
        var animators = new List<Animator>();
        for (int i = 0; i < 2; i++)
        {
            var lamp = new SceneObject("lamp " + i);
            lamp.Transform.SetParent(group.Transform, keepWorld: false);
            lamp.AddComponent<SpriteRenderer>();
            var a = lamp.AddComponent<Animator>();
            a.Controller = c;
            animators.Add(a);
        }
        // One frame lets the animators enter Off before the trigger is set; the frame after
        // Execute lets them act on it.
        Frame();
        group.Execute("Go");
        Frame();
        Assert.All(animators, a => Assert.Equal("On", a.CurrentStateName));

        var o = new SceneObject("offset lamp");
        o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        anim.Controller = c;
        // This lamp never receives Go, so only initial_state can have brought it to On. The phase
        // is random, which is why just the state and the speed are compared.
        var offset = o.AddComponent<AnimOffset>();
        (offset.initial_state, offset.animation_speed) = ("On", 0.5f);
        Frame();
        Assert.Equal("On", anim.CurrentStateName);
        Assert.Equal(0.5f, anim.Speed);
    }

    [Fact]
    public void A_bursting_static_block_leaves_dust_where_it_stood_sounds_and_leaves_play()
    {
        var g = TestGrid.Build("H.B");
        var dust = new SceneObject("static dust");
        var dustSprite = dust.AddComponent<SpriteRenderer>();
        // The dust is a template: it stays inactive, and the burst is expected to leave a copy of
        // it in the scene.
        dust.SetActive(false);
        CustomResources.instance!.destroy_static_particles = dust;
        var block = g.Content(2, 0);
        var burst = block.SceneObject.AddComponent<ExplodeStatic>();
        burst.myContenido = block;
        // Called directly, so the end of the burst is tested without playing any animation up to
        // it.
        burst.EndExplode();
        Frame();
        Assert.Null(g[2, 0].myContenido);
        Assert.False(block.SceneObject.ActiveSelf);
        Assert.Equal(1, Count(Audio.static_clear.Path, Engine.Audio.SoundPlayKind.OneShot));
        // Copies are found by the start of their name, and the template is left out by comparing
        // its renderer, since its name matches too. Inactive objects are included so that a
        // surplus copy cannot go unnoticed.
        var made = Engine.Scenes.SceneQuery.FindAll<SpriteRenderer>(includeInactive: true).Where(r => r != dustSprite && r.SceneObject.Name.StartsWith("static dust")).ToArray();
        Assert.Equal(new Vector3(2, 0, 0), Assert.Single(made).Transform.Position);
    }

    /// <summary>
    /// The tolerance applies to the length of the difference, not to each axis on its own.
    /// </summary>
    private sealed class Vec3Close(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness gives no buckets that
        /// would guarantee it, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
