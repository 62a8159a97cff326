/*
 * Checks how a virtual camera's own position is worked out from its target: damping, screen
 * offset, dead zone, confinement and extensions. A camera going live starts on its target, so most
 * tests first run one frame to settle there, then move the target and measure how far the view has
 * come. Expected damped positions use the step 1 - e^(-dt / damping), the share of the gap closed
 * in one frame. The brain cuts throughout, so no blend mixes into the numbers.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;

namespace Engine.Tests.CameraRig;

public class FollowTests : CameraRigTest
{
    /// <summary>Pins x (like an axis lock) after the position stage and records every stage it sees.</summary>
    private sealed class LockX : CameraRigExtension
    {
        public float X;
        public bool Throw;
        public readonly List<CameraStage> Stages = new();

        /// <summary>
        /// The stage is recorded before anything can throw, and a throw leaves the state untouched.
        /// Only x is replaced, and only at the Position stage, so confinement and noise still run
        /// on the pinned value.
        /// </summary>
        protected override void OnCameraStage(VirtualCamera camera, CameraStage stage, ref CameraRigState state, float deltaTime)
        {
            Stages.Add(stage);
            if (Throw) throw new InvalidOperationException("broken lock");
            if (stage == CameraStage.Position) state.RawPosition = state.RawPosition with { X = X };
        }
    }

    /// <summary>
    /// Damping can be set before the first frame because a camera going live lands on its target
    /// regardless; every later move is eased.
    /// </summary>
    private (Transform Hero, VirtualCamera Cam) FollowingCamera(Vector2 damping)
    {
        var hero = Point("Hero", 0, 0);
        var v = Vcam("Follow", 10, hero);
        v.Damping = damping;
        Frame(Dt); // goes live exactly on the hero
        AssertShown(0, 0);
        return (hero, v);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(0.125f)]
    public void Damping_closes_all_but_1_over_e_of_the_gap_per_time_constant_whatever_the_frame_rate(float dt)
    {
        var (hero, _) = FollowingCamera(new Vector2(0.5f, 0.25f));
        hero.Position = new Vector3(10, -8, 0);

        // Each rate covers the same 0.5 s: 50 frames, 10 or 4. That is one time constant on x,
        // reaching about 6.32, and two on y, reaching about -6.92.
        int frames = (int)MathF.Round(0.5f / dt);
        Frames(frames, dt);
        Assert.Equal(10f - 10f / MathF.E, Shown.X, 2);
        Assert.Equal(-8f + 8f / (MathF.E * MathF.E), Shown.Y, 2); // two time constants on y

        // Eleven time constants in all on x leave a gap of 10 / e^11, under 0.0002, which rounds
        // away at three decimals.
        Frames(frames * 10, dt);
        AssertShown(10, -8, 3);
    }

    [Fact]
    public void Zero_damping_follows_exactly_and_per_axis()
    {
        var (hero, _) = FollowingCamera(new Vector2(0f, 1f));
        hero.Position = new Vector3(7, 3, 0);
        Frame(Dt);
        Assert.Equal(7f, Shown.X);
        // One frame at a time constant of 1 s closes about 11.7% of the gap of 3, roughly 0.35.
        Assert.InRange(Shown.Y, 0.1f, 1f); // y lags behind
    }

    [Fact]
    public void Paused_time_holds_a_damped_camera_unless_the_brain_runs_on_unscaled_time()
    {
        var (hero, _) = FollowingCamera(new Vector2(0.5f, 0.5f));
        hero.Position = new Vector3(10, 0, 0);
        // A time scale of 0 makes the scaled frame time 0, and the damped step 1 - e^0 is then 0.
        // Unscaled time keeps running, so the same damping moves again below.
        Host.TimeScale = 0f;
        Frames(5, Dt);
        AssertShown(0, 0);

        Brain.UseUnscaledTime = true;
        Frames(40, Dt);
        AssertShown(10, 0, 3);
    }

    [Fact]
    public void Forcing_a_position_skips_damping_and_following_eases_on_from_there()
    {
        var (hero, v) = FollowingCamera(new Vector2(1f, 1f));
        hero.Position = new Vector3(10, 0, 0);
        v.ForcePosition(new Vector3(10, 0, 55));
        Assert.Equal(new Vector3(10, 0, -10), v.Transform.Position); // its own z stays
        Frame(Dt);
        AssertShown(10, 0);
        Assert.Equal(-10f, Cam.Transform.Position.Z);

        v.ForcePosition(new Vector3(-10, 0, 0));
        Frame(Dt);
        float step = 1f - MathF.Exp(-Dt / 1f);
        // The damped step starts from the forced x: 20 * 0.1175 of the gap to the hero is closed,
        // which gives about -7.65.
        AssertShown(-10 + 20 * step, 0);
    }

    [Fact]
    public void A_camera_going_live_starts_on_its_target_unless_it_was_just_forced()
    {
        var hero = Point("Hero", 0, 0);
        var zone = Vcam("Zone", 20, hero);
        zone.Damping = new Vector2(1f, 1f);
        Frame(Dt);
        zone.SceneObject.SetActive(false);
        hero.Position = new Vector3(30, 0, 0);
        // Lets the brain run a frame without the camera, so that switching it on again counts as
        // going live anew.
        Frame(Dt);

        zone.SceneObject.SetActive(true); // its last state is stale: no easing from x 0
        Frame(Dt);
        AssertShown(30, 0);

        zone.SceneObject.SetActive(false);
        Frame(Dt);
        zone.SceneObject.SetActive(true);
        // Forced after switching on but before the frame that makes it live, so easing starts at
        // 5. One step towards 30 gives about 7.94.
        zone.ForcePosition(new Vector3(5, 0, 0));
        Frame(Dt);
        Assert.InRange(Shown.X, 5.01f, 9f); // eased off the forced point, not snapped to the hero at 30
    }

    [Fact]
    public void The_screen_offset_places_the_target_off_centre_and_the_dead_zone_lets_it_wander()
    {
        var hero = Point("Hero", 0, 0);
        var v = Vcam("Follow", 10, hero);
        // The offset is a fraction of the view measured from its centre: 0.5 + 0.25 and 0.5 - 0.1.
        // In a view 10 units across, that puts the camera at (-2.5, 1).
        v.ScreenOffset = new Vector2(0.25f, -0.1f);
        Frame(Dt);
        var vp = Cam.WorldToViewportPoint(hero.Position);
        Assert.Equal(0.75f, vp.X, 4);
        Assert.Equal(0.4f, vp.Y, 4);

        v.ScreenOffset = Vector2.Zero;
        v.DeadZone = new Vector2(0.4f, 0.4f); // 4 of the 10 units: the target may stray 2 either way
        Frame(Dt);
        AssertShown(-2, 1); // x moved just enough to bring the target to the zone's edge; y was inside
        // Snapping ignores the dead zone and centres the target exactly, which gives the next
        // steps a known start.
        v.Snap();
        Frame(Dt);
        AssertShown(0, 0);
        // Both distances are within the 2 allowed, y exactly on the edge, so the camera stays. At
        // x 5 it moves just enough to leave the target 2 away, hence 3.
        hero.Position = new Vector3(1.5f, -2f, 0);
        Frame(Dt);
        AssertShown(0, 0);
        hero.Position = new Vector3(5f, -2f, 0);
        Frame(Dt);
        AssertShown(3, 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(8f, 3f, 5f, 0f)]      // x stops 5 short of the right edge, y is centred (box height = view height)
    [InlineData(-30f, -9f, -5f, 0f)]
    [InlineData(4f, 0f, 4f, 0f)]
    public void Confinement_keeps_the_view_inside_the_box(float heroX, float heroY, float x, float y)
    {
        var hero = Point("Hero", heroX, heroY);
        var v = Vcam("Follow", 10, hero);
        v.Confine = true;
        // The box is 20 by 10 and the view 10 by 10, so the camera's x may range from -5 to 5
        // while its y has only 0 left.
        v.ConfineMin = new Vector2(10, 5);  // corners in any order
        v.ConfineMax = new Vector2(-10, -5);
        Frame(Dt);
        AssertShown(x, y);
        var view = Cam.ViewRect;
        Assert.InRange(view.XMin, -10.0001f, 10f);
        Assert.InRange(view.XMax, -10f, 10.0001f);
    }

    [Fact]
    public void An_extension_adjusts_the_raw_position_after_each_stage_and_damping_keeps_the_adjustment()
    {
        var (hero, v) = FollowingCamera(new Vector2(0.5f, 0f));
        var lockX = v.SceneObject.AddComponent<LockX>();
        lockX.X = -3f;
        Frame(Dt);
        // One frame passes each stage once, in this order, so a lock made at Position comes before
        // confinement and noise.
        Assert.Equal(new[] { CameraStage.Size, CameraStage.Position, CameraStage.Confine, CameraStage.Noise }, lockX.Stages);
        AssertShown(-3, 0);

        hero.Position = new Vector3(20, 6, 0);
        Frames(3, Dt);
        AssertShown(-3, 6);

        // released, the camera eases from the locked x, not from where it would have been
        lockX.Enabled = false;
        int before = lockX.Stages.Count;
        Frame(Dt);
        Assert.Equal(before, lockX.Stages.Count);
        // The disabled extension gets no more calls, and x eases from -3 towards 20: 23 * 0.221
        // makes about 2.09.
        Assert.Equal(-3 + 23 * (1 - MathF.Exp(-Dt / 0.5f)), Shown.X, 3);
    }

    [Fact]
    public void A_throwing_extension_is_logged_and_the_camera_still_follows()
    {
        var (hero, v) = FollowingCamera(Vector2.Zero);
        var broken = v.SceneObject.AddComponent<LockX>();
        broken.Throw = true;
        // With no damping the camera must reach the hero in one frame, so a stage lost to the
        // exception would show in the position.
        hero.Position = new Vector3(4, 4, 0);
        Frame(Dt);
        AssertShown(4, 4);
        Assert.True(LogSink.Contains("broken lock", LogLevel.Error));
    }

    [Fact]
    public void A_camera_that_follows_nothing_or_a_destroyed_target_sits_where_its_object_is()
    {
        var hero = Point("Hero", 6, 1);
        var v = Vcam("Follow", 10, hero);
        Frame(Dt);
        AssertShown(6, 1);
        Assert.Equal(new Vector3(6, 1, -10), v.Transform.Position); // the object shows where it looks

        // A destroyed target counts as none. Following had already moved the camera's object to
        // (6, 1), so the view stays there instead of falling back to where the object was made.
        SceneObject.Destroy(hero.SceneObject);
        Frames(2, Dt);
        AssertShown(6, 1);

        v.Follow = null;
        v.Transform.Position = new Vector3(-2, 2, -10);
        Frame(Dt);
        AssertShown(-2, 2);
    }
}
