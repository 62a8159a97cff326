/*
 * Builds one room with a ray trigger and its looping sound, a fold-out bridge, a quo with its
 * line, a light slot and a wave, then checks that 300 idle frames allocate nothing on the frame
 * thread. One move is made first, and FrameBytes.WarmUp steps frames until they stay quiet or its
 * limit is reached. FrameBytes.Measure throws outside AllocationCount.Exact, so that scope has to
 * be open before the counted loop starts.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Floors;

namespace Tavorine.Tests.Frames;

/// <summary>The floor props that run every frame (sentry hum, tethers, light cells, bridges) cost nothing at rest.</summary>
[Collection(ProcessWide.Name)]
public class FloorFrameAllocationTests : MoveTest
{
    [Fact]
    public void A_room_of_floor_props_at_rest_allocates_nothing_once_warm()
    {
        // Copying the inherited Legend keeps the letters H and B usable in the rows, while the R
        // entry stays local to this test.
        var legend = new Dictionary<char, LegendEntry>(Legend)
        {
            ['R'] = new(Content: "templates/contents/pillar", SetUp: c =>
            {
                c.Transform.Rotation = 180f;
                var r = c.SceneObject.AddComponent<RayTrigger>();
                r._renderer = c.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
                var hum = new SceneObject("hum");
                hum.Transform.SetParent(c.Transform, keepWorld: false);
                r.loop_emitter = hum.AddComponent<SoundEmitter>();
                // a looping sound: a short one would start again each time it ends
                r.loop1 = r.loop2 = r.loop3 = AudioController.Sfx("portal_loop");
            }),
        };
        var g = new TestGrid().AddArea("Area", new[] { "R...", "....", ".HB.", "...." }, legend: legend).Start();
        var bridge = FoldOutBridgeTests.Bridge(new Vector3(3, -3, 0));
        bridge.open_as_soon_as_free = false;
        var quo = new SceneObject("Quo").AddComponent<StaticQuoBlocking>();
        var tether = new SceneObject("tether").AddComponent<LineRenderer>();
        // Rows run downwards, so column 2 of the third row is (2, -2): the B beside the hero.
        quo.static_quos = new[] { g.Content(2, -2) };
        quo.static_lines = new[] { tether };
        var lightObj = new SceneObject("Light");
        lightObj.AddComponent<SpriteRenderer>();
        var light = lightObj.AddComponent<LightSlot>();
        light.on_trigger = true;
        var waveObj = new SceneObject("Wave");
        waveObj.AddComponent<SpriteRenderer>();
        waveObj.AddComponent<SlotWave>().ExecuteWave(Color.White, Color.Black, 0f, 1f, 100f);
        Move(g, 1, -2, MathX.Left);
        FrameBytes.WarmUp(() => Frame());
        using var exact = AllocationCount.Exact();

        var spent = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            var cost = FrameBytes.Measure(() => Frame(), Host);
            // Measure has read its byte count before it returns, so building this text and growing
            // the list never count against a frame.
            if (cost.Bytes != 0) spent.Add($"frame {i}: {cost}");
        }
        Assert.True(spent.Count == 0, "idle frames allocated: " + string.Join(", ", spent));
    }
}
