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
using Tavorine.Tests.Behaviours;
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
    // (3, -3) and (2, -6) are a portal pair joining (3, -4) upward and (1, -6) rightward; the cell at (8, -2) is a raft on
    // open water right of the grid; now and then a scripted hole opens or closes on a random cell.
    // The content rules too: a box dragged by its connectors 'd', a frog 'f' that swallows the flies 'y', and a
    // two-piece shape 'a' (holder at (0, -4)) that merges into a box.
    // Creatures: a jumper 'J' that hops in place off a moving line and one 'Q' that hops aside; a rider 'j' beside
    // a left-right pipe '=', a content 's' that travels through the up-down pipe '|' above it, a corner pipe '1';
    // an enemy 'e' the lamp 'l' freezes now and then, and an enemy 'E' with hit points the hero's sword hits.
    // (A post that takes anything is left out: it shares its cell with what it takes, by design.)
    private static readonly string[] Rows =
    {
        "H.B.PdN.",
        ".K..L.c.",
        "C.yo..M..",
        ".R.B..I.",
        "a.h.f.v.",
        "B.K.L.X.",
        "y.Bo.NaK",
    };

    // the same room with creatures on some of its empty cells (see CreatureLegend)
    private static readonly string[] CreatureRows =
    {
        "H.BJPdN.",
        "QKl1LecE",
        "C.yo..M|.",
        ".R.Bj=.s",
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
        ['J'] = new(Content: "templates/contents/box", SetUp: c => Jumper(c, "Jumper", JumpMovement.type_avoid.stay_in_place)),
        ['Q'] = new(Content: "templates/contents/box", SetUp: c => Jumper(c, "Hopper", JumpMovement.type_avoid.move_randomly)),
        ['j'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Rider"; c.SceneObject.AddComponent<PipeJump>(); }),
        ['s'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Traveller"; c.SceneObject.AddComponent<SimplePipeJump>(); }),
        ['='] = PipeTests.PipeLegend['='],
        ['|'] = PipeTests.PipeLegend['|'],
        ['1'] = PipeTests.PipeLegend['1'],
        ['l'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Lamp"; c.contenido_tag = "lamp"; }),
        ['e'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Lamp enemy"; c.SceneObject.AddComponent<StaticLampEnemy>(); }),
        ['E'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = "Enemy";
            c.contenido_tag = EnemyHP.EnemyTag;
            c.SceneObject.AddComponent<EnemyHP>().hp = 20;
        }),
    };

    private static void Jumper(Contenido c, string name, JumpMovement.type_avoid type)
    {
        c.SceneObject.Name = name;
        c.SceneObject.AddComponent<SimpleJumpAway>().my_type = type;
    }

    /// <summary>What may leave play: keys taken by locks, flies eaten, pieces merged; the result waits out of play.</summary>
    private static readonly HashSet<string> MayLeave = new() { "Key", "Fly", "Piece", "Holder", "Result", "Enemy" };

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };
    private static readonly Key[] Keys = { Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow };

    // frame lengths from a fast monitor to a stutter
    private static readonly float[] FrameLengths = { 1f / 240f, 1f / 144f, 1f / 60f, 1f / 30f, 1f / 12f };

    private sealed record RunFigures(int Moves, int Slid, int Refused, int Pressed, int Chained, int Companion, int Pulls, bool Merged, bool Swallowed, double Seconds)
    {
        public int Hops, Rides, Freezes, Journeys;
    }

    [Fact]
    public void Thousands_of_random_moves_keep_one_tile_and_at_most_one_content_per_cell_and_leave_the_grid_at_rest()
    {
        var f = Run(5000, seed: 13);
        Assert.True(f.Slid > f.Moves / 4 && f.Refused > f.Moves / 10, $"{f.Slid} slid, {f.Refused} refused");
        Assert.True(f.Chained > f.Moves / 20, $"only {f.Chained} presses were chained from the buffer");
        Assert.True(f.Companion > f.Moves / 10, $"the companion's line slid in only {f.Companion} moves");
        Assert.True(f.Pulls > 10 && f.Merged && f.Swallowed, $"{f.Pulls} pulls, merged {f.Merged}, swallowed {f.Swallowed}");
    }

    [Fact]
    public void Random_moves_among_jumpers_pipe_riders_and_enemies_keep_every_creature_on_one_cell_and_never_hold_the_input()
    {
        var f = Run(3000, seed: 29, CreatureRows);
        Assert.True(f.Slid > f.Moves / 4 && f.Refused > f.Moves / 10, $"{f.Slid} slid, {f.Refused} refused");
        Assert.True(f.Hops > 50 && f.Rides > 0 && f.Freezes > 0, $"{f.Hops} hops, {f.Rides} moves with the rider in a pipe, {f.Freezes} freezes, {f.Journeys} pipe journeys");
    }

    [LongRunFact]
    public void A_long_run_of_random_moves_stays_clean()
    {
        int moves = int.TryParse(Environment.GetEnvironmentVariable("TAVORINE_LONG_MOVES"), out var n) ? n : 1_000_000;
        var f = Run(moves, seed: 20261227);
        // a run that jammed early would check one still grid a million times
        Assert.True(f.Slid > f.Moves / 4 && f.Chained > f.Moves / 20 && f.Companion > f.Moves / 10 && f.Pulls > 10, f.ToString());
    }

    private RunFigures Run(int moves, int seed, string[]? rows = null)
    {
        rows ??= Rows;
        bool creatures = rows == CreatureRows;
        var g = new TestGrid().AddArea("Area", rows, legend: RuleLegend);
        var raft = g.MakeRaft((8, -2));
        g.OpenWater(8, -1, 10, -3);
        var portalA = g.Content(3, -3).SceneObject.AddComponent<DynamicLink>();
        var portalB = g.Content(2, -6).SceneObject.AddComponent<DynamicLink>();
        portalA.up = true;
        portalB.right = true;
        portalA.other_side = portalB;
        portalB.other_side = portalA;
        g.Start();
        var result = RuleContents.Result(new Vector3(20, 20, 0), "templates/contents/box");
        RuleContents.Piece(g.Content(0, -4), "r", result: result);
        RuleContents.Piece(g.Content(6, -6), "l");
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

        StaticLampEnemy? lampEnemy = null;
        TriggerContact lampTouch = default;
        PipeJump? rider = null;
        int hops = 0, rides = 0, freezes = 0, journeys = 0;
        if (creatures)
        {
            g.Hero!.SceneObject.AddComponent<SwordBumpListener>();
            var lamp = g.Content(2, -1);
            lampEnemy = g.Content(5, -1).GetComponent<StaticLampEnemy>()!;
            lampTouch = new TriggerContact(lamp.GetComponent<Collider>() ?? lamp.SceneObject.AddComponent<BoxCollider>(), lamp.SceneObject);
            rider = g.Content(4, -3).GetComponent<PipeJump>();
            foreach (var j in new[] { g.Content(3, 0), g.Content(0, -1) }) j.GetComponent<SimpleJumpAway>()!.OnMove.AddListener(() => hops++);
            g.Content(7, -3).GetComponent<SimplePipeJump>()!.OnPlace.AddListener(() => journeys++);
        }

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
        Assert.Same(g[3, -4], g[1, -6].GetSlot(MathX.Right));
        var starts = cells.Where(s => !s.completely_hidden).ToList();
        var tiles = cells.Select(s => s.myTile!).ToHashSet();
        var contents = cells.Select(s => s.myContenido).Where(c => c.IsAlive()).Select(c => c!).ToList();
        Assert.Equal(cells.Count, tiles.Count);
        Assert.Equal(rows.Sum(r => r.Count(ch => ch is not ('.' or 'o' or ' '))), contents.Count);
        contents.Add(result);

        GameRandom.Seed(seed);
        var watch = Stopwatch.StartNew();
        int slid = 0, refused = 0, pressed = 0, chained = 0, withCompanion = 0, lines = 0, rafted = 0, holes = 0;
        SlotLine.OnRaftMovement += () => rafted++;
        SlotLine.OnMovementStart += _ => slid++;
        SlotLine.OnMovementCancelled += _ => refused++;
        SlotLine.OnMovementEnd_InitialPass += () => lines++;
        // listening after the compound, so a pull it started is seen
        var dragged = g.Content(5, 0);
        int pulls = 0;
        SlotLine.OnBeforeMovementStart_1 += _ => pulls += dragged.is_moving ? 1 : 0;
        float Dt() => FrameLengths[random.Next(FrameLengths.Length)];

        for (int k = 0; k < moves; k++)
        {
            g.Line.allow_gaps = random.Next(2) == 0;
            // linked for a while, then not: a companion jammed in both its row and its column refuses every move
            if (random.Next(50) == 0) g.Line.tavorine_follow = g.Line.tavorine_follow == null ? follow : null;
            // the lamp comes into the enemy's zone or leaves it; the change counts at the move's end
            if (lampEnemy != null && random.Next(15) == 0)
            {
                if (lampEnemy.current_lamp == null) lampEnemy.OnTriggerEnter(lampTouch);
                else lampEnemy.OnTriggerExit(lampTouch);
            }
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
                // a merge or a swallow holds the input a while; the input pass would wait for it too
                for (int w = 0; g.Line.movement_block_count > 0; w++)
                {
                    Assert.True(w < 2000, $"{when}: the input was held for good");
                    Frame(Dt());
                }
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
                    bool busy = g.Line.on_movement || script.Pending || g.Line.next_buffer_input_direction != Vector3.Zero
                        || g.Line.movement_block_count > 0;
                    still = busy ? 0 : still + 1;
                }
                if (buffered) chained++;
                when += $" gaps={g.Line.allow_gaps} companion={g.Line.tavorine_follow != null}";
            }
            if (lines > 1) withCompanion++;
            if (rider != null && rider.is_safe) rides++;
            if (lampEnemy != null && lampEnemy.blocked) freezes++;
            Check(g, cells, tiles, contents, when);
        }
        bool swallowed = contents.Any(c => c.SceneObject.Name == "Fly" && !c.SceneObject.ActiveSelf);
        var f = new RunFigures(moves, slid, refused, pressed, chained, withCompanion, pulls, result.SceneObject.ActiveSelf, swallowed, watch.Elapsed.TotalSeconds)
        {
            Hops = hops, Rides = rides, Freezes = freezes, Journeys = journeys,
        };
        if (creatures) output.WriteLine($"{hops} hops, {rides} moves with the rider in a pipe, {freezes} frozen, {journeys} pipe journeys");
        output.WriteLine($"{rafted} raft moves, {holes} scripted holes, the raft at {raft.Transform.Position}");
        output.WriteLine($"{f.Moves} moves ({f.Slid} slid, {f.Refused} refused; {f.Pressed} from presses, {f.Chained} with a buffered press; "
            + $"{f.Companion} with the companion's line; {f.Pulls} pulls) in {f.Seconds:0.0} s; out of play: "
            + string.Join(", ", contents.Where(c => !c.SceneObject.ActiveSelf).GroupBy(c => c.SceneObject.Name).Select(x => $"{x.Count()} {x.Key}"))
            + $"; {door.Refusals} door refusals, goo hit {goo.hit_count} times");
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

        int inPipes = 0;
        foreach (var c in contents)
        {
            if (c.SceneObject.ActiveSelf && c.GetComponent<PipeJump>() is { is_safe: true } rider)
            {
                // inside a pipe it stands on no cell; the pipe does, and shows it is full
                inPipes++;
                var pipe = c.Transform.Parent?.SceneObject.GetComponent<Contenido>();
                Assert.True(pipe.IsAlive() && pipe!.mySlot.IsAlive() && pipe.mySlot!.myContenido == pipe, $"{when}: the rider is in no pipe on a cell");
                Assert.True(rider.pipe == pipe.GetComponent<PipeAnimal>() && rider.pipe!.filled, $"{when}: the rider's pipe does not hold it");
                Assert.Null(c.mySlot);
                continue;
            }
            if (!c.SceneObject.ActiveSelf)
            {
                Assert.True(MayLeave.Contains(c.SceneObject.Name) && c.mySlot == null, $"{when}: {c.SceneObject.Name} left play");
                continue;
            }
            var s = c.mySlot;
            Assert.True(s.IsAlive() && s!.myContenido == c,
                $"{when}: {c.SceneObject.Name} at {c.Transform.Position} is not on the cell it names ({(s.IsAlive() ? $"{s!.Transform.Position}, which names {s.myContenido?.SceneObject.Name ?? "nothing"}" : "none")})");
            Assert.True(c.Transform.Parent == s.Transform && c.Transform.Position == s.Transform.Position, $"{when}: {c.SceneObject.Name} is off its cell");
        }
        Assert.True(contents.Count(c => c.SceneObject.ActiveSelf) - inPipes == cells.Count(s => s.myContenido.IsAlive()), $"{when}: contents lost or doubled");
        Assert.DoesNotContain(cells, s => s.act_like_immovable && s != g[4, -2]);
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
