/*
 * Pins down what happens when a content is put on a cell, taken off it or pushed out of it. Each
 * test builds a small grid from characters and addresses cells as g[x, y], with the top row at y =
 * 0 and lower rows at negative y. The first tests assign a content to a cell, the middle ones call
 * RemoveContenido with previous_slot set by hand to steer where the content goes, and the last
 * ones call FreeSlotCheck to push it to a free cell. Cell and content point at each other, so a
 * change must keep myContenido and mySlot in step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class AssignmentTests : GridTest
{
    [Fact]
    public void Assigning_moves_the_content_under_the_new_cell_and_the_old_cell_forgets_it()
    {
        var g = TestGrid.Build("B.H");
        var box = g.Content(0, 0);
        // Starts a tween and leaves an odd scale on purpose: on an untouched box the scale and
        // tween checks at the end would pass even if assigning reset nothing.
        box.BigBounce();
        box.renderer_parent!.LocalScale = new Vector3(1.3f, 1.3f, 1);

        g[1, 0].AsignarContenido(box);

        Assert.Null(g[0, 0].myContenido);
        Assert.Same(box, g[1, 0].myContenido);
        Assert.Same(g[1, 0], box.mySlot);
        // After an assignment previous_slot names the new cell, not the one just left, so a later
        // eviction does not by itself lead back to cell 0.
        Assert.Same(g[1, 0], box.previous_slot);
        Assert.Same(g[1, 0].Transform, box.Transform.Parent);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.Equal(Vector3.One, box.renderer_parent.LocalScale);
        Assert.False(Tweens.IsTweening(box.renderer_parent));
    }

    [Fact]
    public void The_old_cell_keeps_what_it_holds_when_that_is_another_content()
    {
        var g = TestGrid.Build("BB.");
        var (a, b) = (g.Content(0, 0), g.Content(1, 0));
        g[0, 0].myContenido = b; // stale: the cell names another content
        // Moving a must clear cell 0 only if that cell still names a. Clearing it blindly would
        // drop b, which is what the cell holds by now.
        g[2, 0].AsignarContenido(a);
        Assert.Same(b, g[0, 0].myContenido);
    }

    public static TheoryData<string, bool?> Visibility => new()
    {
        // where the cell is, and whether the content ends shown (null: left as it was)
        { "active area", true },
        { "active area, hidden cell", false },
        { "other area", false },
        { "other area, raft cell", true },
        { "no active area", null },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void An_assigned_content_is_shown_or_hidden_by_where_its_cell_lies(string where, bool? shown)
    {
        var g = new TestGrid().AddArea("A", new[] { "H.B" }).AddArea("B", new[] { "." }, new Vector3(10, 0, 0)).Start();
        var box = g.Content(2, 0);
        // Half alpha is neither the shown value 1 nor the hidden value 0, so the case that leaves
        // the content as it was can be told from both.
        box.rendererContenido!.Color = box.rendererContenido.Color.WithAlpha(0.5f);
        Slot target = g[1, 0];
        switch (where)
        {
            case "active area, hidden cell": target.hidden = true; break;
            // The default target is the empty cell of the active area; the cases below either
            // change a flag on it or swap it for area B's cell, which sits at x = 10.
            case "other area": target = g[10, 0]; break;
            case "other area, raft cell": target = g[10, 0]; target.is_raft_slot = true; break;
            case "no active area": Area.active_area = null; break;
        }
        target.RawAsignarContenido(box);
        float expected = shown switch { true => 1f, false => 0f, null => 0.5f };
        Assert.Equal(expected, box.rendererContenido.Color.A);
        // Comparing null with false gives false, so with no active area the content is expected
        // not to be marked hidden either.
        Assert.Equal(shown == false, box.is_hidden);
    }

    [Fact]
    public void An_evicted_content_goes_back_to_its_former_cell_evicting_whatever_stands_there_first()
    {
        // a at 0 came from 2; b at 2 came from 3
        var g = TestGrid.Build("B.B.");
        var (a, b) = (g.Content(0, 0), g.Content(2, 0));
        a.previous_slot = g[2, 0];
        b.previous_slot = g[3, 0];
        // Trace: a leaves 0 for its former cell 2, where b stands; b is evicted first and goes to
        // its own former cell 3, which is free, so the chain ends there.
        g[0, 0].RemoveContenido();
        Assert.Same(a, g[2, 0].myContenido);
        Assert.Same(b, g[3, 0].myContenido);
        Assert.Null(g[0, 0].myContenido);
    }

    [Fact]
    public void Two_contents_whose_former_cells_are_each_others_stop_the_chain_and_take_a_free_neighbour()
    {
        // without a stop this recursion never ends
        var g = TestGrid.Build("BB.");
        var (a, b) = (g.Content(0, 0), g.Content(1, 0));
        a.previous_slot = g[1, 0];
        b.previous_slot = g[0, 0];
        // Trace: a heads for cell 1 and evicts b, whose former cell is 0, the one being emptied.
        // Instead of going round again, b looks beside cell 1 and finds 2.
        g[0, 0].RemoveContenido();
        Assert.Same(a, g[1, 0].myContenido);
        Assert.Same(b, g[2, 0].myContenido); // b's wrap neighbours: right first
    }

    /// <summary>
    /// In each row the content starts at (1, 0), and boxes block the earlier choices one by one.
    /// The order right, down, left differs from the breadth-first free cell search, which tries
    /// right, up, left, down.
    /// </summary>
    [Theory]
    [InlineData(new[] { ".B.", "..." }, 2, 0)]   // right first
    [InlineData(new[] { "BBB", "..." }, 1, -1)]  // then down
    [InlineData(new[] { ".BB", ".B." }, 0, 0)]   // then left
    public void A_content_with_no_former_cell_takes_the_first_free_wrap_neighbour(string[] rows, int x, int y)
    {
        var g = TestGrid.Build(rows);
        var c = g[1, 0].myContenido!;
        // A former cell would be tried before any neighbour, so it is cleared to reach the
        // neighbour rule.
        c.previous_slot = null;
        g[1, 0].RemoveContenido();
        Assert.Same(c, g[x, y].myContenido);
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
    }

    [Fact]
    public void With_every_wrap_neighbour_taken_the_content_goes_back_to_its_start_cell()
    {
        // The centre box has a box on all four straight sides while the corners are free. The
        // corner (0, 0) is then named as initialSlot, which gives the last fallback a free cell to
        // land on.
        var g = TestGrid.Build(".B.", "BBB", ".B.");
        var c = g[1, -1].myContenido!;
        var start = g[0, 0];
        c.initialSlot = start;
        c.previous_slot = null;
        g[1, -1].RemoveContenido();
        Assert.Same(c, start.myContenido);
    }

    [Fact]
    public void A_displaced_content_is_pushed_to_the_nearest_free_cell_with_a_bounce_in_the_active_area()
    {
        var g = TestGrid.Build("HB..");
        var box = g.Content(1, 0);
        // The hero blocks the left side of cell 1, so the nearest free cell is 2.
        g[1, 0].FreeSlotCheck();
        Assert.Same(box, g[2, 0].myContenido);
        Assert.Null(g[1, 0].myContenido);
        Assert.True(Tweens.IsTweening(box.renderer_parent!));
    }

    [Fact]
    public void In_an_area_that_is_away_the_push_waits_one_physics_step_with_the_area_present()
    {
        var g = new TestGrid().AddArea("A", new[] { "H" }).AddArea("B", new[] { "B." }, new Vector3(10, 0, 0)).Start();
        var away = g.Areas[1];
        // Guards the setup: if area B were already on, the test would not exercise the waiting
        // push at all.
        Assert.False(away.SceneObject.ActiveSelf);
        var box = g.Content(10, 0);

        g[10, 0].FreeSlotCheck();
        Assert.True(away.SceneObject.ActiveSelf);
        // The call itself only switches the area on; the box must still be in its old cell until
        // physics has stepped.
        Assert.Same(box, g[10, 0].myContenido);

        // The count is read after the push was requested, so the wait covers a physics step that
        // begins later than the request.
        long step = Host.PhysicsStepCount;
        Host.StepUntil(() => Host.PhysicsStepCount > step, 10);
        Frame();
        Assert.Same(box, g[11, 0].myContenido);
        Assert.False(away.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_pushes_waiting_in_the_same_away_area_both_happen_before_it_switches_off()
    {
        // the first push to finish must not switch the area off under the second, which would stop it
        var g = new TestGrid().AddArea("A", new[] { "H" }).AddArea("B", new[] { "B.B." }, new Vector3(10, 0, 0)).Start();
        var away = g.Areas[1];
        var (first, second) = (g.Content(10, 0), g.Content(12, 0));

        // Both pushes are requested before any step runs, so their waits overlap. Each box has its
        // own free cell to the right, 10 to 11 and 12 to 13, and neither depends on the other's
        // result.
        g[10, 0].FreeSlotCheck();
        g[12, 0].FreeSlotCheck();
        long step = Host.PhysicsStepCount;
        Host.StepUntil(() => Host.PhysicsStepCount > step, 10);
        Frame();

        Assert.Same(first, g[11, 0].myContenido);
        Assert.Same(second, g[13, 0].myContenido);
        Assert.False(away.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_no_free_cell_anywhere_the_content_keeps_its_cell_and_a_warning_says_why()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        g[1, 0].FreeSlotCheck();
        // A failed push must leave both directions of the link intact, or the content would be
        // left without a cell.
        Assert.Same(box, g[1, 0].myContenido);
        Assert.Same(g[1, 0], box.mySlot);
        Assert.True(LogSink.Contains("No free cell", LogLevel.Warning));
    }
}
