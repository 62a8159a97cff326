using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// Shared materials by name ("movable", "pure_static", "sprite_shape"...), filled from content at boot.
/// Process-wide content, like the sprite registry, and as safe to use from several threads.
/// </summary>
public static class MaterialRegistry
{
    private static readonly ConcurrentDictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static int Count => _materials.Count;

    public static IEnumerable<Material> All => _materials.Values;

    /// <summary>Adds or replaces the material under its name.</summary>
    public static Material Register(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (string.IsNullOrEmpty(material.Name)) throw new ArgumentException("A registered material needs a name.", nameof(material));
        _materials[material.Name] = material;
        return material;
    }

    public static bool Contains(string name) => _materials.ContainsKey(name);

    public static bool TryGet(string name, out Material material)
    {
        if (_materials.TryGetValue(name, out var m)) { material = m; return true; }
        material = null!;
        return false;
    }

    public static Material Get(string name)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        throw new KeyNotFoundException($"No material named '{name}' is registered.");
    }

    public static bool Remove(string name) => _materials.TryRemove(name, out _);

    public static void Clear() => _materials.Clear();
}
