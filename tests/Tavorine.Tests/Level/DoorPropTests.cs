/*
 * Checks three props placed over grid cells: a pivot door that follows what enters and leaves its
 * cell, a scenery door whose pieces slide while the hero stands in its zone, and paired portals
 * that swap two cells. Each helper builds its prop in code and the test then runs a frame, so the
 * prop starts up against a room that already exists. After that the tests move lines, place
 * contents or call the prop directly, and read sprites, sounds, positions and the letters of the
 * room.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class DoorPropTests : MoveTest
{
    private const string Open = "event:/SFX/door_open";
    private const string Close = "event:/SFX/door_close";

    /// <summary>
    /// Up, down and shut get three different registered sprites, so a test can tell from the
    /// renderer which way the door opened. The caller must build the room first and run a frame
    /// afterwards.
    /// </summary>
    private static PivotDoor Door(int x, int y)
    {
        var o = new SceneObject("Pivot door");
        o.Transform.Position = new Vector3(x, y, -0.1f);
        var door = o.AddComponent<PivotDoor>();
        door.open = new SoundEventRef(Open);
        door.close = new SoundEventRef(Close);
        door.door_renderer = o.AddComponent<SpriteRenderer>();
        door.sprite_up = SpriteRegistry.Get("crate");
        door.sprite_down = SpriteRegistry.Get("pillar");
        door.sprite_shut = SpriteRegistry.Get("hero");
        return door;
    }

    [Fact]
    public void A_block_carried_onto_the_empty_shut_door_opens_it_as_the_slide_starts()
    {
        var g = Room("B.", "H.");
        var door = Door(1, 0);
        Frame();
        // Start launches the slide without running it to its end, so the two checks below see the
        // door while the block is still on its way from (0, 0) to (1, 0).
        Start(g, g[0, 0], MathX.Right);
        Assert.True(door.is_open);
        Assert.Same(SpriteRegistry.Get("crate"), door.door_renderer!.Sprite);
        RunToEnd(g);
        Frames(2);
        Assert.True(door.is_open);
        // Other sounds of the move are filtered out. One Open in the whole list shows that the
        // arrival at the end of the slide did not open the door a second time.
        Assert.Equal(new[] { Open }, OneShots().Where(s => s == Open || s == Close));
    }

    [Fact]
    public void The_door_opens_downward_for_a_move_down_and_shuts_when_its_cell_is_left_empty()
    {
        var g = Room(".B", ".H", "..");
        var door = Door(1, -2);
        Frame();
        // the column moves down: the hero comes onto the door's cell, the box onto hers, the empty cell wraps to the top
        Move(g, 1, -1, MathX.Down);
        Assert.True(door.is_open);
        Assert.Same(SpriteRegistry.Get("pillar"), door.door_renderer!.Sprite);
        Assert.Equal(new[] { Open }, OneShots().Where(s => s == Open || s == Close));
        // down again: the box replaces her on the door's cell: it stays open
        Move(g, 1, -1, MathX.Down);
        Assert.True(door.is_open);
        // down once more: the empty cell comes onto the door: it shuts at the slide's start
        Move(g, 1, -1, MathX.Down);
        Assert.False(door.is_open);
        // The list covers all three moves: the second, in which the box took the hero's place,
        // added no sound.
        Assert.Equal(new[] { Open, Close }, OneShots().Where(s => s == Open || s == Close));
    }

    [Fact]
    public void A_door_left_open_on_an_empty_cell_by_a_script_shuts_on_the_next_frame()
    {
        var g = Room("B.", "H.");
        var door = Door(1, 0);
        Frame();
        Move(g, 0, 0, MathX.Right);
        Assert.True(door.is_open);
        // The box that began at (0, 0) now stands on the door's cell. MoverDiscreto puts it back
        // without a line move, so no slide tells the door; it has to notice the empty cell by
        // itself in the frame that follows.
        g.Content(0, 0).MoverDiscreto(g[0, 0]);
        Frame();
        Assert.False(door.is_open);
        Assert.Contains(Close, OneShots());
    }

    /// <summary>
    /// The piece is placed at (5, 5), yet the test reads its LocalPosition as zero after one frame:
    /// the shut pose counts as zero wherever the piece was set. The offset (0, 1, 0) is how far it
    /// travels from there, and final starts inactive so that its switching on can be seen.
    /// </summary>
    private (TriggerSceneryDoor Door, Transform Piece, SceneObject Final) SceneryDoor(Vector3 at)
    {
        var piece = new SceneObject("gate leaf").Transform;
        piece.Position = new Vector3(5, 5, 0);
        var final = new SceneObject("gate open");
        final.SetActive(false);
        var o = new SceneObject("Scenery door");
        o.Transform.Position = at;
        var door = o.AddComponent<TriggerSceneryDoor>();
        door.all_pieces = new[] { new TriggerSceneryDoor.door_offset { door_piece = piece, offset = new Vector3(0, 1, 0) } };
        door.final = final;
        return (door, piece, final);
    }

    [Fact]
    public void Scenery_pieces_slide_back_when_she_leaves_early_and_the_door_opens_for_good_when_she_waits()
    {
        var g = Room("H..", "...");
        var (door, piece, final) = SceneryDoor(new Vector3(1, 0, 0));
        Frame();
        Assert.Equal(Vector3.Zero, piece.LocalPosition);
        Move(g, 0, 0, MathX.Right);  // into the zone
        Frames(5);
        Move(g, 1, 0, MathX.Right);  // out before the pieces arrive
        // A second is time enough for the pieces to return. The door's own object must still be
        // active, since it has to work again when she comes back.
        Seconds(1f);
        Assert.Equal(Vector3.Zero, piece.LocalPosition);
        Assert.True(door.SceneObject.ActiveSelf);
        Assert.False(final.ActiveSelf);

        Move(g, 2, 0, MathX.Right); // round to (0, 0)
        Move(g, 0, 0, MathX.Right); // in again, and she stays
        // With her standing still the piece covers its full offset. The door then swaps itself for
        // final: one object on, its own off.
        Seconds(1f);
        Assert.Equal(new Vector3(0, 1, 0), piece.LocalPosition);
        Assert.True(final.ActiveSelf);
        Assert.False(door.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both portals hang under one parent because the event they run sits there and not on the
    /// portals.
    /// </summary>
    private static PortalInteraction Portal(SceneObject parent, int x, int y)
    {
        var o = new SceneObject("portal");
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.Position = new Vector3(x, y, 0);
        return o.AddComponent<PortalInteraction>();
    }

    [Theory]
    [InlineData(new[] { "B..", "H.." }, "..B")] // the other side empty: the box goes over, this cell is left empty
    [InlineData(new[] { "B.P", "H.." }, "P.B")] // both full: they trade places
    [InlineData(new[] { "...", "H.." }, "...")] // both empty: nothing moves, the event still runs
    public void A_portal_swaps_its_cell_with_its_partners_and_runs_the_event_on_its_parent(string[] rows, string after)
    {
        var g = Room(rows);
        var parent = new SceneObject("Portal pair");
        var ev = parent.AddComponent<GenericEvent>();
        int runs = 0;
        ev.OnExecute.AddListener(() => runs++);
        var a = Portal(parent, 0, 0);
        var b = Portal(parent, 2, 0);
        a.other_side = b;
        b.other_side = a;
        Frame();
        // One side is used and the result is read with no frame between, so the swap and the event
        // must be complete when the call returns.
        a.Interaction();
        Assert.Equal(after, Contents(g)[0]);
        Assert.Equal(1, runs);
        // Letters alone would not show a half-done swap. Each living content must also name its
        // new cell and stand at that cell's x: in the first case the box has to be at x = 2, not
        // just listed there.
        foreach (var cell in new[] { g[0, 0], g[2, 0] })
            if (cell.myContenido.IsAlive())
            {
                Assert.Same(cell, cell.myContenido!.mySlot);
                Assert.Equal(cell.Transform.Position.X, cell.myContenido.Transform.Position.X);
            }
    }

    [Fact]
    public void A_portal_without_a_partner_does_nothing()
    {
        var g = Room("B..", "H..");
        var parent = new SceneObject("Portal pair");
        var ev = parent.AddComponent<GenericEvent>();
        int runs = 0;
        ev.OnExecute.AddListener(() => runs++);
        var a = Portal(parent, 0, 0);
        Frame();
        // other_side was never set, so the call must leave the box where it is and must not run
        // the parent's event either.
        a.Interaction();
        Assert.Equal("B..", Contents(g)[0]);
        Assert.Equal(0, runs);
    }
}
