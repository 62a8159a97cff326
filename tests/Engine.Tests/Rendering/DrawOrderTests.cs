/*
 * Checks which renderers CollectDrawList puts in its list and in what order, the first entry being
 * drawn first and so ending up underneath. Each test places renderers with SpriteAt or
 * AddComponent, collects without needing a frame, and compares the names. Creation is the last
 * tie-break, so the order of the SpriteAt calls is part of each case. The layer table is static
 * and shared by the whole process; the base class resets it before and after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Tests here change static tables, and xUnit does not run classes of one collection in parallel
/// with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class DrawOrderTests : RenderTest
{
    // each renderer: "name:layer:order:z", created in the order written
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "layer first", new[] { "a:GroundLevel:0:0", "b:Default:5:0" }, "b a" },
        { "then order", new[] { "a:Default:2:0", "b:Default:-1:0", "c:Default:0:0" }, "b c a" },
        { "then depth, far first", new[] { "a:Default:0:0", "b:Default:0:-1", "c:Default:0:1" }, "c a b" },
        { "then creation", new[] { "a:Default:0:0", "b:Default:0:0", "c:Default:0:0" }, "a b c" },
        { "order beats depth", new[] { "a:Default:1:5", "b:Default:0:-5" }, "b a" },
        { "layer beats order and depth", new[] { "a:GroundLevel:-9:9", "b:Default:9:-9" }, "b a" },
        { "hop towards the viewer ends on top", new[] { "hero:GroundLevel:0:-1", "box:GroundLevel:0:0", "tile:Default:0:0" }, "tile box hero" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draw_list_sorts_by_layer_order_depth_then_creation(string why, string[] renderers, string expected)
    {
        // The rows are placed in the order written, which is what the "then creation" case relies
        // on.
        foreach (var row in renderers)
        {
            var p = row.Split(':');
            var r = SpriteAt(p[0], 0, 0, float.Parse(p[3]));
            r.SortingLayerName = p[1];
            r.SortingOrder = int.Parse(p[2]);
        }
        var list = new List<Renderer>();
        World.CollectDrawList(list);
        // Passing the reason as the message makes a failing row name the rule it breaks.
        Assert.True(expected == string.Join(" ", list.Select(r => r.Name)), why);
    }

    [Fact]
    public void A_renderer_drawn_as_new_sorts_among_equals_as_one_made_at_that_moment()
    {
        var kept = SpriteAt("kept", 0, 0);
        SpriteAt("older", 0, 0);
        // Without this call "kept" would come first as the oldest. It moves behind "older" but
        // stays ahead of "newer", which is made afterwards.
        kept.DrawAsNew();
        SpriteAt("newer", 0, 0);
        var list = new List<Renderer>();
        World.CollectDrawList(list);
        Assert.Equal("older kept newer", string.Join(" ", list.Select(r => r.Name)));
        kept.SortingOrder = -1; // layer, order and depth still come first
        World.CollectDrawList(list);
        Assert.Equal("kept older newer", string.Join(" ", list.Select(r => r.Name)));
    }

    [Fact]
    public void Only_enabled_renderers_with_content_on_active_live_objects_are_listed()
    {
        SpriteAt("shown", 0, 0);
        SpriteAt("disabled", 0, 0).Enabled = false;
        SpriteAt("inactive", 0, 0).SceneObject.SetActive(false);
        SpriteAt("no sprite", 0, 0).Sprite = null;
        // The destroy is deferred to the frame, yet the object must already be missing from the
        // first list below.
        SceneObject.Destroy(SpriteAt("destroyed", 0, 0).SceneObject);
        var parent = new SceneObject("parent");
        SpriteAt("under inactive parent", 0, 0).Transform.SetParent(parent.Transform);
        parent.SetActive(false);

        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // Orders 1 and 2 fix the expected sequence as sprite, line, particles, whatever the
        // creation order.
        line.SortingOrder = 1;
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });
        // A single point spans no segment, so this line has nothing to draw.
        new SceneObject("one point").AddComponent<LineRenderer>().PositionCount = 1;

        var sparks = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        sparks.SortingOrder = 2;
        sparks.Emit(3);
        new SceneObject("no particles").AddComponent<ParticleEmitter>().PlayOnEnable = false;

        var list = new List<Renderer>();
        World.CollectDrawList(list);
        Assert.Equal(new[] { "shown", "line", "sparks" }, list.Select(r => r.Name));

        Frame(); // the deferred destroy runs; the list is the same, refilled from scratch
        // The surplus entry would show up as a fourth name if collecting appended to the list
        // instead of clearing it.
        list.Add(line);
        World.CollectDrawList(list);
        Assert.Equal(new[] { "shown", "line", "sparks" }, list.Select(r => r.Name));
    }

    [Fact]
    public void A_camera_limits_the_list_to_what_it_sees()
    {
        // The view reaches about 8.89 to each side, so x 20 is outside it, and z -20 lies behind
        // the camera at z -10.
        var cam = MainCameraAt();
        SpriteAt("in view", 0, 0);
        SpriteAt("off to the right", 20, 0);
        SpriteAt("behind the camera", 0, 0, -20);
        var culled = SpriteAt("culled layer", 0, 0);
        culled.SceneObject.Layer = 16;
        // All bits but 16 are set, so only the sprite moved to layer 16 is masked out.
        cam.CullingMask = ~(1 << 16);

        var list = new List<Renderer>();
        World.CollectDrawList(list, cam);
        Assert.Equal(new[] { "in view" }, list.Select(r => r.Name));
        // Without a camera neither view nor mask applies, and all four sprites come back.
        World.CollectDrawList(list);
        Assert.Equal(4, list.Count);
    }

    [Theory]
    [InlineData(SpriteSortPoint.Pivot, "short tall")]
    [InlineData(SpriteSortPoint.Center, "tall short")]
    public void Along_a_y_sort_axis_the_sort_point_decides(SpriteSortPoint mode, string expected)
    {
        // pivots at the feet: the tall sprite stands lower but its centre is higher than the short one's
        var tallSprite = new Sprite("tall", "tall", new Rect(0, 0, 100, 400), new Vector2(0.5f, 0f));
        // At 100 pixels to the unit, the tall sprite at y 0 has its centre at 2, and the short one
        // at y 1 has its centre at 1.5. The higher point is drawn first, so by pivot (1 against 0)
        // "short" leads and by centre (2 against 1.5) "tall" does.
        var shortSprite = new Sprite("short", "short", new Rect(0, 0, 100, 100), new Vector2(0.5f, 0f));
        World.SortAxis = Vector3.UnitY;
        var tall = SpriteAt("tall", 0, 0, sprite: tallSprite);
        var low = SpriteAt("short", 3, 1, sprite: shortSprite);
        tall.SortPointMode = low.SortPointMode = mode;

        var list = new List<Renderer>();
        World.CollectDrawList(list);
        Assert.Equal(expected, string.Join(" ", list.Select(r => r.Name)));
    }

    [Fact]
    public void An_unknown_layer_sorts_as_default_until_the_table_defines_it()
    {
        var front = SpriteAt("front", 0, 0);
        front.SortingLayerName = "Front";
        Assert.True(LogSink.Contains("Unknown sorting layer 'Front'", LogLevel.Warning));
        var plain = SpriteAt("plain", 0, 0);
        // While both count as Default, -1 puts "front" first. Once its layer is known, the layer
        // outranks this order.
        front.SortingOrder = -1;

        var list = new List<Renderer>();
        World.CollectDrawList(list);
        Assert.Equal(new[] { "front", "plain" }, list.Select(r => r.Name));

        // The renderer keeps the name it was given, so defining the layer is enough and nothing is
        // assigned again. Indexes count from zero: Back 0, Default 1, Front 2.
        SortingLayers.Define("Back", "Default", "Front");
        World.CollectDrawList(list);
        Assert.Equal(new[] { "plain", "front" }, list.Select(r => r.Name));
        Assert.Equal(2, front.SortingLayerIndex);
        GC.KeepAlive(plain);
    }

    [Fact]
    public void The_layer_table_rejects_a_table_without_default_and_duplicates()
    {
        Assert.Throws<ArgumentException>(() => SortingLayers.Define("Back", "Front"));
        Assert.Throws<ArgumentException>(() => SortingLayers.Define("Default", "Back", "Back"));
        // The two rejected tables above left the reset one, Default then GroundLevel, untouched,
        // which is why GroundLevel still appears in the result.
        SortingLayers.Insert(0, "Back");
        SortingLayers.Add("Front");
        Assert.Equal(new[] { "Back", "Default", "GroundLevel", "Front" }, SortingLayers.Names);
    }
}
