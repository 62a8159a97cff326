using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Data assets by content-relative path without extension ("TileMaster", "data/zones/forest"), loaded once per
/// host. A file is {"type": "TypeName", "fields": {...}}; fields may reference other assets as "asset:path".
/// </summary>
public static class Assets
{
    private static AssetLibrary Library => SceneSystem.Current.Assets;

    public static T Load<T>(string path) where T : DataAsset => (T)Library.Load(path, typeof(T));

    public static DataAsset Load(string path) => Library.Load(path, typeof(DataAsset));

    public static bool IsLoaded(string path) => Library.IsLoaded(path);

    /// <summary>The first asset of that type loaded so far, or null.</summary>
    public static T? FindLoaded<T>() where T : class => Library.Loaded.OfType<T>().FirstOrDefault();

    public static T[] FindAllLoaded<T>() where T : class => Library.Loaded.OfType<T>().ToArray();
}
