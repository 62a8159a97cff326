/*
 * Lays a half-transparent red copy of a tile's sprite over it, as a child object of the tile. The
 * first frame looks up the cell and paints the tile on it; after that, each movement start that
 * involves the cell paints the tile one cell against the direction of the move. The child doubles
 * as the mark that a tile is done, so no list of painted tiles is kept.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Paints, once each, the tiles that slide across its cell, starting with its own.</summary>
public sealed class PaintOrigin : Component
{
    public static readonly Color Paint_colour = new(1, 0, 0, 0.5f);

    public bool init_done;
    public Slot? mySlot;

    private SlotLine.Movement? _onStart;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= Paint;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    protected override void OnFirstFrame()
    {
        mySlot = GetComponent<Slot>();
        Paint();
        init_done = true;
    }

    /// <summary>Paints the tile on the origin's own cell.</summary>
    public void Paint()
    {
        if (mySlot.IsAlive()) PaintTile(mySlot!);
    }

    public void Paint(Vector3 dir)
    {
        // The handler is subscribed in OnEnable, so a move can be heard before the first frame has
        // looked up mySlot.
        if (!init_done || !mySlot.IsAlive() || !mySlot!.on_movement_list) return;
        var behind = mySlot.GetSlot(-dir);
        if (behind != null) PaintTile(behind);
    }

    private static void PaintTile(Slot cell)
    {
        var tile = cell.myTile.IsAlive() ? cell.myTile : cell.GetTile();
        // Any child counts as paint, so a tile that carries some other child object stays
        // unpainted.
        if (tile == null || tile.Transform.ChildCount > 0) return;
        var paint = new SceneObject("paint");
        paint.Transform.SetParent(tile.Transform, keepWorld: false);
        paint.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        var r = paint.AddComponent<SpriteRenderer>();
        var own = tile.GetRenderer();
        if (own != null)
        {
            r.Sprite = own.Sprite;
            r.SortingLayerName = own.SortingLayerName;
            r.SortingOrder = own.SortingOrder + 1;
        }
        r.Color = Paint_colour;
    }
}
