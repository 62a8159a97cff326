using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>Sets the bloom strength of the scene's volume when this object first shows, and puts it back on request.</summary>
public sealed class OverwriteBloom : Component
{
    public float intensity;

    /// <summary>The scene's post-processing volume: the one tagged "Volume", else the only one.</summary>
    public static PostProcessVolume? Volume() =>
        SceneQuery.FindByTag(PostProcessVolume.VolumeTag)?.GetComponent<PostProcessVolume>() ?? PostProcessVolume.FindFirst();

    protected override void OnFirstFrame() => SetValue();

    public void SetValue() => Set(intensity);

    public void ResetValue() => Set(1f);

    private static void Set(float value)
    {
        // a volume without bloom has nothing to overwrite
        if (Volume() is { BloomEnabled: true } v) v.BloomIntensity = value;
    }
}
