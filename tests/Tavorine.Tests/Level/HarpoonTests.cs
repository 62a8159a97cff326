/*
 * Fires a harpoon and steps time forward to check the hook's flight, the pull, the turn and the
 * error feedback. Setup draws a room, takes the content at (0, 0) as the carrier, mounts the
 * harpoon on it with Mount and runs a frame before the first shot. Busy tells whether a shot is
 * still playing, while MovementBlocked tells whether the grid is held, and the two do not
 * coincide.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>A harpoon on a carrier that drags it to what its hook strikes, on one-row rooms.</summary>
public class HarpoonTests : MoveTest
{
    /// <summary>
    /// Compared by reference to tell the phases apart: on a pull, the head changing to Shot is what
    /// marks the strike.
    /// </summary>
    private static readonly Sprite Rest = new("harpoon-rest", 16, 16);
    private static readonly Sprite Shot = new("harpoon-shot", 16, 16);

    /// <summary>A harpoon riding the content at (x, y), facing right.</summary>
    private static Harpoon Mount(Contenido carrier)
    {
        var o = new SceneObject("Harpoon");
        // Built switched off, so that the children, the component and its sprites are all in place
        // before the object becomes active.
        o.SetActive(false);
        o.Transform.SetParent(carrier.Transform, keepWorld: false);
        // The harpoon fires along its up direction, which -90 degrees turns to the right. Up.X is
        // therefore 1 while it faces right and -1 once it has turned round.
        o.Transform.Rotation = -90f;
        // The hook has to be the first child, because the harpoon takes child 0 as its hook.
        var hook = new SceneObject("hook");
        hook.Transform.SetParent(o.Transform, keepWorld: false);
        hook.Transform.LocalPosition = Harpoon.HookHome;
        var head = new SceneObject("head");
        head.Transform.SetParent(o.Transform, keepWorld: false);
        var h = o.AddComponent<Harpoon>();
        h.head_sprite = head.AddComponent<SpriteRenderer>();
        h.rest_sprite = Rest;
        h.shoot_sprite = Shot;
        o.SetActive(true);
        return h;
    }

    private (TestGrid G, Harpoon H, Contenido Carrier) Setup(params string[] rows)
    {
        var g = Room(rows);
        var carrier = g.Content(0, 0);
        var h = Mount(carrier);
        Frame();
        return (g, h, carrier);
    }

    [Fact]
    public void A_carrier_three_cells_from_its_goal_is_dragged_in_0_1875_s_after_a_hook_flight_of_0_09375_s_and_the_harpoon_turns()
    {
        var (g, h, carrier) = Setup("B...B.", "......");
        // Frames are kept short so that a tolerance of two of them, about 0.0083 s, stays small
        // beside the times measured: 0.09375 s is 22.5 frames and 0.1875 s is 45. Three cells in
        // 0.1875 s make 16 cells a second.
        float dt = 1f / 240f;
        h.Shoot();
        double start = Host.Time;
        double? struck = null, arrived = null;
        // The limit of two simulated seconds ends the loop even if the harpoon stays busy. A time
        // that was not recorded stays null, and reading its value then fails the test.
        while (h.Busy && Host.Time - start < 2)
        {
            Frame(dt);
            if (struck == null && h.head_sprite!.Sprite == Shot) struck = Host.Time - start;
            if (arrived == null && carrier.Transform.Position.X >= 3f - 1e-4f) arrived = Host.Time - start;
        }
        Assert.InRange(struck!.Value, 0.09375 - 2 * dt, 0.09375 + 2 * dt);
        Assert.InRange(arrived!.Value - struck.Value, 0.1875 - 2 * dt, 0.1875 + 2 * dt);
        Assert.Same(carrier, g[3, 0].myContenido);
        Assert.Null(g[0, 0].myContenido);
        Assert.Equal(-1f, h.Transform.Up.X, 3); // it now faces back
        Assert.Same(Rest, h.head_sprite!.Sprite);
        Assert.Same(h.Transform, h.target!.Parent);
        Assert.Equal(Harpoon.HookHome, h.target.LocalPosition);
        Assert.Same(carrier.Transform, h.Transform.Parent);
        Assert.False(g.Line.MovementBlocked());
        // Standing at (3, 0) and facing left, it still has the box at (4, 0), now behind it, as
        // its content in sight.
        Assert.Same(g.Content(4, 0), h.contenido_on_sight);
    }

    [Fact]
    public void A_content_right_in_front_is_not_approached_the_harpoon_only_lands_turns_and_flashes_it()
    {
        var (g, h, carrier) = Setup("BB....", "......");
        h.Shoot();
        Seconds(0.3f);
        Assert.Same(carrier, g[0, 0].myContenido);
        Assert.Equal(-1f, h.Transform.Up.X, 3);
        Assert.False(h.Busy);
        Assert.False(g.Line.MovementBlocked());
    }

    /// <summary>
    /// The room has no cell at x 3. The hook still flies out, but by 0.15 s it is home again and
    /// the blinks have begun. Carrier and direction stay as they were, and the box beyond the gap
    /// does not count as in sight.
    /// </summary>
    [Fact]
    public void A_content_across_a_gap_gets_the_error_feedback_whose_blinks_alone_hold_the_grid()
    {
        var (g, h, carrier) = Setup("B.. B.", "......");
        var hookHome = h.target!.Position;
        h.Shoot();
        Frame();
        Assert.True(h.Busy);
        Assert.False(g.Line.MovementBlocked()); // the hook's flight holds nothing
        Assert.NotEqual(hookHome, h.target.Position);
        Seconds(0.15f);
        Assert.True(g.Line.MovementBlocked()); // the blinks do
        Assert.Equal(hookHome, h.target.Position);
        Seconds(0.6f);
        Assert.False(h.Busy);
        Assert.False(g.Line.MovementBlocked());
        Assert.Same(carrier, g[0, 0].myContenido);
        Assert.Equal(1f, h.Transform.Up.X, 3);
        Assert.Null(h.contenido_on_sight);
    }

    [Fact]
    public void A_shot_at_nothing_blinks_and_sounds_without_a_hook_flight()
    {
        var (g, h, _) = Setup("B.....", "......");
        var hookHome = h.target!.Position;
        // Records the head's sprite only when it changes, so 40 frames shrink to six entries:
        // three blinks, each Shot and then Rest, the first showing from the first frame on.
        var heads = new List<Sprite?>();
        h.Shoot();
        for (int i = 0; i < 40; i++)
        {
            Frame();
            Assert.Equal(hookHome, h.target.Position);
            if (heads.Count == 0 || heads[^1] != h.head_sprite!.Sprite) heads.Add(h.head_sprite!.Sprite);
        }
        Assert.Equal(new Sprite?[] { Shot, Rest, Shot, Rest, Shot, Rest }, heads);
        Assert.False(g.Line.MovementBlocked());
    }

    [Fact]
    public void A_harpoon_without_a_carrier_gives_the_error_feedback()
    {
        var g = Room("......", "....B.");
        var o = new SceneObject("Loose harpoon");
        o.SetActive(false);
        o.Transform.Position = new Vector3(4, 0, 0);
        o.Transform.Rotation = 180f; // facing down at the box
        new SceneObject("hook").Transform.SetParent(o.Transform, keepWorld: false);
        // No head renderer or sprites are set here, so the error feedback also has to run without
        // them.
        var h = o.AddComponent<Harpoon>();
        o.SetActive(true);
        Frame();
        h.Shoot();
        Seconds(1f);
        Assert.Same(g.Content(4, -1), g[4, -1].myContenido);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
        Assert.False(g.Line.MovementBlocked());
    }

    [Fact]
    public void The_scenery_variant_drags_its_piece_with_its_shakes_keeps_its_direction_and_a_second_shot_errs()
    {
        var (g, h, carrier) = Setup("B...B.", "......");
        var piece = new SceneObject("Bridge piece").Transform;
        piece.Position = new Vector3(0, 5, 0);
        var end = new SceneObject("Bridge end").Transform;
        end.Position = new Vector3(3, 5, 0);
        // Setting a piece and its end point selects this variant: the piece travels from (0, 5) to
        // (3, 5) while the carrier keeps its cell. The unchanged shake list after the second shot
        // shows that nothing was dragged again.
        h.dream_piece = piece;
        h.final_pos = end;
        var shakes = new List<string>();
        ShakeSO.Instance.OnShakeStart += i => shakes.Add($"start {i}");
        ShakeSO.Instance.OnTimedShake += (i, d) => shakes.Add($"timed {i} {d}");
        h.Shoot();
        Seconds(1f);
        Assert.Equal(end.Position, piece.Position);
        Assert.Equal(new[] { "start 0.5", "timed 2 1" }, shakes);
        Assert.Same(carrier, g[0, 0].myContenido); // the carrier stays
        Assert.Equal(1f, h.Transform.Up.X, 3);
        Assert.Same(h.Transform, h.target!.Parent);
        h.Shoot();
        Frame();
        Assert.True(h.Busy);
        Seconds(1f);
        Assert.Equal(new[] { "start 0.5", "timed 2 1" }, shakes);
    }

    [Fact]
    public void A_pull_whose_target_left_its_cell_meanwhile_puts_hook_and_harpoon_back_and_errs()
    {
        var (g, h, carrier) = Setup("B...B.", "......");
        // Raising the flag by hand keeps the pull waiting for the slide. The box is then taken off
        // its cell, on both sides of the link, before the flag drops, so the pull finds its target
        // gone only when it starts.
        g.Line.on_movement = true; // a slide is still running
        h.Shoot();
        Frames(2);
        g.Content(4, 0).mySlot = null;
        g[4, 0].myContenido = null;
        g.Line.on_movement = false;
        Frames(2);
        Assert.Same(h.Transform, h.target!.Parent);
        Assert.Same(h.parent_ref, h.Transform.Parent);
        Seconds(1f);
        Assert.Equal(Harpoon.HookHome.Y, h.target.LocalPosition.Y, 3);
        Assert.False(h.Busy);
        Assert.False(g.Line.MovementBlocked());
        Assert.Same(carrier, g[0, 0].myContenido);
    }

    [Fact]
    public void Resetting_the_hooks_puts_the_first_list_at_their_start_and_then_the_second_at_their_opposite_pose()
    {
        var (g, h, _) = Setup("B...B.", "......");
        var other = Mount(g.Content(4, 0));
        Frame();
        var op = new SceneObject("Opposite").Transform;
        op.Position = new Vector3(2, -1, 0);
        op.Rotation = 90f;
        h.op_pos = op;
        other.op_pos = op;
        h.Transform.Rotation = 0f;
        h.Transform.Position = new Vector3(9, 9, 0);
        var reset = new SceneObject("Reset").AddComponent<ResetHooks>();
        // The first harpoon is in both lists: it goes to its start at (0, 0) and then to the
        // opposite pose at (2, -1), whose 90 degrees face left. The other one also has an opposite
        // pose but is only in the first list, so it ends at its start.
        reset.init_pos_hooks = new[] { h, other };
        reset.inverse_pos_hooks = new[] { h };
        reset.ResetHooksAction();
        Assert.Equal(op.Position, h.Transform.Position); // the second list wins
        Assert.Equal(-1f, h.Transform.Up.X, 3);
        Assert.Equal(new Vector3(4, 0, 0), other.Transform.Position);
        Assert.Equal(1f, other.Transform.Up.X, 3);
    }
}
