/*
 * Stress-tests the grid with 1500 random steps in a room where several props share the cells. The
 * test builds the room from Rows and the Pond legend, wires up the props by cell coordinates, then
 * repeats one step: use a portal, switch the goo off and on, or move from a random cell. After a
 * step it runs frames until the grid is no longer busy and calls Check, which compares cells and
 * contents in both directions. Counters show at the end that goo and door really took part.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>
/// Random moves, scripted and in every direction, through a room full of goo, a remote with its driven boxes, a
/// conveyor with its log, a pivot door, a turn-based falling field and a portal pair: every cell keeps one tile and
/// at most one content, each naming the other, and the grid is never left held.
/// </summary>
public class PondRandomMoveTests : MoveTest
{
    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    /// <summary>
    /// Starts as a copy of the inherited Legend, so the three letters added here do not reach other
    /// tests. A 'D' box is set not to move; the test hands both of them to the remote.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> Pond = new(Legend)
    {
        ['D'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Driven"; c.puede_moverse = Contenido.PuedeMoverse.no; }),
        ['Q'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Remote"; c.SceneObject.AddComponent<Remote>(); }),
        ['T'] = new(Content: "templates/contents/pillar", SetUp: c => { c.SceneObject.Name = "Log"; c.SceneObject.AddComponent<TreadmillObject>(); }),
    };

    /// <summary>
    /// Column is x and row is -y, so the Q in the third row is at (4, -2). The coordinates in the
    /// test are tied to this drawing: moving a D, Q or T means changing them as well.
    /// </summary>
    private static readonly string[] Rows =
    {
        "H..B..P.",
        "..D..D..",
        ".B..Q..B",
        "B.....B.",
        "..T..B..",
        "P...B...",
    };

    [Fact]
    public void Random_moves_through_the_ponds_props_keep_cells_and_contents_paired_and_never_hold_the_input()
    {
        var g = new TestGrid().AddArea("Pond", Rows, legend: Pond).Start();
        var cells = g.Cells.ToList();
        // Taken once, before any move, so a content that vanishes from the cells later is still
        // looked for.
        var contents = cells.Select(s => s.myContenido).Where(c => c.IsAlive()).Select(c => c!).ToList();
        var remote = g.Content(4, -2).GetComponent<Remote>()!;
        remote.move_other.Add(g.Content(2, -1));
        remote.move_other.Add(g.Content(5, -1));

        var belt = new SceneObject("Treadmill");
        // The belt's eight pieces are attached and the control added while the parent is inactive,
        // so the control first becomes active with its children in place.
        belt.SetActive(false);
        for (int x = 0; x < 8; x++)
            new SceneObject("belt") { Transform = { Position = new Vector3(x, -3, 0) } }.Transform.SetParent(belt.Transform, keepWorld: true);
        var tread = belt.AddComponent<TreadmillControl>();
        belt.SetActive(true);
        tread.move_objects.Add(g.Content(2, -4).GetComponent<TreadmillObject>());

        var gooObject = new SceneObject("Goo") { Transform = { Position = new Vector3(1, -2, 0) } };
        var goo = gooObject.AddComponent<Sticky>();
        goo.stick_on_standing = true;
        // Switching it off and on makes the goo start again with stick_on_standing set, over the
        // box that already stands at (1, -2).
        gooObject.SetActive(false);
        gooObject.SetActive(true);

        var door = new SceneObject("Door") { Transform = { Position = new Vector3(5, -3, 0) } }.AddComponent<PivotDoor>();

        var field = new SceneObject("Field");
        field.SetActive(false);
        new SceneObject("respawn") { Transform = { Position = new Vector3(0, -5, 0) } }.Transform.SetParent(field.Transform, keepWorld: true);
        new SceneObject("size").Transform.SetParent(field.Transform, keepWorld: false);
        var hazards = new List<ObjectFalling>();
        for (int i = 0; i < 6; i++)
        {
            // The minus applies before the remainder, so y runs 0, -1, -2, -3, -4 and back to 0
            // while x runs from 1 to 6.
            var h = new SceneObject("rock") { Transform = { Position = new Vector3(i + 1, -i % 5, 0) } };
            h.Transform.SetParent(field.Transform, keepWorld: true);
            hazards.Add(h.AddComponent<ObjectFalling>());
        }
        var falling = field.AddComponent<FallingObstacles>();
        falling.my_behaviour = FallingObstacles.behaviour_type.turn_based;
        falling.falling1 = hazards.Take(2).ToArray<ObjectFalling?>();
        falling.falling2 = hazards.Skip(2).Take(2).ToArray<ObjectFalling?>();
        falling.falling3 = hazards.Skip(4).ToArray<ObjectFalling?>();
        field.SetActive(true);

        var pair = new SceneObject("Portals");
        var pa = new SceneObject("a") { Transform = { Position = new Vector3(7, -5, 0) } };
        pa.Transform.SetParent(pair.Transform, keepWorld: true);
        var pb = new SceneObject("b") { Transform = { Position = new Vector3(0, 0, 0) } };
        pb.Transform.SetParent(pair.Transform, keepWorld: true);
        var portalA = pa.AddComponent<PortalInteraction>();
        var portalB = pb.AddComponent<PortalInteraction>();
        portalA.other_side = portalB;
        portalB.other_side = portalA;
        Frame();

        // The fixed seed repeats the same steps in each run, so the move number in a failure
        // message can be reached again.
        var random = new Random(33);
        int grabbed = 0, opened = 0;
        for (int k = 0; k < 1500; k++)
        {
            string when = $"move {k}";
            // Out of 20 values one uses the portal, one restarts the goo and 18 make a move, about
            // 1350 moves in all.
            int pick = random.Next(20);
            if (pick == 0) portalA.Interaction();
            else if (pick == 1) { gooObject.SetActive(false); gooObject.SetActive(true); }
            else
            {
                var from = cells[random.Next(cells.Count)];
                var dir = Directions[random.Next(4)];
                when += $": from {from.Transform.Position} {dir}";
                Start(g, from, dir);
                RunToEnd(g);
            }
            for (int w = 0; g.Line.isBusy(); w++)
            {
                Assert.True(w < 600, $"{when}: the grid was held for good");
                Frame();
            }
            // Sampled once the grid is at rest, so these count steps that ended with the goo
            // holding or the door open.
            if (goo.block_active) grabbed++;
            if (door.is_open) opened++;
            Check(g, cells, contents, when);
        }
        // Guards against a run that passes because the goo and the door were hardly ever met.
        Assert.True(grabbed > 10 && opened > 10, $"goo held in {grabbed} moves, the door stood open in {opened}");
    }

    /// <summary>
    /// The step's description is passed in so that a failure names the move that caused it.
    /// Contents that are switched off are skipped, as they need no cell.
    /// </summary>
    private static void Check(TestGrid g, List<Slot> cells, List<Contenido> contents, string when)
    {
        Assert.False(g.Line.on_movement, when);
        Assert.True(g.Line.movement_block_count == 0, $"{when}: the input is held");
        foreach (var s in cells)
        {
            Assert.False(s.on_movement_list || s.movement_init_slot, $"{when}: the cell at {s.Transform.Position} is still marked");
            var tile = s.myTile;
            Assert.True(tile.IsAlive() && tile!.Transform.Parent!.Position == s.Transform.Position, $"{when}: the cell at {s.Transform.Position} lost its tile");
            var c = s.myContenido;
            if (c.IsAlive()) Assert.True(c!.mySlot == s, $"{when}: the cell at {s.Transform.Position} names {c.SceneObject.Name}, which names another cell");
        }
        foreach (var c in contents)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            Assert.True(c.mySlot.IsAlive() && c.mySlot!.myContenido == c, $"{when}: {c.SceneObject.Name} is not on the cell it names");
            // The comparison is exact: a content that stops a fraction short of its cell's
            // position fails.
            Assert.True(c.Transform.Position == c.mySlot.Transform.Position, $"{when}: {c.SceneObject.Name} is off its cell");
        }
        // The loops alone would accept a cell that still names a switched-off content, if the two
        // agree; the counts then differ by one.
        Assert.Equal(contents.Count(c => c.SceneObject.ActiveSelf), cells.Count(s => s.myContenido.IsAlive()));
    }
}
