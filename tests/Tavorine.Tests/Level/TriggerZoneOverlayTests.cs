/*
 * Checks the debug overlay that draws trigger zones, by counting what it draws for two zones and
 * looking at one outline's geometry, then pressing F3 and expecting the lines to be gone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level;
using Tavorine.Level.Props;
using Tavorine.Tests.Input;

namespace Tavorine.Tests.Level;

public class TriggerZoneOverlayTests : InputTest
{
    private static T Zone<T>(float x) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.8f, 0.8f);
        box.IsTrigger = true;
        return o.AddComponent<T>();
    }

    [Fact]
    public void The_overlay_outlines_each_zone_with_an_arrow_per_watched_direction_and_f3_hides_it()
    {
        var gate = Zone<DirectionalOnTrigger>(0);
        gate.checkDir = new Direccion(new_right: true, new_left: false, new_up: true, new_down: false);
        Zone<EnvironmentOnTriggerEnter>(3);
        var overlay = new SceneObject("Overlay").AddComponent<TriggerZoneOverlay>();
        overlay.shown = true;
        Frame();
        // The sum is 6: one outline for the gate, two drawn items for each of its two watched
        // directions (right and up), and one outline for the zone at x 3, which has no directions.
        Assert.Equal(1 + 2 * 2 + 1, overlay.DrawnCount);
        var outline = overlay.GetComponentsInChildren<LineRenderer>()[0];
        Assert.True(outline.Loop);
        // The gate is centred on 0 with a 0.8 box, so its lower left corner is at -0.4.
        Assert.Equal(new Vector3(-0.4f, -0.4f, 0), outline.GetPosition(0));

        Script.Press(Key.F3);
        Frames(2);
        Assert.Equal(0, overlay.DrawnCount);
        Assert.Empty(overlay.GetComponentsInChildren<LineRenderer>());
    }
}
