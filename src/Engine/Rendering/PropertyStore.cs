/*
 * Holds one value per name in a dictionary, whatever its kind, so a later write under the same
 * name replaces the earlier one even if the kind differs. Names compare ordinally, so case
 * matters.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named shader values keyed by name; shared by materials, property blocks and the global table.</summary>
internal sealed class PropertyStore
{
    private readonly Dictionary<string, ShaderProperty> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;
    public IEnumerable<ShaderProperty> All => _values.Values;
    public IEnumerable<string> Names => _values.Keys;

    public bool Has(string name) => _values.ContainsKey(name);
    public bool TryGet(string name, out ShaderProperty p) => _values.TryGetValue(name, out p);

    public void Set(in ShaderProperty p) => _values[p.Name] = p;
    public bool Remove(string name) => _values.Remove(name);
    public void Clear() => _values.Clear();

    /// <summary>
    /// Merges rather than replaces: names found in both take the other store's value, and names
    /// only here stay.
    /// </summary>
    public void CopyFrom(PropertyStore other)
    {
        foreach (var p in other._values.Values) _values[p.Name] = p;
    }

    /// <summary>
    /// TryAdd leaves existing names alone, so values already set win over incoming defaults.
    /// </summary>
    public void AddMissing(PropertyStore other)
    {
        foreach (var p in other._values.Values) _values.TryAdd(p.Name, p);
    }

    /// <summary>
    /// Kind is not checked: a stored Value of (3, 1, 0, 0) reads as 3.
    /// </summary>
    public float GetFloat(string name, float fallback = 0f) => _values.TryGetValue(name, out var p) ? p.Value.X : fallback;
    public Color GetColor(string name, Color fallback) => _values.TryGetValue(name, out var p) ? p.AsColor : fallback;
    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var p) ? p.Value : default;
    public string? GetTexture(string name) => _values.TryGetValue(name, out var p) ? p.Texture : null;
}
