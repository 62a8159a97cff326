/*
 * Keeps overrides in a PropertyStore of its own, separate from any material's, so writing here
 * leaves materials untouched. Setters check the name and then store; getters read back with a
 * fixed fallback for names not set.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Per-renderer property overrides that leave the material shared ("_ZOffset", "_Windy"...). A renderer copies
/// the block when it is set, like a value.
/// </summary>
public sealed class PropertyBlock
{
    internal readonly PropertyStore Store = new();

    /// <summary>
    /// Counts names, not values: a texture set to null still makes the block non-empty.
    /// </summary>
    public bool IsEmpty => Store.Count == 0;
    public bool HasProperty(string name) => Store.Has(name);
    public IEnumerable<ShaderProperty> Properties => Store.All;

    public float GetFloat(string name) => Store.GetFloat(name);
    public Color GetColor(string name) => Store.GetColor(name, Color.White);
    public Vector4 GetVector(string name) => Store.GetVector(name);
    public string? GetTexture(string name) => Store.GetTexture(name);

    /// <summary>
    /// The name check must come first, because the store itself would accept an empty string as a
    /// key.
    /// </summary>
    public void SetFloat(string name, float value) { Material.CheckName(name); Store.Set(ShaderProperty.Float(name, value)); }
    public void SetColor(string name, Color value) { Material.CheckName(name); Store.Set(ShaderProperty.Colour(name, value)); }
    public void SetVector(string name, Vector4 value) { Material.CheckName(name); Store.Set(ShaderProperty.Vector(name, value)); }
    public void SetTexture(string name, string? texture) { Material.CheckName(name); Store.Set(ShaderProperty.TextureRef(name, texture)); }

    public void Clear() => Store.Clear();
}
