/*
 * Steps a camera brain frame by frame and checks which virtual camera it shows, how it blends
 * between two, and what happens when a blend is cancelled or the brain is switched off. The base
 * class supplies a square view, cuts instead of blends, and a brain that has already run one
 * frame. Changes to cameras reach the picture only through the next Frame call, so each test
 * changes the scene, steps, then compares the main camera's position and size. Expected blend
 * values are computed from the frame count, with 0.125 s per frame making eight frames to a
 * second.
 */
using System.Collections;
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Engine.Tests.CameraRig;

public class CameraBrainTests : CameraRigTest
{
    /// <summary>
    /// Gives the cancel test a component to run a routine on. Done turns true only once the wait
    /// has let go.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done;
        /// <summary>
        /// The lambda re-reads IsBlending each time the wait is polled, so a cancelled blend
        /// releases the routine just as a finished one does.
        /// </summary>
        public IEnumerator WaitForBlend(CameraBrain brain)
        {
            yield return new WaitWhile(() => brain.IsBlending);
            Done = true;
        }
    }

    /// <summary>
    /// Steps, one frame after each: "a=10" adds camera a (under its own zone object) with priority 10,
    /// "-a"/"+a" switch a's object off/on, "^-a"/"^+a" its zone, "a.off"/"a.on" the component, "a:30" sets the
    /// priority. Camera a sits at x 1, b at 2, c at 3.
    /// </summary>
    [Theory]
    [InlineData("a=10", "a")]
    [InlineData("a=10 b=20", "b")]
    [InlineData("b=20 a=10", "b")]
    [InlineData("a=10 b=10", "b")]              // tie: the most recently enabled
    [InlineData("b=10 a=10", "a")]
    [InlineData("a=10 b=10 -a +a", "a")]        // switching back on counts as the newest
    [InlineData("a=10 b=10 a.off a.on", "a")]
    [InlineData("a=10 b=10 a:10", "b")]         // a priority write is not an activation
    [InlineData("a=10 b=20 -b", "a")]
    [InlineData("a=10 b=20 b.off", "a")]
    [InlineData("a=10 b=20 ^-b", "a")]          // inactive in the hierarchy
    [InlineData("a=10 b=20 ^-b ^+b", "b")]
    [InlineData("a=10 b=20 a:30", "a")]
    [InlineData("a=10 b=20 c=10000 b:20000", "b")]
    [InlineData("a=10 -a", "")]                 // none enabled: the view holds on a
    public void The_brain_shows_the_highest_priority_camera_and_the_newest_on_a_tie(string steps, string expected)
    {
        var cams = new Dictionary<string, VirtualCamera>();
        // The order of the tests below matters: "^-b" must be caught before the last branch, which
        // would look up "-b" as a camera name and fail.
        foreach (var step in steps.Split(' '))
        {
            if (step.Contains('='))
            {
                var name = step[..step.IndexOf('=')];
                var zone = new SceneObject(name + "-zone");
                // For "b=20" the name is b, the priority 20 and x is 'b' - 'a' + 1 = 2, so the
                // shown x alone tells which camera is live.
                var v = Vcam(name, int.Parse(step[(step.IndexOf('=') + 1)..]), x: name[0] - 'a' + 1);
                v.Transform.SetParent(zone.Transform);
                cams[name] = v;
            }
            else if (step.Contains(':')) cams[step[..step.IndexOf(':')]].Priority = int.Parse(step[(step.IndexOf(':') + 1)..]);
            else if (step.EndsWith(".off")) cams[step[..^4]].Enabled = false;
            else if (step.EndsWith(".on")) cams[step[..^3]].Enabled = true;
            else if (step.StartsWith('^')) cams[step[2..]].Transform.Parent!.SceneObject.SetActive(step[1] == '+');
            else cams[step[1..]].SceneObject.SetActive(step[0] == '+');
            // The brain has to see every intermediate state. Without this frame "a=10 -a" would
            // switch a off before it was ever shown, and the view could not hold at x 1.
            Frame(Dt);
        }

        if (expected.Length == 0)
        {
            Assert.Null(Brain.ActiveVirtualCamera);
            AssertShown(1, 0);
        }
        else
        {
            Assert.Same(cams[expected], Brain.ActiveVirtualCamera);
            // The registry must agree with the brain: its highest entry and the camera on screen
            // are the same object.
            Assert.Same(cams[expected], VirtualCameraRegistry.Current!.Highest());
            AssertShown(expected[0] - 'a' + 1, 0);
        }
    }

    /// <summary>
    /// Both durations are whole numbers of Dt frames, 8 for 1 s and 4 for 0.5 s, so the last frame
    /// lands exactly on the end of the blend.
    /// </summary>
    public static TheoryData<float, Ease> Blends => new()
    {
        { 1f, Ease.Linear },
        { 1f, Ease.InOutQuad },
        { 0.5f, Ease.OutCubic },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_change_of_camera_blends_position_and_size_over_the_duration_and_ends_on_the_new_camera(float duration, Ease ease)
    {
        Brain.BlendDuration = duration;
        Brain.BlendEase = ease;
        var a = Vcam("A", 10, size: 5);
        Frame(Dt);
        Assert.False(Brain.IsBlending); // the first camera cuts in
        AssertShown(0, 0);

        var b = Vcam("B", 20, x: 10, y: -4, size: 9);
        // The frame that notices the new camera starts the blend at progress 0, so the picture is
        // still wholly A's, and both cameras count as live.
        Frame(Dt);
        var blend = Brain.ActiveBlend;
        Assert.NotNull(blend);
        Assert.True(Brain.IsBlending);
        Assert.Same(a, blend!.From);
        Assert.Same(b, blend.To);
        Assert.Same(b, Brain.ActiveVirtualCamera);
        Assert.Equal(0f, blend.Progress);
        AssertShown(0, 0);
        Assert.True(Brain.IsLive(a) && Brain.IsLive(b));

        // For a duration of 1 s this is 8. The loop checks frames 1 to 7 only, because the eighth
        // ends the blend and clears ActiveBlend.
        int frames = (int)MathF.Round(duration / Dt);
        for (int k = 1; k < frames; k++)
        {
            Frame(Dt);
            float progress = k * Dt / duration;
            // Position and size share one eased weight. With the linear ease, 1 s and k = 2,
            // progress and w are 0.25, so the view is at (2.5, -1) with size 6.
            float w = Eases.Evaluate(ease, progress);
            Assert.Equal(progress, blend.Progress, 4);
            Assert.Equal(w, blend.Weight, 4);
            AssertShown(10 * w, -4 * w);
            Assert.Equal(5 + 4 * w, Cam.OrthographicSize, 4);
        }

        Frame(Dt);
        Assert.False(Brain.IsBlending);
        Assert.Null(Brain.ActiveBlend);
        Assert.False(Brain.IsLive(a));
        AssertShown(10, -4);
        Assert.Equal(9f, Cam.OrthographicSize, 4);
    }

    [Fact]
    public void A_blend_duration_of_zero_cuts()
    {
        Vcam("A", 10);
        Frame(Dt);
        // BlendDuration is still the 0 set by the base constructor, so position and size both
        // arrive in the single frame after B appears.
        Vcam("B", 20, x: 10, size: 2);
        Frame(Dt);
        Assert.False(Brain.IsBlending);
        AssertShown(10, 0);
        Assert.Equal(2f, Cam.OrthographicSize);
    }

    [Fact]
    public void A_blend_follows_a_source_that_keeps_running_holds_one_switched_off_and_restarts_without_a_jump()
    {
        Brain.BlendDuration = 1f;
        var a = Vcam("A", 10);
        Frame(Dt);
        Vcam("B", 20, x: 10);
        Frame(Dt);

        // A is only outranked, so it keeps being updated: its object moving shows in the blend
        a.Transform.Position = new Vector3(-8, 0, -10);
        Frame(Dt);
        // One frame into a one-second blend the weight is 0.125. A now stands at -8 and B at 10,
        // which gives -8 + 18 * 0.125 = -5.75.
        AssertShown(-8 + 18 * 0.125f, 0);

        // a third camera mid-blend: the new blend starts from the picture as shown, not from B or A
        var before = Shown;
        var c = Vcam("C", 30, x: 20);
        Frame(Dt);
        AssertShown(before.X, before.Y);
        Assert.Equal(0f, Brain.ActiveBlend!.Progress);
        Assert.Same(c, Brain.ActiveBlend.To);

        a.Transform.Position = new Vector3(-100, 0, -10); // no longer part of any blend
        Frame(Dt);
        // The source is the held picture: -5.75 + 25.75 * 0.125 is about -2.53. Were A still
        // feeding the blend, its jump to -100 would show here.
        AssertShown(before.X + (20 - before.X) * 0.125f, 0);

        // switching the live camera off mid-blend: the next blend leaves from the last picture
        Frames(4, Dt);
        before = Shown;
        c.SceneObject.SetActive(false);
        Frame(Dt);
        Assert.Equal(before.X, Shown.X, 4);
        // The frame above started the new blend at progress 0; eight more cover its full second.
        Frames(8, Dt);
        Assert.False(Brain.IsBlending);
        AssertShown(10, 0); // B, the highest left
    }

    [Fact]
    public void Cancelling_a_blend_shows_the_live_camera_at_the_next_update_and_releases_waiters()
    {
        Brain.BlendDuration = 1f;
        Vcam("A", 10);
        Frame(Dt);
        Vcam("B", 20, x: 10, size: 8);
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        // The first frame starts the blend and two advance it to 0.25, so the routine begins
        // waiting while there is still something to wait for.
        Frames(3, Dt);
        waiter.StartRoutine(waiter.WaitForBlend(Brain));
        Assert.True(Brain.IsBlending);
        Assert.False(waiter.Done);

        // The blend is dropped at once, before any frame runs, but the picture moves to B only
        // with the next update.
        Brain.CancelBlend();
        Assert.False(Brain.IsBlending);
        Assert.Null(Brain.ActiveBlend);
        Frame(Dt);
        AssertShown(10, 0);
        Assert.Equal(8f, Cam.OrthographicSize);
        Assert.True(waiter.Done);
        // Longer than a whole blend, to show that the cancelled one does not start again.
        Frames(10, Dt);
        AssertShown(10, 0);
    }

    [Fact]
    public void The_activation_notice_names_new_and_old_and_comes_before_the_new_cameras_first_update()
    {
        var target = Point("Hero", 4, 2);
        var seen = new List<string>();
        int sceneCalls = 0;
        // B and A stand at the origin, so a first picture at (4, 2) proves the handler's Follow
        // was in place before the camera was first updated.
        Brain.CameraActivated += (now, before) =>
        {
            seen.Add($"{now.Name}<{before?.Name ?? "none"}");
            now.Follow = target; // what a scene-bound "follow the group" does on activation
        };
        Brain.OnCameraActivated.AddListener(() => sceneCalls++);

        var a = Vcam("A", 10);
        Frame(Dt);
        AssertShown(4, 2);
        Vcam("B", 20);
        Frame(Dt);
        // Raising the priority brings A back and raises a third notice. The second frame after it
        // changes nothing and must add none.
        a.Priority = 30;
        Frame(Dt);
        Frame(Dt);

        Assert.Equal(new[] { "A<none", "B<A", "A<B" }, seen);
        Assert.Equal(3, sceneCalls);
    }

    [Fact]
    public void A_disabled_brain_freezes_the_view_and_resumes_following_from_there()
    {
        Brain.BlendDuration = 1f;
        var hero = Point("Hero", 0, 0);
        var v = Vcam("Follow", 10, hero);
        v.Damping = new Vector2(0.5f, 0.5f);
        Frame(Dt);
        AssertShown(0, 0);

        Brain.Enabled = false;
        hero.Position = new Vector3(20, 10, 0);
        v.OrthographicSize = 9f;
        Vcam("Zone", 20, x: -30); // a change of camera while frozen shows nothing either
        Frames(20, Dt);
        // The view keeps position and size because nothing writes to the main camera while the
        // brain is disabled, although the hero, the size and the highest camera have all changed.
        AssertShown(0, 0);
        Assert.Equal(5f, Cam.OrthographicSize);

        Brain.Enabled = true;
        Frame(Dt);
        Assert.Equal("Zone", Brain.ActiveVirtualCamera!.Name);
        Assert.True(Brain.IsBlending);
        // the blend leaves from the follow camera, which eases on from where the view froze
        float step = 1f - MathF.Exp(-Dt / 0.5f);
        AssertShown(20 * step, 10 * step);
    }

    [Fact]
    public void A_brain_without_a_camera_reports_its_object_once()
    {
        // This brain's object has no Camera component. Filtering on the name 'Rig' keeps the count
        // to its own messages, and three frames must still yield one.
        var lone = new SceneObject("Rig").AddComponent<CameraBrain>();
        Vcam("A", 10);
        Frames(3, Dt);
        var errors = LogSink.Messages(LogLevel.Error).Where(m => m.Contains("CameraBrain on 'Rig'")).ToList();
        Assert.Single(errors);
        Assert.Contains("no Camera", errors[0]);
        Assert.Null(lone.ActiveVirtualCamera);
    }
}
