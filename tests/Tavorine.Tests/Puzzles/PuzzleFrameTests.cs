/*
 * Compares the memory allocated over thirty frames of a bare room with thirty frames after a ball,
 * a string, a needle and an order line have been added. Both figures come from the same measuring
 * method, so whatever the frame itself allocates cancels out.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>The puzzles that work every frame (a rolling ball, a drawn string, a spinning needle, the order lines) add nothing to a frame's allocations.</summary>
public class PuzzleFrameTests : MoveTest
{
    /// <summary>
    /// Five frames run uncounted first, and exact counting stays on until the difference has been
    /// taken.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        Frames(5);
        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        Frames(frames);
        return AllocationCount.Now - before;
    }

    [Fact]
    public void Rolling_drawing_and_spinning_allocate_nothing_per_frame()
    {
        var g = Room("B..B....", "........", "B......H");
        // Must be measured before the puzzles are added, as this is the baseline.
        long idle = AllocatedOver(30);

        var ballObj = new SceneObject("Ball");
        ballObj.Transform.Position = new Vector3(1, -1, 0);
        new SceneObject("picture").Transform.SetParent(ballObj.Transform, keepWorld: false);
        ballObj.AddComponent<PhysicsBody>();
        ballObj.AddComponent<CircleCollider>().Radius = 0.3f;
        var ball = ballObj.AddComponent<Ball>();
        ball.speed = new Vector3(1f, 0.5f, 0); // no edge within the frames measured: a bounce is an event, not a steady frame
        ball.friction = 0.01f;

        var s = new SceneObject("String");
        s.AddComponent<LineRenderer>();
        var str = s.AddComponent<MusicString>();
        str.side_a = g.Content(0, 0);
        str.side_b = g.Content(3, 0);

        var needleHolder = g.Content(0, -2).Transform.GetChild(0);
        var dial = new SceneObject("dial");
        dial.Transform.SetParent(needleHolder, keepWorld: false);
        var needle = new SceneObject("needle");
        needle.Transform.SetParent(dial.Transform, keepWorld: false);
        needle.AddComponent<CompassArrow>();

        var seq = new SceneObject("Sequence").AddComponent<MovSequence>();
        seq.object_order = new[] { g.Content(0, 0), g.Content(3, 0), g.Content(0, -2) }!;
        seq.mechanism = new SceneObject("Mechanism").Transform;
        seq.line1 = new SceneObject("line 1").AddComponent<LineRenderer>();
        seq.current_index = 1;

        // Together with the five frames of the measurement, this keeps the new objects' first-time
        // work out of the count.
        Frames(10);
        long busy = AllocatedOver(30);
        Assert.Equal(idle, busy);
        // The speed starts at about 1.118, the length of (1, 0.5), so a value above 1 shows that
        // the ball rolled throughout.
        Assert.True(ball.speed.Length() > 1f, "the ball stopped: nothing was measured");
    }
}
