/*
 * On creation, asks physics which colliders on the slot mask its polygon overlaps and gives the
 * tile set to the Slot on each hit object.
 */
using Engine.Core;
using Engine.Physics;

namespace Tavorine.Grid;

/// <summary>An authoring polygon: every cell under it takes this tile set.</summary>
public sealed class TileSetOverwrite : Component
{
    public TileObject? tileSet;
    public PolygonCollider? myCollider;

    protected override void OnCreate()
    {
        myCollider = GetComponent<PolygonCollider>();
        if (myCollider == null || tileSet == null)
        {
            Log.Warning($"Tile-set overwrite '{SceneObject.Path}' needs a polygon collider and a tile set.", SceneObject);
            return;
        }
        // A hit whose object has no Slot component is passed over.
        foreach (var hit in PhysicsQuery.OverlapCollider(myCollider, SlotUtils.SlotMask))
            hit.SceneObject.GetComponent<Slot>()?.SetupTile(tileSet);
    }
}
