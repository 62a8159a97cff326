/*
 * Plays fishing on small grids and compares the rope's records: the cells held on the grid, the
 * spot's own slots and dirs lists, and the points of its line renderers. Spot builds rod, reel and
 * first segment; StartFish ties the hero to them, and Step moves the line she stands on and runs a
 * frame. A step away lays down rope, a step straight back winds it in, crossing the grid's edge
 * opens a second segment, and enough steps catch the fish. The last tests end fishing early and
 * look for cells left held.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>A fishing rope that holds the hero's path cell by cell, winds in, wraps round the grid and catches.</summary>
public class FishingTests : MoveTest
{
    /// <summary>A spot on (x, y) whose reel stands half a cell to its right (towards the water).</summary>
    private static Fish Spot(int x, int y, int catchAt = 100, string name = "Spot")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var rod = new SceneObject("rod");
        rod.Transform.SetParent(o.Transform, keepWorld: false);
        var rodSprite = rod.AddComponent<SpriteRenderer>();
        // The reel must stay the second child, since the edge test fetches it with GetChild(1) to
        // move it. Its side of the spot decides which first move counts as towards the rod.
        var reel = new SceneObject("reel");
        reel.Transform.SetParent(o.Transform, keepWorld: false);
        reel.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var seg = new SceneObject("line 0");
        seg.Transform.SetParent(reel.Transform, keepWorld: false);
        seg.AddComponent<LineRenderer>();
        var fish = o.AddComponent<Fish>();
        // The default of 100 lies above the 60 moves of the random walk, so that walk cannot end
        // in a catch.
        fish.max_movement_count = catchAt;
        fish.rod_sprite = rodSprite;
        var emitterObj = new SceneObject("tension");
        fish.tension_emitter = emitterObj.AddComponent<SoundEmitter>();
        return fish;
    }

    /// <summary>
    /// Sorting the positions as text removes the grid's own order, so the result can be compared
    /// with the rope's slots sorted the same way. An empty string means no cell is held.
    /// </summary>
    private static string Held(TestGrid g) => string.Join(" ", g.Cells.Where(c => c.act_like_immovable).Select(P).OrderBy(s => s));

    private static string P(Slot s) => $"{s.Transform.Position.X},{s.Transform.Position.Y}";

    private static string Pts(LineRenderer l) => string.Join(" ", Enumerable.Range(0, l.PositionCount).Select(i => l.GetPosition(i)).Select(p => $"{p.X},{p.Y}"));

    private void Step(TestGrid g, string dir)
    {
        // Her cell is read afresh for each step, so the walk follows her across the grid's edge
        // and stays right after a refused move.
        var at = g.Hero!.mySlot!.Transform.Position;
        Move(g, (int)at.X, (int)at.Y, Dir(dir));
        Frame();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void After_every_move_of_a_random_walk_while_fishing_the_held_cells_are_exactly_the_ropes_cells(int seed)
    {
        var g = Room(".....", "..B..", "..H..", ".....", "P....");
        var spot = Spot(2, -2);
        Frame();
        spot.StartFish();
        var random = new Random(seed);
        string[] ways = { "right", "left", "up", "down" };
        int refused = 0;
        SlotLine.OnMovementCancelled += _ => refused++;
        // The way back is the reverse of the last entry in dirs. With no rope out there is nothing
        // to wind in, so the step is one of the four directions at random.
        for (int k = 0; k < 60; k++)
        {
            // half the time straight back along the rope, which winds it in
            string dir = spot.dirs.Count > 0 && random.Next(2) == 0
                ? ways.First(w => MathX.SameDirection(Dir(w), -spot.dirs[^1]))
                : ways[random.Next(4)];
            Step(g, dir);
            Assert.Equal(string.Join(" ", spot.slots.Select(P).OrderBy(s => s)), Held(g));
            // The rope may not hold a cell twice, and each held cell pairs with the direction she
            // left it in, which is what makes winding back possible.
            Assert.Equal(spot.slots.Count, spot.slots.Distinct().Count());
            Assert.Equal(spot.slots.Count, spot.dirs.Count);
        }
        // A walk without a refusal would not have tried the case where the rope must stay as it
        // is, so such a seed fails instead of passing unnoticed.
        Assert.True(refused > 0, "the walk never had a move refused");
        Assert.True(g.Line.is_fishing);
    }

    [Fact]
    public void A_refused_step_back_keeps_the_ropes_last_cell_held()
    {
        var g = Room("H.P", "...");
        var spot = Spot(0, 0);
        Frame();
        spot.StartFish();
        Step(g, "down"); // out: 0,0 held
        Assert.Equal("0,0", Held(g));
        // The flag sits on the cell she would step back into. If the rope wound in on the attempt
        // and not on the completed move, 0,0 would be let go while she still stands on 0,-1.
        g[0, 0].blocked_direction.down = true; // a one-way arrow shuts the way back
        Step(g, "up");
        Assert.Equal("0,0", Held(g));
        Assert.Single(spot.slots);
    }

    [Fact]
    public void The_first_move_towards_the_rod_is_refused_and_three_out_and_three_back_leave_a_rope_from_reel_to_hero()
    {
        var g = Room(".......", "...H...", ".......");
        var spot = Spot(3, -1);
        Frame();
        spot.StartFish();
        Assert.True(g.Line.is_fishing);
        Step(g, "right"); // towards the reel
        Assert.Same(g.Hero, g[3, -1].myContenido);
        Assert.Empty(spot.slots);
        Step(g, "left");
        Step(g, "left");
        Step(g, "down");
        // The cells she has left are held, but not the one she stands on, 1,-2. The line adds a
        // point at each end, the reel at 3.5,-1 and the hero, so three held cells make five
        // points.
        Assert.Equal("1,-1 2,-1 3,-1", Held(g));
        Assert.Equal("3.5,-1 3,-1 2,-1 1,-1 1,-2", Pts(spot.line!));
        Step(g, "up");
        Step(g, "right");
        Step(g, "right");
        Assert.Equal("", Held(g));
        Assert.Equal("3.5,-1 3,-1", Pts(spot.line!));
        Assert.Same(g.Hero, g[3, -1].myContenido);
    }

    [Fact]
    public void A_rope_across_the_grids_edge_is_two_segments_and_stepping_back_across_destroys_the_second()
    {
        var g = Room(".....", "...H.", ".....");
        var spot = Spot(3, -1);
        // Moving the reel above the spot leaves the first step to the right free; with the reel on
        // the right it would be refused.
        spot.Transform.GetChild(1).LocalPosition = new Vector3(0, 0.5f, 0); // the reel above: up is towards the rod
        Frame();
        spot.StartFish();
        Step(g, "right"); // 3,-1 -> 4,-1
        Step(g, "right"); // across the edge to 0,-1
        Assert.Equal(2, spot.lines.Count);
        // The first segment runs one cell past the edge, to 5,-1, and the second begins one cell
        // before the grid, at -1,-1, so the rope seems to leave on one side and come in on the
        // other.
        Assert.Equal("3,-0.5 3,-1 4,-1 5,-1", Pts(spot.lines[0]));
        Assert.Equal("-1,-1 0,-1", Pts(spot.lines[1]));
        Assert.StartsWith("line ", spot.lines[1].Name);
        Step(g, "right"); // on to 1,-1
        Assert.Equal("-1,-1 0,-1 1,-1", Pts(spot.lines[1]));
        Step(g, "left"); // back one
        Assert.Equal("-1,-1 0,-1", Pts(spot.lines[1]));
        // Kept before stepping back, because the segment then drops out of spot.lines and its end
        // could no longer be checked there.
        var second = spot.lines[1].SceneObject;
        Step(g, "left"); // back across the edge
        Frame();
        Assert.Single(spot.lines);
        Assert.False(second.IsAlive());
        Assert.Equal("3,-0.5 3,-1 4,-1", Pts(spot.lines[0]));
        Assert.Equal("3,-1", Held(g));
    }

    [Fact]
    public void The_tension_rises_one_to_five_and_the_sixth_step_catches_the_fish_which_lands_at_the_spot()
    {
        var g = Room("........", "H.......", "........");
        var spot = Spot(0, -1, catchAt: 6);
        var fish = Templates("templates/contents/box", 7, -2);
        // The fish is an ordinary box, switched off and away from the spot, so its later place on
        // 0,-1 can come from nothing but the catch.
        fish.SceneObject.SetActive(false);
        spot.result_object = fish.SceneObject;
        int caught = 0;
        spot.OnFishingComplete.AddListener(() => caught++);
        Frame();
        spot.StartFish();
        var values = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // The reel is on the right, so left leads away from it: the first step wraps from x =
            // 0 to x = 7, five steps reach x = 3 and the sixth x = 2. The row of eight is wide
            // enough not to meet the rope again.
            Step(g, "left");
            values.Add(spot.tension_emitter!.GetParameter(Fish.TensionParameter));
        }
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f }, values);
        Step(g, "left");
        Assert.True(spot.completed);
        Assert.False(g.Line.is_fishing);
        Assert.Equal("", Held(g));
        // The catch ends fishing and frees the cells by the end of the step, while the event, the
        // spot's switch-off and the fish's landing are given this time to follow.
        Seconds(0.4f);
        Assert.Equal(1, caught);
        Assert.False(spot.SceneObject.ActiveSelf);
        Assert.True(fish.SceneObject.ActiveSelf);
        Assert.Same(fish, g[0, -1].myContenido);
        Assert.False(g.Line.MovementBlocked());
        spot.StartFish(); // nothing once caught
        Assert.False(g.Line.is_fishing);
        // The reset has to bring back three things together: the switched-off object, the
        // completed flag and the rod's sprite.
        spot.ResetRod();
        Assert.True(spot.SceneObject.ActiveSelf);
        Assert.False(spot.completed);
        Assert.True(spot.rod_sprite!.Enabled);
    }

    private static Tavorine.Contents.Contenido Templates(string path, int x, int y) =>
        Engine.Scenes.Templates.Instantiate(path, new Vector3(x, y, 0), 0f, null).GetComponent<Tavorine.Contents.Contenido>()!;

    [Fact]
    public void A_raft_move_or_taking_another_spots_rod_stops_fishing_and_lets_go_of_the_cells()
    {
        var g = Room(".....", "..H..", ".....");
        var first = Spot(2, -1, name: "First");
        var second = Spot(0, 0, name: "Second");
        Frame();
        first.StartFish();
        Step(g, "left");
        Assert.Equal("2,-1", Held(g));
        // current_fish names the spot in charge. Starting the second stops the first and frees
        // 2,-1 within the call, although the hero stands on 1,-1 and not at the second spot.
        second.StartFish();
        Assert.False(first.on_fishing);
        Assert.True(second.on_fishing);
        Assert.Same(second, Fish.current_fish);
        Assert.Equal("", Held(g));
        Step(g, "down");
        Assert.Single(second.slots);
        g.Line.StartRoutine(g.Line.MoveRaftCoroutine(MathX.Right)); // a raft move (here without a raft: its event is enough)
        RunToEnd(g);
        Assert.False(second.on_fishing);
        Assert.False(g.Line.is_fishing);
        Assert.Equal("", Held(g));
    }

    [Fact]
    public void A_spot_switched_off_while_fishing_lets_go_of_the_hero_and_the_cells()
    {
        var g = Room(".....", "..H..", ".....");
        var spot = Spot(2, -1);
        Frame();
        spot.StartFish();
        Step(g, "left");
        // No frame runs between this and the checks, so the release has to happen within the
        // switch-off itself.
        spot.SceneObject.SetActive(false);
        Assert.False(g.Line.is_fishing);
        Assert.Equal("", Held(g));
        Assert.Null(Fish.current_fish);
    }
}
