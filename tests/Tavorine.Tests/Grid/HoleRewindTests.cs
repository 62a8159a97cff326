/*
 * Exercises cells that turn into holes and come back, above all the rule that a hero standing on
 * an opening cell is rewound by one move about a second later. Tests build a small room from rows
 * of letters, open a cell with ForceHidden or a sibling call, and let time run with Seconds, Frame
 * or RunToEnd. The outcome is read from the cell's completely_hidden, the row text from Contents,
 * the sounds played and the line's movement_block_count, which has to be back at 0 once a wait is
 * over. The timings matter: many checks fall just before or just after the one-second delay.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class HoleRewindTests : MoveTest
{
    /// <summary>
    /// Played ahead of the rewind move itself, so hearing it tells that a rewind is coming while
    /// the row has not yet changed.
    /// </summary>
    private const string Rewind = "event:/SFX/hurt_rewind";

    /// <summary>The hero one step right of where she started, on (1, 0), with a box behind her.</summary>
    private TestGrid AfterOneStep()
    {
        var g = Room("HB..");
        // The whole row shifts by one cell, from HB.. to .HB., which gives the later rewind
        // exactly one move to take back.
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { ".HB." }, Contents(g));
        return g;
    }

    /// <summary>
    /// The value "dark" matches no branch and leaves the cell with its flags untouched, which is
    /// the plain hole case.
    /// </summary>
    private static void SetFlag(Slot cell, string flag)
    {
        if (flag == "hidden_but_active") cell.hidden_but_active = true;
        if (flag == "hidden_no_shadow") cell.hidden_no_shadow = true;
        if (flag == "static_hidden") cell.static_hidden = true;
    }

    [Theory]
    [InlineData("dark", true)]
    [InlineData("static_hidden", true)]
    [InlineData("hidden_no_shadow", true)]
    [InlineData("hidden_but_active", false)]
    public void The_hero_on_a_cell_that_opens_is_rewound_one_step_after_a_second_unless_the_hole_stays_active(string flag, bool rewinds)
    {
        var g = AfterOneStep();
        var cell = g[1, 0];
        SetFlag(cell, flag);
        cell.ForceHidden(false);

        // The time adds up from the opening of the cell: silent at 0.4 s, and at 0.9 s the sound
        // has played and one blocker is held, but the hero has not moved yet.
        Seconds(0.4f);
        Assert.DoesNotContain(Rewind, OneShots());
        Seconds(0.5f);
        Assert.Equal(".HB.", Contents(g)[0]);
        Assert.Equal(rewinds ? 1 : 0, g.Line.movement_block_count);
        Assert.Equal(rewinds, OneShots().Contains(Rewind));

        // This brings the total to 1.1 s, past the delay, so the rewind move has started and
        // RunToEnd has something to finish.
        Seconds(0.2f);
        RunToEnd(g);
        Seconds(0.2f);
        Assert.Equal(rewinds ? "HB.." : ".HB.", Contents(g)[0]);
        Assert.Equal(rewinds, OneShots().Contains(Rewind));
        // A rewind brings the cell back. With hidden_but_active it stays a hole and the hero stays
        // where she is.
        Assert.Equal(!rewinds, cell.completely_hidden);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_second_hole_call_during_the_rewind_does_not_rewind_her_twice()
    {
        var g = AfterOneStep();
        // Recording starts after the set-up step, so the single MovementStart expected below
        // belongs to the rewind.
        var log = RecordEvents();
        var cell = g[1, 0];
        cell.ForceHidden(false);
        Seconds(0.5f);
        // This second call comes 0.5 s into the wait that the first one began, and must not start
        // a rewind of its own.
        cell.DiscreteForceHidden(false);
        Seconds(1.5f);
        RunToEnd(g);
        // Waiting longer than the one-second delay gives a wrongly queued second rewind the time
        // to show itself.
        Seconds(1.5f);
        Assert.Equal("HB..", Contents(g)[0]);
        Assert.Equal(1, log.Count(e => e == "MovementStart"));
        Assert.Single(OneShots(), s => s == Rewind);
        Assert.False(cell.completely_hidden);
    }

    [Fact]
    public void A_cell_marked_to_hide_on_undo_comes_back_for_the_rewind_and_is_a_hole_again_once_it_ended()
    {
        var g = AfterOneStep();
        var cell = g[1, 0];
        cell.hide_on_undo = true;
        cell.ForceHidden(false);
        // Just past the one-second delay, so the checks below catch the rewind while it is still
        // moving. The cell has to be back by then even though hide_on_undo will hide it again.
        Seconds(1.05f);
        // the rewind move runs over the returned cell
        Assert.True(g.Line.on_movement);
        Assert.False(cell.completely_hidden);
        RunToEnd(g);
        // The cell is checked for being a hole again one frame after the move has ended.
        Frame();
        Assert.True(cell.completely_hidden);
        Assert.Equal("HB..", Contents(g)[0]);
        Assert.Same(g[0, 0], g.Hero!.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_move_since_the_load_the_rewind_restores_the_cell_and_moves_no_line(bool hideOnUndo)
    {
        var g = Room("H.B.");
        var log = RecordEvents();
        var cell = g[0, 0];
        cell.hide_on_undo = hideOnUndo;
        cell.ForceHidden(false);
        // The full delay passes although there is no move to take back. The cell is still
        // restored, no event is recorded, and the blocker is released all the same.
        Seconds(1.2f);
        Assert.Empty(log);
        Assert.False(g.Line.on_movement);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(hideOnUndo, cell.completely_hidden);
        // kept a hole: the hero is pushed to a free cell beside it
        Assert.Same(hideOnUndo ? g[1, 0] : cell, g.Hero!.mySlot);
    }

    [Fact]
    public void A_scripted_hole_on_the_moving_line_waits_for_the_move_holding_one_blocker_then_plays_its_effect()
    {
        var g = Room("H...", "....");
        // Each effect shows up as one more child of the area's scenery, so the count goes from 1
        // to 2 as the second hole opens.
        int puffs() => g.Area.scenery!.ChildCount;
        Start(g, g[0, 0], MathX.Right);
        var cell = g[2, 0];
        // The cell is part of the moving line, so opening it is put off until the move ends.
        // Asking twice during the wait must still hold one blocker and play one effect.
        cell.ForceHidden();
        cell.ForceHidden();
        Assert.False(cell.completely_hidden);
        Assert.Equal(1, g.Line.movement_block_count);
        RunToEnd(g);
        Frame();
        Assert.True(cell.completely_hidden);
        Assert.Equal(1, puffs());
        Assert.Equal(0, g.Line.movement_block_count);

        // off the line it opens at once; a hole asked again is left alone
        g[1, -1].ForceHidden();
        g[1, -1].ForceHidden();
        Assert.True(g[1, -1].completely_hidden);
        Assert.Equal(2, puffs());
    }

    [Fact]
    public void A_cell_left_marked_by_a_move_cut_short_opens_at_once_instead_of_waiting_for_ever()
    {
        var g = Room("H...");
        var cell = g[2, 0];
        // The mark is set by hand with no move running. Waiting on the mark alone would never end,
        // since no move is there to finish.
        cell.on_movement_list = true;
        cell.ForceHidden();
        Assert.True(cell.completely_hidden);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_hole_returning_in_an_away_area_gets_its_state_back_but_no_look_or_effect()
    {
        // The hero starts in A, which leaves B, five units to the right, as the away area. Its
        // first cell is already a hole at the start.
        var g = new TestGrid().AddArea("A", new[] { "H." }).AddArea("B", new[] { "o." }, new Vector3(5, 0, 0), legend: Legend);
        var link = g.Link(5, 0, MathX.Left, 1, 0);
        g.Link(1, 0, MathX.Right, 5, 0);
        g.Start();
        Frame();
        var cell = g[5, 0];
        Assert.True(cell.completely_hidden);
        cell.hidden_no_shadow = true;
        // Taken after the start, so the later comparison counts effects added by the return alone.
        int before = g.Areas[1].scenery!.ChildCount;

        cell.RevertForceHidden();

        Assert.False(cell.completely_hidden || cell.force_hidden || cell.hidden_no_shadow || cell.disable_zone_child);
        Assert.True(cell.myCollider!.Enabled);
        Assert.Same(cell, SlotUtils.GetSlot(cell.Transform.Position));
        Assert.True(link.exit1!.ActiveSelf);
        // The state is back, collider and lookup included, yet the tile stays fully transparent
        // because its area is not the active one.
        Assert.Equal(0f, cell.myTile!.GetRenderer()!.Color.A);
        Assert.Equal(before, g.Areas[1].scenery!.ChildCount);
        Assert.Empty(OneShots());
    }

    [Fact]
    public void A_hole_returning_in_the_active_area_shows_tile_content_and_zone_marking_with_the_effect()
    {
        var g = Room("H.B");
        var cell = g[2, 0];
        cell.ForceHidden(false);
        cell.RevertForceHidden();
        Assert.False(cell.completely_hidden);
        Assert.Equal(1f, cell.myTile!.GetRenderer()!.Color.A);
        Assert.NotEqual(Tavorine.Contents.Contenido.HiddenSlotTint, g.Content(2, 0).rendererContenido!.Color);
        Assert.True(cell.zone_child_slot!.ActiveSelf);
        // Hiding with false and returning add one effect between them.
        Assert.Equal(1, g.Area.scenery!.ChildCount);
    }

    [Fact]
    public void A_floor_rolls_up_into_a_hole_without_a_tile_and_rolls_out_again()
    {
        var g = Room("H.B");
        var cell = g[2, 0];
        cell.RollHidden();
        Assert.True(cell.completely_hidden);
        // A rolled-up cell can no longer be found by position, although the Slot object and its
        // tile still exist.
        Assert.Null(SlotUtils.GetSlot(cell.Transform.Position));
        Assert.False(cell.myTile!.GetRenderer()!.Enabled);
        Assert.Equal(Tavorine.Contents.Contenido.HiddenSlotTint, g.Content(2, 0).rendererContenido!.Color);

        cell.ShowBridgeTile();
        Assert.False(cell.completely_hidden);
        Assert.Same(cell, SlotUtils.GetSlot(cell.Transform.Position));
        Assert.True(cell.myTile.GetRenderer()!.Enabled);
        Assert.Equal(1f, cell.myTile.GetRenderer()!.Color.A);
        Assert.NotEqual(Tavorine.Contents.Contenido.HiddenSlotTint, g.Content(2, 0).rendererContenido!.Color);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, -3)]
    public void A_raft_over_a_returning_cell_is_sent_to_its_respawn_point_or_the_other_one_when_a_cell_lies_there(bool targetTaken, int expectedX)
    {
        // the raft floats over (1, 0), a hole; (3, 0) is open water unless a cell lies there
        var g = new TestGrid().AddArea("A", new[] { "H. " + (targetTaken ? "." : " ") }, legend: Legend);
        var raftCell = new SceneObject("raft cell");
        // The cell is created at x 10, clear of the row, and is parented under the area before the
        // start. It is moved onto the raft afterwards.
        raftCell.Transform.Position = new Vector3(10, 0, 0);
        var holder = g.Area.Transform.GetChild(0);
        raftCell.Transform.SetParent(holder, keepWorld: true);
        CellFactory.Fill(raftCell);
        g.Start();
        var raft = new SceneObject("Raft");
        var body = new SceneObject("Body") { Layer = Raft.Layer };
        body.Transform.SetParent(raft.Transform, false);
        raft.Transform.Position = new Vector3(1, 0, 0);
        // Dropping the world position and zeroing the local one puts the raft's cell at the raft's
        // own place, right over (1, 0).
        raftCell.Transform.SetParent(body.Transform, keepWorld: false);
        raftCell.Transform.LocalPosition = Vector3.Zero;
        var cell = g[1, 0];
        cell.ForceHidden(false);
        var respawn = cell.SceneObject.AddComponent<RespawnRaftPosition>();
        respawn.target_pos = new SceneObject("target") { Transform = { Position = new Vector3(3, 0, 0) } }.Transform;
        respawn.alt_pos = new SceneObject("alt") { Transform = { Position = new Vector3(-3, 0, 0) } }.Transform;
        Frame();

        cell.RevertForceHidden();
        Assert.Equal(new Vector3(expectedX, 0, 0), raft.Transform.Position);

        // nothing over it: nothing moves
        cell.ForceHidden(false);
        cell.RevertForceHidden();
        Assert.Equal(new Vector3(expectedX, 0, 0), raft.Transform.Position);
    }
}
