/*
 * Waits out a slide in progress, then looks up the cell under this object once and parents it to
 * that cell's tile.
 */
using System.Numerics;
using Engine.Core;

namespace Tavorine.Grid;

/// <summary>A decoration placed at a cell position; it rides on that cell's tile from then on.</summary>
public sealed class TileDetail : Component
{
    protected override void OnFirstFrame()
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && line.on_movement) SlotLine.OnMovementEnd_EndPass += Place;
        else Place();
    }

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= Place;

    public void Place()
    {
        // Unsubscribing first makes a deferred call run once; after a direct call nothing was
        // subscribed and the removal does nothing.
        SlotLine.OnMovementEnd_EndPass -= Place;
        var slot = SlotUtils.GetSlot(Transform.Position);
        var tile = slot?.myTile.IsAlive() == true ? slot.myTile : slot?.GetTile();
        if (tile == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        Transform.SetParent(tile.Transform, keepWorld: false);
        Transform.LocalPosition = Vector3.Zero;
    }
}
