using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A room of 1x1 cell colliders (layer 13) built from ASCII rows, top row first; column = x, bottom row y = 0.
/// Legend: '#' cell at z 0, 'c' cell with a content (0.8 box on layer 14 carrying a body), '2' cell with a
/// second floor cell stacked at z 1, '.' nothing. Cells are created in reading order.
/// </summary>
internal sealed class Lattice
{
    public const int CellLayer = 13;
    public const int ContentLayer = 14;
    public const float ContentSize = 0.8f;

    public readonly SceneObject Root = new("Cells");
    public readonly Dictionary<(int X, int Y), BoxCollider> Cells = new();
    public readonly Dictionary<(int X, int Y), BoxCollider> Upper = new();
    public readonly Dictionary<(int X, int Y), BoxCollider> Contents = new();

    public Lattice(params string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int y = rows.Length - 1 - r;
            for (int x = 0; x < rows[r].Length; x++)
            {
                char ch = rows[r][x];
                if (ch == '.') continue;
                if (ch is not ('#' or 'c' or '2')) throw new ArgumentException($"Unknown map character '{ch}' at row {r}, column {x}.");
                Cells[(x, y)] = Cell($"Cell {x},{y}", new Vector3(x, y, 0));
                if (ch == '2') Upper[(x, y)] = Cell($"Upper {x},{y}", new Vector3(x, y, 1));
                if (ch == 'c') Contents[(x, y)] = Content($"Content {x},{y}", new Vector3(x, y, 0));
            }
        }
    }

    private BoxCollider Cell(string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = CellLayer };
        o.Transform.SetParent(Root.Transform, keepWorld: false);
        o.Transform.LocalPosition = at;
        return o.AddComponent<BoxCollider>();
    }

    public static BoxCollider Content(string name, Vector3 at, float size = ContentSize, int layer = ContentLayer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<PhysicsBody>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(size);
        return box;
    }

    /// <summary>The grid's cell look-up: a 0.25 box on layer 13 within z ± 0.525.</summary>
    public static Collider? GetSlot(Vector3 p) =>
        PhysicsQuery.OverlapBox(new Vector2(p.X, p.Y), new Vector2(0.25f), 0f, 1 << CellLayer, p.Z - 0.525f, p.Z + 0.525f);
}
