/*
 * Tests the points the camera can follow, and the camera-dependent sprite lean and projection. The
 * FollowPoint tests call Step with fixed times after one real frame, which makes distances and
 * pauses exact, while the other components are driven by whole frames. A grid is built first
 * wherever a hero is needed, because the points place themselves on her.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class FollowPointTests : PresentationTest
{
    private static float Wreckage() => Sound.GetGlobalParameter(FollowPoint.WreckageParam);

    /// <summary>
    /// The grid must already be built, since the frame run here places the point on its hero. Tests
    /// move the hero only afterwards, so the gap they create is known.
    /// </summary>
    private FollowPoint Point()
    {
        var p = new SceneObject("follow point").AddComponent<FollowPoint>();
        Frame(); // its first frame puts it on the hero
        return p;
    }

    [Fact]
    public void With_inertia_the_point_never_outruns_its_limit_and_the_wreckage_sound_peaks_at_that_speed()
    {
        var g = TestGrid.Build("H");
        var p = Point();
        Assert.Equal(g.Hero!.Transform.Position, p.Transform.Position);
        Assert.False(p.with_intertia);
        p.with_intertia = true;
        // Puts the hero far enough away for the point to reach its top speed within 200 steps of
        // 0.02, which is 4 seconds.
        g.Hero.Transform.Position = new Vector3(200, 0, 0);
        float peak = 0f, fastest = 0f;
        for (int i = 0; i < 200; i++)
        {
            p.Step(0.02f);
            fastest = MathF.Max(fastest, p.velocity.Length());
            peak = MathF.Max(peak, Wreckage());
        }
        // The lower bound keeps the test from passing with a point that hardly moves, which would
        // never outrun its limit either.
        Assert.InRange(fastest, 0.5f * p.max, p.max);
        Assert.Equal(1f, peak, 4);
        Assert.True(p.Transform.Position.X > 20f);
    }

    [Fact]
    public void A_wrap_makes_the_point_glide_with_less_friction_which_then_recovers()
    {
        var g = TestGrid.Build("H");
        var p = Point();
        Assert.Equal(p.friction_base, p.friction_current);
        p.with_intertia = true;
        p.UpdateValue();
        Assert.Equal(p.friction_loop, p.friction_current);
        // These steps add up to 2 seconds, enough for the friction to climb from its loop value
        // back to its base value within three decimals.
        for (int i = 0; i < 100; i++) p.Step(0.02f);
        Assert.Equal(p.friction_base, p.friction_current, 3);
        _ = g;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_holds_the_point_for_half_a_second_then_it_moves_in_the_step_the_pause_ends(bool inertia)
    {
        var g = TestGrid.Build("H");
        var p = Point();
        p.with_intertia = inertia;
        p.HitDelay();
        g.Hero!.Transform.Position = new Vector3(5, 0, 0);
        // Steps of 0.125 have no rounding error in binary, so three make exactly 0.375, still
        // inside the pause, and the fourth ends it at exactly 0.5. That is why the clock can be
        // compared with 0 below.
        for (int i = 0; i < 3; i++)
        {
            p.Step(0.125f);
            Assert.Equal(0f, p.Transform.Position.X);
        }
        p.Step(0.125f);
        Assert.Equal(0f, p.current_time);
        Assert.True(p.Transform.Position.X > 0f);
    }

    [Fact]
    public void Without_inertia_the_point_closes_a_part_of_the_gap_each_step_and_can_aim_between_two_targets()
    {
        var g = TestGrid.Build("H");
        var p = Point();
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, 8, 0);
        p.follow_middle_point = true;
        p.target_2 = other.Transform;
        // The hero is at (0, 0) and the other target at (0, 8), so the aim is (0, 4). Speed 10
        // times 0.05 covers 0.5 of that gap, which gives y = 2.
        p.Step(0.05f); // half of the gap at speed 10
        Assert.Equal(new Vector3(0, 2, 0), p.Transform.Position);
        g.Hero!.Transform.Position = new Vector3(4, 0, 0);
        // Jumps to the hero at (4, 0, 0) and not to the middle point (2, 4, 0), although
        // follow_middle_point was set, and leaves no velocity behind.
        p.Immediate();
        Assert.Equal(new Vector3(4, 0, 0), p.Transform.Position);
        Assert.Equal(Vector3.Zero, p.velocity);
    }

    [Fact]
    public void The_hero_point_holds_from_her_wrap_until_the_end_of_that_move_then_joins_her_again()
    {
        var g = TestGrid.Build("H..");
        var point = new SceneObject("hero point").AddComponent<YornaFollowPoint>();
        Frame();
        bool wrapped = false;
        SlotLine.OnPlayerLoop += () => wrapped = true;
        // The move is started directly, without input, so the line's direction and block flag are
        // set by hand. Going left from column 0 of three wraps the hero to column 2.
        g.Line.last_input_direction = new Vector3(-1, 0, 0);
        g.Line.movement_blocked_this_frame = false;
        g.Line.MoveInit(g[0, 0], new Vector3(-1, 0, 0), true);
        Vector3? held = null;
        for (int i = 0; g.Line.on_movement; i++)
        {
            // Stops the test with a failure if the move never ends, instead of looping for ever.
            Assert.True(i < 600);
            Frame();
            // Skips the frames before the wrap and also the frame in which the move ends, because
            // the pause may already be lifted in that one.
            if (!wrapped || !g.Line.on_movement) continue;
            Assert.True(point.follow_paused);
            held ??= point.Transform.Position;
            Assert.Equal(held, point.Transform.Position);
        }
        // Without this the test would pass even if no frame had ever reached the checks inside the
        // loop.
        Assert.NotNull(held);
        Assert.False(point.follow_paused);
        Frame();
        Assert.Equal(g.Hero!.Transform.Position, point.Transform.Position);
        Assert.Equal(2f, point.Transform.Position.X, 3);
    }

    [Fact]
    public void The_average_point_sits_at_the_mean_of_its_objects_on_the_ground_plane()
    {
        GridTestRoom();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(2, 4, 3);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(-4, 0, 1);
        var avg = new SceneObject("avg").AddComponent<FollowAvgPoint>();
        avg.positions = new[] { a.Transform, b.Transform };
        Frame();
        // The means are (2 - 4) / 2 = -1 and (4 + 0) / 2 = 2. The depths 3 and 1 are ignored and z
        // is 0.
        Assert.Equal(new Vector3(-1, 2, 0), avg.Transform.Position);
    }

    [Fact]
    public void A_hero_slot_point_with_a_body_walks_to_her_at_ten_units_a_second()
    {
        var g = TestGrid.Build("H");
        var o = new SceneObject("slot point");
        o.Transform.Position = new Vector3(-10, 0, 0);
        o.SetActive(false);
        o.AddComponent<Engine.Physics.PhysicsBody>();
        var follow = o.AddComponent<FollowCharSlot>();
        o.SetActive(true);
        Assert.Equal(g.Hero!.Transform.Position, o.Transform.Position); // enabling puts it on her
        // Enabling has just moved it onto the hero, so it is put back. Half a second at 10 units a
        // second covers 5 of the 10 units, hence about -5.
        o.Transform.Position = new Vector3(-10, 0, 0);
        Seconds(0.5f);
        Assert.InRange(o.Transform.Position.X, -5.4f, -4.6f);
        _ = follow;
    }

    [Fact]
    public void Sprites_lean_with_the_camera_ten_degrees_less_in_the_frame_the_camera_tilts()
    {
        var cam = MainCamera();
        cam.Transform.LocalTiltX = 20f;
        var root = new SceneObject("leaning props");
        root.SetActive(false);
        var simple = new SceneObject("simple");
        simple.Transform.SetParent(root.Transform, keepWorld: false);
        var flower = new SceneObject("flower");
        flower.Transform.SetParent(simple.Transform, keepWorld: false);
        flower.AddComponent<SpriteRenderer>();
        var complex = new SceneObject("complex");
        complex.Transform.SetParent(root.Transform, keepWorld: false);
        var tree = new SceneObject("tree");
        tree.Transform.SetParent(complex.Transform, keepWorld: false);
        root.AddComponent<ManualRotation>();
        // The whole tree is in place before the root goes on, and the lean of 20 - 10 = 10 is
        // there without waiting for a frame.
        root.SetActive(true);
        Assert.Equal((10f, 10f), (flower.Transform.LocalTiltX, tree.Transform.LocalTiltX));

        cam.Transform.LocalTiltX = 25f;
        Frame();
        Assert.Equal((15f, 15f), (flower.Transform.LocalTiltX, tree.Transform.LocalTiltX));
        Assert.Equal(0f, complex.Transform.LocalTiltX); // only the children of the second child lean
    }

    /// <summary>
    /// The first row is symmetric, so its off-centre terms are 0. The second gives M23 = (0.15 -
    /// 0.25) / (0.15 + 0.25) = -0.25 and so tests them.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0.2f, -0.2f, 0.2f)]
    [InlineData(-0.1f, 0.3f, -0.25f, 0.15f)]
    public void The_custom_projection_maps_the_frustum_corners_onto_the_clip_cube(float l, float r, float b, float t)
    {
        var cam = MainCamera();
        var proj = new SceneObject("projection").AddComponent<CustomProjection>();
        (proj.left, proj.right, proj.bottom, proj.top) = (l, r, b, t);
        Frame();
        var m = cam.ProjectionMatrix!.Value;
        float n = cam.NearClip, f = cam.FarClip;
        Assert.Equal(2f * n / (r - l), m.M11, 5);
        Assert.Equal((t + b) / (t - b), m.M23, 5);
        Assert.Equal(-2f * f * n / (f - n), m.M34, 3);
        // This entry makes w equal to -z, which is positive for points in front of a camera that
        // looks down the negative z axis.
        Assert.Equal(-1f, m.M43);

        // The matrix is laid out for column vectors, but Vector4.Transform multiplies a row vector
        // from the left, so it has to be transposed first.
        var columns = Matrix4x4.Transpose(m);
        static Vector3 Ndc(Vector4 c) => new(c.X / c.W, c.Y / c.W, c.Z / c.W);
        var near = Ndc(Vector4.Transform(new Vector4(l, b, -n, 1), columns));
        // The far corner lies on the same ray as the near corner (r, t), so both are scaled by f /
        // n.
        var far = Ndc(Vector4.Transform(new Vector4(r * f / n, t * f / n, -f, 1), columns));
        Assert.Equal(-1f, near.X, 4);
        Assert.Equal(-1f, near.Y, 4);
        Assert.Equal(-1f, near.Z, 3);
        Assert.Equal(1f, far.X, 3);
        Assert.Equal(1f, far.Y, 3);
        Assert.Equal(1f, far.Z, 3);
    }

    private static void GridTestRoom() => TestGrid.Build("H");
}
