using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Values every look can read ("MainPos", the cloud overlay's texture and scroll...). The game writes them; the
/// backend reads them when drawing. They belong to a run, so a new engine host starts with none.
/// </summary>
public static class ShaderGlobals
{
    private static readonly HostLocal<PropertyStore> _stores = new();

    private static PropertyStore _store => _stores.Value;

    public static IEnumerable<ShaderProperty> All => _store.All;

    public static bool HasGlobal(string name) => _store.Has(name);

    public static void SetGlobalFloat(string name, float value) { Material.CheckName(name); _store.Set(ShaderProperty.Float(name, value)); }
    public static void SetGlobalColor(string name, Color value) { Material.CheckName(name); _store.Set(ShaderProperty.Colour(name, value)); }
    public static void SetGlobalVector(string name, Vector4 value) { Material.CheckName(name); _store.Set(ShaderProperty.Vector(name, value)); }
    public static void SetGlobalTexture(string name, string? texture) { Material.CheckName(name); _store.Set(ShaderProperty.TextureRef(name, texture)); }

    public static float GetGlobalFloat(string name) => _store.GetFloat(name);
    public static Color GetGlobalColor(string name) => _store.GetColor(name, Color.Clear);
    public static Vector4 GetGlobalVector(string name) => _store.GetVector(name);
    public static string? GetGlobalTexture(string name) => _store.GetTexture(name);

    public static void Clear() => _store.Clear();
}
