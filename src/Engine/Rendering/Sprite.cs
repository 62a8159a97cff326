using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A named region of a texture. The desktop backend builds the textures from the sprite definitions in content;
/// headless, only the numbers matter (bounds, visibility, what the animator shows).
/// </summary>
public sealed class Sprite
{
    /// <param name="name">Unique name the registry, scene files and clips refer to.</param>
    /// <param name="texture">Name of the texture the region lies in.</param>
    /// <param name="rect">Region in texture pixels.</param>
    /// <param name="pivot">Pivot as a fraction of the region, (0.5, 0.5) is the centre.</param>
    /// <param name="pixelsPerUnit">How many texture pixels make one world unit.</param>
    /// <param name="border">Nine-slice borders in pixels (left, bottom, right, top); zero when not sliced.</param>
    public Sprite(string name, string texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        if (rect.Width < 0 || rect.Height < 0) throw new ArgumentException($"Sprite '{name}' has a negative size {rect}.", nameof(rect));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentException($"Sprite '{name}' needs positive pixels per unit, got {pixelsPerUnit}.", nameof(pixelsPerUnit));
        Name = name;
        Texture = texture ?? "";
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite covering a whole texture of the given pixel size, pivot at the centre.</summary>
    public Sprite(string name, int widthPixels, int heightPixels, float pixelsPerUnit = 100f)
        : this(name, name, new Rect(0, 0, widthPixels, heightPixels), new Vector2(0.5f, 0.5f), pixelsPerUnit) { }

    public string Name { get; }
    public string Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The region in local units around the pivot, before flips, scale and rotation.</summary>
    public Rect LocalBounds
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override string ToString() => $"{Name} (Sprite)";
}
