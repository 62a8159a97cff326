using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Desktop;

/// <summary>
/// A first room built in code from an ASCII map: two floor zones, the hero, a crate and a pillar, and a camera
/// that shows cells at 64 pixels in a 720-pixel-high window.
/// </summary>
public static class FirstRoom
{
    /// <summary>g grass, s stone; H hero, B crate and P pillar stand on the floor of the cell to their left.</summary>
    public static readonly string[] Map =
    {
        "gggggssss",
        "ggHggssss",
        "gggggssBs",
        "ggggsssss",
        "gggssPsss",
        "ggsssssss",
    };

    public const float CellsPerScreenHeight = 720f / 64f;

    /// <summary>Builds the room in the active scene and returns its root; the main camera is a separate object.</summary>
    public static SceneObject Build()
    {
        int rows = Map.Length, cols = Map[0].Length;
        var root = new SceneObject("First Room");
        string floor = "tile-grass";
        for (int row = 0; row < rows; row++)
        {
            if (Map[row].Length != cols) throw new InvalidOperationException($"First room map: row {row} has {Map[row].Length} cells, expected {cols}.");
            for (int col = 0; col < cols; col++)
            {
                var at = new Vector3(col - (cols - 1) * 0.5f, (rows - 1) * 0.5f - row, 0f);
                char c = Map[row][col];
                switch (c)
                {
                    case 'g': floor = "tile-grass"; break;
                    case 's': floor = "tile-stone"; break;
                    case 'H' or 'B' or 'P': break;
                    default: throw new InvalidOperationException($"First room map: unknown cell '{c}' at row {row}, column {col}.");
                }
                Place(root, $"Floor {col},{row}", floor, at, 0);
                if (c == 'H') Place(root, "Hero", "hero", at, 20).Tag = "Player";
                if (c == 'B') Place(root, "Crate", "crate", at, 10);
                if (c == 'P') Place(root, "Pillar", "pillar", at, 10);
            }
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CellsPerScreenHeight * 0.5f;
        camera.BackgroundColor = new Color(0.11f, 0.12f, 0.16f);
        return root;
    }

    private static SceneObject Place(SceneObject root, string name, string sprite, Vector3 at, int order)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, keepWorld: false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.SpriteName = sprite;
        r.SortingOrder = order;
        return o;
    }
}
