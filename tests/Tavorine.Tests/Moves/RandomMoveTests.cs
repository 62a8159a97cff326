using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Tavorine.Tests.Moves;

public class RandomMoveTests(ITestOutputHelper output) : MoveTest
{
    // every content kind: hero, boxes, pillars, a flower, wrap blocks, a cart on its row's rail, "block_loop" boxes,
    // keys and locks, a joined box, a talker, partly movable boxes; two holes and a link that closes row 3 into a ring.
    // The content rules too: a box dragged by its connectors 'd', a frog 'f' that swallows the flies 'y', and a
    // two-piece shape 'a' (holder at (0, -4)) that merges into a box.
    // (A post that takes anything is left out: it shares its cell with what it takes, by design.)
    private static readonly string[] Rows =
    {
        "H.B.PdN.",
        ".K..L.c.",
        "C.yo..M.",
        ".R.B..I.",
        "a.h.f.v.",
        "B.K.L.X.",
        "y.Bo.NaK",
    };

    private static readonly Dictionary<char, LegendEntry> RuleLegend = new(Legend)
    {
        ['a'] = new(Content: "templates/contents/box"),
        ['d'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = "Dragged box";
            var d = c.SceneObject.AddComponent<DynamicCompound>();
            d.conexiones.Add(new DynamicCompound.conexion { slot_dir = MathX.Down, movement_dir = MathX.Right });
            d.conexiones.Add(new DynamicCompound.conexion { slot_dir = MathX.Right, movement_dir = MathX.Up });
            d.conexiones.Add(new DynamicCompound.conexion { slot_dir = MathX.Left, movement_dir = MathX.Up });
        }),
        ['f'] = new(Content: "templates/contents/pillar", SetUp: c =>
        {
            c.SceneObject.Name = "Frog";
            c.SceneObject.AddComponent<ContenidoTrigger>().trigger_events = new[]
            {
                new ContenidoTrigger.trigger_struct { trigger_tag = "fly", take_other = true },
            };
        }),
        ['y'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Fly"; c.contenido_tag = "fly"; }),
    };

    /// <summary>What may leave play: keys taken by locks, flies eaten, pieces merged; the result waits out of play.</summary>
    private static readonly HashSet<string> MayLeave = new() { "Key", "Fly", "Piece", "Holder", "Result" };

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    [Fact]
    public void Thousands_of_random_moves_keep_one_tile_and_at_most_one_content_per_cell_and_leave_the_grid_at_rest()
    {
        var g = new TestGrid().AddArea("Area", Rows, legend: RuleLegend).Start();
        var result = RuleContents.Result(new Vector3(20, 20, 0), "templates/contents/box");
        RuleContents.Piece(g.Content(0, -4), "r", result: result);
        RuleContents.Piece(g.Content(6, -6), "l");
        var cart = g.Content(1, -3);
        cart.GetComponent<ContenidoRail>()!.movement_options = g.Cells.Where(s => s.Transform.Position.Y == -3).ToList();
        g.Link(7, -3, MathX.Right, 0, -3).SetConnection();
        Frame();

        var cells = g.Cells.ToList();
        var starts = cells.Where(s => !s.completely_hidden).ToList();
        var tiles = cells.Select(s => s.myTile!).ToHashSet();
        var contents = cells.Select(s => s.myContenido).Where(c => c.IsAlive()).Select(c => c!).ToList();
        Assert.Equal(cells.Count, tiles.Count);
        Assert.Equal(Rows.Sum(r => r.Count(ch => ch is not ('.' or 'o' or ' '))), contents.Count);
        contents.Add(result);

        GameRandom.Seed(20240611);
        var random = new Random(11);
        var watch = Stopwatch.StartNew();
        int moves = 5000, slid = 0, refused = 0;
        SlotLine.OnMovementStart += _ => slid++;
        SlotLine.OnMovementCancelled += _ => refused++;
        // listening after the compound, so a pull it started is seen
        var dragged = g.Content(5, 0);
        int pulls = 0;
        SlotLine.OnBeforeMovementStart_1 += _ => pulls += dragged.is_moving ? 1 : 0;
        for (int k = 0; k < moves; k++)
        {
            var from = starts[random.Next(starts.Count)];
            var dir = Directions[random.Next(4)];
            g.Line.allow_gaps = random.Next(2) == 0;
            Start(g, from, dir);
            RunToEnd(g, 1f / 30f);
            // a merge or a swallow holds the input a while; the input pass would wait for it too
            for (int f = 0; g.Line.movement_block_count > 0 && f < 300; f++) Frame(1f / 30f);
            Check(g, cells, tiles, contents, $"move {k}: from {from.Transform.Position} {dir} gaps={g.Line.allow_gaps}");
        }
        output.WriteLine($"{moves} moves ({slid} slid, {refused} refused, {pulls} pulls) in {watch.Elapsed.TotalSeconds:0.0} s; "
            + $"out of play: {string.Join(", ", contents.Where(c => !c.SceneObject.ActiveSelf).GroupBy(c => c.SceneObject.Name).Select(x => $"{x.Count()} {x.Key}"))}");
        Assert.True(slid > moves / 4 && refused > moves / 10 && pulls > 10, $"{slid} slid, {refused} refused, {pulls} pulls");
        Assert.True(result.SceneObject.ActiveSelf && contents.Any(c => c.SceneObject.Name == "Fly" && !c.SceneObject.ActiveSelf), "no merge or no swallow");
    }

    private void Check(TestGrid g, List<Slot> cells, HashSet<Tile> tiles, List<Contenido> contents, string when)
    {
        Assert.False(g.Line.on_movement, when);
        Assert.True(g.Line.movement_block_count == 0, when);

        var seenTiles = new HashSet<Tile>();
        foreach (var s in cells)
        {
            var holders = s.Transform.Children.Where(t => t.SceneObject.GetComponentInChildren<Tile>(true) != null && !t.SceneObject.IsDestroyed).ToList();
            Assert.True(holders.Count == 1, $"{when}: the cell at {s.Transform.Position} holds {holders.Count} tiles");
            var tile = holders[0].SceneObject.GetComponentInChildren<Tile>(true)!;
            Assert.True(tile == s.myTile, $"{when}: the cell at {s.Transform.Position} names another tile than it holds");
            Assert.True(seenTiles.Add(tile), $"{when}: a tile on two cells");
            Assert.True(holders[0].Position == s.Transform.Position, $"{when}: the tile of the cell at {s.Transform.Position} is off it");
            Assert.False(s.on_movement_list || s.movement_init_slot, $"{when}: the cell at {s.Transform.Position} is still marked");
            var c = s.myContenido;
            if (c.IsAlive())
            {
                Assert.True(c!.SceneObject.ActiveSelf, $"{when}: the cell at {s.Transform.Position} names a content out of play");
                Assert.True(c.mySlot == s, $"{when}: the cell at {s.Transform.Position} names {c.SceneObject.Name}, which names another cell");
            }
        }
        Assert.True(seenTiles.SetEquals(tiles), $"{when}: tiles lost or made");

        foreach (var c in contents)
        {
            if (!c.SceneObject.ActiveSelf)
            {
                Assert.True(MayLeave.Contains(c.SceneObject.Name) && c.mySlot == null, $"{when}: {c.SceneObject.Name} left play");
                continue;
            }
            var s = c.mySlot;
            Assert.True(s.IsAlive() && s!.myContenido == c, $"{when}: {c.SceneObject.Name} is not on the cell it names");
            Assert.True(c.Transform.Parent == s.Transform && c.Transform.Position == s.Transform.Position, $"{when}: {c.SceneObject.Name} is off its cell");
        }
        Assert.True(contents.Count(c => c.SceneObject.ActiveSelf) == cells.Count(s => s.myContenido.IsAlive()), $"{when}: contents lost or doubled");
        Assert.True(g.Hero!.mySlot.IsAlive(), when);
        Assert.False(Host.AllObjects(includeInactive: true).Any(o => o.Name == "temp_dummy" && o.IsAlive()), $"{when}: a wrap copy is left");
    }
}
