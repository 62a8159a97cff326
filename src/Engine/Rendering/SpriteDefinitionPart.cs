using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One shape of a sprite, painted over the parts before it. Positions are pixels from the canvas's
/// bottom-left corner, y up, like the world.
/// </summary>
public sealed class SpriteDefinitionPart
{
    public string Name { get; set; } = "";
    public SpriteDefinitionShape Shape { get; set; } = SpriteDefinitionShape.Rect;
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; }

    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Corner radius of a rounded rect; rounds the arm ends of a cross.</summary>
    public float Radius { get; set; }

    /// <summary>Band width of a ring, arm width of a cross, shaft width of an arrow; 0 picks a default from the size.</summary>
    public float Thickness { get; set; }

    /// <summary>Null leaves the inside empty (an outline alone).</summary>
    public Color? Fill { get; set; }

    public Color? Outline { get; set; }

    /// <summary>Outline band, drawn inside the shape's edge so the part keeps its size.</summary>
    public float OutlineWidth { get; set; }

    public float Opacity { get; set; } = 1f;
    public bool Visible { get; set; } = true;
    public List<SpriteDefinitionDecoration> Decorations { get; set; } = new();

    public SpriteDefinitionPart Clone()
    {
        var c = (SpriteDefinitionPart)MemberwiseClone();
        c.Decorations = Decorations.Select(d => d.Clone()).ToList();
        return c;
    }
}
