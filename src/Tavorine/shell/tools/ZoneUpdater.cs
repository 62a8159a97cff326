/*
 * Reworks the cells of the loaded scenes in separate passes that a caller starts. UpdateZones
 * snaps positions, clears the links and dresses each cell again; UpdateSlotLinks fills the links
 * from each cell's neighbours, so it has to run after UpdateZones, which would otherwise wipe its
 * result. CheckOverlappingSlots moves nothing and only reports.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Tools;

/// <summary>
/// Level-building helpers a designer runs on the loaded rooms: snap everything to the quarter grid, give each cell
/// its look again, link neighbouring cells, and report cells lying on top of each other. Not used during play.
/// </summary>
public sealed class ZoneUpdater : Component
{
    public const string TileSortingLayer = "Tiles";

    public bool disable_all;
    public Material? tile_material;
    public Material? border_material;
    public Sprite? top_border;

    /// <summary>x and y to the nearest quarter (ties to the even quarter), z kept.</summary>
    public static void SnapPos(Transform object_to_snap)
    {
        var p = object_to_snap.Position;
        object_to_snap.Position = new Vector3(Snap(p.X), Snap(p.Y), p.Z);
    }

    /// <summary>
    /// Rounds in units of a quarter: 1.3 becomes 5.2, then 5, then 1.25. Ties go to the even count,
    /// so 0.125 gives 0 and 0.375 gives 0.5.
    /// </summary>
    public static float Snap(float v) => (float)(Math.Round(v * 4.0, MidpointRounding.ToEven) / 4.0);

    public void UpdateZones()
    {
        foreach (var a in SceneQuery.FindAll<Area>()) SnapPos(a.Transform);
        foreach (var c in SceneQuery.FindAll<Contenido>(includeInactive: true)) SnapPos(c.Transform);
        foreach (var s in SceneQuery.FindAll<Slot>())
        {
            SnapPos(s.Transform);
            s.EditorSetup();
            s.manual_link.Clear();
            var zone = s.zone_child_slot;
            if (!zone.IsAlive()) continue;
            // Counts down so that a removal can't shift the children still to be visited.
            for (int i = zone.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(zone.Transform.GetChild(i).SceneObject);
            if (disable_all)
            {
                zone.SetActive(false);
                continue;
            }
            zone.SetActive(!s.is_raft_slot);
            // The cell's own tile set wins over its area's. With neither, only the border sprite
            // is set; the tile, materials and colour stay as they were.
            var set = s.overwriteTileSet ?? (s.myArea.IsAlive() ? s.myArea.tileType : null);
            var border = zone.GetComponent<SpriteRenderer>();
            if (border != null && top_border != null) border.Sprite = top_border;
            var tile = s.GetTile()?.GetRenderer();
            if (set == null) continue;
            if (tile != null)
            {
                // Picked at random, so a repeated run can change the look of a cell.
                if (set.sprites.Length > 0) tile.Sprite = set.sprites[GameRandom.Range(0, set.sprites.Length)];
                var tm = set.tile_material ?? tile_material;
                if (tm != null) tile.SharedMaterial = tm;
            }
            if (border != null)
            {
                var bm = set.border_material ?? border_material;
                if (bm != null) border.SharedMaterial = bm;
                border.Color = set.top_color;
                border.SortingLayerName = TileSortingLayer;
                border.SortingOrder = -2;
            }
        }
    }

    public void UpdateSlotLinks()
    {
        Log.Info("UPDATE SLOT LINKS", this);
        foreach (var s in SceneQuery.FindAll<Slot>())
        {
            // Raft cells end up with no stored neighbours, so links left from an earlier run are
            // dropped.
            if (s.is_raft_slot)
            {
                s.manual_link.Clear();
                continue;
            }
            s.manual_link.right = s.GetSlotRaw(MathX.Right);
            s.manual_link.left = s.GetSlotRaw(MathX.Left);
            s.manual_link.up = s.GetSlotRaw(MathX.Up);
            s.manual_link.down = s.GetSlotRaw(MathX.Down);
        }
    }

    /// <summary>Logs every cell that shares its place with another; the number of such cells.</summary>
    public int CheckOverlappingSlots()
    {
        int found = 0;
        var hits = new List<Collider>();
        foreach (var s in SceneQuery.FindAll<Slot>())
        {
            var p = s.Transform.Position;
            hits.Clear();
            // One hit is expected, the cell's own collider, so it takes a second to count as an
            // overlap. Both cells of a pair are visited: two cells in one place log two warnings
            // and return 2.
            if (PhysicsQuery.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(0.125f, 0.125f), 0f, 8192, hits) > 1)
            {
                found++;
                Log.Warning($"Cell '{s.SceneObject.Path}' at ({p.X}, {p.Y}) overlaps another cell.", s);
            }
        }
        return found;
    }

    public void RevertSlots() { }
}
