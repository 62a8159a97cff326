using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sets how many pixels one unit of its canvas is. Scaling with the screen size, a canvas designed at
/// <see cref="ReferenceResolution"/> fits the screen's width (<see cref="MatchWidthOrHeight"/> 0), its height (1)
/// or a blend in between (taken on a log scale, so 0.5 treats a screen twice as wide and half as tall like the
/// reference). Read every time it is asked, so a change of screen size or of the fields shows at once.
/// </summary>
public sealed class UIScaler : Component
{
    [Serialized] public UIScaleMode Mode { get; set; } = UIScaleMode.ScaleWithScreenSize;
    [Serialized] public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height.</summary>
    [Serialized] public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per unit in <see cref="UIScaleMode.ConstantPixelSize"/>.</summary>
    [Serialized] public float ConstantScaleFactor { get; set; } = 1f;

    public float ScaleFactor => Mode == UIScaleMode.ConstantPixelSize
        ? Positive(ConstantScaleFactor)
        : ScaleFor(new Vector2(Screen.Width, Screen.Height), ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The scale for a screen size, a reference resolution and a match between 0 (width) and 1 (height).</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    private static float Positive(float f) => f > 0f ? f : 1f;
}
