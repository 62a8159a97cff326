/*
 * On its first frame, hides its own sprite, finds the cell at its position and passes that sprite
 * and the tile set to the cell's SetupTile.
 */
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Grid;

/// <summary>An authoring marker at a cell position whose sprite and tile set replace that cell's tile look.</summary>
public sealed class TileOverwrite : Component
{
    public TileObject? tileSet;
    public SpriteRenderer? myRenderer;

    protected override void OnFirstFrame()
    {
        myRenderer ??= GetComponent<SpriteRenderer>();
        if (myRenderer != null) myRenderer.Enabled = false;
        var slot = SlotUtils.GetSlotAnyZ(Transform.Position);
        if (slot == null) return;
        // Joins the cell's first child, if there is one, without moving in the world; this happens
        // before the check below can end the method.
        if (slot.Transform.ChildCount > 0) Transform.SetParent(slot.Transform.GetChild(0), keepWorld: true);
        if (tileSet == null || myRenderer?.Sprite == null)
        {
            Log.Warning($"Tile overwrite '{SceneObject.Path}' needs a tile set and a sprite.", SceneObject);
            return;
        }
        slot.SetupTile(myRenderer.Sprite, tileSet);
    }
}
