/*
 * Loads the first room from its scene file and plays two moves in it through the live SlotLine,
 * without a grid built by a test. Play starts a move from the hero's cell and runs frames until
 * the line stops. The refused move comes first and leaves the room as it was, so the positions
 * expected of the second still count from the start.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class SceneMoveTests : GridTest
{
    private static Slot Cell(int x, int y) => SlotUtils.GetSlot(new Vector3(x, y, 0)) ?? throw new Xunit.Sdk.XunitException($"no cell at ({x}, {y})");

    /// <summary>
    /// Sets the input direction and clears the frame's block by hand, since it calls MoveInit
    /// directly. A move still running after 200 frames fails.
    /// </summary>
    private void Play(Vector3 dir)
    {
        var line = SlotLine.instance!;
        line.last_input_direction = dir;
        line.movement_blocked_this_frame = false;
        line.MoveInit(line.mainObj!.mySlot, dir, true);
        for (int k = 0; line.on_movement; k++)
        {
            Assert.True(k < 200);
            Frame();
        }
    }

    [Fact]
    public void In_the_first_room_a_move_right_wraps_the_crate_round_with_its_effects_and_a_move_down_runs_into_the_pillar()
    {
        using var content = new ContentCopy("scenes/first_room.json");
        var op = SceneFlow.LoadSingle("scenes/first_room.json");
        Frame();
        Assert.Null(op.Error);
        GameMasterManager.instance!.StartGame();
        Frames(2);
        var hero = SlotLine.instance!.mainObj!;
        Assert.Same(Cell(-2, 2), hero.mySlot); // the room's rows start at (-4, 3)
        var crate = Cell(4, 2).myContenido!;
        Assert.Equal("box", crate.contenido_tag);

        bool cancelled = false;
        SlotLine.OnMovementCancelled += _ => cancelled = true;
        Play(MathX.Down);
        Assert.True(cancelled);
        Assert.Same(Cell(-2, 2), hero.mySlot);
        Assert.Equal(Contenido.PuedeMoverse.no, Cell(-2, 1).myContenido!.puede_moverse);

        cancelled = false;
        int wrapEffects = 0;
        // Counts inside the event, at the moment the slide's initial pass ends, not after Play has
        // returned.
        SlotLine.OnMovementEnd_InitialPass += () =>
            wrapEffects = Area.active_area!.scenery!.Children.Count(t => t.Name.StartsWith("loop_effect", StringComparison.Ordinal));
        Play(MathX.Right);
        Assert.False(cancelled);
        Assert.Same(Cell(-1, 2), hero.mySlot);
        // The crate stood at x 4, the right end of the row, and comes in at its left end, x -4.
        Assert.Same(Cell(-4, 2), crate.mySlot);
        Assert.Contains("event:/SFX/loop", OneShots());
        Assert.Equal(2, wrapEffects);
        Assert.Equal(0, SlotLine.instance.movement_block_count);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
