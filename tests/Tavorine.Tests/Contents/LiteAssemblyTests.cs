using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;
using static Tavorine.Tests.Fixtures.RuleContents;

namespace Tavorine.Tests.Contents;

public class LiteAssemblyTests : MoveTest
{
    private DialogueMainHandler _dialogue = null!;

    /// <summary>A lite assembly over the contents at the given cells, tagged "gem", with a pillar as its result.</summary>
    private ContenidoLiteAssembly Lite(TestGrid g, params (int X, int Y)[] at)
    {
        _dialogue = new SceneObject("Dialogue").AddComponent<DialogueMainHandler>();
        var obj = new SceneObject("Lite");
        obj.SetActive(false);
        var lite = obj.AddComponent<ContenidoLiteAssembly>();
        lite.assembly_tag = "gem";
        lite.result = Result(new(9, 9, 0));
        foreach (var (x, y) in at)
        {
            var c = g.Content(x, y);
            c.contenido_tag = "gem";
            c.SceneObject.Name = "Gem";
            lite.pieces.Add(c);
        }
        obj.SetActive(true);
        Frame();
        return lite;
    }

    private static IEnumerable<string> Outlined(ContenidoLiteAssembly lite) =>
        lite.assembly_list.Select(c => $"{c.mySlot!.Transform.Position.X},{c.mySlot.Transform.Position.Y}").OrderBy(s => s);

    [Fact]
    public void Pieces_that_touch_glow_one_moved_away_loses_it_and_a_same_tag_content_outside_the_list_neither_counts_nor_glows()
    {
        // pieces (0, -1), (1, -2) and (3, -1); a "gem" box (2, -1) that is not listed
        var g = Room("H...", "B.BB", ".B..");
        var lite = Lite(g, (0, -1), (1, -2), (3, -1));
        g.Content(2, -1).contenido_tag = "gem";

        Move(g, 1, -2, Dir("up"));   // (1, -2) comes up next to (0, -1); (3, -1) only has the unlisted gem beside it
        Assert.Equal(new[] { "0,-1", "1,-1" }, Outlined(lite));
        Assert.NotNull(lite.outlines[0]);
        Assert.NotNull(lite.outlines[1]);
        Assert.Null(lite.outlines[2]);
        var glow = lite.outlines[0]!.Color;
        Assert.True(glow.R == 0.5f && glow.G == 1f && glow.B == 1f && glow.A < 0.2f, $"{glow}");
        Seconds(1f);
        Assert.Equal(1f, lite.outlines[0]!.Color.A, 3);

        Move(g, 1, -1, Dir("down")); // and away again: both lose their glow
        Assert.Empty(lite.assembly_list);
        Assert.All(lite.outlines, o => Assert.Null(o));
        Assert.DoesNotContain(Host.AllObjects(includeInactive: true), o => o.IsAlive() && o.Name == ContenidoLiteAssembly.OutlineName && o.Transform.Parent?.SceneObject.Name == "sprite");
        Assert.False(lite.done);
    }

    [Fact]
    public void A_piece_in_another_room_freezes_the_outlines_until_it_is_back()
    {
        var g = new TestGrid().AddArea("Area", new[] { "H..", "BB." }, legend: Legend)
            .AddArea("Far", new[] { "B" }, origin: new Vector3(10, 0, 0), legend: Legend).Start();
        var lite = Lite(g, (0, -1), (1, -1), (10, 0));
        Assert.Empty(lite.assembly_list); // nothing was checked yet
        Move(g, 0, 0, Dir("right"));
        Assert.Empty(lite.assembly_list); // the far piece keeps the check from running
        g.Content(10, 0).MoverDiscreto(g[2, 0]);
        Move(g, 1, 0, Dir("right")); // it wraps round to (0, 0), above the other two
        Assert.Equal(new[] { "0,-1", "0,0", "1,-1" }, Outlined(lite));
        Assert.True(lite.done);
    }

    public static TheoryData<bool, bool, float> Merges => new()
    {
        // don't move pieces, place on the result's position, seconds for three pieces
        { false, false, 3.75f },
        { true, false, 2.75f },
        { false, true, 3.75f },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Three_pieces_in_a_row_merge_holding_the_input_the_speech_and_the_camera_and_the_result_lands_where_it_should(
        bool dontMove, bool onResultPosition, float seconds)
    {
        var g = Room("H....", "BB...", "..B..");
        var lite = Lite(g, (0, -1), (1, -1), (2, -2));
        lite.dont_move_pieces = dontMove;
        lite.place_on_result_position = onResultPosition;
        lite.result!.Transform.Position = new Vector3(4, -2, 0);
        var pieces = lite.pieces.ToList();
        int started = 0, ended = 0;
        lite.OnAssemblyStart.AddListener(() => started++);
        lite.OnAssembly.AddListener(() => ended++);

        Move(g, 2, -2, Dir("up"));  // the third piece comes up next to the other two
        Assert.True(lite.done);
        Assert.Equal(1, started);
        double t0 = Host.Time;
        while (Host.Time - t0 < seconds - 0.02)
        {
            Assert.True(g.Line.movement_block_count == 1, $"input free at {Host.Time - t0:0.00} s");
            Assert.Equal(1, _dialogue.stand_by_count);
            Frame();
        }
        Assert.Contains(g.Camera.Group, m => m.Target == pieces[0]!.Transform);
        Seconds(0.05f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(0, _dialogue.stand_by_count);
        Assert.Equal(1, ended);
        Assert.Single(g.Camera.Group); // back to the hero
        Assert.False(lite.SceneObject.ActiveSelf);
        Assert.All(pieces, p => Assert.False(p!.SceneObject.ActiveSelf));
        var cell = onResultPosition ? g[4, -2] : g[1, -1]; // the pieces' average
        Assert.Same(cell, lite.result.mySlot);
        Assert.Equal(cell.Transform.Position, lite.result.Transform.Position);
    }

    [Fact]
    public void A_forced_merge_takes_the_pieces_however_they_stand_and_the_outline_fades_out_as_the_ghost_fades_in()
    {
        var g = Room("H...", "B.B.", "....");
        var lite = Lite(g, (0, -1), (2, -1));
        lite.AddOutline(lite.pieces[0]!);
        Seconds(1f);
        lite.ForceExecute();
        Seconds(0.125f);
        var outline = lite.outlines[0]!;
        var ghost = lite.pieces[0]!.rendererContenido!.Transform.Children.Select(t => t.SceneObject.GetComponent<SpriteRenderer>())
            .First(r => r != null && r.SceneObject.Name == "SpriteFree");
        Assert.InRange(outline.Color.A, 0.05f, 0.95f);
        Assert.Equal(1f, outline.Color.A + ghost!.Color.A, 2); // one fades out as fast as the other fades in
        Seconds(3.6f);
        Assert.True(lite.result!.SceneObject.ActiveSelf);
        Assert.Same(g[1, -1], lite.result.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    public static TheoryData<string[], (int X, int Y)[], (int X, int Y)?> Landings => new()
    {
        // room, pieces, the cell the result takes (none: no merge)
        // two pieces in a row: the average lies on the edge between them, so the first piece's cell takes it
        { new[] { "H..", "BB." }, new[] { (0, -1), (1, -1) }, (0, -1) },
        // the average is a hole: the nearest piece's cell
        { new[] { "H..", "BoB" }, new[] { (0, -1), (2, -1) }, (0, -1) },
        // the average is off the grid
        { new[] { "H.. ", "B  .", "  B." }, new[] { (0, -1), (2, -2) }, (0, -1) },
        // the average holds a content of no piece: it is pushed aside
        { new[] { "H...", "BPB." }, new[] { (0, -1), (2, -1) }, (1, -1) },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void The_result_takes_a_free_cell_when_the_average_is_an_edge_a_hole_off_the_grid_or_taken(
        string[] rows, (int X, int Y)[] at, (int X, int Y)? lands)
    {
        var g = Room(rows);
        var lite = Lite(g, at);
        var other = rows[1].Contains('P') ? g.Content(1, -1) : null;
        lite.ForceExecute();
        Seconds(4f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(0, _dialogue.stand_by_count);
        Assert.Same(g[lands!.Value.X, lands.Value.Y], lite.result!.mySlot);
        Assert.Same(lite.result, g[lands.Value.X, lands.Value.Y].myContenido);
        if (other != null)
        {
            Assert.True(other.mySlot.IsAlive() && other.mySlot != lite.result.mySlot);
            Assert.Same(other, other.mySlot!.myContenido);
        }
    }

    [Fact]
    public void Pieces_without_cells_give_no_landing_so_nothing_merges_and_nothing_is_held()
    {
        var g = Room("H..", "B.B");
        var lite = Lite(g, (0, -1), (2, -1));
        foreach (var p in lite.pieces) p!.EliminarContenido();
        lite.pieces.ForEach(p => p!.Transform.Position = new Vector3(30, 30, 0));
        lite.ForceExecute();
        Seconds(4f);
        Assert.False(lite.result!.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(0, _dialogue.stand_by_count);
        Assert.True(LogSink.Contains("does not merge", LogLevel.Warning));
    }

    [Fact]
    public void A_merge_cut_short_gives_back_the_input_the_speech_and_the_camera()
    {
        var g = Room("H..", "B.B");
        var lite = Lite(g, (0, -1), (2, -1));
        lite.ForceExecute();
        Seconds(1.5f);
        Assert.Equal(1, g.Line.movement_block_count);
        lite.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(0, _dialogue.stand_by_count);
        Assert.Single(g.Camera.Group);
        Assert.DoesNotContain(Host.AllObjects(includeInactive: true), o => o.IsAlive() && o.Name is "SpriteFree" or "ResultSprite");
        // the pieces are back on their cells and the assembly may merge them another time
        Assert.Same(g[0, -1], lite.pieces[0]!.mySlot);
        Assert.Same(g[2, -1], lite.pieces[1]!.mySlot);
        Assert.Equal(1f, lite.pieces[0]!.rendererContenido!.Color.A);
        Assert.False(lite.done);
        Assert.False(lite.result!.SceneObject.ActiveSelf);
    }
}
