/*
 * Checks how a TurnPatrol carries its content along a route, either in answer to the hero's moves
 * or by itself in the real-time kind. Patrol attaches the component to the content at (2, -2) and
 * Route supplies the cells as child points. In the move-driven tests Settle runs frames after each
 * move until the patrol has landed, so cells and counters are read at rest. Listeners on
 * OnStartMove and OnMove count the jumps or record their frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class PatrolTests : MoveTest
{
    // the route runs along the bottom row, out of the hero's row and column
    private static readonly string[] Yard = { "H....", ".....", "..B.." };

    /// <summary>
    /// A point is parented first and placed afterwards. The route stands at the origin, so a pair
    /// such as (1, -2) is both its local and its world position.
    /// </summary>
    private static SceneObject Route(params (int X, int Y)[] cells)
    {
        var route = new SceneObject("Route");
        foreach (var (x, y) in cells)
        {
            var p = new SceneObject("Point");
            p.Transform.SetParent(route.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(x, y, 0);
        }
        return route;
    }

    private static TurnPatrol Patrol(TestGrid g, TurnPatrol.movement_type kind, SceneObject route)
    {
        var patrol = g.Content(2, -2).SceneObject.AddComponent<TurnPatrol>();
        patrol.my_movement_type = kind;
        patrol.patrol_parent = route;
        return patrol;
    }

    /// <summary>
    /// A jump can outlast the move that caused it, so both the line's movement and its block must
    /// clear. The cap lets 600 frames pass and fails at the next check instead of looping forever.
    /// </summary>
    private void Settle(TestGrid g)
    {
        int frames = 0;
        while (g.Line.on_movement || g.Line.MovementBlocked())
        {
            Assert.True(frames++ < 600, "the patrol was still jumping after 600 frames");
            Frame();
        }
    }

    /// <summary>
    /// All rows start from route index 1. In the vertical row U goes to 2, R changes nothing, two
    /// more U jump in place at the end, and three D give 1, 0 and 0.
    /// </summary>
    public static TheoryData<string, TurnPatrol.movement_type, string, string> Kinds => new()
    {
        // the case, the kind, the hero's moves, the route cell after each
        { "back and forth at every move", TurnPatrol.movement_type.turn_based, "R R R R R", "2 1 0 1 2" },
        { "right and left: the end of the route is a jump in place", TurnPatrol.movement_type.with_player_horizontal, "R R R L U D", "2 2 2 1 1 1" },
        { "up and down only", TurnPatrol.movement_type.with_player_vertical, "U R U U D D D", "2 2 2 2 1 0 0" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_patrol_steps_along_its_route_as_the_hero_moves(string name, TurnPatrol.movement_type kind, string moves, string expected)
    {
        var g = Room(Yard);
        var patrol = Patrol(g, kind, Route((1, -2), (2, -2), (3, -2)));
        int jumps = 0;
        patrol.OnMove.AddListener(() => jumps++);
        Frame();
        Assert.Equal(1, patrol.current_index); // it stands on the route's middle cell
        var seen = new List<string>();
        int steps = 0;
        foreach (var m in moves.Split(' '))
        {
            var dir = Dir(m switch { "R" => "right", "L" => "left", "U" => "up", _ => "down" });
            Move(g, 0, 0, dir);
            Settle(g);
            var cell = patrol.myContenido!.mySlot!;
            // The route's cells are at x 1, 2 and 3, so x - 1 is the route index: a patrol at x 3
            // is recorded as 2.
            seen.Add($"{(int)cell.Transform.Position.X - 1}");
            // The turn-based kind jumps at any move, the others when the move is on their own
            // axis. For the vertical kind the left side is false, so U and D match. Jumps in place
            // count too: R R R L U D gives 4.
            bool along = kind == TurnPatrol.movement_type.turn_based
                || (kind == TurnPatrol.movement_type.with_player_horizontal) == (m is "R" or "L");
            if (along) steps++;
        }
        Assert.True(expected == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
        Assert.Equal(steps, jumps);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_turn_based_patrol_on_a_route_of_one_cell_jumps_onto_its_own_cell_at_every_move()
    {
        var g = Room(Yard);
        var patrol = Patrol(g, TurnPatrol.movement_type.turn_based, Route((2, -2)));
        int jumps = 0;
        patrol.OnMove.AddListener(() => jumps++);
        for (int i = 0; i < 3; i++)
        {
            Move(g, 0, 0, Dir("right"));
            Settle(g);
        }
        Assert.Equal(3, jumps);
        Assert.Same(patrol.myContenido, g[2, -2].myContenido);
    }

    [Fact]
    public void A_real_time_patrol_starts_its_next_step_in_the_first_frame_after_one_ends()
    {
        var g = Room(Yard);
        var patrol = Patrol(g, TurnPatrol.movement_type.real_time, Route((1, -2), (2, -2), (3, -2)));
        var ends = new List<long>();
        var starts = new List<long>();
        patrol.OnStartMove.AddListener(() => starts.Add(Host.FrameCount));
        patrol.OnMove.AddListener(() => ends.Add(Host.FrameCount));
        Frames(60);
        Assert.True(ends.Count >= 3, $"{ends.Count} steps in a second");
        // If one step ends in frame 20, the next must start in frame 21. Both bounds are needed
        // because the last step may still be running when the 60 frames are over.
        for (int i = 0; i + 1 < starts.Count && i < ends.Count; i++) Assert.Equal(ends[i] + 1, starts[i + 1]);
    }

    [Fact]
    public void A_route_of_line_points_and_a_landing_on_a_taken_cell_that_clears_it()
    {
        var g = Room("H....", ".....", "..B.B");
        var route = new SceneObject("Dots");
        var line = route.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(2, -2, 0), new Vector3(3, -2, 0), new Vector3(4, -2, 0) });
        var patrol = Patrol(g, TurnPatrol.movement_type.turn_based, route);
        patrol.chase_dots = true;
        var other = g.Content(4, -2);
        other.previous_slot = g[4, -1]; // as if it had been pushed down there
        Frame();
        Assert.Equal(0, patrol.current_index); // no children: it stands at the route's start
        Move(g, 0, 0, Dir("right"));
        Settle(g);
        Assert.Same(patrol.myContenido, g[3, -2].myContenido);
        Move(g, 0, 0, Dir("right"));
        Settle(g);
        Assert.Same(patrol.myContenido, g[4, -2].myContenido);
        Assert.Same(g[4, -1], other.mySlot); // sent back off the cell the patrol landed on
    }

    [Fact]
    public void A_patrol_without_a_route_says_so_once_and_never_jumps()
    {
        var g = Room(Yard);
        var patrol = Patrol(g, TurnPatrol.movement_type.turn_based, new SceneObject("Empty route"));
        int jumps = 0;
        patrol.OnStartMove.AddListener(() => jumps++);
        for (int i = 0; i < 3; i++)
        {
            Move(g, 0, 0, Dir("right"));
            Settle(g);
        }
        Assert.Equal(0, jumps);
        // Three moves are made, yet exactly one warning may be logged.
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("no route"));
        Assert.Same(patrol.myContenido, g[2, -2].myContenido);
    }
}
