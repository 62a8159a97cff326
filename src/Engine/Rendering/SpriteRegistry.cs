using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// Sprites by name. The desktop backend fills it at start-up from the sprite definitions; tests register the
/// few they need. It is process-wide content and outlives engine hosts; hosts on other threads read and fill it at
/// the same time.
/// </summary>
public static class SpriteRegistry
{
    private static readonly ConcurrentDictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private static int _version;

    /// <summary>Bumped on every change, so cached look-ups (clip frames) notice new sprites.</summary>
    public static int Version => Volatile.Read(ref _version);

    public static int Count => _sprites.Count;

    public static IEnumerable<Sprite> All => _sprites.Values;

    /// <summary>Adds or replaces the sprite of that name.</summary>
    public static Sprite Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
        Interlocked.Increment(ref _version);
        return sprite;
    }

    public static bool Contains(string name) => _sprites.ContainsKey(name);

    public static bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out var s)) { sprite = s; return true; }
        sprite = null!;
        return false;
    }

    public static Sprite Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        throw new KeyNotFoundException($"No sprite named '{name}' is registered ({_sprites.Count} sprites known).");
    }

    public static bool Remove(string name)
    {
        if (!_sprites.TryRemove(name, out _)) return false;
        Interlocked.Increment(ref _version);
        return true;
    }

    public static void Clear()
    {
        _sprites.Clear();
        Interlocked.Increment(ref _version);
    }
}
