/*
 * Checks what a refused line move shows on screen: tiles and contents lean toward the push and
 * return, while the grid keeps its layout. Each test builds a small room, refuses the move from an
 * OnBeforeMovementStart_1 handler, then starts a line and steps frames to its end. The lean is
 * read from parent transforms, apart from the position of the content itself.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class NudgeTests : MoveTest
{
    [Fact]
    public void A_refused_line_nudges_every_tile_but_only_the_contents_that_could_have_moved()
    {
        // the hero's own row stays out of it; nothing in the refused row runs into anything
        var g = Room("B.P", "H..");
        var (box, pillar) = (g.Content(0, 0), g.Content(2, 0));
        var (boxProbe, pillarProbe) = (box.SceneObject.AddComponent<MessageProbe>(), pillar.SceneObject.AddComponent<MessageProbe>());
        // Nothing in the row collides, so this flag alone refuses the line.
        SlotLine.OnBeforeMovementStart_1 += _ => g.Line.movement_blocked_this_frame = true;

        // The push starts from the empty middle cell: the box at x = 0 has room to its right, the
        // pillar does not take part.
        Start(g, g[1, 0], MathX.Right);
        Assert.Equal((1, MathX.Right), (boxProbe.bumpActions, boxProbe.lastBumpAction));
        Assert.Equal(0, pillarProbe.bumpActions);
        Frames(2);
        for (int x = 0; x < 3; x++)
            Assert.True(g[x, 0].myTile!.Transform.Parent!.LocalPosition.X > 0.05f, $"the tile of cell {x} does not nudge");
        Assert.True(box.renderer_parent!.LocalPosition.X > 0.05f, "the box does not nudge");
        Assert.Equal(Vector3.Zero, pillar.renderer_parent!.LocalPosition);
        Assert.Equal(Vector3.Zero, g.Hero!.renderer_parent!.LocalPosition);

        RunToEnd(g);
        Assert.Equal(Vector3.Zero, box.renderer_parent.LocalPosition);
        Assert.All(g.Cells, s => Assert.Equal(Vector3.Zero, s.myTile!.Transform.Parent!.LocalPosition));
        Assert.Equal(new[] { "B.P", "H.." }, Contents(g));
    }

    [Fact]
    public void A_content_that_slides_off_its_cell_on_its_bump_action_still_springs_back()
    {
        var g = Room("...", "B..", "H..");
        var box = g.Content(0, -1);
        box.SceneObject.AddComponent<StepAsideOnBumpAction>().aside = g[0, 0];
        SlotLine.OnBeforeMovementStart_1 += _ => g.Line.movement_blocked_this_frame = true;
        Start(g, g[1, -1], MathX.Right);
        RunToEnd(g);
        // The box's own slide may outlast the line, so it gets extra time before the check.
        Seconds(0.5f);
        Assert.Equal(new Vector3(0, 0, 0), box.Transform.Position);
        // The slide moves the box and the nudge moves its renderer_parent, so a lost spring back
        // would show only here.
        Assert.Equal(Vector3.Zero, box.renderer_parent!.LocalPosition);
    }

    /// <summary>Slides off its cell the moment its line is refused, as a merging creature does.</summary>
    public sealed class StepAsideOnBumpAction : Component
    {
        public Slot? aside;

        public void BumpAction(Vector3 direction)
        {
            if (aside != null) GetComponent<Contenido>()!.MoverContinuo(aside.Transform.Position, 0.25f, false, false);
        }
    }
}
