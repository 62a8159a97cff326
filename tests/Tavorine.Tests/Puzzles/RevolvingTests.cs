/*
 * Turns things on the grid and checks that contents, cells and angles still agree afterwards. A
 * revolving door is turned by the grid itself when a slide meets one of its fins, and it may
 * refuse, in which case the slide is cancelled. A handle lifts its four neighbours and follows the
 * stick until the player pulls away, holding the grid's input meanwhile. Floor rotators and
 * turners are called directly. Most turns are animated, so a test either lets time pass before it
 * reads a transform or asserts the target value at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Revolving doors as the grid asks them, handles, floor rotators and the small turners.</summary>
public class RevolvingTests : MoveTest
{
    /// <summary>A door with four fins round the corner (1.5, -1.5): the four cells (1, -1), (2, -1), (1, -2), (2, -2).</summary>
    internal static Revolving Door(float x = 1.5f, float y = -1.5f)
    {
        var obj = new SceneObject("Revolving door");
        obj.Transform.Position = new Vector3(x, y, 0);
        // Going clockwise from the top, each fin's place is the up direction turned by its own
        // angle, so the fins lie on the edges between the four cells.
        foreach (var rotation in new[] { 0f, -90f, 180f, 90f })
        {
            var fin = new SceneObject("fin") { Layer = SlotLine.RevolvingLayer };
            fin.Transform.SetParent(obj.Transform, keepWorld: false);
            fin.Transform.LocalRotation = rotation;
            fin.Transform.LocalPosition = MathX.Rotate(MathX.Up, rotation) * Revolving.FinReach;
            fin.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 1f);
        }
        // Added last, when the fins already exist as children.
        return obj.AddComponent<Revolving>();
    }

    /// <summary>
    /// In the first case the line moves H to (2, -1) and B to (3, -1). The door sweeps the other
    /// two one quarter clockwise: N from (2, -2) to (1, -2), and K from (1, -2) up to (1, -1),
    /// which H has just left.
    /// </summary>
    public static TheoryData<string, string[], int, int, string, string[], float> Pushes => new()
    {
        // the room, the push (through x, y), the room after, the door's angle after
        { "right along the top: the lower contents sweep round clockwise", new[] { "....", ".HB.", ".KN.", "...." }, 1, -1, "right",
            new[] { "....", ".KHB", ".N..", "...." }, -90f },
        { "left along the bottom: clockwise, the upper contents sweep round", new[] { "....", ".KN.", ".BH.", "...." }, 2, -2, "left",
            new[] { "....", "..K.", "BHN.", "...." }, -90f },
        { "down the right column: the left contents sweep round", new[] { "....", ".KH.", ".NB.", "...." }, 2, -1, "down",
            new[] { "....", ".NK.", "..H.", "..B." }, -90f },
        { "up the left column: clockwise", new[] { "....", ".BK.", ".HN.", "...." }, 1, -2, "up",
            new[] { ".B..", ".H..", ".NK.", "...." }, -90f },
        { "up the right column: anticlockwise", new[] { "....", ".KB.", ".NH.", "...." }, 2, -2, "up",
            new[] { "..B.", "..H.", ".KN.", "...." }, 90f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_against_a_fin_turns_the_door_and_sweeps_only_the_contents_off_the_moving_line(
        string name, string[] rows, int x, int y, string dir, string[] after, float angle)
    {
        var g = Room(rows);
        var door = Door();
        Frame();
        Move(g, x, y, Dir(dir));
        // The target in current_rotation does not wait for the picture, so the frames are there
        // for the transform, which is compared with a tolerance.
        Frames(20);
        Assert.True(after.SequenceEqual(Contents(g)), $"{name}: {string.Join("/", Contents(g))}");
        Assert.Equal(angle, door.current_rotation);
        Assert.True(MathF.Abs(door.Transform.Rotation - angle) < 0.01f, name);
        Assert.Equal(0, g.Line.movement_block_count);
        foreach (var s in g.Cells)
            if (s.myContenido is { } c) Assert.True(c.mySlot == s && c.Transform.Position == s.Transform.Position, $"{name}: {c.SceneObject.Name}");
    }

    [Fact]
    public void A_sweep_with_nowhere_to_go_refuses_the_turn_moving_nothing_and_the_grid_blocks_the_push()
    {
        // the bottom-left quarter has no cell: the flower would be swept into it
        var g = Room("....", ".HB.", ". N.", "....");
        var door = Door();
        Frame();
        bool cancelled = false;
        SlotLine.OnMovementCancelled += _ => cancelled = true;
        Move(g, 1, -1, Dir("right"));
        Frames(20);
        Assert.True(cancelled);
        Assert.Equal(new[] { "....", ".HB.", ". N.", "...." }, Contents(g));
        Assert.Equal(0f, door.current_rotation);
        Assert.Equal(0f, door.Transform.Rotation);
    }

    [Fact]
    public void Turns_add_up_and_a_new_turn_cuts_the_one_still_running()
    {
        var g = Room("....", "....", "....", "....");
        var door = Door();
        Frame();
        // Called directly with a cell and a push direction, as the grid would; true means the turn
        // was accepted.
        Assert.True(door.RotateClockwise(g[1, -1], MathX.Right));
        // Two frames are too few to finish the first turn, so the second one starts while it is
        // running. The targets add up to -180, and the picture must reach the sum and not stop at
        // -90.
        Frames(2);
        Assert.True(door.RotateClockwise(g[1, -1], MathX.Right));
        Assert.Equal(-180f, door.current_rotation);
        Frames(30);
        Assert.True(MathF.Abs(door.Transform.Rotation + 180f) < 0.01f);
        int positive = 0, negative = 0;
        door.IncrementoPositivo.AddListener(() => positive++);
        door.IncrementoNegativo.AddListener(() => negative++);
        door.RotateAnticlockwise(g[1, -1], MathX.Right);
        // Turning anticlockwise raises the angle from -180 to -90, yet it is IncrementoNegativo
        // that reports it: the event's sign is not the sign of the change.
        Assert.Equal((0, 1, -90f), (positive, negative, door.current_rotation));
    }

    /// <summary>
    /// Makes a handle of a content already in the room, so it keeps its cell and can be walked into
    /// like any other.
    /// </summary>
    private static Contenido Handle(TestGrid g, int x, int y)
    {
        var c = g.Content(x, y);
        c.SceneObject.Name = "Handle";
        c.SceneObject.AddComponent<RotatorHandle>().myRenderer = c.rendererContenido;
        return c;
    }

    [Fact]
    public void A_handle_lifts_its_neighbours_turns_them_with_the_stick_and_sets_them_down_when_she_pulls_away()
    {
        // the handle at (2, -2) with a box above it and a flower to its right; the hero walks into it from the left
        var g = Room(".....", "..B..", ".HPN.", ".....", ".....");
        var handle = Handle(g, 2, -2).GetComponent<RotatorHandle>()!;
        var script = new ScriptedInput(Host.GetSystem<InputSystem>());
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        Frame();
        var box = g.Content(2, -1);
        // Remembered because the floor tiles travel with the contents: this one has to end up
        // under the box's new cell.
        var upTile = g[2, -1].myTile!;
        Move(g, 1, -2, Dir("right"));
        Seconds(0.6f);
        Assert.True(handle.handle_enabled);
        Assert.Equal(1, g.Line.movement_block_count);
        // While lifted, the box belongs to the handle's upper arm and its cell is empty, so the
        // grid cannot slide it.
        Assert.Null(g[2, -1].myContenido);
        Assert.Same(handle.obj_up, box.Transform.Parent);

        // she stands on the left neighbour, so she rides the left arm: the stick up turns the cross clockwise, the
        // arm she holds going up the way the stick points, and everything on the arms stays upright
        script.Hold(Key.UpArrow, 4);
        Seconds(0.5f);
        Assert.False(handle.moving);
        // A quarter turn clockwise takes the hero from the left arm to the top, the box from the
        // top to the right and the flower from the right to the bottom.
        Assert.Equal(-90f, handle.Transform.Rotation, 0.01f);
        Assert.Equal(0f, box.Transform.Rotation, 0.01f);
        // The depth is replaced by zero, so only the cell she stands over is compared.
        Assert.Equal(new Vector3(2, -1, 0), Round(new Vector3(g.Hero!.Transform.Position.X, g.Hero.Transform.Position.Y, 0)));
        // the stick pointing at the handle does nothing; pointing back at her (up, now) sets the cross down
        script.Hold(Key.DownArrow, 4);
        Seconds(0.3f);
        Assert.False(handle.moving);
        Assert.Equal(-90f, handle.Transform.Rotation, 0.01f);
        script.Hold(Key.UpArrow, 4);
        Seconds(0.8f);
        Assert.False(handle.handle_enabled);
        Assert.Equal(0, g.Line.movement_block_count);
        // The '?' is the handle itself on (2, -2); the other contents have been given to the cells
        // their arms ended over.
        Assert.Equal(new[] { ".....", "..H..", "..?B.", "..N..", "....." }, Contents(g));
        Assert.Same(upTile, g[3, -2].myTile);
        Assert.Same(g[3, -2], box.mySlot);
        Assert.Same(g[2, -1], g.Hero.mySlot);
        // The handle goes back to angle 0 once it is down, so the quarter turn survives only in
        // the new places of contents and tiles.
        Assert.Equal(0f, handle.Transform.Rotation);
        Assert.Equal(0f, handle.Transform.LocalPosition.Z, 0.01f);
    }

    [Fact]
    public void A_handle_without_a_cell_on_one_side_stays_down_and_gives_the_input_back()
    {
        // the handle on the room's right edge: no cell to its right
        var g = Room("...", ".HP", "...");
        var handle = Handle(g, 2, -1).GetComponent<RotatorHandle>()!;
        Frame();
        var tile = g[2, 0].myTile;
        // The hero walks into the handle at (2, -1), whose right neighbour would be (3, -1),
        // outside the room. The lift must be given up whole: the tile above stays and no block
        // remains.
        Move(g, 1, -1, Dir("right"));
        Seconds(0.8f);
        Assert.False(handle.handle_enabled || handle.moving);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Same(tile, g[2, 0].myTile);
        Assert.True(LogSink.Contains("lacks a neighbour cell", Engine.Core.LogLevel.Warning));
    }

    [Fact]
    public void Four_uses_of_a_floor_rotator_bring_every_content_back_to_its_first_cell()
    {
        var g = Room(".B.", "KHN", ".h.");
        var device = new SceneObject("Rotator");
        device.Transform.Position = new Vector3(1, -1, 0);
        var rotator = device.AddComponent<RotatorInteraction>();
        Frame();
        // One use moves the contents of the four side neighbours a quarter clockwise, K from the
        // left to the top and so on, while the hero in the centre stays. No frame is needed in
        // between.
        rotator.Interact();
        Assert.Equal(new[] { ".K.", "hHB", ".N." }, Contents(g));
        Assert.True(rotator.same_tile);
        // Three more uses make a full circle, which must restore the cells' references and the
        // exact positions too.
        for (int i = 0; i < 3; i++) rotator.Interact();
        Assert.Equal(new[] { ".B.", "KHN", ".h." }, Contents(g));
        foreach (var s in g.Cells)
            if (s.myContenido is { } c) Assert.True(c.mySlot == s && c.Transform.Position == s.Transform.Position);
    }

    [Fact]
    public void A_turner_tweens_to_its_angles_with_its_sound_or_takes_them_at_once_and_a_turntable_turns_its_cells_upright()
    {
        var g = Room("...", "...");
        var obj = new SceneObject("Statue");
        var anim = obj.AddComponent<RotateAnim>();
        anim.final_euler = new Vector3(0, 0, 45);
        anim.rotation_sfx = Tavorine.Presentation.AudioController.instance!.interaction;
        anim.Execute();
        Seconds(0.6f);
        Assert.Equal(45f, obj.Transform.Rotation, 0.01f);
        Assert.Single(OneShots());
        anim.final_euler = new Vector3(0, 0, 10);
        // No frame passes before the check, so the angle has to be set within the call.
        anim.ExecuteDiscrete();
        Assert.Equal(10f, obj.Transform.Rotation);

        var table = new SceneObject("Turntable");
        table.Transform.Position = new Vector3(1, 0, 0);
        var turner = table.AddComponent<RotateAxisSlot>();
        turner.slots.Add(g[0, 0]);
        turner.slots.Add(g[2, 0]);
        turner.Rotate();
        // Had this call counted, next_rotation would have moved on past 180. One turn carries the
        // cell from (0, 0), left of the centre (1, 0), to (1, -1) below it.
        turner.Rotate(); // ignored while turning
        Seconds(0.6f);
        Assert.False(turner.rotating);
        Assert.Equal(180f, turner.next_rotation);
        Assert.Equal(new Vector3(1, -1, 0), Round(g[0, 0].Transform.Position));
        Assert.Equal(0f, g[0, 0].Transform.Rotation, 0.01f);
        // The cells are back under their first parent after the turn and upright, though their
        // positions have changed. Indexing by [0, 0] still finds the moved cell.
        Assert.Same(g.Area.Transform.GetChild(0), g[0, 0].Transform.Parent);
    }

    /// <summary>
    /// Brings the small remainders of an animated turn to whole coordinates, so positions can be
    /// compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => MathX.Round(v);
}
