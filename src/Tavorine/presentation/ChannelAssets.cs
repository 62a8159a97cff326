using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>How the shared channel assets are found, and the warning of a raise nobody hears.</summary>
internal static class ChannelAssets
{
    public static void WarnNoListener(string eventName) =>
        Log.Warning($"No objects suscribed to this event - {eventName} -");

    /// <summary>An asset of this type already loaded; else the one at <paramref name="resourcePath"/> (when given); else a new empty one.</summary>
    public static T Find<T>(string? resourcePath) where T : DataAsset, new()
    {
        var loaded = Assets.FindLoaded<T>();
        if (loaded != null) return loaded;
        if (resourcePath != null)
        {
            try
            {
                if (Assets.Load(resourcePath) is T asset) return asset;
                Log.Error($"The channel asset '{resourcePath}' is not a {typeof(T).Name}; using an empty one.");
            }
            catch (Exception ex) when (ex is ArgumentException or ContentException or InvalidOperationException or IOException)
            {
                Log.Error($"The channel asset '{resourcePath}' could not be loaded ({ex.Message}); using an empty one.");
            }
        }
        return new T();
    }
}
