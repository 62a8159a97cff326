/*
 * Drives a small garden of creatures through 300 random line moves and checks after each one that
 * grid and creatures still agree. The map and its legend place the creatures, Route gives movers
 * and patrols the cells they may use, and one test wires them up before the first frame. Each
 * round may trigger a mover, then starts a line move, runs frames until line and movers are at
 * rest, and reads the cells. Both random sources are seeded, and each message names the move it
 * belongs to.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class CreatureRunTests : MoveTest
{
    // 'c' a cat shy of the dogs 'd', 'n' a villager, 'p' a patrol on the bottom row, 'q' one that follows the
    // hero sideways along row 2, 'e' a line escaper, 'f' a creature that flees the sword 'S', 'B' boxes
    private static readonly string[] Rows =
    {
        "H.d..B.",
        ".c..n..",
        "..q.e..",
        "S..f.B.",
        "p......",
    };

    /// <summary>
    /// Copies the base Legend, so 'H', 'B' and '.' keep their meaning. All added entries share the
    /// box template, which leaves the SceneObject name as the handle by which the end of each round
    /// finds a creature again.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> CreatureLegend = new(Legend)
    {
        ['c'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Cat"),
        ['d'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Dog"; c.contenido_tag = "dog"; }),
        ['n'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Villager"),
        ['p'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Patrol"),
        ['q'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Mirror"),
        ['e'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Escaper"; c.SceneObject.AddComponent<EscapeLine>(); }),
        ['f'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Fleer"; c.SceneObject.AddComponent<EscapeSwordTrigger>(); }),
        ['S'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Sword"; c.contenido_tag = "sword"; }),
    };

    /// <summary>
    /// One child per cell under a common parent, in the order given. The position is set after
    /// parenting, so the point ends up on its cell.
    /// </summary>
    private static SceneObject Route(params (int X, int Y)[] cells)
    {
        var route = new SceneObject("Route");
        foreach (var (x, y) in cells)
        {
            var p = new SceneObject("Point");
            p.Transform.SetParent(route.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(x, y, 0);
        }
        return route;
    }

    [Fact]
    public void A_seeded_random_run_among_movers_patrols_and_sword_shy_creatures_never_hangs_and_leaves_every_creature_on_one_cell()
    {
        // Row r of the map lies at y = -r: the 'c' in the second row, second column is the content
        // at (1, -1), and 'p' at the bottom left is at (0, -4).
        var g = new TestGrid().AddArea("Garden", Rows, legend: CreatureLegend).Start();
        var cat = g.Content(1, -1).SceneObject.AddComponent<CatMover>();
        cat.checkIds = new List<string> { "dog" };
        // The cat may hop within the two rows that hold her start cell and the row below it, while
        // line moves can still carry her elsewhere.
        cat.constraint_movement_positions = g.Cells.Where(s => s.Transform.Position.Y is -1 or -2).ToList();
        var villager = g.Content(4, -1).SceneObject.AddComponent<NPCMover>();
        villager.parent_check = Route((3, -1), (4, -1), (5, -1), (3, 0), (4, 0));
        villager.move_others = true;
        var patrol = g.Content(0, -4).SceneObject.AddComponent<TurnPatrol>();
        patrol.patrol_parent = Route((0, -4), (1, -4), (2, -4), (3, -4));
        var mirror = g.Content(2, -2).SceneObject.AddComponent<TurnPatrol>();
        mirror.my_movement_type = TurnPatrol.movement_type.with_player_horizontal;
        mirror.patrol_parent = Route((1, -2), (2, -2), (3, -2));
        var movers = new Mover[] { cat, villager };
        var creatures = new[] { "Cat", "Villager", "Patrol", "Mirror", "Escaper", "Fleer" };
        Frame();

        // Two generators are seeded: this one picks cells, directions and triggers, GameRandom
        // serves the game's own draws. Leaving either unseeded would make a failing move number
        // useless for a rerun.
        var random = new Random(8);
        GameRandom.Seed(8);
        var cells = g.Cells.ToList();
        int hops = 0, jumps = 0;
        // hops counts both movers together, jumps only the patrol on the bottom row, not the
        // mirror.
        foreach (var m in movers) m.OnStartMoving.AddListener(() => hops++);
        patrol.OnMove.AddListener(() => jumps++);
        for (int k = 0; k < 300; k++)
        {
            // About one round in three asks a mover to hop and one in ten forces it. Both come
            // before the line starts, so a hop can be pending or under way when the slide begins.
            if (random.Next(3) == 0) movers[random.Next(movers.Length)].ExecuteMovement();
            if (random.Next(10) == 0) movers[random.Next(movers.Length)].ForceMovement();
            var from = cells[random.Next(cells.Count)];
            var dir = new[] { "right", "left", "up", "down" }[random.Next(4)];
            string when = $"move {k}: from {from.Transform.Position} {dir}";
            Start(g, from, Dir(dir));
            // Rest means four things at once: no slide, no block on input, no mover flagged as
            // moving, and no hop still waiting. The cap turns a hang into a failure that names the
            // move, at the 3000th extra frame.
            for (int f = 0; g.Line.on_movement || g.Line.MovementBlocked() || Mover.movement_happening || movers.Any(m => m.IsMoving() || m.waiting_hops > 0); f++)
            {
                Assert.True(f < 3000, $"{when}: the creatures never came to rest");
                Frame();
            }
            Frames(2);
            Assert.False(g.Line.mover_force_stop, when);
            Assert.Equal(0, g.Line.movement_block_count);
            var seen = new HashSet<Contenido>();
            foreach (var s in cells)
            {
                Assert.False(s.on_movement_list, $"{when}: the cell at {s.Transform.Position} is still marked");
                // The link is checked from the cell's side: an empty cell is passed over, and a
                // living content must name this same cell back.
                var c = s.myContenido;
                if (!c.IsAlive()) continue;
                Assert.True(c!.mySlot == s, $"{when}: the cell at {s.Transform.Position} names {c.SceneObject.Name}, which names another cell");
                Assert.True(seen.Add(c), $"{when}: {c.SceneObject.Name} on two cells");
            }
            foreach (var name in creatures)
            {
                // Searching through the cells means a creature that was destroyed, or that lost
                // its cell, fails here even if its object still exists somewhere.
                var c = cells.Select(s => s.myContenido).FirstOrDefault(x => x.IsAlive() && x!.SceneObject.Name == name);
                Assert.True(c != null, $"{when}: {name} stands on no cell");
            }
        }
        // Guards against an empty success: the checks above would also hold for creatures that
        // never stirred.
        Assert.True(hops > 20 && jumps > 100, $"{hops} hops, {jumps} patrol jumps");
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
