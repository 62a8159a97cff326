using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A sprite drawn from shapes: a canvas of <see cref="Width"/> x <see cref="Height"/> pixels with its parts
/// painted in order. An animation frame written in a definition file becomes a definition of its own,
/// with <see cref="FrameOf"/> naming the sprite it varies.
/// </summary>
public sealed class SpriteDefinition
{
    public SpriteDefinition(string name, int width, int height)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sprite definition needs a name.", nameof(name));
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' needs a positive size, got {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; set; } = 64f;

    /// <summary>Fraction of the canvas, from the bottom-left; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top).</summary>
    public Vector4 Border { get; set; }

    public List<SpriteDefinitionPart> Parts { get; } = new();

    /// <summary>The sprite this one is an animation frame of; null for a sprite of its own.</summary>
    public string? FrameOf { get; set; }

    /// <summary>The file it was read from (empty when built in code), for messages.</summary>
    public string SourceFile { get; set; } = "";

    public override string ToString() => $"{Name} ({Width} x {Height} px)";
}
