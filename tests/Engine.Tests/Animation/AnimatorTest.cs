/*
 * Gives animation tests a known world: a controller written as JSON, the sprites its clips name,
 * and an object wired to play them. xUnit builds a new instance for each test, so the constructor
 * resets the registries and the event journal first, and Dispose empties the registries
 * afterwards. A test usually passes Hero() to Animated, steps frames of Dt, and reads the result
 * through SpriteOf or ClipEventReceiver.Calls.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>A host with the "hero" controller's sprites registered and a helper that makes an animated object.</summary>
public abstract class AnimatorTest : HostTest
{
    // frame times are powers of two so the playhead lands exactly on frame edges
    protected const float Dt = 0.125f;

    /// <summary>
    /// The // line inside means the loader has to accept comments in JSON. Clips appear both by
    /// name ("idle") and inline, and frames both as plain names and as objects with durations, so
    /// one text covers each form. Attack lasts 0.125 + 0.375 = 0.5 s.
    /// </summary>
    protected const string HeroJson = """
    {
      // idle loops one second, walk a quarter; attack plays once and returns
      "name": "hero",
      "defaultState": "Idle",
      "parameters": [
        { "name": "walking", "type": "bool" },
        { "name": "calm", "type": "bool" },
        { "name": "attack", "type": "trigger" }
      ],
      "clips": [
        { "name": "idle", "frameDuration": 0.25, "frames": [ "idle0", "idle1", "idle2", "idle3" ] }
      ],
      "states": [
        { "name": "Idle", "clip": "idle",
          "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "walking", "equals": true } ] } ] },
        { "name": "Walk", "clip": { "frameDuration": 0.125, "frames": [ "walk0", "walk1" ] },
          "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "walking", "equals": false } ] } ] },
        { "name": "Attack",
          "clip": { "name": "attack", "loop": false,
                    "frames": [ { "sprite": "attack0", "duration": 0.125 }, { "sprite": "attack1", "duration": 0.375 } ],
                    "events": [ { "time": 0, "operation": "Swing" },
                                { "time": 0.125, "operation": "OnHit" },
                                { "time": 0.25, "operation": "Say", "argument": "ha" },
                                { "time": 0.25, "operation": "Hit", "argument": 3 } ] },
          "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
        { "name": "Fidget", "clip": { "frameDuration": 0.25, "frames": [ "idle0", "idle1" ] },
          "transitions": [ { "to": "Idle", "exitTime": 0.5, "conditions": [ { "parameter": "calm" } ] } ] }
      ],
      "anyState": [ { "to": "Attack", "conditions": [ { "parameter": "attack" } ] } ]
    }
    """;

    protected AnimatorTest()
    {
        SpriteRegistry.Clear();
        ControllerRegistry.Clear();
        // Exactly the sprites the hero's clips name; a frame whose sprite is missing logs an error
        // and leaves the old picture.
        foreach (var name in new[] { "idle0", "idle1", "idle2", "idle3", "walk0", "walk1", "attack0", "attack1" })
            SpriteRegistry.Register(new Sprite(name, 16, 16, 16));
        ClipEventReceiver.Calls.Clear();
    }

    protected static AnimatorController Hero() => AnimatorController.FromJson(HeroJson, "hero.json");

    /// <summary>
    /// The controller is assigned last because that writes the first sprite at once, so the
    /// renderer must already be on the object.
    /// </summary>
    protected static Animator Animated(AnimatorController controller, string name = "hero", bool withReceiver = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<SpriteRenderer>();
        if (withReceiver) o.AddComponent<ClipEventReceiver>();
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    protected static string? SpriteOf(Animator a) => a.GetComponent<SpriteRenderer>()!.Sprite?.Name;

    public override void Dispose()
    {
        SpriteRegistry.Clear();
        ControllerRegistry.Clear();
        base.Dispose();
    }
}
