using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Grid;

/// <summary>
/// Keeps the cell under it cut off from its hand-made neighbours after every move (a raft passes here) and
/// shows the sprite of the tile now lying on it.
/// </summary>
public sealed class IgnoreRaft : Component
{
    public Slot? mySlot;
    public SpriteRenderer? myRenderer;

    private bool _warned;

    protected override void OnFirstFrame()
    {
        myRenderer = GetComponent<SpriteRenderer>();
        UpdateTile();
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += UpdateTile;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= UpdateTile;

    public void UpdateTile()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        var cell = mySlot;
        if (cell == null)
        {
            if (!_warned) Log.Warning($"'{SceneObject.Path}' has no cell under it to cut off.", SceneObject);
            _warned = true;
            return;
        }
        Cut(cell, MathX.Right);
        Cut(cell, MathX.Left);
        Cut(cell, MathX.Up);
        Cut(cell, MathX.Down);
        var tile = cell.GetTile()?.GetRenderer();
        if (myRenderer != null && tile != null) myRenderer.Sprite = tile.Sprite;
        cell.disable_zone_child = true;
        if (cell.zone_child_slot.IsAlive()) cell.zone_child_slot!.SetActive(false);
    }

    private static void Cut(Slot cell, Vector3 d)
    {
        var other = cell.manual_link.For(d);
        if (other.IsAlive()) other!.manual_link.Set(-d, null);
        cell.manual_link.Set(d, null);
    }
}
