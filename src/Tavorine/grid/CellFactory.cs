using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tavorine.Grid;

/// <summary>
/// Builds the object of one cell the way levels lay it out: the cell (layer 13) with its box collider and
/// <see cref="Slot"/>; child "tile_parent" holding the tile object with its sprite and <see cref="Tile"/>; child
/// "zone" with the zone marking under the cell.
/// </summary>
public static class CellFactory
{
    public const string TileHolderName = "tile_parent";
    public const string ZoneChildName = "zone";
    public const string ZoneSprite = "zone-under";

    /// <summary>Sorting order of the zone marking, behind the tile.</summary>
    public const int ZoneOrder = -2;

    /// <summary>Adds the cell's parts to <paramref name="cell"/>; the object's active flag is kept.</summary>
    public static Slot Fill(SceneObject cell)
    {
        bool active = cell.ActiveSelf;
        // built switched off, so a live scene runs the cell's callbacks only once every part is there
        cell.SetActive(false);
        cell.Layer = Slot.Layer;
        cell.AddComponent<BoxCollider>().Size = Vector2.One;

        var holder = Child(cell, TileHolderName);
        var tileObject = Child(holder, "tile");
        var tileRenderer = tileObject.AddComponent<SpriteRenderer>();
        tileRenderer.SortingLayerName = GameTypes.TilesLayer;
        tileObject.AddComponent<Tile>();

        var zone = Child(cell, ZoneChildName);
        var zoneRenderer = zone.AddComponent<SpriteRenderer>();
        zoneRenderer.SortingLayerName = GameTypes.TilesLayer;
        zoneRenderer.SortingOrder = ZoneOrder;
        if (SpriteRegistry.TryGet(ZoneSprite, out var sprite)) zoneRenderer.Sprite = sprite;

        var slot = cell.AddComponent<Slot>();
        slot.zone_child_slot = zone;
        cell.SetActive(active);
        return slot;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Scene ?? EngineHost.Current.ActiveScene);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }
}
