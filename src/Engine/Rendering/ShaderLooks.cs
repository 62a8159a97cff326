using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The looks (shaders) the desktop backend knows how to draw, with the properties each one reads and their
/// defaults. A material of an unknown look draws like "sprite-default". The game may define more looks; the
/// backend draws those it has code for.
/// </summary>
public static class ShaderLooks
{
    /// <summary>Texture times tint (renderer colour times _Color).</summary>
    public const string SpriteDefault = "sprite-default";

    /// <summary>Like the default, then lerped towards white by _highlight (0 normal, 1 fully lit); alpha kept.</summary>
    public const string SpriteHighlight = "sprite-highlight";

    /// <summary>The sprite's shape (its alpha) filled with the renderer colour: a solid silhouette.</summary>
    public const string SpriteSilhouette = "sprite-silhouette";

    /// <summary>The sprite plus a glow around its outline in _GlowColor, _GlowWidth world units wide.</summary>
    public const string OutlineGlow = "outline-glow";

    /// <summary>
    /// Two textures blended: the sprite's own and the sprite named by _SecondaryMainTex, mixed by _TextureLerp
    /// (0 the sprite, 1 the second one); tint as the default.
    /// </summary>
    public const string SpriteTextureLerp = "sprite-texture-lerp";

    /// <summary>Lines: vertex colours from the line's start/end colours times _Color; _MainTex optional.</summary>
    public const string Line = "line";

    /// <summary>Full screen: the picture times _Color.</summary>
    public const string ScreenTint = "screen-tint";

    /// <summary>
    /// Full screen: dark outlines where the picture's luminance changes by more than _Threshold between pixels
    /// _SampleDistance apart, sharpened by _Exponent; _BgFade blends what lies between them towards _BgColor.
    /// </summary>
    public const string ScreenEdges = "screen-edges";

    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string Highlight = "_highlight";
    public const string SecondaryMainTex = "_SecondaryMainTex";
    public const string TextureLerp = "_TextureLerp";
    public const string GlowColor = "_GlowColor";
    public const string GlowWidth = "_GlowWidth";
    public const string EdgeThreshold = "_Threshold";
    public const string EdgeSampleDistance = "_SampleDistance";
    public const string EdgeExponent = "_Exponent";
    public const string EdgeBgFade = "_BgFade";
    public const string EdgeBgColor = "_BgColor";

    private static readonly Dictionary<string, PropertyStore> _looks = new(StringComparer.Ordinal);

    static ShaderLooks()
    {
        Define(SpriteDefault, Base());
        Define(SpriteHighlight, Base(ShaderProperty.Float(Highlight, 0f)));
        Define(SpriteSilhouette, Base());
        Define(SpriteTextureLerp, Base(ShaderProperty.TextureRef(SecondaryMainTex, null), ShaderProperty.Float(TextureLerp, 0f)));
        Define(OutlineGlow, Base(ShaderProperty.Colour(GlowColor, Color.White), ShaderProperty.Float(GlowWidth, 0.05f)));
        Define(Line, Base());
        Define(ScreenTint, Base());
        Define(ScreenEdges, Base(ShaderProperty.Float(EdgeThreshold, 0.2f), ShaderProperty.Float(EdgeSampleDistance, 1f),
            ShaderProperty.Float(EdgeExponent, 1f), ShaderProperty.Float(EdgeBgFade, 0f), ShaderProperty.Colour(EdgeBgColor, Color.White)));
    }

    private static ShaderProperty[] Base(params ShaderProperty[] extra)
    {
        var list = new List<ShaderProperty> { ShaderProperty.TextureRef(MainTex, null), ShaderProperty.Colour(ColorProperty, Color.White) };
        list.AddRange(extra);
        return list.ToArray();
    }

    public static IEnumerable<string> Names => _looks.Keys;

    public static bool IsDefined(string shader) => _looks.ContainsKey(shader);

    /// <summary>Declares a look and the properties (with defaults) a material of it starts with; replaces an earlier one.</summary>
    public static void Define(string shader, params ShaderProperty[] properties)
    {
        if (string.IsNullOrEmpty(shader)) throw new ArgumentException("A look needs a name.", nameof(shader));
        var store = new PropertyStore();
        foreach (var p in properties) store.Set(p);
        _looks[shader] = store;
    }

    /// <summary>The properties a look declares, with their defaults (empty for an unknown look).</summary>
    public static IEnumerable<ShaderProperty> PropertiesOf(string shader) =>
        _looks.TryGetValue(shader, out var s) ? s.All : Array.Empty<ShaderProperty>();

    internal static PropertyStore? Defaults(string shader) => _looks.GetValueOrDefault(shader);
}
