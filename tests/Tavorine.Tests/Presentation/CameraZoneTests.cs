/*
 * Checks what changes the view by place: zones that switch on their own camera, a corridor that
 * zooms out and raises the wind, an axis lock, and a list that runs when a camera blend ends.
 * Helpers build each object in code and put the hero inside or outside it, either with a real grid
 * move or by setting the position. Frames are then stepped so that triggers, framing and blends
 * can react. The zone tests separate two paths: a move, where the switch waits for the slide to
 * end, and a direct check on a load or when a zone is enabled.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class CameraZoneTests : PresentationTest
{
    private static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>
    /// Starts one step from cell (x, y). The per-frame block is cleared first so that an earlier
    /// move in the same frame can't hold this one back. The move is only started here; RunToEnd or
    /// a loop must step it.
    /// </summary>
    private static void Move(TestGrid g, int x, int y, Vector3 dir)
    {
        g.Line.last_input_direction = dir;
        g.Line.movement_blocked_this_frame = false;
        g.Line.MoveInit(g[x, y], dir, true);
    }

    private void RunToEnd(TestGrid g)
    {
        for (int i = 0; g.Line.on_movement; i++)
        {
            // 600 frames are ten seconds at 60 a second, far longer than a step, so a stuck move
            // fails the test instead of hanging it.
            Assert.True(i < 600, "the move never ended");
            Frame();
        }
    }

    /// <summary>A square zone from x0 to x1 around row 0, with its camera (priority 20) as the first child, switched off.</summary>
    private static SetCustomCamera Zone(float x0, float x1)
    {
        var o = new SceneObject("camera zone");
        var poly = o.AddComponent<PolygonCollider>();
        poly.IsTrigger = true;
        poly.Points = new[] { new Vector2(x0, -1), new Vector2(x1, -1), new Vector2(x1, 1), new Vector2(x0, 1) };
        var cam = new SceneObject("zone camera");
        // The camera must be child 0, since ZoneCamera looks it up by that index.
        cam.Transform.SetParent(o.Transform, keepWorld: false);
        cam.AddComponent<VirtualCamera>().Priority = 20;
        cam.SetActive(false);
        // Added last, because in a running game the zone checks for the hero as soon as it is
        // enabled, and by then its outline and camera must exist.
        return o.AddComponent<SetCustomCamera>();
    }

    private static SceneObject ZoneCamera(SetCustomCamera z) => z.Transform.GetChild(0).SceneObject;

    [Fact]
    public void The_zone_camera_switches_on_after_the_move_that_brings_the_hero_in_and_off_after_the_one_that_takes_her_out()
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H...");
        // From 1.5 to 2.5 only the cell at x = 2 is inside, so the first step, to x = 1, stays
        // outside and the second one enters.
        var zone = Zone(1.5f, 2.5f);
        Frame();
        Assert.False(ZoneCamera(zone).ActiveSelf);

        Move(g, 0, 0, Right);
        RunToEnd(g);
        Move(g, 1, 0, Right);
        bool seenInsideMidSlide = false;
        while (g.Line.on_movement)
        {
            Frame();
            // The trigger is entered partway through the slide, before the hero reaches the cell.
            // The flag proves that such a frame was really seen, otherwise the check inside would
            // pass without being run.
            if (zone.enter && g.Line.on_movement)
            {
                seenInsideMidSlide = true;
                Assert.False(ZoneCamera(zone).ActiveSelf); // not during the slide
            }
        }
        Assert.True(seenInsideMidSlide);
        Assert.True(ZoneCamera(zone).ActiveSelf);
        // The switch comes with the end of the move, but the brain needs a frame to make the new
        // camera live.
        Frame();
        var zoneCam = ZoneCamera(zone).GetComponent<VirtualCamera>()!;
        Assert.Same(zoneCam, Brain(cam).ActiveVirtualCamera);
        Assert.Same(g.Camera.tGroup!.Transform, zoneCam.Follow);

        Move(g, 2, 0, Right);
        RunToEnd(g);
        Assert.False(zone.enter);
        Assert.False(ZoneCamera(zone).ActiveSelf);
    }

    [Fact]
    public void A_load_with_the_hero_inside_switches_the_zone_camera_on_when_the_area_is_selected()
    {
        MainCamera();
        var g = TestGrid.Build("H..");
        var zone = Zone(1.5f, 2.5f);
        Frame();
        Assert.False(ZoneCamera(zone).ActiveSelf);

        g.Hero!.Transform.Position = new Vector3(2, 0, 0); // placed by the load, no move
        // The event makes the zone check where the hero is at that moment; no frame runs between
        // it and the assert, on the way in or out.
        g.Master.AreaSelectedEvent();
        Assert.True(ZoneCamera(zone).ActiveSelf);

        g.Hero.Transform.Position = new Vector3(0, 0, 0);
        g.Master.AreaSelectedEvent();
        Assert.False(ZoneCamera(zone).ActiveSelf);

        // a zone enabled in a running game checks at once; before the game has started it waits
        g.Hero.Transform.Position = new Vector3(2, 0, 0);
        g.Master.game_started = false;
        Assert.False(ZoneCamera(Zone(1.5f, 2.5f)).ActiveSelf);
        g.Master.game_started = true;
        var late = Zone(1.5f, 2.5f);
        Assert.True(ZoneCamera(late).ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_skip_assist_switches_off_a_zone_camera_the_hero_is_not_in(bool allowed, bool on, bool stays)
    {
        MainCamera();
        TestGrid.Build("H..");
        var skip = new SceneObject("skip").AddComponent<SkipMaster>();
        skip.skip_allowed = allowed;
        skip.skip_on = on;
        var zone = Zone(1.5f, 2.5f);
        zone.Use(); // left on, the hero outside
        Frame();
        Assert.Equal(stays, ZoneCamera(zone).ActiveSelf);
    }

    // ---- the soft zoom-out ----

    private (SoftZoomOut zoom, GroupFraming framing) Corridor(TestGrid g, float ax, float bx)
    {
        var o = new SceneObject("corridor");
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // One unit longer than the distance between the points, half a unit past each end. For 0
        // to 10 the box covers -0.5 to 10.5, so a hero standing exactly on A or B is still inside.
        box.Size = new Vector2(bx - ax + 1f, 1f);
        o.Transform.Position = new Vector3((ax + bx) / 2f, 0, 0);
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(ax, 0, 0);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(bx, 0, 0);
        var zoom = o.AddComponent<SoftZoomOut>();
        zoom.pointA = a.Transform;
        zoom.pointB = b.Transform;
        zoom.initial_zoom = 20f;
        zoom.max_zoom_out = 30f;
        zoom.speed_mlt = 1000f; // the framing reaches its target in one frame
        // The zoom acts on the default camera's framing, so the tests read its distance there and
        // not on the corridor.
        return (zoom, g.Camera.default_cam!.GetComponent<GroupFraming>()!);
    }

    private static float Wind() => Sound.GetGlobalParameter(SoftZoomOut.WindParam);

    [Theory]
    [InlineData(0f, 20f, 0f)]   // at point A: the initial zoom, no wind
    [InlineData(5f, 30f, 1f)]   // halfway: the full zoom-out, full wind
    [InlineData(10f, 20f, 0f)]  // at point B
    [InlineData(2.5f, 25f, 0.5f)]
    public void The_corridor_zooms_out_and_swells_the_wind_toward_its_middle(float heroX, float distance, float wind)
    {
        MainCamera();
        var g = TestGrid.Build("H");
        Frame();
        var (zoom, framing) = Corridor(g, 0f, 10f);
        Frame();
        g.Hero!.Transform.Position = new Vector3(heroX, 0, 0);
        // Entering the trigger and applying the zoom take frames of their own, so a few are given
        // before reading.
        Frames(3);
        Assert.True(zoom.on_trigger);
        Assert.Equal(5f, zoom.max_sound_distance);
        Assert.Equal(distance, framing.CameraDistance, 3);
        Assert.Equal(wind, Wind(), 3);
    }

    [Fact]
    public void Leaving_the_corridor_snaps_the_framing_back_and_the_wind_fades_over_two_seconds()
    {
        MainCamera();
        var g = TestGrid.Build("H");
        Frame();
        var (zoom, framing) = Corridor(g, 0f, 10f);
        g.Hero!.Transform.Position = new Vector3(5, 0, 0);
        Frames(3);
        Assert.Equal(1f, Wind(), 3);
        Assert.True(ShowLoopingOptions.ignore_framing); // the wrap hints keep out of the zoomed-out framing

        g.Hero.Transform.Position = new Vector3(50, 0, 0);
        Frame(); // the exit is heard at this step
        Assert.False(zoom.on_trigger);
        Assert.False(ShowLoopingOptions.ignore_framing);
        // The framing is back at its default in the same frame, while the wind has only begun to
        // fall: one frame of a two-second fade takes off about 0.008.
        Assert.Equal(SoftZoomOut.default_camera_distance, framing.CameraDistance);
        Assert.InRange(Wind(), 0.95f, 1f);
        Seconds(1f);
        Assert.Equal(0.5f, Wind(), 1);
        Assert.True(zoom.on_change);
        // Together with the frames before, this passes the two seconds, and on_change, which stays
        // on while the wind fades, goes off again.
        Seconds(1.05f);
        Assert.Equal(0f, Wind());
        Assert.False(zoom.on_change);
        Assert.Equal(SoftZoomOut.default_camera_distance, framing.CameraDistance);
    }

    [Fact]
    public void A_corridor_with_both_ends_at_one_place_keeps_its_initial_zoom_and_says_so_once()
    {
        MainCamera();
        var g = TestGrid.Build("H");
        Frame();
        // With A and B at the same place half the length is 0 and there is nothing to divide by.
        // The zoom must stay at 20 without wind, and the error naming the object must appear once
        // in five frames, not in each.
        var (zoom, framing) = Corridor(g, 0f, 0f);
        Frames(5);
        Assert.True(zoom.on_trigger);
        Assert.Equal(20f, framing.CameraDistance, 3);
        Assert.Equal(0f, Wind());
        Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'corridor'"));
    }

    [Fact]
    public void Switching_the_corridor_off_silences_the_wind()
    {
        MainCamera();
        var g = TestGrid.Build("H");
        Frame();
        var (zoom, _) = Corridor(g, 0f, 10f);
        g.Hero!.Transform.Position = new Vector3(5, 0, 0);
        Frames(3);
        zoom.Enabled = false;
        // Read without a frame in between: switching off sets the wind to 0 at once and doesn't
        // start the two-second fade.
        Assert.Equal(0f, Wind());
    }

    // ---- the axis lock and the blend end ----

    [Theory]
    [InlineData(true, false, 2f, 3f)]
    [InlineData(false, true, 6f, -1f)]
    [InlineData(true, true, 2f, -1f)]
    [InlineData(false, false, 6f, 3f)]
    public void The_axis_lock_pins_the_camera_to_its_parent_after_the_position_stage(bool lockX, bool lockY, float x, float y)
    {
        var cam = MainCamera();
        var parent = new SceneObject("lock parent");
        parent.Transform.Position = new Vector3(2, -1, 0);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(6, 3, 0);
        var vo = new SceneObject("locked camera");
        // Without keepWorld the camera starts right at its parent, so the remembered initial
        // values are the parent's (2, -1).
        vo.Transform.SetParent(parent.Transform, keepWorld: false);
        var lockAxis = vo.AddComponent<CameraLockAxis>();
        lockAxis.lock_x = lockX;
        lockAxis.lock_y = lockY;
        var v = vo.AddComponent<VirtualCamera>();
        v.Follow = target.Transform;
        Frames(2);
        Assert.Equal((2f, -1f), (lockAxis.initial_x, lockAxis.initial_y));
        Assert.Equal(x, cam.Transform.Position.X, 3);
        Assert.Equal(y, cam.Transform.Position.Y, 3);
        Assert.Equal(-10f, cam.Transform.Position.Z);
        Assert.Equal(x, v.State.RawPosition.X, 3); // damping starts from the pinned place
    }

    [Fact]
    public void The_blend_end_list_runs_once_after_the_blend_however_often_it_is_called()
    {
        var cam = MainCamera();
        var first = new SceneObject("first").AddComponent<VirtualCamera>();
        // The first camera has to be live for a frame, or the second would simply start as the
        // live one and there would be no blend.
        Frame();
        var second = new SceneObject("second").AddComponent<VirtualCamera>();
        second.Priority = 50;
        second.Transform.Position = new Vector3(10, 0, 0);
        Frame();
        Assert.True(Brain(cam).IsBlending);

        var end = new SceneObject("blend end").AddComponent<OnBlendEnd>();
        int runs = 0;
        end.OnBlendEndEvent.AddListener(() => runs++);
        end.Execute();
        // Both calls come during the same blend and must lead to a single run.
        end.Execute();
        // At 0.5 seconds the blend is still going, and at 1.1 it is over, so the two checks lie on
        // either side of its end.
        Seconds(0.5f);
        Assert.Equal(0, runs);
        Seconds(0.6f);
        Assert.False(Brain(cam).IsBlending);
        Assert.Equal(1, runs);
        // The list has already run, so a later call with no blend in progress doesn't run it
        // again.
        end.Execute();
        Frames(3);
        Assert.Equal(1, runs);
        _ = first;
    }
}
