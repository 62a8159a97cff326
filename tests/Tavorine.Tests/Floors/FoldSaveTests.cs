using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>The saved pieces of the folding stack and the fold-out bridge, and a stack continued from a save made before it kept its cells.</summary>
public class FoldSaveTests : MoveTest
{
    private static readonly string[] Rows = { "...", "...", "...", "...", "H.." };

    private static (TestGrid, Plegable, PlegableProperties) Stack(params string[] rows)
    {
        var g = Room(rows.Length > 0 ? rows : Rows);
        for (int y = 0; y > -5; y--)
            for (int x = 0; x < 3; x++)
                g[x, y].SceneObject.AddComponent<UniqueID>().uniqueId = $"c({x},{y})";
        var o = new SceneObject("Cursor");
        o.Transform.Position = new Vector3(1, -3, 0);
        o.AddComponent<SpriteRenderer>();
        var p = o.AddComponent<Plegable>();
        return (g, p, o.AddComponent<PlegableProperties>());
    }

    private static string Column(TestGrid g) =>
        string.Concat(Enumerable.Range(0, 5).Select(r => g[1, -r].force_hidden ? (g[1, -r].static_hidden ? 's' : 'o') : '.'));

    [Fact]
    public void The_folded_cells_go_into_the_piece_in_fold_order_and_a_fresh_stack_takes_them_back_and_unfolds_them()
    {
        var (g, p, props) = Stack();
        Assert.Equal("none", props.Save());
        Move(g, 0, -4, MathX.Up);
        Move(g, 0, -4, MathX.Up);
        Assert.Equal("c(1,-3)&c(1,-2)", props.Save());

        // as a continued game finds it: the cells holes, the stack at its start knowing of none
        p.hidden_slots.Clear();
        p.Transform.Position = new Vector3(1, -1, 0);   // the cursor's saver puts it back where it was
        props.Load("c(1,-3)&c(1,-2)");
        Assert.Equal(new[] { g[1, -3], g[1, -2] }, p.hidden_slots);
        Assert.Equal("..ss.", Column(g));
        Move(g, 0, -4, MathX.Down);
        Move(g, 0, -4, MathX.Down);
        Assert.Equal(".....", Column(g));
        Assert.Empty(p.hidden_slots);
        Assert.Equal(new Vector3(1, -3, 0), p.Transform.Position);
    }

    public static TheoryData<string, string, int, string?> Pieces => new()
    {
        // a saved piece, the column after loading it (top down), the cells the stack holds, and the error
        { "none", ".....", 0, null },
        { "c(1,-3)", "...s.", 1, null },
        { "c(1,-3)&nowhere&c(1,-2)", "...s.", 1, "The folding stack's cell 'nowhere' is not in its scene" },
        { "c(1,-3)&", ".....", 0, "is no list of cell ids" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_folds_the_cells_it_names_and_one_naming_a_cell_the_scene_lacks_keeps_those_before_it(string piece, string column, int held, string? error)
    {
        var (g, p, props) = Stack();
        if (error == null) props.Load(piece);
        else Assert.Contains(error, Assert.ThrowsAny<Exception>(() => props.Load(piece)).Message);
        Assert.Equal(column, Column(g));
        Assert.Equal(held, p.hidden_slots.Count);
    }

    [Fact]
    public void A_stack_whose_save_said_nothing_takes_the_holes_along_its_way_as_folded_and_stands_past_them()
    {
        // a save from before the stack kept its cells: (1, -3) and (1, -2) were folded, the cursor is at its start
        var (g, p, _) = Stack("...", ".o.", ".o.", ".o.", "H..");
        g[1, -2].force_hidden = g[1, -3].force_hidden = true;
        g[1, -1].force_hidden = true;
        p.FoldedBySaveCheck();
        Assert.Equal(new[] { g[1, -3], g[1, -2], g[1, -1] }, p.hidden_slots);
        Assert.Equal(new Vector3(1, 0, 0), p.Transform.Position);
        Move(g, 0, -4, MathX.Down);
        Assert.False(g[1, -1].force_hidden);
        Assert.Equal(new Vector3(1, -1, 0), p.Transform.Position);

        // a stack its save did speak for, or one already holding cells, is left alone
        var (h, q, props) = Stack("...", "...", "...", ".o.", "H..");
        props.Load("none");
        q.FoldedBySaveCheck();
        Assert.Empty(q.hidden_slots);
        Assert.Equal(new Vector3(1, -3, 0), q.Transform.Position);
    }

    public static TheoryData<string, bool> BridgePieces => new() { { "open", false }, { "folded", true } };

    [Theory]
    [MemberData(nameof(BridgePieces))]
    public void A_bridge_piece_says_open_or_folded_and_anything_else_is_refused(string piece, bool hidden)
    {
        var o = new SceneObject("Bridge");
        var bridge = o.AddComponent<UnhideUpwards>();
        var props = o.AddComponent<UnhideUpwardsProperties>();
        bridge.hidden = !hidden;
        Assert.Equal(hidden ? "open" : "folded", props.Save());
        props.Load(piece);
        bridge.hidden = hidden;
        Assert.Equal(piece, props.Save());
        Assert.Contains("must be 'open' or 'folded', found 'ajar'", Assert.Throws<FormatException>(() => props.Load("ajar")).Message);
    }
}
