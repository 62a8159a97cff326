/*
 * Plays scripted moves in small rooms and checks how three floor props, TileFall, TrapBehaviour
 * and PierControl, change the cells around the hero. Each test lays out a room, adds its prop to a
 * new scene object, and then drives the grid's line. Move plays a whole move, while Start only
 * begins one, so the frames of a slide can be stepped and inspected before it ends. Rows count
 * downwards from y = 0, so the second string of a room is row -1. Extra frames or seconds after a
 * move give the prop time to finish its own work before the cells are read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>Floors that give way: the collapsing strip, the trap one cell a move, the sinking pier.</summary>
public class CollapsingFloorTests : MoveTest
{
    /// <summary>
    /// The trigger zone sits on the first cell passed and is 0.8 wide, so it stays inside that
    /// one-unit cell however many cells are listed. The order of the arguments becomes the falling
    /// order, and at least one cell is required because cells[0] gives the position.
    /// </summary>
    private static TileFall Strip(TestGrid g, params (int X, int Y)[] cells)
    {
        var o = new SceneObject("Strip");
        o.Transform.Position = new Vector3(cells[0].X, cells[0].Y, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.8f, 0.8f);
        var fall = o.AddComponent<TileFall>();
        fall.fall_in_order = cells.Select(c => (Slot?)g[c.X, c.Y]).ToList();
        fall.tile_wreckage_sfx = AudioController.Sfx("static_clear");
        return fall;
    }

    [Fact]
    public void Entered_mid_slide_the_strip_holds_the_input_and_collapses_after_the_move_the_hero_moved_off_first()
    {
        var g = Room(".H...", ".....");
        var fall = Strip(g, (2, 0), (3, 0));
        int after = 0;
        fall.AfterFall.AddListener(() => after++);
        Start(g, g[1, 0], MathX.Right);
        bool sawPendingDuringSlide = false;
        // The pending state exists only while the line slides, so the slide is stepped frame by
        // frame instead of being run to its end.
        while (g.Line.on_movement)
        {
            Frame();
            // on_movement is read again because the frame just played may have ended the slide,
            // and then the cells may rightly be holes already.
            if (g.Line.on_movement && fall.Pending)
            {
                sawPendingDuringSlide = true;
                Assert.False(g[2, 0].completely_hidden);
                Assert.True(g.Line.MovementBlocked());
            }
        }
        Frames(3);
        // Without this the checks inside the loop could pass by never having run.
        Assert.True(sawPendingDuringSlide);
        Assert.True(g[2, 0].completely_hidden && g[3, 0].completely_hidden);
        // The move takes the hero from (1, 0) onto the strip at (2, 0), so standing on a solid
        // cell here means the collapse carried her off before the cells went.
        Assert.False(g.Hero!.mySlot!.completely_hidden);
        Assert.Equal(1, after);
        Assert.False(fall.SceneObject.ActiveSelf);
        Assert.False(g.Line.MovementBlocked());
        Assert.Contains("event:/SFX/static_clear", OneShots());
    }

    [Fact]
    public void A_box_entering_the_zone_leaves_it_and_a_second_start_while_one_waits_takes_no_second_blocker()
    {
        var g = Room("B....", "....H");
        var fall = Strip(g, (1, 0), (2, 0));
        Move(g, 0, 0, MathX.Right);
        Frames(3);
        Assert.False(g[1, 0].completely_hidden);
        Assert.True(fall.SceneObject.ActiveSelf);

        // The hero's row is -1 and the strip lies in row 0, so this slide does not set the strip
        // off; it only keeps the line moving while Execute is called twice.
        Start(g, g[4, -1], MathX.Left);
        fall.Execute();
        fall.Execute();
        Assert.Equal(1, g.Line.movement_block_count);
        RunToEnd(g);
        Frames(3);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.True(g[1, 0].completely_hidden);
    }

    [Fact]
    public void A_trap_takes_one_cell_after_each_move_then_is_done()
    {
        var g = Room("B.....", "H.....");
        var trap = new SceneObject("Trap").AddComponent<TrapBehaviour>();
        trap.slots = new List<Slot?> { g[0, 0], g[1, 0], g[2, 0] };
        int done = 0;
        trap.on_trap_complete.AddListener(() => done++);
        Move(g, 0, -1, MathX.Right); // not started: nothing
        Assert.False(g[0, 0].completely_hidden);
        trap.StartTrap();
        var holes = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The hero starts these four rounds at column 1 and gains one column a round, ending
            // at column 5, so her six-cell row never wraps.
            Move(g, g.Hero!.mySlot!.Transform.Position.X is var x ? (int)x : 0, -1, MathX.Right);
            // One string records the three trap cells and the event count: "oo.0" means cells 0
            // and 1 are holes, cell 2 is not, and on_trap_complete has not fired. The repeated
            // "ooo1" shows that a move after the last cell does not fire it again.
            holes.Add(string.Concat(Enumerable.Range(0, 3).Select(c => g[c, 0].completely_hidden ? 'o' : '.')) + done);
        }
        Assert.Equal(new[] { "o..0", "oo.0", "ooo1", "ooo1" }, holes);
        Assert.Same(g.Content(0, 0), g[3, 0].myContenido); // the box on the first cell was moved off first, then again
    }

    private static readonly Dictionary<char, LegendEntry> PierLegend = new(Legend)
    {
        ['w'] = new(Tiles: "data/tiles/wood"),
        ['W'] = new(Tiles: "data/tiles/wood", Content: "templates/contents/hero"),
    };

    [Fact]
    public void The_pier_cell_under_the_hero_sinks_and_the_one_she_left_rises()
    {
        var g = new TestGrid().AddArea("Area", new[] { "Www..", "....." }, legend: PierLegend).Start();
        var pier = new SceneObject("Pier").AddComponent<PierControl>();
        pier.tile_to_check = Assets.Load<TileObject>("data/tiles/wood");
        Move(g, 0, 0, MathX.Right); // onto the second pier cell; the row wraps round
        Seconds(0.6f);
        Assert.Same(g[1, 0], pier.current_slot);
        Assert.Equal(PierControl.SunkScale, g[1, 0].Transform.LocalScale.X, 3);

        Move(g, 1, 0, MathX.Right);
        Seconds(0.6f);
        Assert.Equal(1f, g[1, 0].Transform.LocalScale.X, 3);
        Assert.Equal(PierControl.SunkScale, g[2, 0].Transform.LocalScale.X, 3);

        // off the pier no other cell sinks; the one she left rose as her line slid, so the tile and the hero
        // leaving it keep their size
        var leaving = g[2, 0].myTile!;
        Move(g, 2, 0, MathX.Right);
        Seconds(0.6f);
        // current_slot keeps the last pier cell after she steps off to (3, 0), so it does not tell
        // by itself whether that cell is sunk.
        Assert.Same(g[2, 0], pier.current_slot);
        Assert.Equal(1f, g[2, 0].Transform.LocalScale.X, 3);
        // LossyScale includes the parents' scales, so a shrink inherited from a sunken cell would
        // show here even with a local scale of 1.
        Assert.Equal(1f, leaving.Transform.Parent!.LossyScale.X, 3);
        Assert.Equal(1f, g.Hero!.Transform.LossyScale.X, 3);
        Assert.Same(g[3, 0], g.Hero.mySlot);

        // a move of another line leaves the pier cell she stands on sinking
        Move(g, 3, 0, MathX.Left);
        Move(g, 0, -1, MathX.Right);
        Seconds(0.6f);
        Assert.Equal(PierControl.SunkScale, g[2, 0].Transform.LocalScale.X, 3);
    }
}
