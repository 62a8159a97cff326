/*
 * Continues a saved game at the lake and compares each bush near the pier with each pier cell and
 * each open water cell, as overlapping squares. The pier's cells come from the loaded scene, while
 * the water is read from the scene's JSON by OpenWaterOfTheLake, which still needs the loaded
 * "Lake Water" object for its position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;

namespace Tavorine.Tests.Flow;

/// <summary>The reeds round the lake's pier stand on the shore, never on the pier's planks or its open water.</summary>
public class LakeSceneryTests : FlowTest
{
    // a bush's leaves fill about four fifths of its square
    private const float BushHalf = 0.4f;

    [Fact]
    public void No_reed_or_bush_of_the_pier_is_drawn_over_its_planks_or_water()
    {
        StoreGeneral(1, Lake, new Vector3(43, -21, 0));
        StoreScene(1, Lake);
        LoadMain();
        RunUntilPlaying();

        var pier = AreaNamed("Pier");
        var cells = SceneQuery.FindAll<Slot>(includeInactive: true).Where(s => s.myArea == pier).Select(s => s.Transform.Position)
            .Concat(OpenWaterOfTheLake())
            .ToList();
        // Guards against an empty pass: with no cells found, the loops below would check nothing.
        // The bush count serves the same end.
        Assert.True(cells.Count > 30, $"only {cells.Count} cells and waters found");

        var bushes = Host.AllObjects(includeInactive: true)
            .Where(o => o.Transform.Parent?.SceneObject.Name == "Lakeside" || o.Name == "River Bank")
            .Where(o => o.GetComponent<SpriteRenderer>() is { SpriteName: "deco-bush" })
            .ToList();
        Assert.True(bushes.Count >= 10, $"only {bushes.Count} bushes found");
        foreach (var bush in bushes)
        {
            var at = bush.Transform.Position;
            // A cell reaches 0.5 from its centre and a bush 0.4 times its scale. At scale 1 they
            // overlap when both the x and the y distance are under 0.9, so being 0.9 or more apart
            // on one axis is enough.
            float half = BushHalf * bush.Transform.LossyScale.X;
            foreach (var cell in cells)
                Assert.False(MathF.Abs(at.X - cell.X) < 0.5f + half && MathF.Abs(at.Y - cell.Y) < 0.5f + half,
                    $"'{bush.Name}' at ({at.X}, {at.Y}) is drawn over the cell at ({cell.X}, {cell.Y})");
        }
    }

    /// <summary>The open water round the pier, cell by cell, as the lake scene lays it out under "Lake Water".</summary>
    private IEnumerable<Vector3> OpenWaterOfTheLake()
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot.Path, LakePath)), options);
        var room = doc.RootElement.GetProperty("rooms").EnumerateArray().Single(r => r.GetProperty("id").GetString() == "lw");
        // This position is the centre of the first character of the first row.
        var at = Host.AllObjects(includeInactive: true).Single(o => o.Name == "Lake Water").Transform.Position;
        var rows = room.GetProperty("rows").EnumerateArray().Select(r => r.GetString()!).ToArray();
        var water = new List<Vector3>();
        // Columns run right and rows run down: a '~' at row 2, column 3 becomes the cell at (at.X
        // + 3, at.Y - 2).
        for (int row = 0; row < rows.Length; row++)
            for (int col = 0; col < rows[row].Length; col++)
                if (rows[row][col] == '~') water.Add(new Vector3(at.X + col, at.Y - row, 0));
        return water;
    }
}
