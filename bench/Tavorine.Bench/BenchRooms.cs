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

    /// <summary>
    /// A copy of the game's content in a temporary folder, made the content root, with a scene at
    /// <paramref name="scenePath"/> holding one grid room of <paramref name="w"/> x <paramref name="h"/> grass cells and
    /// a box on every third; the build list holds the boot and main scenes and it. Returns the folder.
    /// </summary>
    public static string ContentWithRoom(string scenePath, int w, int h)
    {
        var root = Path.Combine(Path.GetTempPath(), "tavorine-bench-" + Guid.NewGuid().ToString("N"));
        Copy(new DirectoryInfo(ContentRoot.Path), root);
        File.WriteAllText(Path.Combine(root, "build.json"), $"{{\"scenes\": [\"scenes/boot.json\", \"scenes/main.json\", \"{scenePath}\"]}}");
        var file = Path.Combine(root, scenePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, RoomScene(w, h));
        ContentRoot.Path = root;
        return root;
    }

    /// <summary>An area with its five holders and a grid room of grass cells in its slots, a box on every third cell.</summary>
    public static string RoomScene(int w, int h, bool heroStart = false)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{ \"objects\": [ ");
        if (heroStart) sb.Append("{ \"id\": \"start\", \"name\": \"Hero Start\", \"transform\": { \"position\": [0, 0] }, \"components\": [ { \"type\": \"YornaCustomInitPos\" } ] },\n");
        sb.Append("{ \"id\": \"area\", \"name\": \"Big\", \"components\": [ { \"type\": \"Area\", \"fields\": { \"tileType\": \"asset:data/tiles/grass\" } } ],\n");
        sb.Append("    \"children\": [ { \"id\": \"slots\", \"name\": \"0 - Slots\" }, { \"name\": \"1 - CameraEvents\" }, { \"name\": \"2 - Scenery\" }, { \"name\": \"3 - Other\" }, { \"name\": \"4 - AudioEmitters\" } ] } ],\n");
        sb.Append("  \"rooms\": [ { \"id\": \"r\", \"kind\": \"grid\", \"parent\": \"@slots\", \"rows\": [\n");
        for (int r = 0; r < h; r++)
        {
            sb.Append(r == 0 ? "    \"" : ",\n    \"");
            for (int c = 0; c < w; c++) sb.Append((c + r) % 3 == 1 ? 'B' : '.');
            sb.Append('"');
        }
        sb.Append(" ],\n    \"legend\": { \".\": { }, \"B\": { \"content\": \"templates/contents/box\" } } } ] }\n");
        return sb.ToString();
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in from.GetFiles()) f.CopyTo(Path.Combine(to, f.Name));
        foreach (var d in from.GetDirectories()) Copy(d, Path.Combine(to, d.Name));
    }
}
