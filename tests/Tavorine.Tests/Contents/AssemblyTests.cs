/*
 * Plays out merges of pieces that each name the sides (l, r, u, d) on which they need a partner,
 * with one piece holding the result. A test draws a room, marks its contents with Piece, lets a
 * frame pass and then makes a move, since the shapes are checked after a move. A merge runs over
 * several seconds and holds the line's movement_block_count meanwhile, so the tests let time pass
 * and then look for a count of 0. They also check the links between cells and contents in both
 * directions.
 */
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Tests.Fixtures;
using static Tavorine.Tests.Fixtures.RuleContents;

namespace Tavorine.Tests.Contents;

public class AssemblyTests : MoveTest
{
    /// <summary>
    /// The pieces stand at (0, -1), (1, -1) and (2, -2). Moving column 2 up by one brings the last
    /// to (2, -1) and closes the row.
    /// </summary>
    private static readonly string[] ThreePieces =
    {
        "H...",
        "BB..",
        "..B.",
    };

    /// <summary>The holder (1, -1) needs pieces left and right; the right one comes up its column with the move.</summary>
    private (TestGrid G, ContenidoAssembly Holder, Contenido Result) ShapeOfThree()
    {
        var g = Room(ThreePieces);
        // The result waits at (9, 9), outside the room, until a merge brings it in.
        var result = Result(new(9, 9, 0));
        var holder = Piece(g.Content(1, -1), "lr", result: result);
        Piece(g.Content(0, -1), "r");
        Piece(g.Content(2, -2), "l");
        Frame();
        return (g, holder, result);
    }

    [Fact]
    public void A_three_piece_shape_merges_in_three_and_three_quarter_seconds_holding_the_blocker_and_the_holder_goes_last()
    {
        var (g, holder, result) = ShapeOfThree();
        // The pieces are collected before the move, because the right one leaves (2, -2) with it
        // and could no longer be found there.
        var pieces = new[] { g.Content(0, -1), holder.myContenido!, g.Content(2, -2) };
        bool holderInPlayAtEvent = false, othersGoneAtEvent = false;
        // The states are sampled while the event is being raised. After the merge all pieces are
        // gone, and the order in which they went could not be seen any more.
        holder.OnAssembly.AddListener(() =>
        {
            holderInPlayAtEvent = holder.SceneObject.ActiveSelf;
            othersGoneAtEvent = !pieces[0].SceneObject.ActiveSelf && !pieces[2].SceneObject.ActiveSelf;
        });

        Move(g, 2, -2, Dir("up"));
        Assert.True(holder.IsMerging);
        double started = Host.Time;
        // Stops 0.02 s short of the 3.75 s so that rounding of frame times cannot fail the loop;
        // the 0.05 s afterwards carries the clock past the end.
        while (Host.Time - started < 3.75 - 0.02)
        {
            Assert.True(g.Line.movement_block_count == 1 && g.Line.isBusy(), $"input free at {Host.Time - started:0.00} s");
            Frame();
        }
        Seconds(0.05f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.True(holderInPlayAtEvent && othersGoneAtEvent);
        Assert.All(pieces, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.True(result.SceneObject.ActiveSelf);
        Assert.Same(g[1, -1], result.mySlot);
        Assert.Same(result, g[1, -1].myContenido);
        Assert.Equal(g[1, -1].Transform.Position, result.Transform.Position);
        Assert.Null(g[0, -1].myContenido);
        Assert.Null(g[2, -1].myContenido);
        // The "or" belongs to the name pattern, so both names are tested only on live objects.
        // Inactive objects are searched too, so a sprite that is merely hidden counts as left
        // over.
        Assert.DoesNotContain(Host.AllObjects(includeInactive: true), o => o.IsAlive() && o.Name is "SpriteFree" or "ResultSprite");
        Assert.Contains("event:/SFX/object_assembly_end", OneShots());
    }

    /// <summary>
    /// A shape is complete when each side named by its pieces leads to another piece. In the last
    /// row (0, 0) asks right for (1, 0), that one asks left and down for (0, 0) and (1, -1), and
    /// (1, -1) asks up for (1, 0), so it closes. In the third row (1, 0) finds nothing below.
    /// </summary>
    public static TheoryData<string[], (int X, int Y, string Sides)[], bool> Shapes => new()
    {
        // room, pieces (the first holds the result), whether the shape merges after the hero's move
        // the holder's left neighbour is the far end of its line, and the piece's right one the holder: a wrap matches
        { new[] { "B.B", "H.." }, new[] { (0, 0, "l"), (2, 0, "r") }, true },
        // a column of one cell: the holder's upper neighbour is its own cell
        { new[] { "B.H" }, new[] { (0, 0, "u") }, false },
        // side by side, but the piece needs a partner below it that is not there
        { new[] { "BB.", "...", "H.." }, new[] { (0, 0, "r"), (1, 0, "ld") }, false },
        // an L of three, found through the second piece
        { new[] { "BB.", ".B.", "..H" }, new[] { (0, 0, "r"), (1, 0, "ld"), (1, -1, "u") }, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_merges_only_when_every_required_side_holds_a_piece_through_wraps_but_never_its_own_cell(
        string[] rows, (int X, int Y, string Sides)[] shape, bool merges)
    {
        var g = Room(rows);
        var result = Result(new(9, 9, 0));
        for (int i = 0; i < shape.Length; i++)
            Piece(g.Content(shape[i].X, shape[i].Y), shape[i].Sides, tag: Contenido.DefaultTag, result: i == 0 ? result : null);
        Frame();
        var hero = g.Hero!.mySlot!;
        Move(g, (int)hero.Transform.Position.X, (int)hero.Transform.Position.Y, Dir("right"));
        // Four seconds outlast the 3.75 s that a merge of three takes. They are waited for the
        // rows without a merge as well, so that a wrong one would have time to show.
        Seconds(4f);
        Assert.Equal(merges, result.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
        if (!merges)
            Assert.All(shape, p => Assert.False(g.Content(p.X, p.Y).assembly_data!.assembly_check));
    }

    [Fact]
    public void Two_holders_in_one_shape_log_an_error_on_every_move_clear_their_marks_and_never_merge()
    {
        var g = Room("BB", "H.");
        var first = Result(new(9, 9, 0));
        var second = Result(new(9, 8, 0));
        Piece(g.Content(0, 0), "r", result: first);
        Piece(g.Content(1, 0), "l", result: second);
        Frame();
        for (int k = 0; k < 2; k++)
        {
            Move(g, 0, -1, Dir("right"));
            Seconds(4f);
        }
        // Two moves times two holders make four messages: each holder reports on its own, and the
        // second move is not silenced by the first.
        Assert.Equal(4, LogSink.Messages(LogLevel.Error).Count(m => m == ContenidoAssembly.TwoHoldersError));
        Assert.False(first.SceneObject.ActiveSelf || second.SceneObject.ActiveSelf);
        Assert.True(g.Content(0, 0).SceneObject.ActiveSelf && g.Content(1, 0).SceneObject.ActiveSelf);
        Assert.False(g.Content(0, 0).assembly_data!.assembly_check || g.Content(1, 0).assembly_data!.assembly_check);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void A_merge_cut_short_gives_the_blocker_back_and_leaves_no_ghosts(string how)
    {
        var (g, holder, result) = ShapeOfThree();
        Move(g, 2, -2, Dir("up"));
        // 1.2 s lies well inside the merge; the blocker count of 1 confirms that it is still
        // running when it is cut short.
        Seconds(1.2f);
        Assert.Equal(1, g.Line.movement_block_count);
        if (how == "destroyed") SceneObject.Destroy(holder.SceneObject);
        else holder.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.DoesNotContain(Host.AllObjects(includeInactive: true), o => o.IsAlive() && o.Name is "SpriteFree" or "ResultSprite");
        // the other pieces stand on their cells again, shown, and the result never came
        foreach (var (x, y) in new[] { (0, -1), (2, -1) })
        {
            // The right piece is looked up at (2, -1), where the move brought it, not at (2, -2),
            // where it was drawn.
            var piece = g[x, y].myContenido!;
            Assert.Same(g[x, y], piece.mySlot);
            // A piece left transparent would hold its cell without being seen.
            Assert.Equal(1f, piece.rendererContenido!.Color.A);
            Assert.False(piece.assembly_data!.on_assembly || piece.assembly_data.assembly_check);
        }
        Assert.False(result.SceneObject.ActiveSelf);
    }
}
