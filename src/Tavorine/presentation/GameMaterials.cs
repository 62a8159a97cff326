using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>
/// The shared materials the game's content names (tile, static, movable and immovable looks). Registered once per
/// process, before any scene names them; a material already registered under a name is left as it is.
/// </summary>
public static class GameMaterials
{
    public const string Tiles = "tiles";
    public const string PureStatic = "pure_static";
    public const string Movable = "movable";
    public const string Immovable = "immovable";
    public const string LineMaterial = "line_material";

    /// <summary>The flat white shape the ghosts and result pictures of a merge draw with.</summary>
    public const string SpriteShape = "sprite_shape";

    /// <summary>The glow round a listed piece that touches another.</summary>
    public const string AssemblyOutline = "assembly_outline";

    /// <summary>The static-noise texture a static hole and a pure-static content draw with.</summary>
    public const string StaticTexture = "hole-static";

    public static void RegisterDefaults()
    {
        Add(new Material(ShaderLooks.SpriteDefault, Tiles));
        var stat = new Material(ShaderLooks.SpriteDefault, PureStatic) { MainTexture = StaticTexture };
        Add(stat);
        Add(new Material(ShaderLooks.SpriteHighlight, Movable));
        Add(new Material(ShaderLooks.SpriteHighlight, Immovable));
        Add(new Material(ShaderLooks.Line, LineMaterial));
        Add(new Material(ShaderLooks.SpriteSilhouette, SpriteShape));
        var outline = new Material(ShaderLooks.OutlineGlow, AssemblyOutline);
        outline.SetColor(ShaderLooks.GlowColor, new Engine.Core.Color(0.5f, 1f, 1f, 1f));
        outline.SetFloat(ShaderLooks.GlowWidth, 0.08f);
        Add(outline);
    }

    /// <summary>A registered material by name, or null.</summary>
    public static Material? Find(string name) => MaterialRegistry.TryGet(name, out var m) ? m : null;

    private static void Add(Material m)
    {
        if (!MaterialRegistry.Contains(m.Name)) MaterialRegistry.Register(m);
    }
}
