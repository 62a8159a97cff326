using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>One-way arrows: the sides they close, the contents they are tied to, the auto-move arrows' reports.</summary>
public class ArrowTests : MoveTest
{
    /// <summary>An arrow at (x, y) with its four pictures (up, down, right, left), all off, run once.</summary>
    internal static OneDirectionInit Arrow(int x, int y, string flags = "", float rotation = 0f, bool auto = false, bool run = true, Action<OneDirectionInit>? setUp = null)
    {
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.Transform.Rotation = rotation;
        foreach (var name in new[] { "up", "down", "right", "left" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(obj.Transform, keepWorld: false);
            child.SetActive(false);
        }
        var arrow = obj.AddComponent<OneDirectionInit>();
        arrow.block_up = flags.Contains('u');
        arrow.block_down = flags.Contains('d');
        arrow.block_right = flags.Contains('r');
        arrow.block_left = flags.Contains('l');
        arrow.allow_auto_move = auto;
        setUp?.Invoke(arrow);
        return arrow;
    }

    private static string Sides(Slot.BlockedDirection b) =>
        (b.up ? "u" : "") + (b.down ? "d" : "") + (b.right ? "r" : "") + (b.left ? "l" : "");

    private static string Pictures(OneDirectionInit a) =>
        string.Concat(Enumerable.Range(0, 4).Where(i => a.Transform.GetChild(i).SceneObject.ActiveSelf).Select(i => "udrl"[i]));

    public static TheoryData<string, float, bool, string, string, bool> SetUps => new()
    {
        // flags, rotation, auto-move asked, the cell's closed sides, pictures shown, auto-move kept
        { "", 0f, false, "u", "", false },
        { "", 90f, false, "l", "", false },
        { "", 180f, true, "d", "", true },
        { "", -90f, true, "r", "", true },
        { "", 45f, false, "", "", false },          // a diagonal arrow closes nothing
        { "u", 0f, true, "u", "u", false },          // a flag always cancels auto-move
        { "ud", 90f, false, "ud", "ud", false },     // flags ignore the arrow's turn
        { "d", 0f, true, "d", "d", false },
        { "rl", 0f, false, "rl", "rl", false },
        { "url", 0f, false, "url", "url", false },
    };

    [Theory]
    [MemberData(nameof(SetUps))]
    public void An_arrow_closes_its_flagged_sides_or_the_side_its_up_axis_points_to_and_shows_its_pictures(
        string flags, float rotation, bool auto, string sides, string pictures, bool keepsAuto)
    {
        var g = Room("...", "...");
        g[1, 0].blocked_direction.left = g[1, 0].blocked_direction.down = true; // closed by something else before
        var arrow = Arrow(1, 0, flags, rotation, auto, setUp: a => a.animated_arrow = null);
        Frame();
        Assert.Same(g[1, 0], arrow.mySlot);
        Assert.Equal(sides, Sides(g[1, 0].blocked_direction));
        Assert.Equal(sides, Sides(arrow.blocked_direction));
        Assert.Equal(pictures, Pictures(arrow));
        Assert.Equal(keepsAuto, arrow.allow_auto_move);
        Assert.Equal(keepsAuto, arrow.GetComponent<Animator>() != null);
        Assert.Equal(keepsAuto, OneDirForceMovementController.instance != null);
        if (keepsAuto) Assert.Same(g.Line.SceneObject, OneDirForceMovementController.instance!.SceneObject);
        // another cell's sides are not the arrow's business
        Assert.Equal("", Sides(g[0, 0].blocked_direction));
    }

    [Fact]
    public void The_cell_refuses_entry_against_the_arrow_and_takes_it_along_or_across()
    {
        // the arrow on (1, -1) points up: arriving from above (moving down) is against it
        var g = Room(".H.", "...", ".B.");
        var arrow = Arrow(1, -1);
        Frame();
        bool refused = false;
        SlotLine.OnMovementCancelled += _ => refused = true;
        Move(g, 1, 0, Dir("down"));
        Assert.True(refused);
        Assert.Equal(new[] { ".H.", "...", ".B." }, Contents(g));
        Move(g, 1, -2, Dir("up")); // along: the box comes up into it
        Assert.Equal(new[] { "...", ".B.", ".H." }, Contents(g));
        Move(g, 0, -1, Dir("right")); // out sideways, then back in across it
        Move(g, 2, -1, Dir("left"));
        Assert.Equal(new[] { "...", ".B.", ".H." }, Contents(g));
        Assert.Same(arrow.filter, g[1, -1].ids_to_check_direction); // the list itself, not a copy
    }

    [Fact]
    public void An_arrow_goes_with_the_content_it_was_tied_to_and_an_arrow_on_an_empty_cell_stays()
    {
        var g = Room("B..", "...");
        var tied = Arrow(0, 0, "l");
        var free = Arrow(2, 0, "r");
        Frame();
        var box = g.Content(0, 0);
        Assert.Same(tied, box.one_direction_object);

        Move(g, 0, 0, Dir("right")); // the box leaves, the arrow stays on its cell until the box leaves play
        Assert.True(g[0, 0].blocked_direction.left);
        box.EliminarContenido();
        Assert.False(g[0, 0].blocked_direction.left || tied.SceneObject.ActiveSelf);
        Assert.Empty(g[0, 0].ids_to_check_direction);
        Assert.True(free.SceneObject.ActiveSelf && g[2, 0].blocked_direction.right);
    }

    [Fact]
    public void Auto_move_arrows_queue_one_report_per_line_write_the_last_direction_at_the_end_pass_and_start_no_move()
    {
        // two up arrows in column 0 with a box on each, a right arrow in row -2 with a box, one left arrow on an empty cell
        var g = Room("B..", "B..", ".B.", "..H");
        var a = Arrow(0, 0, auto: true);
        var b = Arrow(0, -1, auto: true);
        var c = Arrow(1, -2, rotation: -90f, auto: true);
        var empty = Arrow(2, -1, rotation: 90f, auto: true);
        Frame();
        var controller = OneDirForceMovementController.instance!;
        var queued = new List<int>();
        var written = new List<Vector3>();
        SlotLine.OnMovementEnd_EndPass += () => queued.Add(controller.movs.Count);
        SlotLine.OnMovementEnd_SecondEndPass += () => written.Add(g.Line.last_input_direction);
        int starts = 0;
        SlotLine.OnMovementStart += _ => starts++;

        controller.AddMovement(new Vector3(5, 5, 0), MathX.Down);
        Move(g, 2, -3, Dir("left")); // the hero's row: no box leaves its arrow
        Assert.Equal(1, starts);
        Assert.False(g.Line.on_movement);
        Assert.Empty(controller.movs);
        // the controller listened first, so the end pass it ran in saw the queue emptied
        Assert.Equal(new[] { 0 }, queued);
        // queue: down (5,5); up from column 0 once: [up, down]; right: [right, down, up]; the last written stands
        Assert.Equal(new[] { MathX.Up }, written);
        Assert.Null(empty.last_contenido);
        Assert.Same(g.Content(0, 0), a.last_contenido);
        Assert.Same(g.Content(0, -1), b.last_contenido);
        Assert.Same(g.Content(1, -2), c.last_contenido);
    }

    [Fact]
    public void Like_reports_in_one_column_or_row_are_queued_once_and_a_new_report_goes_first()
    {
        var g = Room("...");
        var controller = new SceneObject("c").AddComponent<OneDirForceMovementController>();
        controller.AddMovement(new Vector3(0, 0, 0), MathX.Up);
        controller.AddMovement(new Vector3(0, 3, 0), MathX.Up);    // same column, up: a like one
        controller.AddMovement(new Vector3(1, 0, 0), MathX.Up);    // another column
        controller.AddMovement(new Vector3(4, 0, 0), MathX.Right);
        controller.AddMovement(new Vector3(9, 0, 0), MathX.Right); // same row, right: a like one
        controller.AddMovement(new Vector3(9, 1, 0), MathX.Left);
        Assert.Equal(new[] { (9f, 1f, MathX.Left), (0f, 0f, MathX.Up), (1f, 0f, MathX.Up), (4f, 0f, MathX.Right) },
            controller.movs.Select(m => (m.pos.X, m.pos.Y, m.dir)).ToArray());
        // a second controller takes only itself away
        var second = g.Line.SceneObject.AddComponent<OneDirForceMovementController>();
        Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(controller, OneDirForceMovementController.instance);
        Assert.False(g.Line.SceneObject.IsDestroyed);
    }
}
