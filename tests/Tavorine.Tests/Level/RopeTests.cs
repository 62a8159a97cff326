/*
 * Covers several kinds of rope and line: tile trails left behind a sliding content, ropes that
 * bend around obstacles, a rope that splits when a point jumps across the grid, and a plain
 * two-point line. The tests share a pattern: place the ends and obstacles, run frames so the rope
 * can react, move an end, and check the number and position of the points. Exact frame counts
 * matter, because several ropes answer a change one frame later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Trails laid behind sliding contents and ropes that bend around what is in their way.</summary>
public class RopeTests : MoveTest
{
    private static readonly Sprite Straight = new("trail-straight", 16, 16);
    private static readonly Sprite Curve = new("trail-curve", 16, 16);

    /// <summary>
    /// The content to follow is named on a ContenidoAdHoc on the same object, which is filled in
    /// before the TileRope is added.
    /// </summary>
    private static TileRope Trail(Contenido traced)
    {
        var o = new SceneObject("Trail setup");
        o.AddComponent<ContenidoAdHoc>().ref_to_contenido = traced;
        var t = o.AddComponent<TileRope>();
        t.line = Straight;
        t.curve = Curve;
        return t;
    }

    /// <summary>
    /// The hero's cell is read again before each move, since the last one has shifted it. The extra
    /// frame lets the trail catch up before the next move.
    /// </summary>
    private void Walk(TestGrid g, params string[] moves)
    {
        foreach (var m in moves)
        {
            var at = g.Hero!.mySlot!.Transform.Position;
            Move(g, (int)at.X, (int)at.Y, Dir(m));
            Frame();
        }
    }

    /// <summary>
    /// Rows come in pairs because a corner looks the same walked backwards: right then down,
    /// reversed, is up then left, and both take 0 degrees.
    /// </summary>
    [Theory]
    [InlineData("right", "down", 0f)]
    [InlineData("up", "left", 0f)]
    [InlineData("left", "down", 90f)]
    [InlineData("up", "right", 90f)]
    [InlineData("left", "up", 180f)]
    [InlineData("down", "right", 180f)]
    [InlineData("right", "up", 270f)]
    [InlineData("down", "left", 270f)]
    public void A_trail_turning_a_corner_lays_the_curve_turned_as_its_table_says(string p, string d, float turn)
    {
        var g = Room(".....", ".....", "..H..", ".....", ".....");
        var trail = Trail(g.Hero!);
        Frame();
        Walk(g, p, d);
        Assert.Equal(2, trail.line_parts.Count);
        var first = trail.line_parts[0].GetComponent<SpriteRenderer>()!;
        var corner = trail.line_parts[1].GetComponent<SpriteRenderer>()!;
        Assert.Same(Straight, first.Sprite);
        // The straight sprite is drawn for horizontal moves, so a vertical first move needs a
        // quarter turn.
        Assert.Equal(p is "up" or "down" ? 90f : 0f, trail.line_parts[0].Transform.Rotation, 3);
        Assert.Same(Curve, corner.Sprite);
        // DeltaAngle answers between -180 and 180, so a corner at 270 degrees comes back as -90
        // and is raised by 360 to match the table.
        Assert.Equal(turn, MathX.DeltaAngle(0f, corner.Transform.Rotation) is var a && a < 0 ? a + 360f : MathX.DeltaAngle(0f, corner.Transform.Rotation), 3);
        Assert.Equal(TileRope.SortingLayer, corner.SortingLayerName);
        Assert.Equal(new Vector3(MathF.Round(trail.line_parts[1].Transform.Position.X), MathF.Round(trail.line_parts[1].Transform.Position.Y), 0),
            trail.line_parts[1].Transform.Position);
    }

    [Fact]
    public void A_trail_lays_straight_straight_curve_takes_up_its_last_part_going_back_and_lays_nothing_off_the_moving_line()
    {
        var g = Room(".....", ".....", "H....", ".....", "B....");
        var trail = Trail(g.Hero!);
        var boxTrail = Trail(g.Content(0, -4));
        Frame();
        Walk(g, "right", "right", "down");
        Assert.Equal(new[] { Straight, Straight, Curve }, trail.line_parts.Select(p => p.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal(0f, trail.line_parts[2].Transform.Rotation, 3);
        var last = trail.line_parts[2];
        // Going up undoes the last move, down, so the curve is taken back instead of a fourth part
        // being laid. The lists shrink at once, while the object itself is checked one frame
        // later.
        Walk(g, "up");
        Assert.Equal(2, trail.line_parts.Count);
        Assert.Equal(2, trail.previous_dirs.Count);
        Frame();
        Assert.False(last.IsAlive());
        Assert.Empty(boxTrail.line_parts); // the box's row and column never moved
    }

    /// <summary>
    /// Stands for a content as the ropes see it: on the contents' layer, with a collider reaching
    /// 0.45 from its centre. The corner offsets and edge positions expected below come from that
    /// half size.
    /// </summary>
    private static SceneObject Block(string name, float x, float y)
    {
        var o = new SceneObject(name) { Layer = Contenido.Layer };
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 0.9f);
        return o;
    }

    /// <summary>
    /// A bare end without a collider, so it cannot itself be an obstacle.
    /// </summary>
    private static Transform Point(string name, float x, float y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        return o.Transform;
    }

    [Fact]
    public void A_circle_rope_bends_around_a_content_and_drops_the_bend_the_first_frame_its_neighbours_see_each_other()
    {
        var end = Point("End", 4, 0);
        Block("Rock", 2, 0);
        var start = new SceneObject("Rope start");
        var drawer = start.AddComponent<LineDrawer>();
        drawer.line_end = end;
        Frames(2);
        Assert.Equal(3, drawer._positions.Count);
        // The rock lies midway between the ends, and the bend must sit on the circle of the rope's
        // radius around its centre.
        Assert.Equal(LineDrawer.Radius, Vector2.Distance(new Vector2(drawer._positions[1].X, drawer._positions[1].Y), new Vector2(2, 0)), 3);
        Frames(3);
        Assert.Equal(3, drawer._positions.Count); // it does not bend again
        end.Position = new Vector3(4, 3, 0);
        Frame(); // the end's new place joins the points at this frame's wrapping
        Assert.True(drawer._positions.Count > 2);
        Frame();
        Assert.Equal(2, drawer._positions.Count);
        Assert.Equal(new Vector3(4, 3, 0), drawer.Line!.GetPosition(1));
    }

    /// <summary>
    /// Two circles meet when the distance between centres lies between the difference and the sum
    /// of the radii. In the first row 5 exceeds 1 + 3, in the third 0.5 is less than 3 - 1, and in
    /// the touching row 2 equals 1 + 1. Equal circles on one centre count as no crossing.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, 3, 0)]      // apart
    [InlineData(0f, 2f, 1.5f, 1.5f, 2)] // crossing above
    [InlineData(0.5f, 0f, 3f, 1, 0)]    // one inside the other
    [InlineData(0f, 0f, 1f, 0, 0)]      // one centre, equal radii
    [InlineData(2f, 0f, 1f, 1, 1)]      // touching
    [InlineData(1f, 0f, 1f, 1, 2)]      // crossing
    public void Circle_crossings_follow_the_two_circle_rule(float cx, float cy, float r0, float r1, int expected)
    {
        int n = LineDrawer.Intersections(new Vector2(0, 0), r0, new Vector2(cx, cy), r1, out var p1, out var p2);
        Assert.Equal(expected, n);
        // With no crossing the points are NaN. With a single one both are still filled in, as p2
        // is checked too.
        if (n == 0) Assert.True(float.IsNaN(p1.X) && float.IsNaN(p2.Y));
        else
        {
            Assert.Equal(r0, p1.Length(), 3);
            Assert.Equal(r1, Vector2.Distance(p2, new Vector2(cx, cy)), 3);
        }
    }

    [Fact]
    public void A_wrapping_rope_bends_once_round_a_content_in_its_way_and_lets_go_when_it_swings_past()
    {
        var target = Block("Cart", 4, 0);
        var rock = Block("Rock", 2, 0);
        var o = new SceneObject("Rope");
        var rope = o.AddComponent<CustomLine>();
        rope.target = target.Transform;
        Frames(2);
        // The rope's own transform comes first and the target last, with the content it bends
        // round between them.
        Assert.Equal(new[] { o.Transform, rock.Transform, target.Transform }, rope.middle_points);
        Assert.Equal(new Vector3(-0.45f, -0.45f, 0), rope.offsets[1]); // the first of the two nearest corners
        Assert.Equal(-1f, rope.exit_data[1].X);
        Frames(3);
        Assert.Equal(3, rope.middle_points.Count);
        Assert.Equal(1f, rope.exit_data[1].Y); // straight there once
        Assert.Equal(3, rope.Line!.PositionCount);
        // The offset is stretched by 1 percent, which keeps the line just clear of the corner: x
        // is 2 - 0.4545, about 1.5455. The line is also set 0.1 deeper in z.
        Assert.Equal(rock.Transform.Position + new Vector3(-0.45f, -0.45f, 0) * 1.01f + new Vector3(0, 0, 0.1f), rope.Line.GetPosition(1));
        target.Transform.Position = new Vector3(4, 3, 0);
        Frame();
        Assert.Equal(2, rope.middle_points.Count);
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Info), m => m.StartsWith("angle for"));
    }

    [Fact]
    public void A_wrapping_rope_writes_its_angles_only_when_asked()
    {
        var target = Block("Cart", 4, 0);
        Block("Rock", 2, 0);
        var rope = new SceneObject("Rope").AddComponent<CustomLine>();
        rope.target = target.Transform;
        rope.debug = true;
        Frames(3);
        target.Transform.Position = new Vector3(4, 3, 0);
        Frame();
        // The number in brackets is the index in middle_points, here the rock between the two
        // ends, and 180 is the angle of a straight rope.
        Assert.Contains(LogSink.Messages(LogLevel.Info), m => m == "angle for [1] 180");
        Assert.Contains(LogSink.Messages(LogLevel.Info), m => m == "QUIT FOR [1]");
    }

    [Fact]
    public void A_splitting_rope_splits_where_a_point_jumps_across_the_grid_and_joins_when_it_comes_back_beside_the_loop_point()
    {
        var a = Point("A", 3, 0);
        var o = new SceneObject("Rope");
        var rope = o.AddComponent<SimplerCustomLine>();
        rope.other_points.Add(a);
        Frame();
        // One point was added by hand; the first frame puts the rope's own transform in front of
        // it.
        Assert.Equal(new[] { o.Transform, a }, rope.other_points);
        // A jump from x 3 to 10 in one frame splits the rope. This half now ends in a loop point
        // at x 2, and a new object with its own rope carries on to A.
        a.Position = new Vector3(10, 0, 0);
        Frame();
        Assert.Equal(2, rope.other_points.Count);
        var end = rope.other_points[1];
        Assert.Equal("end_loop_point", end.Name);
        Assert.Equal(SimplerCustomLine.LoopPointTag, end.SceneObject.Tag);
        Assert.Equal(new Vector3(2, 0, 0), end.Position);
        Assert.Equal(new Vector3(2, 0, 0), rope.Line!.GetPosition(1));
        var start = Host.AllObjects(includeInactive: true).Single(x => x.Name == "start_loop_point");
        var rest = start.GetComponent<SimplerCustomLine>()!;
        Assert.Equal(new[] { start.Transform, a }, rest.other_points);
        // Steps of 2 must count as ordinary sliding, so the second half just follows A to x 14.
        a.Position = new Vector3(12, 0, 0); // sliding on
        Frame();
        a.Position = new Vector3(14, 0, 0);
        Frame();
        Assert.Equal(new Vector3(14, 0, 0), rest.Line!.GetPosition(1));
        a.Position = new Vector3(10.5f, 0, 0); // back beside the loop point in one jump
        Frame();
        // Joining takes a second frame before the start of the other half is gone.
        Frame();
        Assert.False(start.IsAlive());
    }

    [Fact]
    public void A_collider_rope_bends_where_it_meets_a_collider_and_straightens_once_past_it()
    {
        Block("Rock", 2, 0);
        var end = Point("End", 4, 0);
        var rope = new SceneObject("Rope").AddComponent<Rope>();
        rope.end_point = end;
        Frames(3);
        Assert.Equal(3, rope.ropePositions.Count);
        // The rock's edge facing the end is at 2 + 0.45, and that is where the rope meets it.
        Assert.Equal(2.45f, rope.ropePositions[1].X, 3);
        end.Position = new Vector3(4, 3, 0);
        Frames(2);
        Assert.Equal(2, rope.ropePositions.Count);
        Assert.Equal(new Vector3(4, 3, 0), rope.rope!.GetPosition(1));
    }

    [Fact]
    public void A_two_point_line_follows_its_ends_while_on_and_the_test_mover_runs_on_the_arrow_keys()
    {
        var a = Point("A", 0, 0);
        var b = Point("B", 1, 1);
        var o = new SceneObject("Line");
        var l = o.AddComponent<LineRenderer>();
        var d = o.AddComponent<SimpleLineDrawer>();
        (d.pos_0, d.pos_1, d.myLine) = (a, b, l);
        Frame();
        b.Position = new Vector3(3, 2, 0);
        Frame();
        Assert.Equal(new Vector3(3, 2, 0), l.GetPosition(1));
        // With the line switched off its points must stay as they were, so the move to (5, 5) does
        // not show.
        l.Enabled = false;
        b.Position = new Vector3(5, 5, 0);
        Frame();
        Assert.Equal(new Vector3(3, 2, 0), l.GetPosition(1));

        var mover = new SceneObject("Dev mover");
        mover.AddComponent<PhysicsBody>();
        var m = mover.AddComponent<TestRBMovement>();
        Assert.Equal(10f, m.speed);
        var keys = new ScriptedInput(Host.GetSystem<InputSystem>());
        keys.KeyDown(Key.RightArrow).KeyDown(Key.UpArrow);
        Seconds(0.5f);
        // Half a second at speed 10 covers about 5 units, and the range leaves room for the frames
        // at either end. Holding two keys must give equal travel on both axes.
        Assert.InRange(mover.Transform.Position.X, 4f, 5.5f);
        Assert.Equal(mover.Transform.Position.X, mover.Transform.Position.Y, 3);
        // DeclaredOnly leaves inherited fields out, so this fails as soon as the class itself
        // gains a public instance field.
        Assert.Empty(typeof(IceTilesShape).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly));
    }
}
