/*
 * Checks the jumping contents SimpleJumpAway, JumpToFood and StayInArea, which leave their cell
 * for a hop and must end up linked to a cell again. Start returns while the line is still sliding,
 * for looking at the middle of a hop; Move runs the slide to its end, and Seconds then gives the
 * landing time to finish. A hop in the active area holds one movement blocker on the shared Line,
 * so movement_block_count has to be back at zero afterwards, even when the hop is cut short.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;
using Rule = Tavorine.Contents.ContenidoTrigger.trigger_struct;

namespace Tavorine.Tests.Behaviours;

public class JumperTests : MoveTest
{
    /// <summary>
    /// The component is switched off while my_type is set and then on again, so that whatever it
    /// does on being enabled sees the requested type and not the default.
    /// </summary>
    private static T Jumper<T>(Contenido c, JumpMovement.type_avoid type = JumpMovement.type_avoid.none) where T : JumpMovement, new()
    {
        c.SceneObject.Name = "Jumper";
        var j = c.SceneObject.AddComponent<T>();
        j.Enabled = false;
        j.my_type = type;
        j.Enabled = true;
        return j;
    }

    private static char At(TestGrid g, int x, int y)
    {
        var c = g[x, y].myContenido;
        return !c.IsAlive() ? '.' : c.SceneObject.Name == "Jumper" ? 'J' : Symbol(c);
    }

    private static string Row(TestGrid g, int y, int width) => new(Enumerable.Range(0, width).Select(x => At(g, x, y)).ToArray());

    [Fact]
    public void A_stay_in_place_jumper_on_the_heros_line_lands_back_on_its_own_cell_after_one_slide_holding_the_blocker_until_then()
    {
        var g = Room("H.B..", ".....");
        var j = Jumper<SimpleJumpAway>(g.Content(2, 0), JumpMovement.type_avoid.stay_in_place);
        int landed = 0;
        j.OnMove.AddListener(() => landed++);
        // Start returns mid-slide: the jumper has already let go of its cell and holds one
        // blocker. The blocker is still held after 0.1 s and gone after 0.2 s, when the slide is
        // over too.
        Start(g, g[0, 0], Dir("right"));
        Assert.True(j.moving);
        Assert.Null(j.myContenido!.mySlot);
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(0.1f);
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(0.1f);
        Assert.False(g.Line.on_movement);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(j.moving);
        // The content's slot and the slot's content are two separate references, so both
        // directions are checked.
        Assert.Same(g[2, 0], j.myContenido.mySlot);
        Assert.Same(j.myContenido, g[2, 0].myContenido);
        Assert.Equal(2, landed); // its landing and the hop's end both report
    }

    [Fact]
    public void A_move_randomly_jumper_hops_to_the_nearest_empty_cell_off_the_line()
    {
        var g = Room("H.B..", "..B..", ".....");
        var j = Jumper<SimpleJumpAway>(g.Content(2, 0), JumpMovement.type_avoid.move_randomly);
        Move(g, 0, 0, Dir("right"));
        // Move covers only the slide; the extra time lets the landing finish before the cell is
        // read.
        Seconds(0.3f);
        // right, up, left, down outward from its cell: the row's cells are passed over, the box's cell is taken
        Assert.Same(g[3, -1], j.myContenido!.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_jumper_with_no_free_cell_off_the_line_hops_in_place()
    {
        var g = Room("HBB", "BBB");
        var j = Jumper<SimpleJumpAway>(g.Content(2, 0), JumpMovement.type_avoid.move_randomly);
        Move(g, 0, 0, Dir("right"));
        Seconds(0.3f);
        Assert.True(j.myContenido!.mySlot.IsAlive());
        Assert.Equal(0, g.Line.movement_block_count);
        // All six cells start filled, by the hero, the jumper and four boxes. Six filled cells
        // less one makes 5, so nothing was lost or pushed out when the jumper came down.
        Assert.Equal(5, g.Cells.Count(s => s.myContenido.IsAlive()) - 1);
    }

    [Fact]
    public void A_jumper_in_an_inactive_area_moves_at_once_without_blocker_or_OnMove()
    {
        var g = new TestGrid().AddArea("Here", new[] { "H.." }, legend: Legend)
            .AddArea("There", new[] { "B.." }, origin: new Vector3(0, -5, 0), legend: Legend).Start();
        var j = Jumper<SimpleJumpAway>(g.Content(0, -5));
        int moved = 0;
        j.OnMove.AddListener(() => moved++);
        // The target has to be set before StartHop, which is called directly here without any line
        // move.
        j.nextSlot = g[2, -5];
        Assert.NotSame(Area.active_area, g[0, -5].myArea);
        // No frame passes between this call and the checks, so the content must reach (2, -5)
        // inside StartHop itself.
        MasterJumpMovement.Ensure().StartHop(j);
        Assert.Same(g[2, -5], j.myContenido!.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(0, moved);
    }

    /// <summary>
    /// Rows run downwards from y 0, so the jumper starts at (1, -1). With the hero at (0, -1) it
    /// tries (2, -1), then (1, 0), then (1, -2). In the diagonal case the hero is at (0, 0) and
    /// straight away is (2, -2), which a box holds. A refusal shows as the jumper still standing on
    /// (1, -1).
    /// </summary>
    [Theory]
    // hero left of it: straight away to the right; then up, then down; then a refusal
    [InlineData(new[] { ".....", "HB...", "....." }, 2, -1)]
    [InlineData(new[] { ".....", "HBB..", "....." }, 1, 0)]
    [InlineData(new[] { ".B...", "HBB..", "....." }, 1, -2)]
    [InlineData(new[] { ".B...", "HBB..", ".B..." }, 1, -1)]
    // diagonal from the hero with the straight-away cell taken: a refusal
    [InlineData(new[] { "H....", ".B...", "..B.." }, 1, -1)]
    public void Simple_jump_away_hops_away_from_the_hero_or_refuses(string[] rows, int x, int y)
    {
        var g = Room(rows);
        var j = Jumper<SimpleJumpAway>(g.Content(1, -1));
        // No line moves here, so the direction comes from where the hero stands and not from an
        // input.
        j.ForceMovement();
        Seconds(0.3f);
        Assert.Same(g[x, y], j.myContenido!.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Manual_push_steps_along_the_last_input_waits_one_slide_then_reports()
    {
        var g = Room("H....", ".B...");
        var j = Jumper<SimpleJumpAway>(g.Content(1, -1));
        int moved = 0;
        j.OnMove.AddListener(() => moved++);
        // ManualPush takes its direction from this field, so it is set first: right leads from (1,
        // -1) to (2, -1).
        g.Line.last_input_direction = Dir("right");
        j.ManualPush();
        Frame();
        // One frame in, OnMove has not fired yet; it comes within the next 0.2 s, once the wait of
        // one slide is over.
        Assert.Equal(0, moved);
        Seconds(0.2f);
        Assert.Equal(1, moved);
        Assert.Same(g[2, -1], j.myContenido!.mySlot);
    }

    // the fox (1, -1) beside its food (2, -1); the hero's row above
    private (TestGrid G, JumpToFood Fox, Contenido Food, List<string> Eaten) Fox(params string[] rows)
    {
        // The rows passed in must have a content at both (1, -1) and (2, -1).
        var g = Room(rows);
        var fox = Jumper<JumpToFood>(g.Content(1, -1));
        var trigger = fox.SceneObject.AddComponent<ContenidoTrigger>();
        trigger.trigger_events = new[] { new Rule { trigger_tag = JumpToFood.FoodTag } };
        var food = g.Content(2, -1);
        food.contenido_tag = JumpToFood.FoodTag;
        // The new name lets a test tell the food from an ordinary box that later stands on the
        // same cell.
        food.SceneObject.Name = "Food";
        var eaten = new List<string>();
        food.SceneObject.AddComponent<GenericEvent>().OnExecute.AddListener(() => eaten.Add("food event"));
        Frame();
        // The trigger looks at the neighbouring cells, matches the food by its tag and makes the
        // fox aim at that cell. The assertion below confirms the aim, without which the tests that
        // follow would prove nothing.
        trigger.CheckSurroundings();
        Assert.Same(g[2, -1], fox.nextSlot);
        return (g, fox, food, eaten);
    }

    [Fact]
    public void Food_that_stays_put_is_reached_after_the_move_its_event_runs_and_the_fox_takes_its_cell()
    {
        var (g, fox, food, eaten) = Fox("H....", ".BB..");
        // Only row 0 slides, while fox and food stand on row -1, so the aimed cell still holds the
        // food when the move ends.
        Move(g, 0, 0, Dir("right"));
        Seconds(0.3f);
        Assert.Equal(new[] { "food event" }, eaten);
        Assert.Same(g[2, -1], fox.myContenido!.mySlot);
        Assert.Same(fox.myContenido, g[2, -1].myContenido);
        Assert.False(food.SceneObject.ActiveSelf); // eaten, not left standing under the fox
        Assert.Null(fox.nextSlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Food_right_behind_the_fox_slides_with_it_and_the_aim_is_lost()
    {
        var g = Room("H....", ".BB..");
        // the food is on the left this time
        var (g2, fox, food, eaten) = (g, Jumper<JumpToFood>(g.Content(2, -1)), g.Content(1, -1), new List<string>());
        food.contenido_tag = JumpToFood.FoodTag;
        food.SceneObject.AddComponent<GenericEvent>().OnExecute.AddListener(() => eaten.Add("food event"));
        // Sets the aim directly, with no ContenidoTrigger in between.
        fox.TriggerInteraction(food);
        // The slide takes the food from (1, -1) to (2, -1) and the fox from (2, -1) to (3, -1).
        // The cell the fox aimed at no longer holds the food, so no event may run.
        Move(g2, 0, -1, Dir("right"));
        Seconds(0.3f);
        Assert.Empty(eaten);
        Assert.Same(g[3, -1], fox.myContenido!.mySlot);
        Assert.Same(g[2, -1], food.mySlot);
    }

    [Fact]
    public void An_unrelated_content_on_the_target_cell_flashes_the_fox_back_to_the_cell_it_left()
    {
        var (g, fox, food, eaten) = Fox("H.B..", ".BB..", ".....");
        // Column 2 slides down: the box goes from (2, 0) to (2, -1) and the food from (2, -1) to
        // (2, -2). The fox keeps aiming at (2, -1), meets the box there and has to return to (1,
        // -1).
        Move(g, 2, 0, Dir("down"));
        Seconds(0.3f);
        Assert.Empty(eaten);
        Assert.Same(g[1, -1], fox.myContenido!.mySlot);
        Assert.Equal("Box", g[2, -1].myContenido!.SceneObject.Name);
        Assert.Same(g[2, -2], food.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void An_aiming_fox_that_avoids_the_line_and_loses_its_aim_is_put_back_on_a_cell()
    {
        var g = Room("H....", ".BB..", ".....");
        var fox = Jumper<JumpToFood>(g.Content(2, -1), JumpMovement.type_avoid.move_randomly);
        var food = g.Content(1, -1);
        food.contenido_tag = JumpToFood.FoodTag;
        fox.TriggerInteraction(food);
        Move(g, 0, -1, Dir("right"));
        Seconds(0.3f);
        // Which cell the fox ends on is left open; what counts is that it has one and that the
        // cell points back to it.
        Assert.True(fox.myContenido!.mySlot.IsAlive());
        Assert.Same(fox.myContenido, fox.myContenido.mySlot!.myContenido);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Stay_in_area_at_its_border_plays_its_sound_and_hops_to_the_nearest_free_cell_of_its_group_off_the_line()
    {
        var g = Room("H....", "..B..", ".....");
        var stay = Jumper<StayInArea>(g.Content(2, -1));
        // The group ends at x 2, so the jumper stands on its border and the slide to the right
        // would carry it out. Directly above it, (2, 0) is free, inside the group and off the
        // moving row.
        stay.specific_slot_group = g.Cells.Where(s => s.Transform.Position.X <= 2).ToList();
        Move(g, 0, -1, Dir("right"));
        Seconds(0.3f);
        Assert.Contains(OneShots(), p => p.EndsWith("stay_in_area_sfx"));
        Assert.Same(g[2, 0], stay.myContenido!.mySlot);
        // A count of one shows that no other cell was left with a stale reference to the jumper.
        Assert.Equal(1, g.Cells.Count(s => s.myContenido == stay.myContenido));
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    // a slow slide ends after the hop: the landing waits for it, so the content behind is never pushed off
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_hop_landing_on_the_sliding_line_waits_for_the_slide_whatever_its_speed(float timeScale)
    {
        // The box at (1, 0) slides onto (2, 0), the very cell the jumper left, so a landing in the
        // middle of the slide would contest it.
        var g = Room("HBB..", ".....");
        g.Line.current_timeScale = timeScale;
        var j = Jumper<SimpleJumpAway>(g.Content(2, 0), JumpMovement.type_avoid.stay_in_place);
        Move(g, 0, 0, Dir("right"));
        Seconds(0.5f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.True(j.myContenido!.mySlot.IsAlive());
        // Hero, box and jumper must all still be on the grid, and the loop below checks that each
        // one's slot is the cell that holds it.
        Assert.Equal(3, g.Cells.Count(s => s.myContenido.IsAlive()));
        foreach (var s in g.Cells.Where(s => s.myContenido.IsAlive())) Assert.Same(s, s.myContenido!.mySlot);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    [InlineData("removed")]
    public void A_jumper_cut_off_mid_hop_gives_the_movement_blocker_back(string how)
    {
        var g = Room("H.B..", ".....");
        var j = Jumper<SimpleJumpAway>(g.Content(2, 0), JumpMovement.type_avoid.stay_in_place);
        Start(g, g[0, 0], Dir("right"));
        Frame();
        // Confirms that the hop is under way and holds its blocker; otherwise the zero at the end
        // would prove nothing.
        Assert.Equal(1, g.Line.movement_block_count);
        var c = j.myContenido!;
        // Each branch ends the hop without a landing, so the blocker has to be given back by some
        // path other than the normal one.
        if (how == "switched off") c.SceneObject.SetActive(false);
        else if (how == "destroyed") SceneObject.Destroy(c.SceneObject);
        else c.EliminarContenido();
        Seconds(0.4f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(g.Line.on_movement);
    }
}
