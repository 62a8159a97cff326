using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One named value of a material, a property block or the global table.</summary>
public readonly struct ShaderProperty
{
    private ShaderProperty(string name, ShaderPropertyKind kind, Vector4 value, string? texture)
    {
        Name = name;
        Kind = kind;
        Value = value;
        Texture = texture;
    }

    public string Name { get; }
    public ShaderPropertyKind Kind { get; }

    /// <summary>A float sits in X; a colour is (R, G, B, A).</summary>
    public Vector4 Value { get; }

    /// <summary>The texture name of a texture property (null: none).</summary>
    public string? Texture { get; }

    public float AsFloat => Value.X;
    public Color AsColor => new(Value.X, Value.Y, Value.Z, Value.W);

    public static ShaderProperty Float(string name, float v) => new(name, ShaderPropertyKind.Float, new Vector4(v, 0, 0, 0), null);
    public static ShaderProperty Colour(string name, Color c) => new(name, ShaderPropertyKind.Color, new Vector4(c.R, c.G, c.B, c.A), null);
    public static ShaderProperty Vector(string name, Vector4 v) => new(name, ShaderPropertyKind.Vector, v, null);
    public static ShaderProperty TextureRef(string name, string? texture) => new(name, ShaderPropertyKind.Texture, default, texture);

    public override string ToString() => Kind switch
    {
        ShaderPropertyKind.Float => FormattableString.Invariant($"{Name} = {Value.X}"),
        ShaderPropertyKind.Texture => $"{Name} = texture '{Texture}'",
        _ => FormattableString.Invariant($"{Name} = {Value}"),
    };
}
