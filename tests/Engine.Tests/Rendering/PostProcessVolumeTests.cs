using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(ProcessWide.Name)]
public class PostProcessVolumeTests : RenderTest
{
    [Theory]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(true, -1f, 1f, 1f, 1f)]     // the game's volume: the top of the brightness setting is as drawn
    [InlineData(true, -1f, 0f, 1f, 0.5f)]
    [InlineData(true, -1f, -1f, 1f, 0.25f)]
    [InlineData(true, 0f, 1f, 1f, 2f)]
    [InlineData(true, 0f, -2f, 0.5f, 0.5f)] // half a volume is half the stops
    [InlineData(true, 0f, -2f, 3f, 0.25f)]  // weight stops at 1
    [InlineData(false, -1f, -1f, 1f, 1f)]   // no colour adjustment: nothing changes
    public void The_colour_factor_is_two_to_the_weighted_sum_of_the_exposures(bool adjust, float exposure, float post, float weight, float factor)
    {
        var v = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        v.ColorAdjustEnabled = adjust;
        v.Exposure = exposure;
        v.PostExposure = post;
        v.Weight = weight;
        Assert.Equal(factor, v.ColorFactor, 4);
    }
}
