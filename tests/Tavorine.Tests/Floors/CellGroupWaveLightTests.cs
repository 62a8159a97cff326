/*
 * Checks floor effects by building small rooms or bare scene objects, setting component fields by
 * hand and stepping the host a known number of frames. The base fixture gives each test its own
 * host, so game time moves only when a test calls Frame, Frames, Seconds or Move. Group switching
 * is asserted straight after the call, while the wave, the light and the overlay need stepped
 * frames before their results can be read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>Groups of cells and contents switched together, the expanding wave, and the light that follows the hero's distance.</summary>
public class CellGroupWaveLightTests : MoveTest
{
    [Fact]
    public void Groups_of_cells_and_contents_go_and_come_back_together_skipping_empty_entries()
    {
        var g = Room("H.B.B");
        var tiles = new SceneObject("Tiles").AddComponent<ShowHideGroupTiles>();
        // The null entry must be passed over, and cell 2, left out of the group, must stay
        // visible.
        tiles.slots = new[] { g[1, 0], null, g[3, 0] };
        tiles.ForceHidden();
        Assert.True(g[1, 0].completely_hidden && g[3, 0].completely_hidden);
        Assert.False(g[2, 0].completely_hidden);
        tiles.RevertForceHidden();
        Assert.False(g[1, 0].completely_hidden || g[3, 0].completely_hidden);

        var boxes = new SceneObject("Boxes").AddComponent<ShowHideGroupContenidos>();
        boxes.contenidos = new[] { g.Content(2, 0), g.Content(4, 0) };
        boxes.Hide();
        // The indexer reads the cell's present occupant, while Content looks up what was built at
        // that position, so it still finds a box that has left its cell.
        Assert.Null(g[2, 0].myContenido);
        Assert.False(g.Content(4, 0).SceneObject.ActiveSelf);
        boxes.Show();
        Assert.Same(g.Content(2, 0), g[2, 0].myContenido);
        Assert.Same(g.Content(4, 0), g[4, 0].myContenido);
    }

    /// <summary>
    /// The object stays inactive until its fields are set, so that play_on_awake and duration
    /// already hold their values when the wave wakes.
    /// </summary>
    private static SlotWave Wave(bool onAwake = false, float duration = 0.5f)
    {
        var o = new SceneObject("Wave");
        o.SetActive(false);
        o.AddComponent<SpriteRenderer>().Sprite = SpriteRegistry.Get("particle-soft");
        var w = o.AddComponent<SlotWave>();
        w.play_on_awake = onAwake;
        w.duration = duration;
        o.SetActive(true);
        return w;
    }

    [Fact]
    public void A_wave_grows_and_fades_over_its_duration_then_destroys_itself_and_one_of_no_duration_goes_on_its_first_frame()
    {
        var w = Wave();
        Frames(5);
        Assert.False(w.isOn);
        w.ExecuteWave(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0), 1f, 3f, 0.5f);
        Seconds(0.25f);
        var r = w.myRenderer!;
        // Halfway through 0.5 seconds, growth from 1 to 3 gives a size of about 2.
        Assert.InRange(r.Size.X, 1.9f, 2.1f);
        Assert.InRange(r.Color.B, 0.3f, 0.9f); // on its way from red to blue
        Seconds(0.3f);
        Assert.False(w.SceneObject.IsAlive());

        var quick = Wave(onAwake: true, duration: 0f);
        Assert.True(quick.isOn);
        Frame();
        Assert.False(quick.SceneObject.IsAlive());
    }

    /// <summary>
    /// Distance 1 is inside the minimum and gives full value, while 5 and 7 are at or past the
    /// maximum and give none. At 3 the expected 0.4 is below the 0.67 of a straight-line fade.
    /// </summary>
    public static TheoryData<float, float> Distances => new()
    {
        // the hero's distance from the light, and the value it settles on (min 2, max 5)
        { 1f, 1f },
        { 3f, 0.4f },
        { 5f, 0f },
        { 7f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_light_cell_settles_on_a_value_by_the_heros_distance(float d, float value)
    {
        var g = Room("H........");
        var o = new SceneObject("Light");
        o.Transform.Position = new Vector3(d, 0, 0);
        o.AddComponent<SpriteRenderer>().Color = Color.FromHsv(0.6f, 0.5f, 1f);
        var light = o.AddComponent<LightSlot>();
        light.SetDark();
        light.on_trigger = true;
        Seconds(6f);
        Color.ToHsv(o.GetComponent<SpriteRenderer>()!.Color, out float h, out float s, out float v);
        Assert.Equal(value, v, 2);
        // Black has no hue to compare, so the hue is checked only where some light is left.
        if (value > 0) Assert.Equal(0.6f, h, 2);

        // the zone empties: the light keeps its colour
        light.on_trigger = false;
        var kept = o.GetComponent<SpriteRenderer>()!.Color;
        // The hero's step changes her distance, for example from 5 to 4, which would brighten a
        // light still following her.
        Move(g, 0, 0, MathX.Right);
        Frames(30);
        Assert.Equal(kept, o.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void The_overlay_marks_a_collapsing_zone_the_bridges_covered_cells_where_sentries_look_and_each_grouped_cell()
    {
        var g = Room("H.....", "......", "......");
        var zone = new SceneObject("Strip");
        var box = zone.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        zone.AddComponent<TileFall>();
        var bridge = FoldOutBridgeTests.Bridge(new Vector3(4, -2, 0));
        new SceneObject("Eye").AddComponent<RayTriggerIndicatorGizmo>();
        new SceneObject("Group").AddComponent<ShowHideGroupTiles>().slots = new[] { g[1, 0], null, g[2, 0] };
        var overlay = new SceneObject("Overlay").AddComponent<Tavorine.Level.TriggerZoneOverlay>();
        overlay.shown = true;
        Frame();
        // One mark for the zone, two for the bridge, one for the eye and two for the group, whose
        // null entry adds nothing.
        Assert.Equal(1 + 2 + 1 + 2, overlay.DrawnCount);
        var cross = overlay.GetComponentsInChildren<LineRenderer>().Select(l => l.StartColor).ToList();
        Assert.Contains(FloorMarks.Fall, cross);
        // The expected colour follows the bridge's current state, so the check holds whether it is
        // folded or open.
        Assert.Contains(bridge.hidden ? FloorMarks.Folded : FloorMarks.Open, cross);
    }
}
