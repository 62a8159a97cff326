/*
 * Builds one 8 by 7 room holding many floor props at once, then plays 600 rounds of seeded random
 * moves and prop calls over it. A round may trigger a prop, starts a slide if the line is free,
 * and steps frames until the grid is at rest. Only then are the cells checked, because tiles,
 * contents and marks are in transit during a slide. The set of tiles taken before the first round
 * is the baseline: tiles may change cells, but none may be lost, added or doubled. Counters at the
 * end prove that the run really moved things and used up the trap and the strip.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>Random moves over a room holding every floor prop: the line-move rules hold and the input is free at rest.</summary>
public class FloorRandomMoveTests : MoveTest
{
    // (1, -5) a fold-out bridge covering (1, -4); (5, -5) a roll-out covering (5, -4); a folding cursor at (7, -6);
    // a static group on (3, 0) and (5, 0) and a blocker wanting both static before (6, -1) shows; a strip over
    // (4, -3) and (5, -3); a trap on the top row's right end; a pier of wood cells; a sentry on (0, 0) looking
    // down, holing (7, -2); a line of sight along row -1; a retracting bridge on (2, -2); a bridge revealed on (6, -4).
    private static readonly string[] Rows =
    {
        "R.......",
        "..B.P.o.",
        "..r....w",
        "....ss.w",
        ".....Bo.",
        ".b.H.b..",
        "B.....P.",
    };

    /// <summary>
    /// The copy adds room-specific letters to the shared legend. 's' and 'b' are plain cells that
    /// only mark in the drawing where the strip and the bridges go; those props are added by code
    /// in the test. 'R' turns an ordinary pillar into the sentry, and 'r' makes the retracting
    /// bridge's cell start as a hole.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> FloorLegend = new(Legend)
    {
        ['R'] = new(Content: "templates/contents/pillar", SetUp: c =>
        {
            c.SceneObject.Name = "Sentry";
            // Half a turn makes the sentry face down its column, towards larger row numbers in the
            // drawing.
            c.Transform.Rotation = 180f;
            c.SceneObject.AddComponent<RayTrigger>()._renderer = c.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        }),
        ['r'] = new(Slot: s => s.force_hidden = true),
        ['s'] = new(),
        ['b'] = new(),
        ['w'] = new(Tiles: "data/tiles/wood"),
    };

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    [Fact]
    public void Random_moves_over_every_floor_prop_keep_one_tile_and_at_most_one_content_per_cell_and_free_the_input_at_rest()
    {
        var g = new TestGrid().AddArea("Area", Rows, legend: FloorLegend).Start();
        FoldOutBridgeTests.Bridge(new Vector3(1, -5, 0));
        FoldOutBridgeTests.Bridge(new Vector3(5, -5, 0), UnhideUpwards.bridge_type.only_down);
        var cursorObj = new SceneObject("Cursor");
        cursorObj.Transform.Position = new Vector3(7, -6, 0);
        cursorObj.AddComponent<SpriteRenderer>();
        cursorObj.AddComponent<Plegable>().allow_tag = "box";

        var group = new SceneObject("Kick");
        // The group stays inactive until its children and StaticKickControl are in place. The guy
        // must come first, since the control reads the posts from child 1 on.
        group.SetActive(false);
        new SceneObject("Guy").Transform.SetParent(group.Transform, keepWorld: false);
        var posts = new List<Contenido>();
        // The posts stand on (3, 0) and (6, 0), the same cells they are placed on below.
        foreach (var x in new[] { 3, 6 })
        {
            var post = Templates.Instantiate("templates/contents/static_post", new Vector3(x, 0, 0), 0f, group.Transform);
            posts.Add(post.GetComponent<Contenido>()!);
        }
        var kick = group.AddComponent<StaticKickControl>();
        group.SetActive(true);
        posts[0].PlaceHere(g[3, 0]);
        posts[1].PlaceHere(g[6, 0]);
        // Only the first post starts static, so the blocker, which watches both, does not start
        // with its condition met.
        posts[0].SetMovimientoNo();
        var blocker = new SceneObject("Blocker").AddComponent<StaticQuoBlocking>();
        blocker.static_quos = posts.ToArray();
        var hidden = new SceneObject("Hidden").AddComponent<EnableSlots>();
        hidden.slots_to_enable = new[] { g[6, -1] };
        blocker.tiles = hidden;

        var stripObj = new SceneObject("Strip");
        // Centred at 4.5 with a width of 1.8, the zone spans x from 3.6 to 5.4, which reaches into
        // cells 4 and 5 and no neighbour.
        stripObj.Transform.Position = new Vector3(4.5f, -3, 0);
        var zone = stripObj.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(1.8f, 0.8f);
        stripObj.AddComponent<TileFall>().fall_in_order = new List<Slot?> { g[4, -3], g[5, -3] };
        var trap = new SceneObject("Trap").AddComponent<TrapBehaviour>();
        trap.slots = new List<Slot?> { g[7, 0], g[6, 0], g[5, 0] };
        new SceneObject("Pier").AddComponent<PierControl>().tile_to_check = Assets.Load<TileObject>("data/tiles/wood");
        // The sentry's target is set here because the legend's set-up sees only the content, not
        // the finished grid.
        g.Content(0, 0).GetComponent<RayTrigger>()!.toggle_slots = new[] { g[7, -2] };
        var sight = new SceneObject("Sight").AddComponent<LineOfSightManual>();
        sight.line_slots_in_order = Enumerable.Range(0, 8).Select(x => (Slot?)g[x, -1]).ToArray();
        sight.checks = new[] { new LineOfSightManual.check_data { compare_tag = "box" } };
        var retractObj = new SceneObject("Retract");
        retractObj.Transform.Position = new Vector3(2, -2, 0);
        var retract = retractObj.AddComponent<RetractBridge>();
        retract.mySlot = g[2, -2];
        var reveal = new SceneObject("Reveal").AddComponent<EnableBridge>();
        reveal.ordered_slots = new[] { g[6, -4] };
        Frame();

        var cells = g.Cells.ToList();
        // Kept for the whole run and compared after every round.
        var tiles = cells.Select(s => s.myTile!).ToHashSet();
        int slid = 0, refused = 0;
        SlotLine.OnMovementStart += _ => slid++;
        SlotLine.OnMovementCancelled += _ => refused++;
        // Both generators are seeded, the test's own and the game's, so a failure reported at some
        // move number can be replayed.
        var random = new Random(32);
        GameRandom.Seed(32);
        for (int k = 0; k < 600; k++)
        {
            string when = $"move {k}";
            // Five of the thirty values trigger a prop, about one round in six or some twenty
            // calls per prop over the run; the other values leave the round to the move alone.
            switch (random.Next(30))
            {
                case 0: retract.Toggle(); when += ": the bridge toggled"; break;
                // Picks the post that is static now, so repeated kicks act on whichever one
                // currently holds that state; the first post is the fallback when none does.
                case 1: kick.SwitchStatic(posts.FirstOrDefault(p => p.puede_moverse == Contenido.PuedeMoverse.no) ?? posts[0]); when += ": a kick"; break;
                case 2: trap.StartTrap(); break;
                case 3: reveal.Execute(); break;
                // The strip's object goes inactive once it has fallen, and it is not executed
                // again after that.
                case 4: if (stripObj.ActiveSelf) stripObj.GetComponent<TileFall>()!.Execute(); break;
            }
            // Rebuilt each round because props open and close cells, and a move must start from a
            // cell that is not a hole.
            var open = cells.Where(c => !c.completely_hidden).ToList();
            // One round in three starts from a random open cell; the others start from the hero's
            // cell, so she keeps crossing the props.
            var from = random.Next(3) == 0 || !g.Hero!.mySlot.IsAlive() ? open[random.Next(open.Count)] : g.Hero.mySlot!;
            var dir = Directions[random.Next(4)];
            when += $": from {from.Transform.Position} {dir}";
            // A prop triggered above may already keep the line busy. The round then starts no
            // slide and just waits for that work to end.
            if (!g.Line.isBusy()) Start(g, from, dir);
            for (int frames = 0; g.Line.isBusy(); frames++)
            {
                // 3000 frames at 1/60 second are 50 seconds of game time, a limit that turns a
                // jammed grid into a failure instead of an endless loop.
                Assert.True(frames < 3000, $"{when}: the grid never came to rest");
                Frame(1f / 60f);
            }
            Assert.False(g.Line.on_movement, when);
            Assert.True(g.Line.movement_block_count == 0, $"{when}: the input is held at rest");
            var seen = new HashSet<Tile>();
            foreach (var s in cells)
            {
                // Counts the child objects that carry a tile, inactive ones included, so a tile
                // left behind but switched off is still found. Destroyed objects are left out.
                var holders = s.Transform.Children.Where(t => t.SceneObject.GetComponentInChildren<Tile>(true) != null && !t.SceneObject.IsDestroyed).ToList();
                Assert.True(holders.Count == 1, $"{when}: the cell at {s.Transform.Position} holds {holders.Count} tiles");
                // Add returns false for a tile already seen, which catches one tile claimed by two
                // cells. With the set comparison after the loop, this proves the tiles are only
                // rearranged.
                Assert.True(seen.Add(s.myTile!), $"{when}: a tile on two cells");
                Assert.False(s.on_movement_list || s.movement_init_slot, $"{when}: the cell at {s.Transform.Position} is still marked");
                var c = s.myContenido;
                // Cell and content point at each other, so both directions must agree; an empty
                // cell passes.
                if (c.IsAlive()) Assert.True(c!.mySlot == s && c.SceneObject.ActiveSelf, $"{when}: the cell at {s.Transform.Position} and its content disagree");
            }
            Assert.True(seen.SetEquals(tiles), $"{when}: tiles lost or made");
            Assert.True(g.Hero!.mySlot.IsAlive() && g.Hero.mySlot!.myContenido == g.Hero, $"{when}: the hero is off her cell");
        }
        // a run that jammed early would check one still grid over and over
        Assert.True(slid > 300 && refused > 10, $"{slid} slid, {refused} refused");
        // An index of 3 means all three trap cells were taken. This and the fallen strip show that
        // the random calls got that far.
        Assert.True(trap.index == 3 && !stripObj.ActiveSelf, $"trap at {trap.index}, strip fallen {!stripObj.ActiveSelf}");
    }
}
