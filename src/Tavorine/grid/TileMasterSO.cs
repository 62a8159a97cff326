using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>
/// The registry of tile sets: a set's position in <see cref="tile_sets"/> is the index saves store. The list is
/// fixed once loaded, so indices never shift while the game runs.
/// </summary>
public sealed class TileMasterSO : DataAsset
{
    /// <summary>The resource path the registry is loaded from.</summary>
    public const string ResourcePath = "TileMaster";

    // the registry a host loaded; a new host looks it up again in its own assets
    private sealed class Loaded { public TileMasterSO? Registry; }

    private static readonly HostLocal<Loaded> _loaded = new();

    public List<TileObject> tile_sets = new();

    /// <summary>The registry: the one already held, else one loaded already, else the asset at "TileMaster".</summary>
    public static TileMasterSO? Instance
    {
        get
        {
            var loaded = _loaded.Value;
            loaded.Registry ??= Assets.FindLoaded<TileMasterSO>();
            if (loaded.Registry == null)
            {
                try { loaded.Registry = Assets.Load(ResourcePath) as TileMasterSO; }
                catch (Exception ex) when (ex is ArgumentException or ContentException or InvalidOperationException or IOException)
                {
                    Log.Error($"The tile-set registry '{ResourcePath}' could not be loaded: {ex.Message}");
                }
            }
            return loaded.Registry;
        }
    }

    /// <summary>Index of a set in the registry, -1 when it is not listed.</summary>
    public int IndexOf(TileObject set) => tile_sets.IndexOf(set);

    protected override void OnLoaded()
    {
        for (int i = 0; i < tile_sets.Count; i++)
        {
            var set = tile_sets[i];
            if (set == null) continue;
            if (set.array_index >= 0 && set.array_index != i)
                Log.Warning($"Tile set '{set.Name}' is listed twice in '{Path}' (at {set.array_index} and {i}); saves use {set.array_index}.");
            else set.array_index = i;
        }
    }
}
