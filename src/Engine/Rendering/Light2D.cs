using Engine.Scenes;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A 2D light the backend blends over the scene. One global light is usually tagged "MainLight".</summary>
public sealed class Light2D : Component
{
    [Serialized]
    public LightKind Kind { get; set; } = LightKind.Point;
    [Serialized]
    public Color Color { get; set; } = Color.White;
    [Serialized]
    public float Intensity { get; set; } = 1f;

    /// <summary>Full intensity inside this radius (point lights).</summary>
    [Serialized]
    public float InnerRadius { get; set; }

    /// <summary>No light beyond this radius (point lights).</summary>
    [Serialized]
    public float OuterRadius { get; set; } = 1f;

    /// <summary>Which blend the backend uses: 0 multiplies the scene, other values add to it.</summary>
    [Serialized]
    public int BlendStyleIndex { get; set; }

    protected override void OnEnable() => RenderWorld.Of(this).AddLight(this);

    protected override void OnDisable() => RenderWorld.Of(this).RemoveLight(this);
}
