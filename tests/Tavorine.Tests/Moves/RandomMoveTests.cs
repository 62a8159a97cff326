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
    // (A post that takes anything is left out: it shares its cell with what it takes, by design.)
    private static readonly string[] Rows =
    {
        "H.B.P.N.",
        ".K..L.c.",
        "C..o..M.",
        ".R.B..I.",
        "..h...v.",
        "B.K.L.X.",
        "..Bo.N.K",
    };

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    [Fact]
    public void Thousands_of_random_moves_keep_one_tile_and_at_most_one_content_per_cell_and_leave_the_grid_at_rest()
    {
        var g = Room(Rows);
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

        GameRandom.Seed(20240611);
        var random = new Random(11);
        var watch = Stopwatch.StartNew();
        int moves = 5000, slid = 0, refused = 0;
        SlotLine.OnMovementStart += _ => slid++;
        SlotLine.OnMovementCancelled += _ => refused++;
        for (int k = 0; k < moves; k++)
        {
            var from = starts[random.Next(starts.Count)];
            var dir = Directions[random.Next(4)];
            g.Line.allow_gaps = random.Next(2) == 0;
            Start(g, from, dir);
            RunToEnd(g, 1f / 30f);
            Check(g, cells, tiles, contents, $"move {k}: from {from.Transform.Position} {dir} gaps={g.Line.allow_gaps}");
        }
        output.WriteLine($"{moves} moves ({slid} slid, {refused} refused) in {watch.Elapsed.TotalSeconds:0.0} s; {contents.Count(c => !c.SceneObject.ActiveSelf)} keys taken");
        Assert.True(slid > moves / 4 && refused > moves / 10, $"{slid} slid, {refused} refused");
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
                // only a key leaves play, taken by a lock
                Assert.True(c.SceneObject.Name == "Key" && c.mySlot == null, $"{when}: {c.SceneObject.Name} left play");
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
