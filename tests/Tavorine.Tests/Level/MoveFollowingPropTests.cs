/*
 * Tests props that react to moves or run by themselves: decorations bound to a cell, an object
 * outside the grid that copies moves, an island put ahead of a raft, and a sliding platform. The
 * tests build a small scene, attach the prop, step frames or seconds by hand, then compare
 * positions and event counts. The decoration tests run a frame or call SetUp before they use the
 * link between decoration and cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class MoveFollowingPropTests : MoveTest
{
    /// <summary>
    /// The decoration is given only a position, not a cell; the component finds the cell itself.
    /// The log gets one entry per on_disappear, so its length is the number of times the event
    /// fired.
    /// </summary>
    private static DisappearOnTileMove Decoration(TestGrid g, int x, int y, List<string> log)
    {
        var o = new SceneObject("Leaves");
        o.Transform.Position = new Vector3(x, y, -0.1f);
        o.AddComponent<SpriteRenderer>();
        var d = o.AddComponent<DisappearOnTileMove>();
        d.on_disappear.AddListener(() => log.Add("gone"));
        return d;
    }

    [Theory]
    [InlineData(0, -1, "right", false)] // another row
    [InlineData(2, 0, "down", false)]   // another column
    [InlineData(0, 0, "right", true)]   // its row
    [InlineData(1, -1, "up", true)]     // its column
    public void A_decoration_vanishes_once_when_its_own_cell_moves(int x, int y, string dir, bool gone)
    {
        var g = Room("...", "...");
        var log = new List<string>();
        var d = Decoration(g, 1, 0, log);
        Frame();
        // The same move is made twice, so a decoration that fired again on the second one would
        // leave two entries.
        Move(g, x, y, Dir(dir));
        Move(g, x, y, Dir(dir));
        Assert.Equal(gone ? 1 : 0, log.Count);
        // The event is counted before this wait and the active flag is read after it, because the
        // object may stay on for a moment after the event.
        Seconds(0.6f);
        Assert.Equal(!gone, d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_content_placed_on_the_decorations_cell_makes_it_vanish_and_a_second_placement_does_nothing()
    {
        var g = Room("B..", "...");
        var log = new List<string>();
        var d = Decoration(g, 2, -1, log);
        Frame();
        Assert.Same(d, g[2, -1].dtm);
        var box = g.Content(0, 0);
        // No line moves here: the box is put on the cell directly, taken off, and put on again, so
        // one log entry means the second arrival was ignored.
        box.PlaceHere(g[2, -1]);
        box.PlaceHere(g[0, 0]);
        box.PlaceHere(g[2, -1]);
        Assert.Equal(new[] { "gone" }, log);
        Assert.True(d.IsDone);
    }

    [Fact]
    public void A_decoration_with_no_sprites_to_choose_from_keeps_its_look_and_says_so_once()
    {
        var g = Room("...");
        var d = Decoration(g, 1, 0, new List<string>());
        d.SetUp();
        d.SetUp();
        Assert.Equal(0, d.index);
        Assert.Same(g[1, 0], d.mySlot);
        Assert.Single(LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_object_off_the_grid_copies_the_moves_that_keep_it_in_bounds_and_reports_its_goal()
    {
        var g = Room("H..");
        static BoxCollider Box(string name, float x, float w)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector2(w, 0.9f);
            return b;
        }
        var copier = new SceneObject("Shadow");
        copier.Transform.Position = new Vector3(11, 0, 0);
        var c = copier.AddComponent<CopyMovementOutsideGrid>();
        c.move_this = copier.Transform;
        // The bounds are centred on x = 10 and 3 wide, so they span 8.5 to 11.5; the goal spans
        // 8.5 to 9.5. From 11, a step right to 12 is refused, a step left to 10 is inside but
        // short of the goal, and the next, to 9, reaches it.
        c.boundaries = Box("Bounds", 10, 3);
        c.ending = Box("Goal", 9, 1);
        int done = 0;
        c.OnComplete.AddListener(() => done++);

        Move(g, 0, 0, Dir("right")); // would leave the bounds
        Seconds(0.2f);
        Assert.Equal(11f, copier.Transform.Position.X, 3);
        Move(g, 0, 0, Dir("left"));
        Seconds(0.2f);
        Assert.Equal(10f, copier.Transform.Position.X, 3);
        Assert.Equal(0, done);
        Move(g, 0, 0, Dir("left"));
        Seconds(0.2f);
        Assert.Equal(9f, copier.Transform.Position.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Far_out_on_a_raft_the_object_is_put_ahead_after_twenty_moves_at_whole_coordinates()
    {
        var g = new TestGrid().AddArea("Lake", new[] { "..H" }, legend: Legend);
        g.MakeRaft((2, 0));
        g.OpenWater(2, 30, 40, -30);
        g.Start();
        g.Area.ShowArea();
        Frame();
        var island = new SceneObject("Island");
        island.Transform.Position = new Vector3(-23, 0, 0);
        var m = new SceneObject("Mover").AddComponent<MoveBasedOnMovementDir>();
        m.moveThis = island.Transform;
        // Twenty moves leave the island at -23; it is the twenty-first, after the loop, that
        // shifts it.
        for (int i = 0; i < 20; i++)
        {
            g.Line.last_input_direction = MathX.Right;
            g.Line.MoveRaft(MathX.Right);
            RunToEnd(g);
            Frames(2);
        }
        Assert.Equal(-23f, island.Transform.Position.X);
        g.Line.MoveRaft(MathX.Right);
        RunToEnd(g);
        Frames(2);
        var hero = g.Hero!.Transform.Position;
        // The new place is 20 cells ahead of the hero's rounded position in the direction of
        // travel, on her row: a hero at x = 22.98 would give 43, so drift in her position does not
        // carry over.
        Assert.Equal(MathF.Round(hero.X) + 20f, island.Transform.Position.X);
        Assert.Equal(MathF.Round(hero.Y), island.Transform.Position.Y);
    }

    [Fact]
    public void A_sliding_platform_goes_back_and_forth_and_a_nudge_during_a_slide_does_nothing()
    {
        var o = new SceneObject("Platform");
        o.Transform.Position = new Vector3(2, 0, 0);
        // The object is off while the offset is set, so the platform already has it when it wakes
        // and starts to slide without a call to Move.
        o.SetActive(false);
        var p = o.AddComponent<DynamicSlot>();
        p.next_pos_offset = new Vector3(0, 3, 0);
        o.SetActive(true);
        Seconds(0.5f);
        Assert.True(p.IsMoving);
        p.Move(); // ignored mid-slide
        Seconds(0.6f);
        // 1.1 seconds have passed in all. A nudge that restarted the slide or added a second
        // offset would leave the platform somewhere other than at 3.
        Assert.Equal(3f, o.Transform.Position.Y, 3);
        Seconds(1.1f);
        Assert.InRange(o.Transform.Position.Y, 0.01f, 2.99f); // on the way back
        Seconds(1f);
        Assert.Equal(0f, o.Transform.Position.Y, 3);
    }
}
