using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One decoration of a part, clipped to the part's shape. Lengths are in pixels, angles in degrees
/// counter-clockwise from +x, in the part's own (rotated) frame.
/// </summary>
public sealed class SpriteDefinitionDecoration
{
    public SpriteDefinitionDecorationKind Kind { get; set; }

    /// <summary>Paint colour; for a gradient, the colour it blends towards.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Band width of an inner border or a stripe.</summary>
    public float Width { get; set; } = 2f;

    /// <summary>Distance of an inner border from the shape's edge.</summary>
    public float Inset { get; set; } = 3f;

    /// <summary>Distance between stripes or between dot centres.</summary>
    public float Spacing { get; set; } = 8f;

    /// <summary>Stripe direction, or the direction a gradient runs towards <see cref="Color"/> (90: up).</summary>
    public float Angle { get; set; } = 45f;

    /// <summary>Dot radius.</summary>
    public float Radius { get; set; } = 1.5f;

    /// <summary>0..1: how far dots stray from their grid points.</summary>
    public float Jitter { get; set; }

    /// <summary>Noise: the share of cells painted (0..1).</summary>
    public float Amount { get; set; } = 0.5f;

    /// <summary>Noise: cell size.</summary>
    public float Cell { get; set; } = 2f;

    /// <summary>Varies jittered dots and noise, so frames of one sprite can differ.</summary>
    public int Seed { get; set; }

    public float Opacity { get; set; } = 1f;

    public SpriteDefinitionDecoration Clone() => (SpriteDefinitionDecoration)MemberwiseClone();
}
