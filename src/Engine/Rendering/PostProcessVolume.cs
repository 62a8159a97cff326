using Engine.Scenes;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Screen-wide colour settings the backend applies after drawing. Each group (bloom, colour adjustment) is
/// optional: a disabled group is simply not applied.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public const string VolumeTag = "Volume";

    /// <summary>How much of this volume applies, 0..1.</summary>
    [Serialized]
    public float Weight { get; set; } = 1f;

    [Serialized]

    public bool BloomEnabled { get; set; }
    [Serialized]
    public float BloomIntensity { get; set; }

    /// <summary>Brightness above which pixels bloom.</summary>
    [Serialized]
    public float BloomThreshold { get; set; } = 1f;

    [Serialized]

    public bool ColorAdjustEnabled { get; set; }

    /// <summary>Exposure applied before tone mapping, in stops.</summary>
    [Serialized]
    public float Exposure { get; set; }

    /// <summary>Exposure applied after everything else, in stops (the brightness setting).</summary>
    [Serialized]
    public float PostExposure { get; set; }

    /// <summary>
    /// What the backend multiplies the drawn colours by: the exposure and post exposure together, in stops, scaled
    /// by the weight; 1 when colour adjustment is off. Nothing here tone-maps, so the two exposures simply add.
    /// </summary>
    public float ColorFactor =>
        ColorAdjustEnabled ? MathF.Pow(2f, (Exposure + PostExposure) * Math.Clamp(Weight, 0f, 1f)) : 1f;

    /// <summary>The enabled volume tagged "Volume", else the first enabled volume; null when there is none.</summary>
    public static PostProcessVolume? FindFirst() => RenderWorld.Current?.FirstVolume();

    protected override void OnEnable() => RenderWorld.Of(this).AddVolume(this);

    protected override void OnDisable() => RenderWorld.Of(this).RemoveVolume(this);
}
