/*
 * Checks that GlobalLight adds up colour times intensity over the enabled global lights on active
 * objects, and gives null when there are none.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GlobalLightTests : RenderTest
{
    [Fact]
    public void The_picture_is_lit_by_the_sum_of_the_enabled_global_lights_and_point_lights_do_not_count()
    {
        Assert.Null(RenderWorld.Current!.GlobalLight()); // no global light: drawn as it is

        var dusk = new SceneObject("dusk").AddComponent<Light2D>();
        (dusk.Kind, dusk.Intensity, dusk.Color) = (LightKind.Global, 0.5f, new Color(1f, 0.8f, 0.6f));
        var lamp = new SceneObject("lamp").AddComponent<Light2D>();
        (lamp.Kind, lamp.Intensity) = (LightKind.Point, 3f);
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), RenderWorld.Current.GlobalLight());

        var moon = new SceneObject("moon").AddComponent<Light2D>();
        (moon.Kind, moon.Intensity, moon.Color) = (LightKind.Global, 0.25f, new Color(0.4f, 0.4f, 0.8f));
        var sum = RenderWorld.Current.GlobalLight()!.Value;
        // Red is 0.5 + 0.25 * 0.4 = 0.6, green 0.4 + 0.1, blue 0.3 + 0.2.
        Assert.Equal((0.6f, 0.5f, 0.5f), (sum.R, sum.G, sum.B));

        // Switching off the object or the component each removes a light; the lamp still shines
        // but does not count.
        moon.SceneObject.SetActive(false);
        dusk.Enabled = false;
        Assert.Null(RenderWorld.Current.GlobalLight());
    }
}
