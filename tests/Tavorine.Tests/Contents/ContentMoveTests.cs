/*
 * Checks how a single content travels: sliding steps, instant and targeted moves, pushes that pass
 * from box to box, and moves that are interrupted. A move is started directly on a content, frames
 * are run until things rest, and the room is then compared as text and as links between cells and
 * contents. The shared state to watch is the movement blocker count on the grid's line: a blocking
 * slide takes one and must return it however it ends. While sliding, a content belongs to no cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class ContentMoveTests : MoveTest
{
    /// <summary>
    /// Runs at least one frame, then goes on until no blocker is held and no active content is
    /// moving. Both conditions are needed because a move may run without a blocker. Inactive
    /// objects are skipped, so a removed content cannot hold up the wait. With the default limit
    /// the assertion fails on the 121st frame, which turns an endless push into a failed test
    /// instead of a hang.
    /// </summary>
    private void Settle(TestGrid g, int limit = 120)
    {
        int frames = 0;
        do
        {
            Frame();
            Assert.True(frames++ < limit, "the contents were still moving");
        } while (g.Line.movement_block_count > 0 || Host.AllObjects(includeInactive: false).Any(o => o.GetComponent<Contenido>()?.is_moving == true));
    }

    /// <summary>
    /// Checks the link from both ends: a content must name the cell that holds it, and must stand
    /// exactly on that cell's position. A content held by two cells fails, because mySlot can match
    /// just one. Empty cells are passed over. Call it at rest, since a sliding content has no cell.
    /// </summary>
    private static void AssertConsistent(TestGrid g)
    {
        foreach (var s in g.Cells)
            if (s.myContenido.IsAlive()) Assert.Same(s, s.myContenido!.mySlot);
        foreach (var c in g.Cells.Select(s => s.myContenido).Where(c => c.IsAlive()))
            Assert.Equal(c!.mySlot!.Transform.Position, c.Transform.Position);
    }

    [Fact]
    public void A_step_leaves_the_cell_holds_one_blocker_while_it_slides_and_lands_on_the_next_cell()
    {
        var g = Room("B..");
        var box = g.Content(0, 0);
        box.Move(MathX.Right);
        // Read before any frame runs: the old cell is freed as the step starts, not when the slide
        // lands.
        Assert.True(box.is_moving);
        Assert.Null(box.mySlot);
        Assert.Null(g[0, 0].myContenido);
        Assert.Equal(1, g.Line.movement_block_count);
        Assert.True(g.Line.isBusy());
        Assert.Equal(new[] { "event:/SFX/footstep" }, OneShots());
        Settle(g);
        Assert.False(box.is_moving);
        Assert.Same(g[1, 0], box.mySlot);
        Assert.Same(box, g[1, 0].myContenido);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    /// <summary>
    /// Rows go downward from y = 0, so (0, -1) is the first cell of the second row. In { "..",
    /// "BB", ".P" } the pushed box at (1, -1) has no cell to its right, so it goes up to (1, 0) and
    /// the pusher takes its place. In the boxed-in row the other box lands on (0, -1), the cell the
    /// pusher has just left, which is why the picture looks unchanged.
    /// </summary>
    public static TheoryData<string[], int, int, string, string[]> Pushes => new()
    {
        // room, pusher x, y, direction, contents after
        { new[] { "BB." }, 0, 0, "right", new[] { ".BB" } },
        { new[] { "BP." }, 0, 0, "right", new[] { "BP." } },           // an immovable neighbour: no step
        { new[] { "B" }, 0, 0, "right", new[] { "B" } },               // no neighbour
        { new[] { "..", "BB", ".P" }, 0, -1, "right", new[] { ".B", ".B", ".P" } }, // the pushed box dodges up...
        { new[] { ".P", "BB", ".." }, 0, -1, "right", new[] { ".P", ".B", ".B" } }, // ...or down
        // boxed in: the pusher still goes, and its landing moves the other box to the nearest free cell
        { new[] { ".P", "BB", ".P" }, 0, -1, "right", new[] { ".P", "BB", ".P" } },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_step_pushes_a_movable_neighbour_ahead_or_aside(string[] rows, int x, int y, string dir, string[] after)
    {
        var g = Room(rows);
        g.Content(x, y).Move(Dir(dir));
        Settle(g);
        Assert.Equal(after, Contents(g));
        AssertConsistent(g);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_closed_block_of_movable_contents_pushes_round_once_instead_of_for_ever()
    {
        // Four boxes fill a square closed in by pillars, and are listed clockwise from the top
        // left. Any box that moves must displace another, so a push without a stopping rule would
        // circle until Settle gives up.
        var g = Room("PPPP", "PBBP", "PBBP", "PPPP");
        var boxes = new[] { g.Content(1, -1), g.Content(2, -1), g.Content(2, -2), g.Content(1, -2) };
        boxes[0].Move(MathX.Right);
        Settle(g);
        Assert.Equal(new[] { "PPPP", "PBBP", "PBBP", "PPPP" }, Contents(g));
        AssertConsistent(g);
        // The picture is the same before and after, so it cannot show two boxes claiming one cell.
        // Four live and distinct cells can.
        Assert.All(boxes, b => Assert.True(b.mySlot.IsAlive()));
        Assert.Equal(4, boxes.Select(b => b.mySlot).Distinct().Count());
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_ring_of_linked_cells_full_of_boxes_does_not_push_round_for_ever()
    {
        var g = Room("BBB", "H.."); // the hero makes the area the shown one
        // Joins the ends of the top row in both directions: right of (2, 0) is now (0, 0). With
        // three boxes in three cells, a push runs round to the cell where it began.
        g[2, 0].links.right = g[0, 0];
        g[0, 0].links.left = g[2, 0];
        g.Content(0, 0).Move(MathX.Right);
        Settle(g);
        AssertConsistent(g);
        Assert.Equal(new[] { "BBB", "H.." }, Contents(g));
        // Content(2, 0) gives the box that started there, wherever it is now; its cell has become
        // (0, 0).
        Assert.Same(g[0, 0], g.Content(2, 0).mySlot); // round through the link
    }

    [Fact]
    public void Removing_a_content_mid_move_keeps_it_out_of_play_and_gives_the_blocker_back()
    {
        var g = Room("B..");
        var box = g.Content(0, 0);
        box.Move(MathX.Right);
        Frames(2);
        box.EliminarContenido();
        Assert.Equal(0, g.Line.movement_block_count);
        // Runs on after the removal, so that a slide still alive in the background would have
        // landed and put the box back on a cell.
        Frames(20);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Null(box.mySlot);
        Assert.All(g.Cells, s => Assert.Null(s.myContenido));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("tween killed")]
    [InlineData("second move")]
    public void A_move_cut_short_gives_its_blocker_back(string how)
    {
        var g = Room("B..");
        var box = g.Content(0, 0);
        // A slide of half a second is cut after three frames, while its blocker is still held. The
        // three endings take different ways out, and the count must come back to exactly 0:
        // neither left at 1 nor given back twice.
        box.MoverContinuo(new Vector3(2, 0, 0), 0.5f, true, true);
        Frames(3);
        Assert.Equal(1, g.Line.movement_block_count);
        switch (how)
        {
            case "destroyed": SceneObject.Destroy(box.SceneObject); break;
            case "tween killed": Tweens.Kill(box.Transform); break;
            case "second move": box.MoverContinuo(new Vector3(1, 0, 0), 0.1f, true, true); break;
        }
        Frames(40);
        Assert.Equal(0, g.Line.movement_block_count);
        // The later move decides the landing cell: (1, 0), not the (2, 0) of the first.
        if (how == "second move") Assert.Same(g[1, 0], box.mySlot);
    }

    [Fact]
    public void A_move_without_placing_ends_off_the_grid_and_one_without_blocking_takes_no_blocker()
    {
        var g = Room("B..");
        var box = g.Content(0, 0);
        box.MoverContinuo(new Vector3(2, 0, 0), 0.1f, false, false);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.True(box.move_without_blocking_movement);
        Seconds(0.2f);
        // The box stands exactly where a cell is, yet belongs to none. Position alone does not put
        // a content on the grid; placing it is a separate step.
        Assert.Null(box.mySlot);
        Assert.Equal(new Vector3(2, 0, 0), box.Transform.Position);
        Assert.All(g.Cells, s => Assert.Null(s.myContenido));
    }

    [Fact]
    public void Instant_and_targeted_moves_land_on_their_cells_and_a_target_off_the_grid_does_nothing()
    {
        var g = Room("B..");
        var box = g.Content(0, 0);
        // Checked with no frame in between, so the old cell, the new cell and the position must
        // change within the call. MoveHere slides instead and needs Settle.
        box.MoverDiscreto(g[2, 0]);
        Assert.Same(g[2, 0], box.mySlot);
        Assert.Null(g[0, 0].myContenido);
        Assert.Equal(new Vector3(2, 0, 0), box.Transform.Position);

        box.MoveHere(g[1, 0].Transform);
        Settle(g);
        Assert.Same(g[1, 0], box.mySlot);

        var nowhere = new SceneObject("nowhere").Transform;
        // No cell lies at (9, 9), so the lookup finds no target and no slide may start.
        nowhere.Position = new Vector3(9, 9, 0);
        box.MoveHere(nowhere);
        Assert.False(box.is_moving);
    }

    [Fact]
    public void Directions_that_are_none_of_the_four_do_nothing_and_left_and_right_turn_the_sprite_first()
    {
        var g = Room("BP");
        var box = g.Content(0, 0);
        box.MoveDirection(new Vector3(1, 1, 0));
        box.TryMoveSomewhere(Vector3.Zero);
        Assert.False(box.is_moving);
        // FlipX true means facing left. The turn comes before the check whether the step is
        // possible.
        box.MoveLeft(); // no cell there, yet the sprite turns
        Assert.True(box.rendererContenido!.FlipX);
        box.MoveRight(); // a pillar there
        Assert.False(box.rendererContenido.FlipX);
        Assert.False(box.is_moving);
    }

    [Theory]
    [InlineData("right", 3)]
    [InlineData("right", 4)]
    [InlineData("up", 3)]
    [InlineData("down", 4)]
    public void A_step_across_the_last_input_picks_a_side_with_the_game_random(string last, int seed)
    {
        var g = Room("...", ".B.", "...");
        g.Line.last_input_direction = Dir(last);
        // Draws once to learn the coming pick, then seeds again so that the content draws the same
        // number. This holds as long as the pick is the first draw after seeding.
        GameRandom.Seed(seed);
        int first = GameRandom.Range(0, 2);
        GameRandom.Seed(seed);
        var box = g.Content(1, -1);
        box.MoveYornaDirOrtho();
        Settle(g);
        var moved = box.mySlot!.Transform.Position - new Vector3(1, -1, 0);
        var horizontal = last is "right" or "left";
        // The step goes across the last input. After "right", a draw of 0 gives up and 1 gives
        // down; after "down", 0 gives left and 1 gives right. The box sits in the middle of an
        // empty 3 by 3 room, so either side is free.
        var want = horizontal ? (first == 0 ? MathX.Up : MathX.Down) : (first == 0 ? MathX.Left : MathX.Right);
        Assert.Equal(want, moved);
        Assert.False(box.rendererContenido!.FlipX); // no turn
    }

    [Fact]
    public void A_step_toward_an_area_that_is_not_shown_fades_the_content_out_as_it_goes()
    {
        // East is shifted by 2, so its first cell at (2, 0) adjoins West's last at (1, 0). The
        // areas are connected both ways before Start. The hero stands in West, which makes East
        // the area that is not shown.
        var g = new TestGrid().AddArea("West", new[] { "HB" }, legend: Legend).AddArea("East", new[] { ".." }, new Vector3(2, 0, 0), legend: Legend);
        g.Areas[0].connected_with.Add(g.Areas[1]);
        g.Areas[1].connected_with.Add(g.Areas[0]);
        g.Start();
        var box = g.Content(1, 0);
        box.Move(MathX.Right);
        // Hidden counts from the start of the step, while the sprite's alpha is checked after
        // landing, when the fade is over.
        Assert.True(box.is_hidden);
        Settle(g);
        Assert.Same(g[2, 0], box.mySlot);
        Assert.Equal(0f, box.rendererContenido!.Color.A);
    }
}
