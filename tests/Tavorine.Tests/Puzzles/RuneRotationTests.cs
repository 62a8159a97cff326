/*
 * Checks that using a rune swings three cells, with what stands on them, about the hero's cell,
 * and that a turn with a bad landing is undone. The rotation tests get their room, rune and
 * interaction point from the Rune helper, start a turn through point.Interact() or rune.Rotate,
 * let simulated time run with Seconds, and then compare Layout strings. A turn spans many frames,
 * so the layout is read after enough time has passed, while the input hold and the end event show
 * when it is over. The last two tests skip the helper and cover the setup failure, RuneCompound
 * and RuneUI.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>
/// Rotating runes on an L of three cells: the hero's (0, -1), (0, 0) above her and (1, 0) with a box, swinging a
/// quarter turn about her each use; a cell at (1, -2) (when the room has one) is where a clockwise turn lands the box.
/// </summary>
public class RuneRotationTests : MoveTest
{
    /// <summary>
    /// The hero's cell comes first because the helper puts the interaction point on the first
    /// child, so the order of this array matters.
    /// </summary>
    private static readonly (int X, int Y)[] L = { (0, -1), (0, 0), (1, 0) };

    /// <summary>
    /// Builds the room first, then one mark per cell of L as a child of the rune object. The
    /// closing Frame comes after invert_after_use and revert are set, so the rune's first frame
    /// already sees them.
    /// </summary>
    private (TestGrid Grid, Rune Rune, SimpleInteraction Point) Rune(bool blocked = false, bool invert = false)
    {
        var g = Room(blocked ? new[] { ".B", "H ", " ." } : new[] { ".B", "H " });
        var obj = new SceneObject("Rune");
        foreach (var (x, y) in L)
        {
            var mark = new SceneObject("mark");
            mark.Transform.SetParent(obj.Transform, keepWorld: false);
            mark.Transform.Position = new Vector3(x, y, 0);
        }
        var point = obj.Transform.GetChild(0).SceneObject.AddComponent<SimpleInteraction>();
        var rune = obj.AddComponent<Rune>();
        rune.invert_after_use = invert;
        rune.revert = Tavorine.Presentation.AudioController.instance!.blocked;
        Frame();
        return (g, rune, point);
    }

    /// <summary>
    /// Gives each cell as its rounded position plus the first letter of its content's name, sorted
    /// so that the order of g.Cells does not matter. A box on (1, -2) reads "1,-2:B" and an empty
    /// cell just "1,-1".
    /// </summary>
    private static string Layout(TestGrid g) =>
        string.Join(" ", g.Cells.Select(s => $"{MathX.Round(s.Transform.Position).X},{MathX.Round(s.Transform.Position).Y}{(s.myContenido?.SceneObject.Name is { } n ? ":" + n[0] : "")}").Order());

    [Fact]
    public void A_good_use_swings_the_cells_about_her_keeps_them_upright_and_ends_once_and_neighbours_follow_the_new_places()
    {
        // Clockwise about (0, -1), the offset (x, y) becomes (y, -x): the cell above goes from (0,
        // 1) to (1, 0) and stands at (1, -1), and the box cell goes from (1, 1) to (1, -1) and
        // stands at (1, -2).
        var (g, rune, point) = Rune();
        int ends = 0;
        // The full name is needed: in an expression, plain Rune means this class's helper method.
        Tavorine.Level.Puzzles.Rune.OnRotationEnd += () => ends++;
        var above = g[0, 0];
        var boxCell = g[1, 0];
        point.Interact();
        // No frame has run since Interact, so the hold on input must be taken within the call
        // itself.
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(0.5f);
        Assert.Equal(1, ends);
        Assert.False(rune.busy || rune.rotating);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal("0,-1:H 1,-1 1,-2:B", Layout(g));
        Assert.Equal(0f, boxCell.Transform.Rotation, 0.01f);
        Assert.Equal(0f, g.Content(1, 0).Transform.Rotation, 0.01f);
        Assert.Same(g.Hero!.mySlot, g.Hero.Transform.Parent?.SceneObject.GetComponent<Slot>());
        // what is beside what is asked of the cells where they now stand
        Assert.Same(above, SlotUtils.GetSlot(new Vector3(1, -1, 0)));
        // From (1, -1), down is (1, -2), where the box cell landed. Before the turn these two
        // cells were side by side, so a neighbour remembered from then would fail here.
        Assert.Same(boxCell, above.GetSlot(MathX.Down));
        Assert.Same(above, g[0, -1].GetSlot(MathX.Right));
    }

    [Fact]
    public void A_use_that_lands_a_cell_on_another_is_turned_back_and_ends_once_at_the_end_of_the_turn_back()
    {
        var (g, rune, point) = Rune(blocked: true);
        int ends = 0;
        Tavorine.Level.Puzzles.Rune.OnRotationEnd += () => ends++;
        var before = Layout(g);
        point.Interact();
        Seconds(0.2f);
        Assert.Equal(0, ends);
        Assert.True(rune.busy);
        Seconds(0.6f);
        // One end for the whole use: the failed landing must not raise the event as well as the
        // turn back.
        Assert.Equal(1, ends);
        Assert.Equal(before, Layout(g));
        Assert.False(rune.busy);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Single(OneShots(), s => s.Contains("blocked"));
    }

    [Fact]
    public void Four_good_uses_restore_the_layout_and_inverted_uses_alternate_but_a_reverted_one_keeps_the_sense()
    {
        var (g, _, point) = Rune();
        var start = Layout(g);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            point.Interact();
            Seconds(0.5f);
            seen.Add(Layout(g));
        }
        Assert.Equal(start, seen[3]);
        // The box passes (1, -2), (-1, -2), (-1, 0) and returns to (1, 0). Four distinct layouts
        // rule out uses that do nothing or swing back and forth, which could also finish at the
        // start.
        Assert.Equal(4, seen.Distinct().Count());

        var (h, inverted, p2) = Rune(blocked: true, invert: true);
        var first = Layout(h);
        p2.Interact(); // clockwise: lands on (1, -2), turned back
        Seconds(0.8f);
        Assert.Equal(1, inverted.current_dir);
        Assert.Equal(first, Layout(h));
    }

    [Fact]
    public void With_inverted_uses_the_next_use_turns_back_and_a_scripted_turn_back_undoes_the_last_turn()
    {
        var (g, rune, point) = Rune(invert: true);
        var start = Layout(g);
        point.Interact();
        Seconds(0.5f);
        Assert.Equal(-1, rune.current_dir);
        // current_dir is already -1 here. Were the argument multiplied by it, the turn would be
        // clockwise again and put the box on (-1, -2) instead of back on (1, 0).
        rune.Rotate(-1f); // the last turn undone, not repeated
        Seconds(0.5f);
        Assert.Equal(start, Layout(g));
        point.Interact(); // anticlockwise now
        Seconds(0.5f);
        Assert.Equal("-1,-1 -1,0:B 0,-1:H", Layout(g));
    }

    [Fact]
    public void A_rune_without_its_interaction_point_switches_off_and_a_compound_tells_from_its_count_on()
    {
        Room("H.");
        var bare = new SceneObject("Bare rune").AddComponent<Rune>();
        Frame();
        Assert.False(bare.SceneObject.ActiveSelf);

        var compound = new SceneObject("Runes").AddComponent<RuneCompound>();
        compound.complete_count_required = 3;
        int told = 0;
        compound.on_complete.AddListener(() => told++);
        // With 3 required, the third and the fourth increase both raise the event, hence 2:
        // completion is not told just once.
        for (int i = 0; i < 4; i++) compound.IncreaseCount();
        Assert.Equal(2, told);
    }

    [Fact]
    public void The_rune_panel_shows_the_prompts_of_each_state_and_holds_them_while_ignoring()
    {
        var panel = new SceneObject("Rune panel");
        var group = panel.AddComponent<Engine.UI.UIGroup>();
        var ui = panel.AddComponent<RuneUI>();
        var prompts = new SceneObject[6];
        for (int i = 0; i < 6; i++) prompts[i] = new SceneObject($"prompt {i}");
        (ui.press_x_to_enter, ui.press_x_to_quit, ui.hold_x, ui.release_x, ui.move_with, ui.rotate_with) =
            (prompts[0], prompts[1], prompts[2], prompts[3], prompts[4], prompts[5]);
        // Lists the indices of the active prompts, so "124" means press_x_to_quit, hold_x and
        // move_with are on and the other three off.
        string Shown() => string.Concat(prompts.Select((p, i) => p.ActiveSelf ? i.ToString() : ""));
        Frame();
        ui.ShowEnter();
        Assert.Equal(("0", 1f), (Shown(), group.Alpha));
        ui.Enter();
        Assert.Equal("124", Shown());
        ui.Rotate();
        Assert.Equal("35", Shown());
        ui.HideAll();
        // Hiding works through the group's alpha alone; the prompts keep their active state, which
        // is why "35" is still expected.
        Assert.Equal(("35", 0f), (Shown(), group.Alpha));
        ui.ignore = true;
        ui.ShowEnter();
        Assert.Equal(("35", 0f), (Shown(), group.Alpha));
        Assert.Same(ui, RuneUI.instance);
    }
}
