using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>
/// The set-up that the level tools leave on every cell, run when a level loads: the tile-set registry's indices,
/// each cell's raft flag, collider, area and tile look, and the zone marking's tint and materials.
/// </summary>
public static class GridSetup
{
    /// <summary>Sets up the cells; <paramref name="legendSets"/> gives a cell the tile set its room drew it with.</summary>
    public static void SetupCells(IReadOnlyList<Slot> cells, IReadOnlyDictionary<Slot, TileObject>? legendSets = null) =>
        SetupCells(cells, legendSets, new HashSet<TileObject>());

    /// <summary>As above, for one slice of a room's cells: <paramref name="unregistered"/> holds the tile sets already warned about.</summary>
    public static void SetupCells(IReadOnlyList<Slot> cells, IReadOnlyDictionary<Slot, TileObject>? legendSets, HashSet<TileObject> unregistered)
    {
        var registry = TileMasterSO.Instance;
        foreach (var slot in cells)
        {
            // a loading scene is not live yet, so its objects do not count as alive: only destroyed ones are skipped
            if (slot == null || slot.IsDestroyed) continue;
            if (legendSets != null && legendSets.TryGetValue(slot, out var set) && slot.overwriteTileSet == null)
            {
                var area = slot.GetComponentInParent<Area>(includeInactive: true);
                // a cell drawn in its area's own zone follows the area; any other zone is the cell's own
                if (area == null || area.tileType != set) slot.overwriteTileSet = set;
            }
            slot.EditorSetup();
            ApplyZoneLook(slot);
            var used = slot.baseTileSet;
            if (used != null && registry != null && used.array_index < 0 && unregistered.Add(used))
                Log.Warning($"Tile set '{used.Path}' is not in the registry '{TileMasterSO.ResourcePath}'; saves cannot name it.", slot.SceneObject);
        }
    }

    /// <summary>The zone marking takes the top colour of the cell's tile set; tile and marking take its materials.</summary>
    public static void ApplyZoneLook(Slot slot)
    {
        var set = slot.baseTileSet;
        if (set == null) return;
        var zone = slot.zone_child_slot?.GetComponent<SpriteRenderer>();
        if (zone != null)
        {
            zone.Color = set.top_color;
            if (set.border_material != null) zone.SharedMaterial = set.border_material;
        }
        var tile = slot.myTile?.GetRenderer();
        if (tile != null)
        {
            var res = CustomResources.instance;
            // before the main scene's resource table exists (a level loading) the registered default stands in
            tile.SharedMaterial = set.tile_material ?? (res.IsAlive() ? res.tiles : null) ?? GameMaterials.Find(GameMaterials.Tiles);
        }
    }
}
