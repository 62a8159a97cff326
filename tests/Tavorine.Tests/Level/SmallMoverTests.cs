/*
 * Checks small movers and painters that react to a line of the grid moving or to a direct call.
 * Each test builds a room, sets up one component on an object or cell, triggers it, lets frames or
 * seconds pass, and reads positions, colours or child counts. Objects whose component needs its
 * fields or neighbours at start are built switched off and turned on afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>
/// Where nothing should happen, the tests move another line or trigger the component once more and
/// check that the state is unchanged.
/// </summary>
public class SmallMoverTests : MoveTest
{
    /// <summary>
    /// The cell goes to point 0 first and turns round at either end: with four points 0,1,2,3 and
    /// then 2,1,0. Starting with going_up set gives the same order, and a single point is simply
    /// visited again.
    /// </summary>
    [Theory]
    [InlineData(4, false, "0,1,2,3,2,1,0,1,2")]
    [InlineData(4, true, "0,1,2,3,2,1,0,1,2")]
    [InlineData(2, false, "0,1,0,1,0,1,0,1,0")]
    [InlineData(1, false, "0,0,0,0,0,0,0,0,0")]
    public void A_moving_cell_visits_its_points_to_and_fro(int points, bool going_up, string order)
    {
        var g = Room("H..", "...");
        var mover = new SceneObject("Moving cell");
        for (int i = 0; i < points; i++)
        {
            var p = new SceneObject($"point{i}");
            p.Transform.SetParent(mover.Transform, keepWorld: false);
            // Each point's x equals its index, so the cell's x tells which point it has reached.
            p.Transform.LocalPosition = new Vector3(i, 5, 0);
            p.AddComponent<SpriteRenderer>();
        }
        var ms = mover.AddComponent<MoveSlot>();
        ms.slot = g[2, -1];
        ms.going_up = going_up;
        var seen = new List<int>();
        for (int k = 0; k < 9; k++)
        {
            ms.Move();
            Assert.Equal(MoveSlot.Travelling, mover.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color);
            ms.Move(); // ignored while it travels
            // A trip has to fit in 0.55 s, or the next Move would be ignored and the order would
            // slip.
            Seconds(0.55f);
            Assert.False(ms.moving);
            // The cast cuts off decimals, so the cell must arrive exactly: 1.999 would read as 1.
            seen.Add((int)g[2, -1].Transform.Position.X);
        }
        Assert.Equal(order, string.Join(",", seen));
        Assert.Equal(MoveSlot.Arrived, mover.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color);
    }

    /// <summary>
    /// The second call checks that the complaint is not logged again; Assert.Single fails on none
    /// as well as on two.
    /// </summary>
    [Fact]
    public void A_moving_cell_without_points_says_so_once_and_stays()
    {
        var g = Room("H..");
        var ms = new SceneObject("Moving cell").AddComponent<MoveSlot>();
        ms.slot = g[2, 0];
        ms.Move();
        ms.Move();
        Assert.False(ms.moving);
        Assert.Single(LogSink.Messages(LogLevel.Error), m => m.Contains("Moving cell") && m.Contains("no points"));
        Assert.Equal(new Vector3(2, 0, 0), g[2, 0].Transform.Position);
    }

    [Fact]
    public void Vertices_near_her_path_fade_from_red_to_black_once_and_the_rest_stay_red()
    {
        var g = Room("H...", "....");
        var o = new SceneObject("Painted floor");
        o.SetActive(false);
        // Lowers the row of vertices onto the second line of cells, so vertex 0 lies at (0, -1),
        // where the hero's move down ends.
        o.Transform.Position = new Vector3(0, -1, 0);
        var grid = o.AddComponent<QuadGrid>();
        grid.columns = 4;
        grid.rows = 1;
        grid.spacing = 1f;
        var vc = o.AddComponent<VertexColoring>();
        o.SetActive(true);
        Frame();
        Assert.All(vc.colors, c => Assert.Equal(VertexColoring.Start, c));
        Move(g, 0, 0, MathX.Down); // she comes to (0, -1): the vertex under her
        Assert.Equal(new[] { 0 }, vc.vertex_updated);
        Seconds(2f);
        // A share of what is left would still leave a remainder after two seconds, so exact
        // equality and the empty list show that the fade is closed off and the vertex dropped.
        Assert.Equal(VertexColoring.End, vc.colors[0]);
        Assert.Empty(vc.vertex_to_update_list);
        Assert.Equal(VertexColoring.Start, vc.colors[3]);
        Move(g, 0, -1, MathX.Up);
        Move(g, 0, 0, MathX.Down); // back on it: marked once only
        Assert.Equal(new[] { 0 }, vc.vertex_updated);
        Assert.Empty(vc.vertex_to_update_list);
    }

    [Fact]
    public void The_fade_takes_a_share_of_the_way_each_frame()
    {
        var g = Room("H..");
        var o = new SceneObject("Painted floor");
        o.SetActive(false);
        var grid = o.AddComponent<QuadGrid>();
        grid.columns = grid.rows = 1;
        var vc = o.AddComponent<VertexColoring>();
        o.SetActive(true);
        Frame();
        vc.CheckVertex();
        // The share is time times speed, 0.1 * 5 = 0.5, taken from what remains: red goes from 1
        // to 0.5 and then to 0.25.
        Frame(0.1f); // half the way at a speed of 5
        Assert.Equal(0.5f, vc.colors[0].R, 3);
        Frame(0.1f);
        Assert.Equal(0.25f, vc.colors[0].R, 3);
    }

    /// <summary>
    /// With the target at 2.5 the steps reach 1 and 2. At 0.5 the first step lands on 1 and the
    /// second returns to 0. MoveNegative leads back toward the start at 0 and does nothing once
    /// there.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f, 1f)]  // a unit toward the target
    [InlineData(0.5f, 1f, 0f, 0f)]  // less than a unit left: it overshoots by the rest, and the next call comes back
    [InlineData(0f, 0f, 0f, 0f)]    // at the target: nothing
    public void An_incremental_mover_steps_a_unit_toward_its_target(float target, float first, float second, float back)
    {
        Room("H..");
        var t = new SceneObject("target").Transform;
        t.Position = new Vector3(target, 0, 0);
        var o = new SceneObject("mover");
        o.SetActive(false);
        var m = o.AddComponent<IncrementalMovement>();
        m.target = t;
        o.SetActive(true);
        m.MovePositive();
        // Lets the step finish before the next call, which starts from where the mover stands.
        Seconds(0.2f);
        Assert.Equal(first, o.Transform.Position.X, 3);
        m.MovePositive();
        Seconds(0.2f);
        Assert.Equal(second, o.Transform.Position.X, 3);
        m.MoveNegative();
        Seconds(0.2f);
        Assert.Equal(back, o.Transform.Position.X, 3);
    }

    [Fact]
    public void A_content_stepped_toward_its_goal_runs_its_list_once_on_arrival_and_stops()
    {
        var g = Room("H...", "....");
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(1, -1, 0);
        var w = o.AddComponent<MoveWhenTilesMove>();
        w.move_to = g[3, -1];
        // Just the cells of the top row are watched, though the walker itself goes along the
        // second.
        w.tiles_to_check = new[] { g[0, 0], g[1, 0], g[2, 0], g[3, 0] };
        int arrived = 0;
        w.end_event.AddListener(() => arrived++);
        Frame();
        Move(g, 0, -1, MathX.Right); // a line she is not on: nothing
        Frames(10);
        Assert.Equal(1f, o.Transform.Position.X);
        // The walker needs two steps from x = 1 to 3. The other two moves check that it goes no
        // further and does not run its list again.
        for (int x = 0; x < 4; x++) { Move(g, x, 0, MathX.Right); Frames(10); }
        Assert.Equal(3f, o.Transform.Position.X);
        Assert.Equal(1, arrived);
        Assert.False(w.Enabled);
    }

    [Fact]
    public void The_paint_origin_paints_its_own_tile_first_and_each_passing_tile_once()
    {
        var g = Room("H...", "....");
        var origin = g[1, -1].SceneObject.AddComponent<PaintOrigin>();
        Frame();
        // A tile counts as painted once it has a child. GetTile covers cells whose myTile is not
        // set.
        int Painted() => g.Cells.Count(s => (s.myTile ?? s.GetTile())!.Transform.ChildCount > 0);
        Assert.Equal(1, Painted());
        Move(g, 0, -1, MathX.Right);
        Assert.Equal(2, Painted());
        // The row's tiles pass round through the origin's cell. With one painted at the start and
        // one per move, all four are done after three moves; the last two bring painted tiles
        // back, which must not get a second child.
        for (int k = 0; k < 4; k++) Move(g, 0, -1, MathX.Right);
        Assert.Equal(4, Painted());
        Assert.All(g.Cells.Select(s => (s.myTile ?? s.GetTile())!).Where(t => t.Transform.ChildCount > 0),
            t => Assert.Equal(1, t.Transform.ChildCount));
        Move(g, 0, 0, MathX.Right); // another row: nothing
        Assert.Equal(4, Painted());
    }

    [Fact]
    public void A_faded_copy_hides_when_her_move_ends_waits_and_shows_again_at_her_new_place()
    {
        var g = Room("H...", "....");
        var parent = new SceneObject("map");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var centre = new SceneObject("centre").Transform;
        var o = new SceneObject("marker");
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var sprite = o.AddComponent<SpriteRenderer>();
        var tp = o.AddComponent<TransformPosition>();
        tp.new_center = centre;
        tp.transform_yorna = true;
        // Scales the hero's offset from the centre before it is added to the parent's position:
        // she ends at x = 1, so the marker belongs at 10 + 1 * -0.5 = 9.5.
        tp.custom_mlt = -0.5f;
        tp.fade_movement = true;
        tp.change_time = 0.5f;
        Frames(3);
        Move(g, 0, 0, MathX.Right);
        Frames(3);
        Assert.True(tp.draw_again);
        // Falls within the wait of 0.5 s, when the marker is already hidden and not yet shown
        // again.
        Seconds(0.3f);
        Assert.Equal(0f, sprite.Color.A, 2);
        // Some 0.9 s in all, enough for the wait and the fade back in at the new place.
        Seconds(0.6f);
        Assert.Equal(1f, sprite.Color.A, 2);
        Assert.Equal(new Vector3(9.5f, 0, 0), o.Transform.Position);
    }
}
