using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Bench;

/// <summary>Rooms built in code for the benchmarks: grass cells and the game's own content templates.</summary>
internal static class BenchRooms
{
    /// <summary>An area of <paramref name="w"/> x <paramref name="h"/> grass cells, top row first; its cells in that order.</summary>
    public static List<Slot> Area(string name, Vector3 origin, int w, int h, Func<int, int, string?> content)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = origin;
        var area = root.AddComponent<Area>();
        area.tileType = Assets.Load<TileObject>("data/tiles/grass");
        area.CreateAreaHierarchy();
        var holder = root.Transform.GetChild(0);
        var cells = new List<Slot>();
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                var o = new SceneObject($"{name}({x},{r})");
                o.Transform.SetParent(holder, keepWorld: false);
                o.Transform.Position = origin + new Vector3(x, -r, 0);
                cells.Add(CellFactory.Fill(o));
            }
        GridSetup.SetupCells(cells);
        foreach (var s in cells)
        {
            var p = s.Transform.Position;
            var kind = content((int)(p.X - origin.X), (int)(origin.Y - p.Y));
            if (kind != null) Templates.Instantiate($"templates/contents/{kind}", p, 0f, holder);
        }
        root.SetActive(true);
        return cells;
    }

}
