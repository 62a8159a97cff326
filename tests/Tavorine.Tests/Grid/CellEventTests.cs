/*
 * Checks when SlotEvent runs its enter and exit lists relative to the two passes that close a
 * move. Listeners and passes write to one journal, pass markers beginning with a bar, so the order
 * of its strings is the order of events. Most tests raise the passes by hand through the private
 * Move; one slides real lines with the inherited Move and hooks the static SlotLine events
 * instead.
 */
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class CellEventTests : MoveTest
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// Returns the component so that a test can read on_slot or switch it off afterwards.
    /// </summary>
    private SlotEvent Watch(Slot cell)
    {
        var e = cell.SceneObject.AddComponent<SlotEvent>();
        e.OnEnter.AddListener(() => _journal.Add("enter"));
        e.OnExit.AddListener(() => _journal.Add("exit"));
        return e;
    }

    // a move as the listeners see it: the hero re-assigned, then the initial pass of each line, then the end pass
    private void Move(TestGrid g, Slot to, int lines = 1)
    {
        to.AsignarContenido(g.Hero!);
        // The marker is added after the pass was raised, so whatever a pass triggers stands in
        // front of its marker in the journal.
        for (int i = 0; i < lines; i++) { SlotLine.RaiseInitialPass(); _journal.Add("|initial"); }
        SlotLine.RaiseEndPass();
        _journal.Add("|end");
    }

    [Fact]
    public void Arriving_runs_the_enter_list_at_the_end_pass_and_leaving_runs_the_exit_list_at_the_initial_pass()
    {
        var g = TestGrid.Build("H..");
        Watch(g[1, 0]);
        Move(g, g[1, 0]);
        Move(g, g[2, 0]);
        Assert.Equal(new[] { "|initial", "enter", "|end", "exit", "|initial", "|end" }, _journal);
    }

    [Fact]
    public void Real_slides_onto_and_off_the_cell_run_the_lists_at_the_end_pass_and_at_the_initial_pass()
    {
        var g = Room("H..", "...");
        Watch(g[1, 0]);
        // Hooked after Watch, which keeps the marker behind the "enter" or "exit" of the same
        // pass.
        SlotLine.OnMovementEnd_InitialPass += () => _journal.Add("|initial");
        SlotLine.OnMovementEnd_EndPass += () => _journal.Add("|end");
        Move(g, 0, 0, MathX.Right);
        Move(g, 0, -1, MathX.Right); // the other row: the hero stays
        Move(g, 1, 0, MathX.Right);
        Assert.Equal(new[] { "|initial", "enter", "|end", "|initial", "|end", "exit", "|initial", "|end" }, _journal);
    }

    [Fact]
    public void A_move_that_neither_brings_nor_takes_the_hero_runs_neither_and_two_lines_exit_once()
    {
        var g = TestGrid.Build("H...");
        Watch(g[3, 0]);
        Move(g, g[1, 0]);
        Assert.DoesNotContain("enter", _journal);
        Move(g, g[3, 0]);
        _journal.Clear();
        // Two lines mean two initial passes. The exit belongs to the first, and the second must
        // find the hero already noted as gone.
        Move(g, g[2, 0], lines: 2);
        Assert.Equal(new[] { "exit", "|initial", "|initial", "|end" }, _journal);
    }

    [Fact]
    public void A_hero_put_on_the_cell_without_a_move_is_noticed_when_the_active_area_is_selected()
    {
        var g = TestGrid.Build("H.");
        var e = Watch(g[1, 0]);
        g[1, 0].AsignarContenido(g.Hero!);
        Assert.Empty(_journal);
        // No pass was raised after the assignment, so selecting the active area is what makes the
        // component look at its cell again.
        GameMasterManager.RaiseActiveAreaSelected();
        Assert.Equal(new[] { "enter" }, _journal);
        Assert.True(e.on_slot);
    }

    [Fact]
    public void Without_a_cell_the_component_switches_itself_off_and_listens_to_nothing()
    {
        var g = TestGrid.Build("H.");
        var e = new SceneObject("nowhere").AddComponent<SlotEvent>();
        Assert.False(e.Enabled);
        e.OnEnter.AddListener(() => _journal.Add("enter"));
        GameMasterManager.RaiseActiveAreaSelected();
        SlotLine.RaiseEndPass();
        Assert.Empty(_journal);

        var off = Watch(g[1, 0]);
        // Switched off only after it was set up on a valid cell, which shows that disabling alone
        // stops it listening.
        off.Enabled = false;
        Move(g, g[1, 0]);
        Assert.DoesNotContain("enter", _journal);
    }

    [Fact]
    public void Direction_flags_answer_for_the_four_directions_only()
    {
        var d = new Direccion(true, false, true, false);
        Assert.True(d.Has(MathX.Right));
        Assert.True(d.Has(MathX.Up));
        Assert.False(d.Has(MathX.Left));
        // Right and Up are both set, yet their diagonal is refused: a direction must match one of
        // the four exactly.
        Assert.False(d.Has(new System.Numerics.Vector3(1, 1, 0)));
    }
}
