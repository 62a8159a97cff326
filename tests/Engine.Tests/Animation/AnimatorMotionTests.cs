/*
 * Checks clips that move, scale and turn an object relative to its rest pose, and clips without
 * frames that carry only a duration and events. Riser builds an animator from RiseJson, whose
 * states lead from "down" through "rise" to "sink". The tests fire the "show" trigger, step frames
 * of a fixed length and read the transform, the state or the events received. The first frame
 * after the trigger only enters "rise" at time 0, so the clip's time starts counting with the
 * frame after it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>Clips that pose their object (offset, scale, turn about its rest pose) and frame-less timeline clips of events alone.</summary>
[Collection(ProcessWide.Name)]
public class AnimatorMotionTests : AnimatorTest
{
    // a timeline that rises for half a second, holds, and names the events it passes; then it sinks back
    private const string RiseJson = """
    {
      "name": "riser",
      "defaultState": "down",
      "parameters": [ { "name": "show", "type": "trigger" } ],
      "states": [
        { "name": "down", "clip": { "duration": 1 },
          "transitions": [ { "to": "rise", "conditions": [ { "parameter": "show" } ] } ] },
        { "name": "rise",
          "clip": { "loop": false, "duration": 1,
                    "motion": [ { "time": 0, "offset": [0, -2], "scale": [1, 0] },
                                { "time": 0.5, "offset": [0, 0], "scale": 1, "rotation": 90 } ],
                    "events": [ { "time": 0.25, "operation": "Say", "argument": "12" },
                                { "time": 0.75, "operation": "Hit", "argument": 1 } ] },
          "transitions": [ { "to": "sink", "exitTime": 1 } ] },
        { "name": "sink",
          "clip": { "loop": false, "duration": 0.5, "motion": [ { "time": 0 }, { "time": 0.5, "offset": [0, -2], "scale": [1, 0] } ] } }
      ]
    }
    """;

    /// <summary>
    /// The rest scale of 2 shows that a key's scale multiplies the rest scale instead of replacing
    /// it. The position and scale are set before the animator is added, so they are there to be
    /// taken as the rest pose.
    /// </summary>
    private static Animator Riser(Vector3 rest)
    {
        var o = new SceneObject("tentacle3");
        o.Transform.LocalPosition = rest;
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.AddComponent<ClipEventReceiver>();
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson(RiseJson, "riser.json");
        return a;
    }

    /// <summary>
    /// At 0.125 s a quarter of the way to the key at 0.5 s is done: the offset is -1.5, so y is 5 -
    /// 1.5 = 3.5, the y scale is 2 * 0.25 = 0.5 and the turn 90 / 4 = 22.5. At 1.25 s "sink" has
    /// run for 0.25 of its 0.5 s, so the offset is -1 and y is 4.
    /// </summary>
    public static TheoryData<float, float, float, float> Poses => new()
    {
        // seconds after the trigger, then the object's y, its y scale and its turn (rest at y 5, scale 2)
        { 0.125f, 3.5f, 0.5f, 22.5f },
        { 0.25f, 4f, 1f, 45f },
        { 0.5f, 5f, 2f, 90f },
        { 0.875f, 5f, 2f, 90f },    // held after the last key
        { 1.25f, 4f, 1f, 0f },      // sinking: halfway down again, unturned
        { 2f, 3f, 0f, 0f },         // and held down
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_clip_poses_its_object_about_its_rest_pose_and_blends_between_keys(float t, float y, float scaleY, float turn)
    {
        var a = Riser(new Vector3(1, 5, 0));
        Frame(Dt);
        Assert.Equal(new Vector3(1, 5, 0), a.Transform.LocalPosition);  // a state without motion leaves it alone
        a.SetTrigger("show");
        Frame(Dt);                                   // enters "rise" at its start
        // The key at time 0 applies as soon as the state is entered: 5 - 2 = 3.
        Assert.Equal(3f, a.Transform.LocalPosition.Y, 4);
        Frames((int)(t / Dt), Dt);
        var tr = a.Transform;
        Assert.Equal(1f, tr.LocalPosition.X, 4);
        Assert.Equal(y, tr.LocalPosition.Y, 4);
        Assert.Equal(2f, tr.LocalScale.X, 4);
        Assert.Equal(scaleY, tr.LocalScale.Y, 4);
        Assert.Equal(turn, tr.LocalRotation, 3);
    }

    [Fact]
    public void A_timeline_without_frames_runs_its_events_in_order_and_draws_nothing()
    {
        var a = Riser(Vector3.Zero);
        Frames(12, Dt);
        Assert.Empty(ClipEventReceiver.Calls);
        a.SetTrigger("show");
        // One frame enters "rise" and the other eleven pass both events and the exit at 1 s, which
        // leaves the animator in "sink".
        Frames(12, Dt);
        // An argument may be written as text or as a number; both reach the receiver.
        Assert.Equal(new[] { "Say(12)", "Hit(1)" }, ClipEventReceiver.Calls);
        Assert.Equal("sink", a.CurrentStateName);
        // A clip without frames reports -1, and no sprite renderer is added for it.
        Assert.Equal(-1, a.CurrentFrameIndex);
        Assert.Null(a.GetComponent<Engine.Rendering.SpriteRenderer>());
    }

    [Fact]
    public void The_rest_pose_is_taken_once_so_replaying_a_motion_never_drifts()
    {
        var a = Riser(new Vector3(0, 5, 0));
        for (int round = 0; round < 3; round++)
        {
            a.SetTrigger("show");
            // Twenty frames outlast "rise" and "sink" together, so each round ends on the last
            // key, 2 below rest. If the rest pose were read again from there, the object would
            // sink 2 further with each round.
            Frames(20, Dt);
            a.Play("down");
            Frame(Dt);
        }
        a.SetTrigger("show");
        // One frame to enter and five to run pass the key at 0.5 s, where the offset is zero and y
        // must equal the rest height.
        Frames(6, Dt);
        Assert.Equal(5f, a.Transform.LocalPosition.Y, 4);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);              // re-enabled: default state, the pose stays where it was left
        a.SetTrigger("show");
        Frames(6, Dt);
        Assert.Equal(5f, a.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_pose_leaving_its_state_mid_step_still_ends_on_its_last_key()
    {
        // a toss of 0.3 s, stepped by 0.125 s: the step that leaves it passes its end and goes on to a still state
        var c = new AnimatorController("toss");
        c.AddState("toss", new AnimationClip("toss", loop: false) { Duration = 0.3f }
            .AddMotion(0f, Vector2.Zero).AddMotion(0.15f, new Vector2(1, 2), rotation: 120f).AddMotion(0.3f, Vector2.Zero))
            .AddTransition("still").AtExitTime(1f);
        c.AddState("still", new AnimationClip("still") { Duration = 1f });
        var a = new SceneObject("plank").AddComponent<Animator>();
        a.Transform.LocalPosition = new Vector3(4, 4, 0);
        a.Controller = c;
        // After two steps, at 0.25 s, the plank is two thirds of the way from the middle key to
        // the last: about (0.33, 0.67) off and turned by 40. "still" has no motion to bring it
        // back, so the last key must be applied as the third step leaves "toss".
        Frames(3, Dt);
        Assert.Equal("still", a.CurrentStateName);
        Assert.Equal(new Vector3(4, 4, 0), a.Transform.LocalPosition);
        Assert.Equal(0f, a.Transform.LocalRotation, 4);
    }

    /// <summary>
    /// Each row is a piece of RiseJson, its faulty replacement and a part of the expected message.
    /// Keys are counted from zero, so "motion[1]" is the second one.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"clip\": { \"duration\": 1 }", "\"clip\": { }", "state 'down': clip 'down': has no frames (a clip of events and poses alone needs a positive duration)" },
        { "\"clip\": { \"duration\": 1 }", "\"clip\": { \"duration\": 1, \"frameDuration\": 0.5, \"frames\": [\"idle0\"] }", "clip 'down': has frames and a duration" },
        { "{ \"time\": 0.5, \"offset\": [0, 0]", "{ \"time\": 1.5, \"offset\": [0, 0]", "clip 'rise': motion key 1 at 1.5s lies outside the clip (0..1s)" },
        { "{ \"time\": 0, \"offset\": [0, -2], \"scale\": [1, 0] },", "{ \"time\": 0.75, \"offset\": [0, -2], \"scale\": [1, 0] },", "motion key 1 at 0.5s comes before key 0 at 0.75s" },
        { "\"offset\": [0, 0]", "\"offset\": [0]", "motion[1]: 'offset' must be [x, y]" },
        { "\"rotation\": 90", "\"turn\": 90", "motion[1]: unknown field 'turn'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_timeline_or_motion_is_rejected_with_its_file_and_place(string find, string replace, string expected)
    {
        // Replace changes nothing when the piece is absent. This check shows that a row no longer
        // matches RiseJson, instead of a puzzling failure to throw.
        Assert.Contains(find, RiseJson);
        var ex = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(RiseJson.Replace(find, replace), "riser.json"));
        Assert.StartsWith("riser.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
