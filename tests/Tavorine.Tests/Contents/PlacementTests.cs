/*
 * Exercises how a Contenido enters, leaves and returns to grid cells. The tests build small grids
 * from text rows, where the column is x and the row counts down from y = 0, then call PlaceHere,
 * Reset or EliminarContenido and compare both ends of the link: the cell's myContenido and the
 * content's mySlot. Placements that meet a slide finish only in later frames, so those tests step
 * frames and watch movement_block_count rise and fall. The last tests turn to what a content
 * shows: material, outline, colour and flip.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class PlacementTests : GridTest
{
    [Fact]
    public void Placing_onto_an_occupied_cell_pushes_the_occupant_to_a_free_cell_before_taking_it()
    {
        // The box at (1, 0) has free cells to its right and below; the push takes (2, 0).
        var g = TestGrid.Build("HB.", "...");
        var (box, hero) = (g.Content(1, 0), g.Hero!);
        hero.PlaceHere(g[1, 0]);
        Assert.Same(hero, g[1, 0].myContenido);
        Assert.Same(box, g[2, 0].myContenido);
        Assert.Same(g[2, 0], box.mySlot);
        // A placement also renews the start cell and the previous cell, so a later Reset would
        // bring the hero back to (1, 0), not to (0, 0).
        Assert.Same(g[1, 0], hero.initialSlot);
        Assert.Same(g[1, 0], hero.previous_slot);
        Assert.Null(g[0, 0].myContenido);
    }

    [Fact]
    public void A_failed_push_leaves_the_occupant_between_cells_so_no_cell_names_a_content_that_names_another_cell()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        // Created at (5, 5), off the grid, so the flower brings no cell of its own that the box
        // could be sent to.
        var flower = Engine.Scenes.Templates.Instantiate("templates/contents/flower", new Vector3(5, 5, 0), 0f, g.Area.other)
            .GetComponent<Contenido>()!;
        flower.PlaceHere(g[1, 0]); // the grid is full: the box has nowhere to go
        Assert.Same(flower, g[1, 0].myContenido);
        Assert.Null(box.mySlot);
        // The rule to keep is that a cell naming a content is named back by it. A pushed content
        // that finds no cell must therefore drop mySlot, or it would still point at the flower's
        // cell.
        Assert.All(g.Cells, s => Assert.True(s.myContenido == null || s.myContenido.mySlot == s));
        Assert.True(LogSink.Contains("No free cell", LogLevel.Warning));
    }

    [Fact]
    public void During_a_slide_a_placement_on_the_moving_line_waits_holding_one_blocker_and_lands_on_the_cell_it_was_given()
    {
        var g = TestGrid.Build("H...B");
        var box = g.Content(4, 0);
        // Both flags are set by hand, so the cell counts as part of a sliding line although no
        // move runs and nothing but the test ends the slide.
        g.Line.on_movement = true;
        g[1, 0].on_movement_list = true;

        box.PlaceHere(g[1, 0]); // the box stands at x = 4: the cell named is not the one under it
        // While it waits the box has no cell, and the blocker it holds keeps the count at 1. Three
        // frames change nothing, because the wait ends on the slide's flag and not after a time.
        Assert.Null(box.mySlot);
        Assert.Equal(1, g.Line.movement_block_count);
        Frames(3);
        Assert.Null(g[1, 0].myContenido);

        g.Line.on_movement = false;
        Frame();
        Assert.Same(box, g[1, 0].myContenido);
        // The target is remembered from the call: looking under the box again at landing would
        // have found (4, 0).
        Assert.Same(g[1, 0], box.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Removing_a_content_while_its_placement_waits_gives_the_blocker_back_and_it_stays_out_of_play()
    {
        var g = TestGrid.Build("H..B");
        var box = g.Content(3, 0);
        g.Line.on_movement = true;
        g[1, 0].on_movement_list = true;
        box.PlaceHere(g[1, 0]);
        box.EliminarContenido();
        // The blocker must come back at the removal itself, while the line still slides. The
        // frames after the slide then show that the dropped placement does not land late.
        Assert.Equal(0, g.Line.movement_block_count);
        g.Line.on_movement = false;
        Frames(2);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Null(g[1, 0].myContenido);
    }

    [Fact]
    public void The_same_placement_in_an_area_that_is_not_active_happens_at_once()
    {
        // The second area starts at x = 5, so its row "B." covers cells (5, 0) and (6, 0).
        var g = new TestGrid().AddArea("A", new[] { "H" }).AddArea("B", new[] { "B." }, new Vector3(5, 0, 0)).Start();
        var away = g.Areas[1];
        away.SceneObject.SetActive(true);
        // These are the same flags that make a placement wait in the active area. Here they must
        // not: the box lands within the call and takes no blocker.
        g.Line.on_movement = true;
        g[6, 0].on_movement_list = true;
        var box = g.Content(5, 0);
        box.PlaceHere(g[6, 0]);
        Assert.Same(box, g[6, 0].myContenido);
        Assert.Equal(0, g.Line.movement_block_count);
        // Landing in an area that is not the active one leaves the content hidden.
        Assert.True(box.is_hidden);
    }

    [Fact]
    public void Placing_from_a_cell_that_names_another_content_leaves_that_content_its_cell()
    {
        // the box's remembered cell is (1,0), which it never claimed; the flower stands there
        var g = TestGrid.Build("HN.", "...");
        var flower = g.Content(1, 0);
        var box = Engine.Scenes.Templates.Instantiate("templates/contents/box", new Vector3(1, -1, 0), 0f, g.Area.other);
        var c = box.GetComponent<Contenido>()!;
        // A stale link is made by hand: the box names (1, 0) but the cell names the flower.
        // PlaceHere without an argument goes by position, so it finds (1, -1), and on leaving it
        // may clear the old cell only if that cell names the box.
        c.mySlot = g[1, 0];
        c.PlaceHere();
        Assert.Same(flower, g[1, 0].myContenido);
        Assert.Same(c, g[1, -1].myContenido);

        // ResetAreaPosition has to respect the same ownership, so the stale link is set up again
        // before it.
        c.mySlot = g[1, 0];
        c.ResetAreaPosition();
        Assert.Same(flower, g[1, 0].myContenido);
    }

    [Fact]
    public void Placing_the_hero_switches_her_collider_on_and_shows_her_area()
    {
        // The grid is activated without being started, so no area is active yet and the placement
        // itself has to make the hero's area the active one.
        var g = new TestGrid().AddArea("A", new[] { "H." }).Activate();
        var col = g.Hero!.GetComponent<BoxCollider>()!;
        col.Enabled = false;
        Assert.Null(Area.active_area);
        g.Hero.PlaceHere(g[1, 0]);
        Assert.True(col.Enabled);
        Assert.Same(g.Area, Area.active_area);
    }

    [Fact]
    public void Without_a_cell_under_it_a_content_is_placed_nowhere()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        // Moving the transform alone leaves the link to (1, 0) in place. PlaceHere then finds no
        // cell at (30, 30), so it must release the old one and clear the start and previous cells
        // as well.
        box.Transform.Position = new Vector3(30, 30, 0);
        box.PlaceHere();
        Assert.Null(box.mySlot);
        Assert.Null(box.initialSlot);
        Assert.Null(box.previous_slot);
        Assert.Null(g[1, 0].myContenido);
    }

    [Fact]
    public void Reset_takes_the_start_cell_and_moves_whatever_stands_there_to_the_nearest_free_cell()
    {
        var g = TestGrid.Build("HB..");
        var box = g.Content(1, 0);
        // AsignarContenido moves the box to (3, 0) but leaves its start cell at (1, 0), which is
        // what Reset relies on.
        g[3, 0].AsignarContenido(box);
        g.Hero!.PlaceHere(g[1, 0]);
        box.Reset();
        Assert.Same(box, g[1, 0].myContenido);
        // The hero left (0, 0) when she was placed, so (0, 0) and (2, 0) are both free and one
        // step away; the tie goes to (2, 0).
        Assert.Same(g.Hero, g[2, 0].myContenido);
        Assert.Equal(1, g.Area.scenery!.ChildCount); // the change effect on the start cell
    }

    /// <summary>
    /// The search for a free cell does not cross the gap at x = 3 and 4, so the pillar finds none
    /// near (1, 0). The box has just left (5, 0), and that cell serves as the fallback: the two
    /// swap places.
    /// </summary>
    [Fact]
    public void Reset_with_no_free_cell_in_reach_sends_the_occupant_to_the_cell_just_left()
    {
        // the box stands on an island at x = 5; its start (1, 0) holds the pillar and the rest is full
        var g = TestGrid.Build("HPN  B");
        var (box, pillar) = (g.Content(5, 0), g.Content(1, 0));
        box.initialSlot = g[1, 0];
        box.Reset();
        Assert.Same(box, g[1, 0].myContenido);
        Assert.Same(pillar, g[5, 0].myContenido);
        Assert.Same(g[5, 0], pillar.mySlot);
    }

    [Fact]
    public void Reset_with_nowhere_at_all_for_the_occupant_takes_it_out_of_play_with_a_warning()
    {
        var g = TestGrid.Build("HPN");
        var pillar = g.Content(1, 0);
        var box = Engine.Scenes.Templates.Instantiate("templates/contents/box", new Vector3(9, 9, 0), 0f, g.Area.other)
            .GetComponent<Contenido>()!;
        // The box stands at (9, 9) without a cell, so its Reset leaves none behind for the pillar.
        // The box still gets its start cell, and the pillar is switched off instead of sharing it.
        box.initialSlot = g[1, 0];
        box.Reset();
        Assert.Same(box, g[1, 0].myContenido);
        Assert.False(pillar.SceneObject.ActiveSelf);
        Assert.Null(pillar.mySlot);
        Assert.True(LogSink.Contains("leaves play", LogLevel.Warning));
    }

    /// <summary>
    /// With no start cell to return to, Reset ends as a removal: the object is switched off and the
    /// cell it stood on is freed.
    /// </summary>
    [Fact]
    public void Reset_without_a_start_cell_takes_the_content_out_of_play()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        box.initialSlot = null;
        box.Reset();
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Null(g[1, 0].myContenido);
    }

    [Fact]
    public void Materials_follow_mobility_and_a_partly_movable_content_has_an_immovable_material_after_a_highlight()
    {
        var g = TestGrid.Build("HBPR");
        Assert.Equal("movable", g.Content(1, 0).rendererContenido!.SharedMaterial.Name);
        var pillar = g.Content(2, 0);
        Assert.Equal("immovable", pillar.rendererContenido!.SharedMaterial.Name);
        Assert.True(pillar.static_outline!.SceneObject.ActiveSelf);
        Assert.False(g.Content(1, 0).static_outline!.SceneObject.ActiveSelf);

        var cart = g.Content(3, 0); // only horizontal: the movable material at placement
        Assert.Equal("movable", cart.rendererContenido!.SharedMaterial.Name);
        // Emptying the field shows that RegularMaterialSetup fills it again. The cart, movable
        // along one axis only, gets the immovable material here although placement gave it the
        // movable one.
        cart.immovable = null;
        cart.RegularMaterialSetup();
        Assert.NotNull(cart.immovable);
        Assert.Equal("immovable", cart.rendererContenido.SharedMaterial.Name);

        // pure_static alone changes nothing yet. With the stored material emptied, the switch to
        // immovable has to choose again, and this time the flag leads it to the "pure_static"
        // material.
        pillar.pure_static = true;
        pillar.immovable = null;
        pillar.SetMovimientoSi();
        Assert.Equal(Contenido.PuedeMoverse.si, pillar.puede_moverse);
        pillar.SetMovimientoNo();
        Assert.Equal("pure_static", pillar.rendererContenido.SharedMaterial.Name);
    }

    [Fact]
    public void A_content_without_an_outline_is_still_placed_with_a_warning()
    {
        var g = TestGrid.Build("HB.");
        var box = g.Content(1, 0);
        box.static_outline = null;
        box.PlaceHere(g[2, 0]);
        Assert.Same(box, g[2, 0].myContenido);
        Assert.True(LogSink.Contains("This object is having problems setting up materials!", LogLevel.Warning));
        // Outlines are shown on immovable contents, so hiding and showing is tried in the state
        // where a null outline would matter most.
        box.puede_moverse = Contenido.PuedeMoverse.no;
        box.HideHard();
        box.ShowHard();
        Assert.Equal(1f, box.rendererContenido!.Color.A);
    }

    [Fact]
    public void Hiding_and_showing_at_once_gives_extra_sprites_the_main_colour_and_soft_showing_a_shown_content_does_nothing()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        var extra = new SceneObject("extra").AddComponent<SpriteRenderer>();
        extra.Color = new Color(0.1f, 0.2f, 0.3f);
        box.additionalSprites = new[] { extra };
        box.rendererContenido!.Color = new Color(0.9f, 0.8f, 0.7f);
        box.HideHard();
        // Extra sprites take the main sprite's red, green and blue along with its alpha. Their own
        // colour is not kept, so showing gives them 0.9, 0.8, 0.7 and not the 0.1, 0.2, 0.3 set
        // above.
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 0f), extra.Color);
        box.ShowHard();
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 1f), extra.Color);

        // The box is fully shown, so a soft show must return without starting the bounce; after a
        // soft hide the same call does start it.
        box.ShowSoft();
        Assert.False(Tweens.IsTweening(box.renderer_parent!));
        box.HideSoft();
        Seconds(0.2f);
        Assert.Equal(0f, box.rendererContenido.Color.A);
        box.ShowSoft();
        Assert.True(Tweens.IsTweening(box.renderer_parent!)); // the bounce
        Seconds(0.2f);
        Assert.Equal(1f, box.rendererContenido.Color.A);
    }

    [Fact]
    public void The_hole_look_darkens_a_content_and_reverting_gives_back_its_colours()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        var tint = box.rendererContenido!.Color;
        box.HiddenSlot();
        Assert.Equal(Contenido.HiddenSlotTint, box.rendererContenido.Color);
        // The hole look is only a tint: it must not count as hiding, or the show and hide calls
        // would take the content for a hidden one.
        Assert.False(box.is_hidden);
        box.RevertHiddenSlot();
        Assert.Equal(tint, box.rendererContenido.Color);
    }

    [Fact]
    public void Flips_do_nothing_while_held_and_a_fade_to_nothing_of_an_invisible_content_leaves_it_in_play()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        box.hold_flip = true;
        box.Flip(true);
        Assert.False(box.rendererContenido!.FlipX);
        box.hold_flip = false;
        box.Flip(true);
        Assert.True(box.rendererContenido.FlipX);
        Assert.True(box.static_outline!.FlipX);

        // created holding its flips: it keeps facing as authored until the hold is cleared
        var holder = new SceneObject("holder");
        // The parent is inactive while the box is created, so hold_flip_awake is set before the
        // box wakes. Set after waking, it would come too late to hold the first flips.
        holder.SetActive(false);
        var held = Engine.Scenes.Templates.Instantiate("templates/contents/box", new Vector3(5, 5, 0), 0f, holder.Transform)
            .GetComponent<Contenido>()!;
        held.hold_flip_awake = true;
        holder.SetActive(true);
        held.Flip(true);
        held.FlipVertically(true);
        Assert.False(held.rendererContenido!.FlipX || held.rendererContenido.FlipY);
        // Only hold_flip is cleared; hold_flip_awake stays true, yet flips work again, so the
        // latter counts only at waking.
        held.hold_flip = false;
        held.Flip(true);
        Assert.True(held.rendererContenido.FlipX);

        // At alpha 0 there is nothing to fade, and the call must not switch the object off. The
        // same call at alpha 1 does so once the 0.1 s fade has run.
        box.rendererContenido.Color = box.rendererContenido.Color.WithAlpha(0f);
        box.CustomFadeAndDisable(0.1f);
        Seconds(0.2f);
        Assert.True(box.SceneObject.ActiveSelf);
        box.rendererContenido.Color = box.rendererContenido.Color.WithAlpha(1f);
        box.CustomFadeAndDisable(0.1f);
        Seconds(0.2f);
        Assert.False(box.SceneObject.ActiveSelf);
    }
}
