/*
 * Drives the line controller `g.Line` through overlapping, interrupted and refused moves in small
 * rooms drawn as text, where the first row is y = 0 and the second y = -1. `Start` begins a move
 * and leaves the frames to the test, while `Move` also runs it to its end. Listeners on the
 * `SlotLine` events start a second move or switch the controller off at a chosen moment. The tests
 * then compare the room with its rows rotated by one cell, and read `KeptMoves`, `KeptNudges` and
 * `MoveSequence` to see what was put back for reuse.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

/// <summary>
/// The controller keeps a move's steps and sequence for the next move: moves that overlap, moves cut short and
/// holders of an old sequence must each find their own.
/// </summary>
public class KeptMoveTests : MoveTest
{
    private static int HeroX(TestGrid g) => (int)MathF.Round(g.Hero!.mySlot!.Transform.Position.X);

    /// <summary>
    /// Gives the row expected after one move to the right: the last cell wraps to the front, so
    /// "H.." becomes ".H." and "..H" becomes "H..". The row must hold at least one character.
    /// </summary>
    private static string Shifted(string row) => row[^1] + row[..^1];

    private static string[] Shifted(string[] rows) => rows.Select(Shifted).ToArray();

    public static TheoryData<string, bool> Starters => new()
    {
        { "move start", true },
        { "move start", false },
        { "end pass", true },
    };

    [Theory]
    [MemberData(nameof(Starters))]
    public void A_move_started_from_inside_another_slides_on_steps_of_its_own_and_both_come_back(string from, bool newSequence)
    {
        var g = Room("H..", "B..");
        bool armed = true;
        void StartBox()
        {
            // The box's own move raises the same events, so the flag is cleared before `MoveInit`;
            // cleared after it, the listener would start moves without end.
            if (!armed) return;
            armed = false;
            g.Line.last_input_direction = MathX.Right;
            g.Line.MoveInit(g.Content(0, -1).mySlot, MathX.Right, newSequence);
        }
        if (from == "move start") SlotLine.OnMovementStart += _ => StartBox();
        else SlotLine.OnMovementEnd_EndPass += StartBox;

        // Three rounds on a three-cell row bring the hero through x = 0, 1 and 2, so the last one
        // also covers the wrap back to the first cell.
        for (int round = 0; round < 3; round++)
        {
            var before = Contents(g);
            armed = true;
            Move(g, HeroX(g), 0, MathX.Right);
            Assert.False(g.Line.on_movement);
            Assert.Equal(Shifted(before), Contents(g));
            // the two moves ran side by side on two sets of steps; later rounds take the same two again
            Assert.Equal(2, g.Line.KeptMoves);
        }
        Assert.All(g.Cells, s => Assert.False(s.on_movement_list || s.movement_init_slot));
    }

    public static TheoryData<string> CutShort => new()
    {
        "mid-slide", "by a move-start listener", "by the initial pass", "after the combinations", "a step that fails",
    };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_move_cut_short_gives_its_steps_back_once_and_the_next_moves_slide_as_usual(string how)
    {
        var g = Room("H..", "B..");
        bool cut = false;
        void SwitchOff()
        {
            // The listener stays subscribed for the moves made later in the test, so only its
            // first call may switch the controller off.
            if (cut) return;
            cut = true;
            g.Line.Enabled = false;
        }
        switch (how)
        {
            case "mid-slide":
                Start(g, g[0, 0], MathX.Right);
                // Three frames in, the slide is still under way, so this cut comes from outside
                // any event.
                Frames(3);
                g.Line.Enabled = false;
                break;
            case "by a move-start listener":
                SlotLine.OnMovementStart += _ => SwitchOff();
                Start(g, g[0, 0], MathX.Right);
                break;
            case "by the initial pass":
                SlotLine.OnMovementEnd_InitialPass += SwitchOff;
                Start(g, g[0, 0], MathX.Right);
                break;
            case "after the combinations":
                SlotLine.OnMovementEnd_AfterCombination += SwitchOff;
                Start(g, g[0, 0], MathX.Right);
                break;
            case "a step that fails":
            {
                var line = new List<Slot> { g[0, 0], g[1, 0], g[2, 0] };
                // The move is put together by hand so that the null goes in only after
                // `SetMovementDataUp` has used the full list; `MovementMaster` then fails on it.
                // No `MoveInit` runs here, so the marks and `on_movement` are set by hand too, and
                // the checks below show that the failure clears them.
                var md = g.Line.CreateMovementData(line, MathX.Right, true);
                g.Line.SetMovementDataUp(ref md);
                line[1] = null!; // the slide's set-up meets a cell that is not there
                line[0].on_movement_list = line[2].on_movement_list = true;
                g.Line.on_movement = true;
                g.Line.StartRoutine(g.Line.MovementMaster(new[] { md }));
                Assert.True(LogSink.Contains("NullReference", LogLevel.Error));
                break;
            }
        }
        Frames(30);
        Assert.False(g.Line.on_movement, how);
        Assert.All(g.Cells, s => Assert.False(s.on_movement_list || s.movement_init_slot));
        // A move that was switched off hands its one set of steps back; the one that threw hands
        // back none, so nothing is kept from it.
        Assert.Equal(how == "a step that fails" ? 0 : 1, g.Line.KeptMoves);

        // two moves side by side afterwards: with steps given back twice they would share one
        g.Line.Enabled = true;
        bool armed = true;
        SlotLine.OnMovementStart += _ =>
        {
            if (!armed) return;
            armed = false;
            g.Line.MoveInit(g.Content(0, -1).mySlot, MathX.Right, true);
        };
        var before = Contents(g);
        armed = true;
        Move(g, HeroX(g), 0, MathX.Right);
        Assert.Equal(Shifted(before), Contents(g));
        // Both moves need a set at the same time, so the count ends at two from either start: one
        // kept set plus a new one, or two new ones after the failed step.
        Assert.Equal(2, g.Line.KeptMoves);
    }

    [Fact]
    public void A_refusal_cut_short_puts_back_what_it_nudged_and_the_next_refusal_nudges_on_the_same_steps()
    {
        var g = Room("HP..");
        Start(g, g[0, 0], MathX.Right);
        Frames(2);
        // The nudge moves the parent of the tile and not the cell, so the offset is read from that
        // parent's local position.
        var holder = g[3, 0].myTile!.Transform.Parent!;
        Assert.True(holder.LocalPosition.X > 0.05f, "the tiles nudge toward the move");
        g.Line.Enabled = false;
        Frames(20);
        Assert.False(g.Line.on_movement);
        Assert.All(g.Cells, s => Assert.Equal(Vector3.Zero, s.myTile!.Transform.Parent!.LocalPosition));
        Assert.Equal(1, g.Line.KeptNudges);

        g.Line.Enabled = true;
        for (int i = 0; i < 2; i++)
        {
            Start(g, g[0, 0], MathX.Right);
            // The kept set is taken out while a refusal runs and is back once it ends, so the
            // count goes 1, 0, 1 in both rounds. A count of 2 would mean that the second refusal
            // had made a set of its own.
            Assert.Equal(0, g.Line.KeptNudges);
            RunToEnd(g);
            Frames(2);
            Assert.Equal(1, g.Line.KeptNudges);
            Assert.Equal(new[] { "HP.." }, Contents(g));
            Assert.All(g.Cells, s => Assert.Equal(Vector3.Zero, s.myTile!.Transform.Parent!.LocalPosition));
        }
    }

    [Fact]
    public void Moves_slide_in_one_reopened_sequence_until_someone_takes_it_and_a_taken_one_is_never_reopened()
    {
        var g = Room("H...");
        Move(g, 0, 0, MathX.Right);
        // `MoveSequence` looks at the sequence without taking it, so the next move may still
        // reopen it. Reading `master_tween`, as done further down, counts as taking it.
        var first = g.Line.MoveSequence;
        Move(g, 1, 0, MathX.Right);
        Assert.Same(first, g.Line.MoveSequence);
        Assert.True(first!.IsComplete);

        // whoever reads it may keep it: the next move opens another, and the kept one stays as it ended
        var taken = g.Line.master_tween!;
        Start(g, g[2, 0], MathX.Right);
        Assert.NotSame(taken, g.Line.MoveSequence);
        // Killing the taken sequence while the next move slides must not touch that slide: the
        // hero still arrives at x = 3.
        taken.Kill();
        Assert.True(taken.IsComplete);
        RunToEnd(g);
        Assert.Equal(new[] { "...H" }, Contents(g));
        Assert.Equal(new Vector3(3, 0, 0), g.Hero!.Transform.Position);
        Assert.True(g.Line.MoveSequence!.IsComplete);

        // one set from outside is not the controller's to reopen either
        var given = Engine.Tweening.Tweens.Sequence();
        g.Line.master_tween = given;
        Frame();
        Move(g, 3, 0, MathX.Right);
        Assert.NotSame(given, g.Line.MoveSequence);
        // Still empty after the move, so no slide was added to the sequence that was handed in.
        Assert.Equal(0, given.Count);
        Assert.Equal(new[] { "H..." }, Contents(g));
    }
}
