/*
 * Checks falling hazards from two sides: the rule that picks the next group to drop, called as a
 * plain function, and whole fields run in a small room. Field builds a switched-off field at the
 * origin and Hazard hangs rocks under it; the test sets the groups or the template before
 * switching the field on, so its first frame sees the finished setup. A turn-based field is then
 * driven by line moves, one turn per move, and a random field by elapsed seconds. Results are read
 * from hazard turns, cells, child objects and the error log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class FallingObstacleTests : MoveTest
{
    /// <summary>
    /// Each row lists the eight groups visited from group 0. With three groups, pingpong turns at
    /// both ends without repeating them (2 is followed by 1), while loop goes from 2 straight to 0.
    /// A single group must stay on 0 in both modes.
    /// </summary>
    [Theory]
    [InlineData(FallingObstacles.behaviour_type.pingpong, 3, "0,1,2,1,0,1,2,1")]
    [InlineData(FallingObstacles.behaviour_type.loop, 3, "0,1,2,0,1,2,0,1")]
    [InlineData(FallingObstacles.behaviour_type.pingpong, 2, "0,1,0,1,0,1,0,1")]
    [InlineData(FallingObstacles.behaviour_type.pingpong, 1, "0,0,0,0,0,0,0,0")]
    [InlineData(FallingObstacles.behaviour_type.loop, 1, "0,0,0,0,0,0,0,0")]
    public void Groups_drop_in_order(FallingObstacles.behaviour_type mode, int count, string order)
    {
        var seen = new List<int>();
        int g = 0;
        // The direction lives with the caller and is passed by reference, so it has to outlast
        // each call for pingpong to know which way it was heading.
        bool up = true;
        for (int i = 0; i < 8; i++)
        {
            seen.Add(g);
            g = FallingObstacles.NextGroup(mode, g, count, ref up);
        }
        Assert.Equal(order, string.Join(",", seen));
    }

    /// <summary>A field at the origin: respawn marker on (rx, ry), a size box of w x h.</summary>
    private static FallingObstacles Field(FallingObstacles.behaviour_type mode, int rx, int ry, float w, float h, bool marker = true, bool box = true)
    {
        var o = new SceneObject("Falling field");
        // Switched off before the component goes on, so a caller can still fill in groups,
        // template and durations; the caller must switch it on itself.
        o.SetActive(false);
        if (marker) new SceneObject("respawn") { Transform = { Position = new Vector3(rx, ry, 0) } }.Transform.SetParent(o.Transform, keepWorld: true);
        if (box) new SceneObject("size") { Transform = { LocalScale = new Vector3(w, h, 1) } }.Transform.SetParent(o.Transform, keepWorld: false);
        var f = o.AddComponent<FallingObstacles>();
        f.my_behaviour = mode;
        return f;
    }

    private static ObjectFalling Hazard(FallingObstacles field, int x, int y)
    {
        var o = new SceneObject("rock");
        o.Transform.SetParent(field.Transform, keepWorld: false);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<SpriteRenderer>();
        return o.AddComponent<ObjectFalling>();
    }

    [Fact]
    public void A_turn_based_hazard_grows_strikes_on_its_third_turn_and_starts_over()
    {
        var g = Room("H...", "....", "....");
        var field = Field(FallingObstacles.behaviour_type.turn_based, 3, -2, 4, 3);
        var rock = Hazard(field, 1, -1);
        var late = Hazard(field, 2, -1);
        // Hazards in falling1 begin on turn 1 and those in falling2 on turn 2, so late strikes
        // after the first move and rock after the second.
        field.falling1 = new[] { rock };
        field.falling2 = new[] { late };
        field.SceneObject.SetActive(true);
        Frame();
        // each hazard has its turn's look at once, whatever was made first
        Assert.Equal(new Vector3(1f / 3), rock.Transform.LocalScale);
        Assert.Equal(new Vector3(2f / 3), late.Transform.LocalScale);
        var turns = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The bottom row is empty, so this move shifts nobody and counts purely as a turn.
            Move(g, 0, -2, MathX.Right);
            turns.Add($"{rock.CurrentTurn}{late.CurrentTurn}");
        }
        Assert.Equal(new[] { "23", "31", "12", "23" }, turns);
        Assert.Equal(new Color(1, 0, 0, 1), late.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_strike_sends_the_hero_to_the_respawn_cell_without_a_slide_and_a_box_back_to_its_start()
    {
        var g = Room(".H..", "B...", "....");
        var field = Field(FallingObstacles.behaviour_type.turn_based, 3, -2, 4, 3);
        var on_hero = Hazard(field, 1, 0);
        var on_box = Hazard(field, 1, -1);
        // In falling2 both hazards start on turn 2, so one move is enough to bring them to the
        // striking turn 3.
        field.falling2 = new[] { on_hero, on_box };
        field.SceneObject.SetActive(true);
        Frame();
        var box = g.Content(0, -1);
        // the box's row moves right under the second hazard; the strike follows this move's end
        Move(g, 0, -1, MathX.Right);
        Assert.Same(g[3, -2], g.Hero!.mySlot);
        // The exact cell position straight after the move, with the line already at rest, is what
        // shows that she did not slide.
        Assert.Equal(new Vector3(3, -2, 0), g.Hero.Transform.Position);
        Assert.Same(g[0, -1], box.mySlot);
        Assert.False(g.Line.on_movement);
    }

    [Theory]
    [InlineData(false, false, "respawn marker")]
    [InlineData(true, false, "size box")]
    public void A_real_time_field_without_its_marker_or_size_box_says_so_once_and_drops_nothing(bool marker, bool box, string what)
    {
        var g = Room("H...", "....");
        var field = Field(FallingObstacles.behaviour_type.random, 3, -1, 4, 2, marker, box);
        field.prefab_falling_object = new SceneObject("rock template");
        field.prefab_falling_object.SetActive(false);
        field.SceneObject.SetActive(true);
        Seconds(1f);
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.Contains(what) && m.Contains("Falling field"));
        // With both parts missing the marker alone is reported, and one error has to do for the
        // whole second.
        Assert.Single(LogSink.Messages(LogLevel.Error));
        // The marker is the one child there can be, so a spawned rock would raise this count.
        Assert.Equal(marker ? 1 : 0, field.Transform.ChildCount);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_random_drop_on_a_cell_whose_hazard_still_lies_there_spawns_nothing()
    {
        var g = Room("H.");
        // The box is half a cell wide and high, so once the field and its children move to (1, 0)
        // that is the one cell a drop can pick.
        var field = Field(FallingObstacles.behaviour_type.random, 0, 0, 0.5f, 0.5f);
        field.Transform.Position = new Vector3(1, 0, 0);
        var template = new SceneObject("rock template");
        template.SetActive(false);
        field.prefab_falling_object = template;
        field.duration_range_min = field.duration_range_max = 0.1f;
        field.SceneObject.SetActive(true);
        // Half a second spans several waits of 0.1, which gives later drops time to meet the
        // occupied cell.
        Seconds(0.5f);
        var rocks = field.Transform.Children.Where(t => t.Name.StartsWith("rock")).ToList();
        Assert.Single(rocks);
        Assert.Equal(new Vector3(1, 0, 0), rocks[0].Position);
    }

    [Fact]
    public void A_box_standing_on_the_respawn_cell_steps_aside_for_the_struck_hero()
    {
        var g = Room(".H..", "....", "...B");
        var field = Field(FallingObstacles.behaviour_type.turn_based, 3, -2, 4, 3);
        var rock = Hazard(field, 1, 0);
        field.falling2 = new[] { rock };
        field.SceneObject.SetActive(true);
        Frame();
        var box = g.Content(3, -2);
        Move(g, 0, -1, MathX.Right);
        Assert.Same(g[3, -2], g.Hero!.mySlot);
        Assert.Same(g.Hero, g[3, -2].myContenido);
        // The link is checked from both ends: the box has a live cell other than the respawn cell,
        // and that cell names the box as its content.
        Assert.True(box.mySlot.IsAlive() && box.mySlot != g[3, -2] && box.mySlot!.myContenido == box);
    }
}
