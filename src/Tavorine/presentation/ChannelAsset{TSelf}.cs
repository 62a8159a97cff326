using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>
/// A channel the game shares: <see cref="Shared"/> finds it once per host (an asset of the type already loaded,
/// else the one at the resource path, else a new empty one), so a new host starts with its own.
/// </summary>
public abstract class ChannelAsset<TSelf> : ChannelAsset where TSelf : ChannelAsset<TSelf>, new()
{
    private sealed class Held { public TSelf? Channel; }

    private static readonly HostLocal<Held> _held = new();

    protected static TSelf Shared(string? resourcePath)
    {
        var held = _held.Value;
        return held.Channel ??= Find(resourcePath);
    }

    private static TSelf Find(string? resourcePath)
    {
        var loaded = Assets.FindLoaded<TSelf>();
        if (loaded != null) return loaded;
        if (resourcePath != null)
        {
            try
            {
                if (Assets.Load(resourcePath) is TSelf asset) return asset;
                Log.Error($"The channel asset '{resourcePath}' is not a {typeof(TSelf).Name}; using an empty one.");
            }
            catch (Exception ex) when (ex is ArgumentException or ContentException or InvalidOperationException or IOException)
            {
                Log.Error($"The channel asset '{resourcePath}' could not be loaded ({ex.Message}); using an empty one.");
            }
        }
        return new TSelf();
    }
}
