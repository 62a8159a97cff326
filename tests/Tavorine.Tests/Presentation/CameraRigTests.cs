/*
 * Checks the camera rig, CameraFollow, from outside: who is in the group it frames, how the view
 * is sized and moved, which virtual camera is live, and how shakes start, fade and pause. A
 * typical test makes a main camera, builds a small grid from text with TestGrid, changes the hero,
 * the group or a shake, then steps the game with Frame, Frames or Seconds and reads the result off
 * the camera or the rig. The stepping matters, since position, size and noise gain are read after
 * frames have run, while group edits show at once. Tests that read the camera's view call
 * MainCamera() before the first frame, and the last test leaves it out on purpose.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class CameraRigTests : PresentationTest
{
    /// <summary>
    /// Half the height seen at a distance through a vertical angle, which is what an orthographic
    /// size measures. For 20 units and 30 degrees it is 20 * tan(15°), about 5.36, and at 55
    /// degrees about 10.41.
    /// </summary>
    private static float SizeAt(float distance, float degrees) => distance * MathF.Tan(degrees * 0.5f * MathF.PI / 180f);

    [Fact]
    public void The_group_starts_with_the_hero_and_takes_other_members_once()
    {
        // The text is one row of cells: the hero in column 0 and a box in column 2, which is why
        // the box is read from (2, 0).
        var g = TestGrid.Build("H.B");
        var rig = g.Camera;
        var hero = g.Hero!.Transform;
        var box = g.Content(2, 0).Transform;
        Assert.Equal(new[] { hero }, rig.Group.Select(m => m.Target));

        rig.AddToGroup(box, 5f);
        // A second add of a known target changes nothing, so the radius stays 5 and does not
        // become 3. The hero, already in from the start, and a null target are passed over in the
        // same way.
        rig.AddToGroup(box, 3f);
        rig.AddToGroup(hero, 3f);
        rig.AddToGroup(null, 3f);
        Assert.Equal(new[] { hero, box }, rig.Group.Select(m => m.Target));
        Assert.Equal((1f, 5f), (rig.Group[1].Weight, rig.Group[1].Radius));

        // Neither call takes anything out: the hero stays through a removal by name, and a
        // transform that was never added is ignored without an error.
        rig.RemoveFromGroup(hero);
        rig.RemoveFromGroup(new SceneObject("stranger").Transform);
        Assert.Equal(2, rig.Group.Count);
        rig.RemoveFromGroup(box);
        Assert.Equal(new[] { hero }, rig.Group.Select(m => m.Target));
    }

    [Fact]
    public void Clearing_the_group_keeps_the_hero_and_destroys_the_other_objects_only_when_asked()
    {
        var g = TestGrid.Build("H");
        var rig = g.Camera;
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        rig.AddToGroup(a.Transform, 5f);
        // The flag says whether the objects behind the dropped members live on: true only takes
        // them out of the group, false destroys them as well. The hero stays a member either way.
        rig.ClearGroup(true);
        Assert.Single(rig.Group);
        Assert.True(a.IsAlive());

        rig.AddToGroup(a.Transform, 5f);
        rig.AddToGroup(b.Transform, 5f);
        rig.ClearGroup(false);
        Assert.Equal(new[] { g.Hero!.Transform }, rig.Group.Select(m => m.Target));
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());

        // Unlike ClearGroup, this drops the hero too, so the group is really empty until the next
        // frame refills it.
        rig.ClearGroupAll();
        Assert.Empty(rig.Group);
        Frame(); // a group left without members takes the hero again
        Assert.Equal(new[] { g.Hero.Transform }, rig.Group.Select(m => m.Target));
    }

    [Fact]
    public void Checking_the_group_drops_members_that_are_gone_or_switched_off_themselves()
    {
        var g = TestGrid.Build("H");
        var rig = g.Camera;
        var gone = new SceneObject("gone");
        var off = new SceneObject("off");
        var parentOff = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parentOff.Transform);
        // Three ways to be out of play: destroyed, switched off itself, and switched off only
        // through a parent. The check goes by a member's own flag, so the first two leave and the
        // child stays.
        foreach (var o in new[] { gone, off, child }) rig.AddToGroup(o.Transform, 5f);
        SceneObject.Destroy(gone);
        off.SetActive(false);
        parentOff.SetActive(false); // its own flag is still on

        rig.CheckActiveGroup();
        Assert.Equal(new[] { g.Hero!.Transform, child.Transform }, rig.Group.Select(m => m.Target));
    }

    [Fact]
    public void A_simple_member_is_a_point_above_it_and_duplicates_are_allowed()
    {
        var g = TestGrid.Build("H");
        var rig = g.Camera;
        var npc = new SceneObject("npc");
        npc.Transform.Position = new Vector3(3, 1, 0);
        // Each call hangs a new point under the npc, 2 units up, so (3, 1) gives (3, 3). There is
        // no check for duplicates, unlike in AddToGroup: the hero from the start, two points and
        // the hero again make 4.
        rig.AddToGroupSimple(npc.Transform);
        rig.AddToGroupSimple(npc.Transform);
        rig.AddToGroupSimple(g.Hero!.Transform);

        Assert.Equal(4, rig.Group.Count);
        var point = rig.Group[1].Target!;
        Assert.Equal(CameraFollow.TempPointName, point.Name);
        Assert.Same(npc.Transform, point.Parent);
        Assert.Equal(new Vector3(3, 3, 0), point.Position);
        // The hero gets no point above it; its own transform goes in, with radius 5.
        Assert.Same(g.Hero.Transform, rig.Group[3].Target);
        Assert.Equal(5f, rig.Group[3].Radius);
    }

    [Fact]
    public void The_camera_frames_the_hero_and_zooms_out_to_keep_added_members_in_view()
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H...");
        // The first frame already has the camera on the hero with no glide, so the values below
        // can be compared exactly.
        Frame();
        var normal = SizeAt(20f, 30f);
        Assert.Equal(new Vector2(0, 0), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y));
        Assert.Equal(-10f, cam.Transform.Position.Z);
        Assert.Equal(normal, cam.OrthographicSize, 3);

        var far = new SceneObject("point of interest");
        far.Transform.Position = new Vector3(12, 0, 0);
        g.Camera.AddToGroup(far.Transform, 5f);
        // Four seconds give the damped move and zoom time to settle, and the checks after it allow
        // only a small rounding difference.
        Seconds(4f);
        // The middle between the hero at 0 and the far point at 12, both counted with the same
        // weight.
        Assert.Equal(6f, cam.Transform.Position.X, 1);
        // both circles fit across (6 + 5 each side, over the aspect), below the widest angle
        Assert.Equal(11f / (16f / 9f), cam.OrthographicSize, 1);
        Assert.True(cam.OrthographicSize > normal);

        // At 60 the group would need (30 + 5) / (16 / 9), about 19.7, so the zoom stops at its
        // widest angle, 55 degrees, with a size of about 10.41.
        far.Transform.Position = new Vector3(60, 0, 0);
        Seconds(4f);
        Assert.Equal(SizeAt(20f, 55f), cam.OrthographicSize, 2);
    }

    [Theory]
    [InlineData(CameraFollow.camera_type.normal, 20f)]
    [InlineData(CameraFollow.camera_type.close, 15f)]
    [InlineData(CameraFollow.camera_type.far, 25f)]
    public void Each_camera_type_frames_at_its_distance(CameraFollow.camera_type type, float distance)
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H");
        g.Camera.SetDefaultCamera(type);
        Frame();
        Assert.Equal(distance, g.Camera.CurrentFramingDistance);
        // Worked through: normal gives max(5, 5.36) = 5.36, close gives max(5, 4.02) = 5, so there
        // the hero's circle decides, and far gives max(5, 6.70) = 6.70.
        Assert.Equal(distance, CameraFollow.FramingDistance(type));
        // the hero's circle (radius 5) is the least the view holds; the narrowest angle is the closest it gets
        Assert.Equal(MathF.Max(5f, SizeAt(distance, 30f)), cam.OrthographicSize, 3);
    }

    [Fact]
    public void The_camera_follows_the_hero_smoothly_and_stops_and_resumes_following()
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H");
        Frame();
        var hero = g.Hero!.Transform;
        // The hero is placed directly, without a grid move, so the camera's own damping is the
        // only thing that smooths the 3 units.
        hero.Position = new Vector3(3, 0, 0);
        Frame();
        float x1 = cam.Transform.Position.X;
        Assert.InRange(x1, 0.05f, 1f); // on its way, not a cut
        Frame();
        Assert.True(cam.Transform.Position.X > x1);
        Seconds(2f);
        Assert.Equal(3f, cam.Transform.Position.X, 2);

        g.Camera.StopFollowing();
        // The hero moves 7 units away while following is off. The camera must still be at 3 a
        // second later, and must then find the new place by itself once following resumes.
        hero.Position = new Vector3(-4, 0, 0);
        Seconds(1f);
        Assert.Equal(3f, cam.Transform.Position.X, 2);
        g.Camera.ResumeFollowing();
        Seconds(2f);
        Assert.Equal(-4f, cam.Transform.Position.X, 2);
    }

    [Fact]
    public void Crossing_into_another_area_freezes_the_view_under_the_cover_and_then_frames_the_hero_there()
    {
        var cam = MainCamera();
        // The East area is shifted by 3, so its first cell lies at world x = 3, right beside the
        // hero's cell at x = 2. Both areas must name each other as connected before Start for the
        // step across.
        var g = new TestGrid().AddArea("West", new[] { "..H" }).AddArea("East", new[] { "..." }, new Vector3(3, 0, 0));
        g.Areas[0].connected_with.Add(g.Areas[1]);
        g.Areas[1].connected_with.Add(g.Areas[0]);
        g.Start();
        Cover();
        Seconds(2f);
        Assert.Equal(2f, cam.Transform.Position.X, 2);

        g.Line.last_input_direction = MathX.Right;
        g.Line.MoveInit(g[2, 0], MathX.Right, true);
        // Following stops inside MoveInit itself, before any frame has run, so the view never
        // starts to slide after the hero.
        Assert.False(g.Camera.following);
        int frozen = 0;
        // Counts the frames for which the view is held and checks in each that it still shows the
        // old place. The count must be above 0, or the loop body would have checked nothing.
        for (Frame(); !g.Camera.following; Frame(), frozen++)
            Assert.Equal(2f, cam.Transform.Position.X, 2);
        Assert.True(frozen > 0);
        Seconds(2f);
        Assert.Same(g.Areas[1], Area.active_area);
        Assert.False(Transition.instance!.on_transition);
        Assert.Equal(3f, cam.Transform.Position.X, 2);
        Assert.Equal(new Vector3(3f, 0f, 0f), g.Hero!.Transform.Position);
    }

    [Fact]
    public void Reset_camera_jumps_onto_the_hero_and_the_default_camera_can_be_forced()
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H");
        Frame();
        g.Hero!.Transform.Position = new Vector3(5, 2, 0);
        // One frame after the reset the camera is exactly on the hero, where the plain follow
        // would have covered only part of the way.
        g.Camera.ResetCamera();
        Frame();
        Assert.Equal(new Vector3(5, 2, -10), cam.Transform.Position);

        var other = new SceneObject("zone camera").AddComponent<VirtualCamera>();
        // Priority decides which camera is live, and 50 beats the default one. Forcing raises the
        // default camera to ForcedPriority, and resetting it lets the other win again.
        other.Priority = 50;
        Frame();
        Assert.Same(other, Brain(cam).ActiveVirtualCamera);
        g.Camera.ForceDefaultCamera();
        Frame();
        Assert.Same(g.Camera.default_cam, Brain(cam).ActiveVirtualCamera);
        Assert.Equal(CameraFollow.ForcedPriority, g.Camera.default_cam!.Priority);
        g.Camera.ResetDefaultCamera();
        Frame();
        Assert.Same(other, Brain(cam).ActiveVirtualCamera);

        // another camera can be told to follow the group, and to stop following
        g.Camera.UpdateFollow();
        Assert.Same(g.Camera.tGroup!.Transform, other.Follow);
        g.Camera.DisableFollow();
        Assert.Null(other.Follow);
        g.Camera.EnableFollow();
        Assert.Same(g.Camera.tGroup.Transform, other.Follow);
        Assert.NotNull(other.GetComponent<CameraNoise>()); // the shake goes to whichever camera is live
        Assert.Same(other.GetComponent<CameraNoise>(), g.Camera.currentNoise);
    }

    [Fact]
    public void A_held_shake_lasts_until_its_end_is_asked_for_then_fades_out_over_a_second()
    {
        MainCamera();
        var rig = TestGrid.Build("H").Camera;
        Frame();
        // A held shake has no duration, so after 2 seconds the gain is still the full 3.
        rig.ShakeStart(3f);
        Seconds(2f);
        Assert.Equal(3f, Gain(rig));

        rig.ShakeEnd();
        Seconds(0.5f);
        // Half of the one-second fade is over, so the gain is near 3 * 0.5 = 1.5. The further 0.55
        // seconds carry it just past the end.
        Assert.InRange(Gain(rig), 1.4f, 1.6f);
        Seconds(0.55f);
        Assert.Equal(0f, rig.noiseAmplitudeValue);
        Frame();
        Assert.Equal(0f, Gain(rig));
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(2f, 120)]
    public void A_fading_shake_ends_in_exactly_its_number_of_frames(float seconds, int frames)
    {
        MainCamera();
        var rig = TestGrid.Build("H").Camera;
        Frame();
        rig.ShakeStart(3f);
        Frame();
        // The one-second row goes through ShakeEnd, whose fade has that fixed length; the others
        // replace the held shake by a timed one. At 60 frames a second, 0.5 seconds must end in
        // frame 30, not 29 or 31.
        if (seconds == 1f) rig.ShakeEnd();
        else rig.TimedShake(3f, seconds);
        Frames(frames - 1);
        Assert.True(rig.noiseAmplitudeValue > 0f);
        Frame();
        Assert.Equal(0f, rig.noiseAmplitudeValue);
        Assert.Equal(0f, rig.shake_current_time);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 2f)]
    public void A_timed_shake_fades_from_its_intensity_to_nothing_over_its_duration(float intensity, float duration)
    {
        MainCamera();
        var rig = TestGrid.Build("H").Camera;
        Frame();
        rig.TimedShake(intensity, duration);
        Frame();
        Assert.Equal(intensity, Gain(rig));
        // One frame was already spent on reading the full intensity, so it is taken off here to
        // land on the middle of the fade.
        Seconds(duration / 2f - 1f / 60f);
        Assert.InRange(Gain(rig), intensity * 0.45f, intensity * 0.55f);
        Seconds(duration / 2f + 0.05f);
        Assert.Equal(0f, Gain(rig));
        Assert.Equal(0f, rig.shake_current_time);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_timed_shake_without_a_duration_does_not_shake_at_all(float duration)
    {
        MainCamera();
        var rig = TestGrid.Build("H").Camera;
        Frame();
        // A shake is already running when the call without a duration arrives. Three seconds are
        // longer than that shake, so any gain left at the end would come from a shake that never
        // stops.
        rig.TimedShake(2f, 1f);
        Frame();
        rig.TimedShake(3f, duration);
        Seconds(3f);
        Assert.Equal(0f, Gain(rig));
        Assert.Equal(0f, rig.noiseAmplitudeValue);
    }

    [Fact]
    public void With_the_setting_off_nothing_shakes_and_a_running_shake_pauses_until_it_is_on_again()
    {
        MainCamera();
        var rig = TestGrid.Build("H").Camera;
        bool allowed = false;
        // The lambda captures the local variable, so changing allowed later switches the setting
        // for the running rig.
        CameraFollow.ScreenShakeSetting = () => allowed;
        Frame();
        rig.TimedShake(2f, 0.5f);
        Seconds(1f);
        Assert.Equal(0f, Gain(rig));

        allowed = true;
        rig.TimedShake(2f, 1f);
        Seconds(0.25f);
        float mid = Gain(rig);
        // A quarter of the way through one second: 2 * 0.75 = 1.5.
        Assert.InRange(mid, 1.4f, 1.6f);
        allowed = false;
        // The pause is longer than the whole shake. If time ran on during it, the gain would be 0
        // after the setting comes back, not close to mid.
        Seconds(2f);
        Assert.Equal(0f, Gain(rig));
        allowed = true;
        Frame();
        Assert.InRange(Gain(rig), mid - 0.1f, mid); // the decay goes on from where it paused
    }

    [Fact]
    public void The_player_s_screen_shake_setting_on_the_game_master_decides_whether_the_channel_shakes()
    {
        MainCamera();
        var g = TestGrid.Build("H");
        var rig = g.Camera;
        Frame();
        g.Master.screenshake = false;
        ShakeSO.Instance.TimedShake05();
        // This shake is held, so had it been accepted with the setting off, it would still be at 3
        // when the setting comes on. The 2 read at the end belongs to the timed shake alone.
        ShakeSO.Instance.ShakeStart(3f);
        Frame();
        Assert.Equal(0f, Gain(rig));
        Assert.Equal(0f, rig.noiseAmplitudeValue);

        g.Master.screenshake = true;
        ShakeSO.Instance.TimedShake05();
        Frame();
        Assert.Equal(2f, Gain(rig));
    }

    [Fact]
    public void The_rig_on_the_camera_brings_its_own_brain_but_leaves_a_camera_elsewhere_where_the_scene_put_it()
    {
        var g = TestGrid.Build("H");
        g.Hero!.Transform.Position = new Vector3(2, 1, 0);
        var still = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The rig sits on another object here, so it neither adds a brain to this camera nor moves
        // it, though the hero stands at (2, 1).
        Frames(3);
        Assert.Null(still.GetComponent<CameraBrain>());
        Assert.Equal(Vector3.Zero, still.Transform.Position);

        SceneObject.Destroy(g.Camera);
        Frame();
        var rigged = new SceneObject("Rig Camera") { Tag = Camera.MainCameraTag };
        // The object is switched off while it is put together, so the camera and the rig are both
        // present when it comes on.
        rigged.SetActive(false);
        var cam = rigged.AddComponent<Camera>();
        var rig = rigged.AddComponent<CameraFollow>();
        rigged.SetActive(true);
        // Only one enabled camera should carry the main tag, so that the rig's own is the one in
        // use.
        still.Enabled = false;
        Frame();
        Assert.Same(rigged.GetComponent<CameraBrain>(), rig._brain);
        Assert.Equal(new Vector3(2, 1, 0), cam.Transform.Position);
        Assert.False(cam.AntiAliasing);
    }

    [Fact]
    public void The_rig_without_a_main_camera_keeps_its_group_and_shake_state()
    {
        var g = TestGrid.Build("H");
        g.Camera.StopFollowing();
        g.Camera.ResumeFollowing();
        g.Camera.ResetCamera();
        // With no camera there is no noise component to write to, yet the amplitude still counts
        // as rig state, and none of these calls may throw.
        g.Camera.TimedShake(2f, 1f);
        Frame();
        Assert.Null(g.Camera._brain);
        Assert.Null(g.Camera.currentNoise);
        Assert.True(g.Camera.noiseAmplitudeValue > 0f);
        Assert.Single(g.Camera.Group);
    }
}
