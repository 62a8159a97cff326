using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One thing for the backend to draw, in order (see <see cref="UIRenderer.Collect"/>). Every rectangle is in
/// screen pixels from the top left, y down, like the mouse position and the window. The colour already holds the
/// canvas groups' alpha and the selectable's state tint; channels may exceed 1, the backend clamps.
/// When <see cref="Clipped"/> is set, draw only inside <see cref="Clip"/> (a scissor rectangle).
/// </summary>
public readonly struct UIDrawCommand
{
    public UIDrawKind Kind { get; init; }

    /// <summary>The image or text this came from (for tools and tests).</summary>
    public UIGraphic Source { get; init; }

    /// <summary>Rectangle: where to draw. Text: the run's box; draw the string at its top left.</summary>
    public Rect Rect { get; init; }

    public Color Color { get; init; }

    public bool Clipped { get; init; }
    public Rect Clip { get; init; }

    // ---- rectangles ----

    /// <summary>Sprite registry name, or null for a plain filled rectangle.</summary>
    public string? Sprite { get; init; }

    public UIImageType ImageType { get; init; }

    /// <summary>Part of the sprite's region to show, as fractions from its top left (all of it unless filled).</summary>
    public Rect Uv { get; init; }

    /// <summary>A simple image's turn about its rectangle's centre, in degrees counter-clockwise (its object's rotation).</summary>
    public float Rotation { get; init; }

    public float FillAmount { get; init; }
    public UIFillDirection FillDirection { get; init; }

    /// <summary>Sliced images: the border widths on screen in pixels (left, top, right, bottom); the sprite's own border gives the source.</summary>
    public Vector4 Border { get; init; }

    // ---- text ----

    public string? Text { get; init; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Font name; empty for the backend's default font.</summary>
    public string Font { get; init; }

    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public bool Strike { get; init; }
    public bool Underline { get; init; }

    public override string ToString() => Kind == UIDrawKind.Text
        ? $"Text '{Text}' {Rect} size {FontSize:0.##} {Color}"
        : $"Rect {Sprite ?? "(plain)"} {Rect} {Color}";
}
