/*
 * Builds one room with its puzzles, takes a snapshot of its cells, tiles and contents, then plays
 * 1500 line moves drawn from a generator with a fixed seed. Each move is started, run to its end
 * and waited out until the line no longer holds the input; only then does Check compare the grid
 * with the snapshot. The order matters, as a grid read while something still turns would look
 * broken. Counters fed by events and sounds show at the end that the run really met the puzzles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Tavorine.Tests.Moves;

/// <summary>
/// Random line moves over the puzzles that change what a move does: one-way arrows, a spike group, a revolving door
/// and a rotating disk. After every move the grid is whole: one tile per cell, at most one content, the pointers
/// agree, nothing lost, the blocker back to 0.
/// </summary>
public class RandomPuzzleMoveTests(ITestOutputHelper output) : MoveTest
{
    // a disk of pieces 'j' round (3, -3); spikes 's' (raised) and 'z' (lowered) in one group; arrows on (5, -1) and
    // (1, -5); a revolving door round the corner (6.5, -5.5)
    private static readonly string[] Rows =
    {
        "H..B.....",
        ".B..P..B.",
        "..jjj.B..",
        "..j.j..s.",
        "..jjj..z.",
        ".B...B...",
        "....B..N.",
    };

    /// <summary>
    /// Copies the shared Legend, so the extra letters stay out of other tests. 's' and 'z' set up
    /// the same object; the lowered state of 'z' is made in the test by switching it off. Check
    /// tells spikes from other contents by the name "Spike".
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> PuzzleLegend = new(Legend)
    {
        ['j'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Piece"; c.contenido_tag = "dj"; }),
        ['s'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "Spike"),
        ['z'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "Spike"),
    };

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    [Fact]
    public void Random_moves_over_arrows_spikes_a_revolving_door_and_a_disk_keep_the_grid_whole()
    {
        var g = new TestGrid().AddArea("Area", Rows, legend: PuzzleLegend);
        var group = new SceneObject("Spikes");
        // The group stays inactive until both spikes are under it and BlockOnOff is added, so the
        // component first becomes active with its children in place.
        group.SetActive(false);
        group.Transform.SetParent(g.Area.Transform.GetChild(3), keepWorld: false);
        // Cell coordinates are the column and the negated row: the 's' in row 3, column 7 is (7,
        // -3), the 'z' below it (7, -4).
        foreach (var (x, y, up) in new[] { (7, -3, true), (7, -4, false) })
        {
            var spike = g.Content(x, y);
            spike.Transform.SetParent(group.Transform, keepWorld: true);
            if (!up) spike.SceneObject.SetActive(false);
        }
        var spikes = group.AddComponent<BlockOnOff>();
        group.SetActive(true);
        g.Start();
        g.Line.allow_gaps = true;
        var disk = new SceneObject("Disk");
        disk.Transform.Position = new Vector3(3, -3, 0);
        disk.AddComponent<DiskRotation>();
        Puzzles.ArrowTests.Arrow(5, -1, rotation: -90f);
        Puzzles.ArrowTests.Arrow(1, -5, flags: "u");
        var door = Puzzles.RevolvingTests.Door(6.5f, -5.5f);
        Frame();

        var cells = g.Cells.ToList();
        var tiles = cells.Select(s => s.myTile!).ToHashSet();
        // Inactive objects are included, or the lowered spike would be missing from the snapshot
        // and its loss would go unseen.
        var contents = Host.AllObjects(includeInactive: true).Select(o => o.GetComponent<Contenido>()).Where(c => c != null).Select(c => c!).ToList();
        // The fixed seed makes a failure repeatable: the move number in the message leads back to
        // the same move.
        var random = new Random(11);
        int slid = 0, refused = 0, doorTurns = 0, diskTurns = 0;
        door.IncrementoPositivo.AddListener(() => doorTurns++);
        door.IncrementoNegativo.AddListener(() => doorTurns++);
        float diskAngle = 0f;
        SlotLine.OnMovementStart += _ => slid++;
        SlotLine.OnMovementCancelled += _ => refused++;
        for (int k = 0; k < 1500; k++)
        {
            // Next(3) gives 0, 1 or 2, so gaps are allowed in about two moves out of three.
            g.Line.allow_gaps = random.Next(3) > 0;
            // the hero's own line mostly, as the spikes count her moves; now and then another line
            var from = random.Next(4) > 0 ? g.Hero!.mySlot! : cells[random.Next(cells.Count)];
            var dir = Directions[random.Next(4)];
            string when = $"move {k}: from {from.Transform.Position} {dir}";
            Start(g, from, dir);
            RunToEnd(g);
            // The slide can be over while movement_block_count is still above 0, so frames run
            // until both are clear. The limit of 3000 turns a block that is not released into a
            // failure instead of an endless loop.
            for (int w = 0; g.Line.movement_block_count > 0 || g.Line.on_movement; w++)
            {
                Assert.True(w < 3000, $"{when}: the input was held for good");
                Frame();
            }
            // Compares the angle with the one after the previous move, so a move adds at most one
            // to diskTurns however many frames the turn took.
            if (disk.Transform.Rotation != diskAngle) { diskTurns++; diskAngle = disk.Transform.Rotation; }
            Check(g, cells, tiles, contents, when);
        }
        int undone = OneShots().Count(s => s.Contains("hurt_rewind"));
        var f = $"{slid} slid, {refused} refused, {doorTurns} door turns, {diskTurns} disk turns, {undone} undone";
        output.WriteLine(f);
        // Guards the test itself: if a change to the room or the seed kept the moves away from the
        // door, the disk or the refusals, the grid checks would pass without testing much. The
        // counts are the failure message.
        Assert.True(slid > 1000 && refused > 10 && doorTurns > 10 && diskTurns > 10 && undone > 5, f);
    }

    /// <summary>
    /// Walks the links from both sides: first from each cell to its tile and content, then from
    /// each content of the snapshot to its cell. One side alone would miss a content that no cell
    /// points to.
    /// </summary>
    private void Check(TestGrid g, List<Slot> cells, HashSet<Tile> tiles, List<Contenido> contents, string when)
    {
        Assert.Equal(0, g.Line.movement_block_count);
        var seen = new HashSet<Tile>();
        foreach (var s in cells)
        {
            Assert.False(s.act_like_immovable || s.on_movement_list, $"{when}: {s.Transform.Position} still marked");
            // Add returns false for a tile already met on an earlier cell, so this catches a
            // missing tile and a shared one alike.
            Assert.True(s.myTile != null && seen.Add(s.myTile), $"{when}: the tile of {s.Transform.Position}");
            Assert.True(s.myTile!.Transform.Parent?.Position == s.Transform.Position || s.myTile.Transform.Position == s.Transform.Position, $"{when}: the tile of {s.Transform.Position} is off it");
            var c = s.myContenido;
            if (c.IsAlive())
                Assert.True(c!.SceneObject.ActiveSelf && c.mySlot == s && c.Transform.Position == s.Transform.Position,
                    $"{when}: {c.SceneObject.Name} at {s.Transform.Position} disagrees with its cell");
        }
        // Compares the objects themselves, so a tile replaced by a new one fails even when the
        // number of tiles is right.
        Assert.True(seen.SetEquals(tiles), $"{when}: tiles lost or made");
        foreach (var c in contents)
        {
            if (!c.SceneObject.ActiveSelf)
            {
                Assert.True(c.SceneObject.Name == "Spike", $"{when}: {c.SceneObject.Name} left play");
                continue;
            }
            // a spike risen by a move that was then refused shows until the next move flips it again
            if (c.SceneObject.Name == "Spike" && !c.mySlot.IsAlive()) continue;
            Assert.True(c.mySlot.IsAlive() && c.mySlot!.myContenido == c, $"{when}: {c.SceneObject.Name} is not on the cell it names");
        }
        Assert.True(g.Hero!.mySlot.IsAlive(), when);
    }
}
