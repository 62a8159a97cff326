using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Level.Puzzles;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Tavorine.Tests.Moves;

public class RandomMoveTests(ITestOutputHelper output) : MoveTest
{
    // every content kind: hero, boxes, pillars, a flower, wrap blocks, a cart on its row's rail, "block_loop" boxes,
    // keys and locks, a joined box, a talker, partly movable boxes; two holes and a link that closes row 3 into a ring.
    // On top: the box at (2, 0) is the hero's companion (now and then unlinked for a while), the box at (3, -3)
    // stands in goo, the cells at (5, -1) and (1, -4) are one-way, the cell at (4, -2) acts immovable, and a
    // revolving door stands between columns 2 and 3 of rows 4 to 6, refusing a turn now and then. The boxes at
    // (3, -3) and (0, -5) are a portal pair joining (3, -4) upward to (0, -4); the cell at (8, -2) is a raft on
    // open water right of the grid; now and then a scripted hole opens or closes on a random cell.
    // (A post that takes anything is left out: it shares its cell with what it takes, by design.)
    private static readonly string[] Rows =
    {
        "H.B.P.N.",
        ".K..L.c.",
        "C..o..M..",
        ".R.B..I.",
        "..h...v.",
        "B.K.L.X.",
        "..Bo.N.K",
    };

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };
    private static readonly Key[] Keys = { Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow };

    // frame lengths from a fast monitor to a stutter
    private static readonly float[] FrameLengths = { 1f / 240f, 1f / 144f, 1f / 60f, 1f / 30f, 1f / 12f };

    private sealed record RunFigures(int Moves, int Slid, int Refused, int Pressed, int Chained, int Companion, double Seconds);

    [Fact]
    public void Thousands_of_random_moves_keep_one_tile_and_at_most_one_content_per_cell_and_leave_the_grid_at_rest()
    {
        var f = Run(5000, seed: 11);
        Assert.True(f.Slid > f.Moves / 4 && f.Refused > f.Moves / 10, $"{f.Slid} slid, {f.Refused} refused");
        Assert.True(f.Chained > f.Moves / 20, $"only {f.Chained} presses were chained from the buffer");
        Assert.True(f.Companion > f.Moves / 10, $"the companion's line slid in only {f.Companion} moves");
    }

    [LongRunFact]
    public void A_long_run_of_random_moves_stays_clean()
    {
        int moves = int.TryParse(Environment.GetEnvironmentVariable("TAVORINE_LONG_MOVES"), out var n) ? n : 1_000_000;
        var f = Run(moves, seed: 20261227);
        // a run that jammed early would check one still grid a million times
        Assert.True(f.Slid > f.Moves / 4 && f.Chained > f.Moves / 20 && f.Companion > f.Moves / 10, f.ToString());
    }

    private RunFigures Run(int moves, int seed)
    {
        var g = new TestGrid().AddArea("Area", Rows, legend: Legend);
        var raft = g.MakeRaft((8, -2));
        g.OpenWater(8, -1, 10, -3);
        var portalA = g.Content(3, -3).SceneObject.AddComponent<DynamicLink>();
        var portalB = g.Content(0, -5).SceneObject.AddComponent<DynamicLink>();
        portalA.up = true;
        portalB.down = true;
        portalA.other_side = portalB;
        portalB.other_side = portalA;
        g.Start();
        var cart = g.Content(1, -3);
        cart.GetComponent<ContenidoRail>()!.movement_options = g.Cells.Where(s => s.Transform.Position.Y == -3).ToList();
        g.Link(7, -3, MathX.Right, 0, -3).SetConnection();

        var companion = g.Content(2, 0);
        var follow = companion.SceneObject.AddComponent<TavorineFollow>();
        follow.myContenido = companion;
        g.Line.tavorine_follow = follow;

        var gooed = g.Content(3, -3);
        var goo = new SceneObject("Goo").AddComponent<Sticky>();
        goo.never_release = true;
        gooed.sticky_object = goo;

        g[5, -1].blocked_direction.left = true;
        g[1, -4].blocked_direction.up = true;
        g[4, -2].act_like_immovable = true;

        var random = new Random(seed);
        var doorObject = new SceneObject("Revolving door") { Layer = SlotLine.RevolvingLayer };
        doorObject.Transform.Position = new Vector3(2.5f, -5f, 0);
        doorObject.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 3f);
        var door = doorObject.AddComponent<MoodyDoor>();
        door.Random = random;

        var script = new ScriptedInput(Host.GetSystem<InputSystem>());
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        Frame();

        var cells = g.Cells.ToList();
        Assert.Same(g[0, -4], g[3, -4].GetSlot(MathX.Up));
        var starts = cells.Where(s => !s.completely_hidden).ToList();
        var tiles = cells.Select(s => s.myTile!).ToHashSet();
        var contents = cells.Select(s => s.myContenido).Where(c => c.IsAlive()).Select(c => c!).ToList();
        Assert.Equal(cells.Count, tiles.Count);
        Assert.Equal(Rows.Sum(r => r.Count(ch => ch is not ('.' or 'o' or ' '))), contents.Count);

        GameRandom.Seed(seed);
        var watch = Stopwatch.StartNew();
        int slid = 0, refused = 0, pressed = 0, chained = 0, withCompanion = 0, lines = 0, rafted = 0, holes = 0;
        SlotLine.OnRaftMovement += () => rafted++;
        SlotLine.OnMovementStart += _ => slid++;
        SlotLine.OnMovementCancelled += _ => refused++;
        SlotLine.OnMovementEnd_InitialPass += () => lines++;
        float Dt() => FrameLengths[random.Next(FrameLengths.Length)];

        for (int k = 0; k < moves; k++)
        {
            g.Line.allow_gaps = random.Next(2) == 0;
            // linked for a while, then not: a companion jammed in both its row and its column refuses every move
            if (random.Next(50) == 0) g.Line.tavorine_follow = g.Line.tavorine_follow == null ? follow : null;
            string when;
            lines = 0;
            if (random.Next(40) == 0)
            {
                // a level event opens or closes a cell; under the hero it rewinds her last move
                var cell = cells[random.Next(cells.Count)];
                bool opening = !cell.completely_hidden;
                if (opening) cell.ForceHidden(); else cell.RevertForceHidden();
                holes++;
                when = $"move {k}: {(opening ? "a hole at" : "floor back at")} {cell.Transform.Position}";
                for (int frames = 0; g.Line.isBusy(); frames++)
                {
                    Assert.True(frames < 2000, $"{when}: the rewind never ended");
                    Frame(Dt());
                }
            }
            else if (random.Next(2) == 0)
            {
                // a scripted move of any line
                var open = starts.Where(c => !c.completely_hidden).ToList();
                var from = open[random.Next(open.Count)];
                var dir = Directions[random.Next(4)];
                when = $"move {k}: from {from.Transform.Position} {dir} gaps={g.Line.allow_gaps} companion={g.Line.tavorine_follow != null}";
                Start(g, from, dir);
                RunToEnd(g, Dt());
            }
            else
            {
                // the player's press, and now and then a second one landing mid-slide that waits in the buffer
                var first = Keys[random.Next(4)];
                script.Press(first);
                pressed++;
                when = $"move {k}: pressed {first}";
                if (random.Next(3) > 0)
                {
                    int wait = random.Next(1, 10);
                    var second = Keys[random.Next(4)];
                    script.Wait(wait).Press(second);
                    when += $", then {second} {wait} frames later";
                }
                bool buffered = false;
                int frames = 0, still = 0;
                while (still < 3)
                {
                    Assert.True(++frames < 2000, $"{when}: the grid never came to rest");
                    Frame(Dt());
                    if (g.Line.next_buffer_input_direction != Vector3.Zero) buffered = true;
                    bool busy = g.Line.on_movement || script.Pending || g.Line.next_buffer_input_direction != Vector3.Zero;
                    still = busy ? 0 : still + 1;
                }
                if (buffered) chained++;
                when += $" gaps={g.Line.allow_gaps} companion={g.Line.tavorine_follow != null}";
            }
            if (lines > 1) withCompanion++;
            Check(g, cells, tiles, contents, when);
        }
        var f = new RunFigures(moves, slid, refused, pressed, chained, withCompanion, watch.Elapsed.TotalSeconds);
        output.WriteLine($"{rafted} raft moves, {holes} scripted holes, the raft at {raft.Transform.Position}");
        output.WriteLine($"{f.Moves} moves ({f.Slid} slid, {f.Refused} refused; {f.Pressed} from presses, {f.Chained} with a buffered press; "
            + $"{f.Companion} with the companion's line) in {f.Seconds:0.0} s; {contents.Count(c => !c.SceneObject.ActiveSelf)} keys taken, "
            + $"{door.Refusals} door refusals, goo hit {goo.hit_count} times");
        return f;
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

    /// <summary>A revolving door that refuses one turn in four.</summary>
    public sealed class MoodyDoor : Revolving
    {
        public Random Random = new(1);
        public int Refusals;

        public override bool RotateClockwise(Slot ignore_slot, Vector3 dir) => Answer();

        public override bool RotateAnticlockwise(Slot ignore_slot, Vector3 dir) => Answer();

        private bool Answer()
        {
            if (Random.Next(4) > 0) return true;
            Refusals++;
            return false;
        }
    }
}
