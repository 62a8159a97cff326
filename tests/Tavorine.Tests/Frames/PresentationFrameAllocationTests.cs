/*
 * Fills one scene with props, lights, parallax, camera helpers and follow points around a one-row
 * grid, then checks that 120 frames allocate nothing on the frame thread. Everything is built
 * first, a single frame runs, inertia is switched on, and FrameBytes.WarmUp steps until the frames
 * are quiet or its limit is reached. Only then does the count open, because FrameBytes.Measure
 * refuses to run outside AllocationCount.Exact. Costly frames are gathered and reported together,
 * after a check that the zoom was really in progress.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Presentation;

namespace Tavorine.Tests.Frames;

/// <summary>A room full of the per-frame props and camera helpers, at rest: their frames allocate nothing once warm.</summary>
// counted alone, after the parallel tests: a machine saturated by them delays the JIT and the workers' answers
// into the counted frames
[Collection(ProcessWide.Name)]
public class PresentationFrameAllocationTests : PresentationTest
{
    [Fact]
    public void Props_lights_parallax_and_follow_points_allocate_nothing_per_frame()
    {
        var cam = MainCamera();
        var g = TestGrid.Build("H...");
        var light = new SceneObject("global light");
        light.Transform.SetParent(cam.Transform, keepWorld: false);
        light.AddComponent<Light2D>();
        var roofs = new SceneObject("roofs").AddComponent<RoofManager>();
        roofs.SetTargetIntensity(0.3f, false);

        var o = new SceneObject("props");
        // This one renderer is also handed to the GlowCore below and later to the DestroyDummy, so
        // several components refer to the same sprite.
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.SpriteName = "hero";
        var glow = o.AddComponent<GlowCore>();
        (glow.glow, glow.speed) = (new[] { sprite }, 1f);
        var torch = o.AddComponent<Torch>();
        (torch.min_time, torch.max_time, torch.min_scale, torch.max_scale) = (0.1f, 0.2f, 0.1f, 0.2f);
        o.AddComponent<Light2D>().OuterRadius = 5f;
        o.AddComponent<FlameLightAnim>();
        o.AddComponent<ConstantRotation>().speed = 30f;
        var point = new SceneObject("pointer").AddComponent<PointTowards>();
        point.slot_to_look = g[3, 0];
        var copy = new SceneObject("copy").AddComponent<CopyPosition>();
        copy.target = g.Hero!.Transform;
        copy.x = true;
        copy.SceneObject.AddComponent<ForcePos>().force_pos_z = true;
        // The edge gets its child picture before AlwaysAroundYornaPointing is added, so the
        // component meets a finished hierarchy.
        var edge = new SceneObject("edge");
        new SceneObject("edge picture").Transform.SetParent(edge.Transform, keepWorld: false);
        edge.AddComponent<AlwaysAroundYornaPointing>().target = g[3, 0].Transform;
        new SceneObject("ghost sprite").AddComponent<DestroyDummy>().spriteRenderer = sprite;

        var sky = new SceneObject("sky");
        // The sky stays inactive until the hills have their layer preset and ParallaxMaster is
        // attached, so activation finds the whole hierarchy in place.
        sky.SetActive(false);
        var hills = new SceneObject("hills");
        hills.Transform.SetParent(sky.Transform, keepWorld: false);
        hills.AddComponent<ParallaxItem>().layer_preset = new BackgroundLayerSO { parallax_mlt_x = 0.5f };
        sky.AddComponent<ParallaxMaster>();
        sky.SetActive(true);

        var fx = g.Area.SceneObject.AddComponent<AreaEffect>();
        fx.StartEffects();
        var follow = new SceneObject("follow").AddComponent<FollowPoint>();
        new SceneObject("hero point").AddComponent<YornaFollowPoint>();
        new SceneObject("avg").AddComponent<FollowAvgPoint>().positions = new[] { g.Hero.Transform, g[3, 0].Transform };
        new SceneObject("projection").AddComponent<CustomProjection>();

        var corridor = new SceneObject("corridor");
        corridor.AddComponent<BoxCollider>().IsTrigger = true;
        corridor.Transform.LocalScale = new Vector3(10, 1, 1);
        var zoom = corridor.AddComponent<SoftZoomOut>();
        (zoom.pointA, zoom.pointB) = (g[0, 0].Transform, g[3, 0].Transform);
        // Minimum and maximum are both 100, which leaves no random spread between the two limits.
        var randomly = new SceneObject("birds").AddComponent<PlayRandomly>();
        (randomly.myArea, randomly.min_time, randomly.max_time, randomly.clip) = (g.Area, 100f, 100f, AudioController.Sfx("bump"));

        // The follow point gets one frame without inertia before the flag is set, so the warm-up
        // and the counted frames all run with it on.
        Frame();
        follow.with_intertia = true;
        FrameBytes.WarmUp(() => Frame());
        using var exact = AllocationCount.Exact();
        var spent = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            var cost = FrameBytes.Measure(() => Frame(), Host);
            if (cost.Bytes != 0) spent.Add($"frame {i}: {cost}");
        }
        // Guards the meaning of the zero: had the zoom not been in progress, the quiet frames
        // would say nothing about its running cost.
        Assert.True(zoom.on_change);
        Assert.True(spent.Count == 0, "frames allocated: " + string.Join(", ", spent));
    }
}
