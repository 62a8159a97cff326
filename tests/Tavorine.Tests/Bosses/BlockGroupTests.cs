/*
 * Drives block groups through Interaction, which lifts a group when none is carried and otherwise
 * tries to put the carried one down. Each test draws a room with Blocks, makes groups from its
 * Pieces, moves the hero with Walk and reads the cells back as text with Lattice. Two pieces of
 * shared state are watched throughout: BreakStatic.current, the one carried group, and the
 * manager's forced interaction, which a carried group claims and must give back when it is put
 * down, broken or switched off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Level.Bosses;
using Tavorine.Shell.Assist;

namespace Tavorine.Tests.Bosses;

/// <summary>Block groups lifted, carried and put down: the snap, the refusals, one group at a time, the prompt and the cores.</summary>
public class BlockGroupTests : BlockGroupTest
{
    /// <summary>
    /// Halves go to the even neighbour, not away from zero: 1.5 and 2.5 both give 2, 0.5 gives 0
    /// and -1.5 gives -2.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Snaps => new()
    {
        // where the piece stands from the hero when she lifts it, and where it hangs under the carrier
        { "a half down-right", 0.5f, -1.5f, 0f, -2f },
        { "halves upward", 1.5f, 0.5f, 2f, 0f },
        { "two and a half goes to two", 2.5f, -0.5f, 2f, 0f },
        { "minus one and a half goes to minus two", -1.5f, 1f, -2f, 1f },
        { "whole offsets stay", 1f, -2f, 1f, -2f },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_lifted_piece_hangs_at_whole_offsets_from_the_hero_halves_going_to_the_even_number(string name, float dx, float dy, float x, float y)
    {
        // The hero stands at the origin, so a piece's position is also its offset from her.
        Blocks("H...", "..j.", "....");
        var piece = Pieces()[0];
        var g = Group(Pieces(), keep: true);
        // Moved by hand after the group is made, so that it stands off the lattice. The depth of
        // 0.3 must be gone after the lift, since the expected local position has a Z of zero.
        piece.Transform.Position = V(dx, dy) + new Vector3(0, 0, 0.3f);

        g.Interaction();

        Assert.True(g.IsCarried, name);
        Assert.Same(g.custom_parent, piece.Transform.Parent);
        Assert.True(V(x, y) == piece.Transform.LocalPosition, $"{name}: {piece.Transform.LocalPosition}");
    }

    [Fact]
    public void Cells_that_travel_with_the_pieces_are_refused_over_other_cells_and_laid_where_there_were_none()
    {
        // The lower row has cells at x 0 to 3 and none at 4 and 5. The pieces hang at offsets (0,
        // -1) and (1, -1) from the hero.
        Blocks("H.....",
               "jj..  ");
        var pieces = Pieces();
        var g = Group(pieces, keep: false);
        var look = pieces[0].rendererContenido!;
        int order = look.SortingOrder;

        g.Interaction();
        // With keep false the two cells leave the lattice together with their pieces.
        Assert.Equal(new[] { "H.....", "  ..  " }, Lattice(0, 0, 6, 2));
        Assert.Equal(order + 1, look.SortingOrder);
        Assert.Equal(new[] { LineOn, Pick }, OneShots().TakeLast(2));

        Walk(MathX.Right, MathX.Right, MathX.Right);
        Frame();
        // The look is displaced under its parent while carried; putting the group down must bring
        // it back to zero, as checked below.
        Assert.NotEqual(Vector3.Zero, pieces[0].renderer_parent!.LocalPosition);
        // With the hero at x 3 the pieces hang over x 3 and 4. The cell at 3 is taken, and that
        // one clash refuses the whole group and marks one wrong spot.
        g.Interaction();
        Assert.True(g.IsCarried);
        Assert.Equal(1, WrongSpots());
        Assert.Equal(Refused, OneShots()[^1]);

        // One step on, the pieces hang over x 4 and 5, where there are no cells, so both cells can
        // be laid.
        Walk(MathX.Right);
        g.Interaction();
        Assert.False(g.IsCarried);
        Assert.Null(BreakStatic.current);
        Assert.Equal(new[] { "....H.", "  ..jj" }, Lattice(0, 0, 6, 2));
        Assert.Equal(new[] { LineOff, Place }, OneShots().TakeLast(2));
        foreach (var p in pieces)
        {
            var cell = p.mySlot!;
            Assert.Same(cell.Transform, p.Transform.Parent);
            Assert.Same(G.Area.slots, cell.Transform.Parent);
            Assert.True(cell.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, p.renderer_parent!.LocalPosition);
        }
        Assert.Equal(order, look.SortingOrder);

        // the laid cells are floor like any other: the hero walks down onto the first and pushes its piece round
        Walk(MathX.Down);
        // Column 4 now has two cells, so the piece pushed down off its lower end comes in again at
        // the top.
        Assert.Equal(new[] { "....j.", "  ..Hj" }, Lattice(0, 0, 6, 2));
    }

    /// <summary>
    /// The rule turns round with the flag: pieces whose cells stay need a cell beneath them, pieces
    /// that bring their cells need a gap with no blocker in it. In the last column the rows are
    /// joined by '|' and the hero is drawn as an empty cell.
    /// </summary>
    public static TheoryData<string, bool, string, bool, string> PutDowns => new()
    {
        // the piece hangs below the hero, she steps right: what lies under the piece then, and what is left
        { "cells stay: over a cell", true, "j.", false, "..|.j" },
        { "cells stay: over no cell", true, "j ", true, "..|. " },
        { "cells travel: over a cell", false, "j.", true, "..| ." },
        { "cells travel: over no cell", false, "j ", false, "..| j" },
        { "cells travel: over a put-down blocker", false, "jb", true, "..|  " },
    };

    [Theory]
    [MemberData(nameof(PutDowns))]
    public void A_put_down_is_refused_where_a_piece_would_land_wrong_and_the_group_stays_carried(string name, bool keep, string below, bool refused, string after)
    {
        // The letter b is no legend symbol here: it becomes a gap, and a collider on the blocker
        // layer is set over that gap at (1, -1), where the piece will hang.
        Blocks("H.", below.Replace('b', ' '));
        if (below.Contains('b'))
        {
            var blocker = new SceneObject("Blocker") { Layer = BreakStatic.PutDownBlockerLayer };
            blocker.Transform.Position = V(1, -1);
            blocker.AddComponent<BoxCollider>();
        }
        var g = Group(Pieces(), keep);
        g.Interaction();
        Walk(MathX.Right);

        g.Interaction();

        Assert.True(refused == g.IsCarried, name);
        Assert.True((refused ? 1 : 0) == WrongSpots(), name);
        // Checked both ways: the refusal sound must come last after a refusal and must not after a
        // put-down.
        Assert.True(refused == (OneShots()[^1] == Refused), name);
        Assert.True(after == string.Join("|", Lattice(0, 0, 2, 2)).Replace('H', '.'), $"{name}: {string.Join("|", Lattice(0, 0, 2, 2))}");
    }

    [Fact]
    public void One_group_is_carried_at_a_time_and_a_group_gone_from_play_no_longer_counts_as_carried()
    {
        Blocks("H.j.j");
        var pieces = Pieces();
        var a = Group(new[] { pieces[0] }, keep: true, name: "A");
        var b = Group(new[] { pieces[1] }, keep: true, name: "B");

        a.Interaction();
        // Asked while A is carried, so B's piece must stay in its cell.
        b.Interaction();
        Assert.Same(a, BreakStatic.current);
        Assert.Same(G[4, 0], pieces[1].mySlot);

        // breaking the group on the grid leaves the carried one as it is
        b.Destroy();
        Assert.Same(a, BreakStatic.current);
        Assert.Same(a.GetComponent<SimpleInteraction>(), Manager.forced_interaction);
        Assert.False(pieces[1].SceneObject.ActiveSelf);

        // the carried group's object goes: the next lift is not blocked by it
        a.SceneObject.SetActive(false);
        Assert.Null(BreakStatic.current);
        Assert.Null(Manager.forced_interaction);
        // Takes the piece A had lifted, so a lift works again even for a piece of the group that
        // left play.
        var c = Group(new[] { pieces[0] }, keep: true, name: "C");
        c.Interaction();
        Assert.Same(c, BreakStatic.current);
    }

    [Fact]
    public void While_carried_the_groups_own_interaction_is_the_prompt_so_she_puts_it_down_from_anywhere()
    {
        Blocks(".j....",
               "H.....");
        var g = Group(Pieces(), keep: true);
        var own = g.GetComponent<SimpleInteraction>()!;
        // The hero now stands right below the piece, and its own interaction is the prompt that
        // lifts the group.
        Walk(MathX.Right);
        Assert.Same(Pieces()[0].interaction_data, Manager.interaction);

        Tap();
        Assert.True(g.IsCarried);
        Assert.Same(own, Manager.forced_interaction);
        Assert.True(g.custom_camera!.ActiveSelf);

        Walk(MathX.Right, MathX.Right);
        Assert.Same(own, Manager.forced_interaction);
        // The piece hangs at (3, 0), away from where it was lifted, and the forced interaction
        // alone puts it down.
        Tap();
        Assert.False(g.IsCarried);
        Assert.Null(Manager.forced_interaction);
        Assert.False(g.custom_camera.ActiveSelf);
        Assert.Equal(new[] { "...j..", "...H.." }, Lattice(0, 0, 6, 2));
    }

    [Fact]
    public void A_group_without_its_own_interaction_ignores_every_prompt_while_carried_and_one_with_fixed_places_is_never_put_down()
    {
        Blocks("H.j", "...");
        // With no interaction to force, the group makes the manager ignore all prompts, and OFF
        // must lift that again.
        var g = Group(Pieces(), keep: true, own: false);
        g.Interaction();
        Assert.True(Manager.ignore_all);
        g.OFF();
        Assert.False(Manager.ignore_all);

        // The component is added in setUp, before the group's object is switched on. With it,
        // neither a tap nor OFF ends the carrying.
        var fixedPlaces = Group(Pieces(), keep: true, name: "Fixed", setUp: f => f.SceneObject.AddComponent<LastHitPosOverwrite>());
        fixedPlaces.Interaction();
        Tap();
        fixedPlaces.OFF();
        Assert.True(fixedPlaces.IsCarried);
        Assert.Same(fixedPlaces.GetComponent<SimpleInteraction>(), Manager.forced_interaction);
    }

    /// <summary>
    /// The core breaks a group at three hits but has just two events, so the breaking hit fires
    /// none, and a fourth hit on an only-event core is counted without an event.
    /// </summary>
    public static TheoryData<string, bool, bool, int, string, bool> Rams => new()
    {
        // only-event core, a carrier tagged for cores, how often the piece runs into the core; the events, broken
        { "the third hit breaks the group", false, true, 3, "hit 1,hit 2", true },
        { "two hits leave it", false, true, 2, "hit 1,hit 2", false },
        { "an only-event core never breaks it", true, true, 4, "hit 1,hit 2", false },
        { "a piece not hanging under a carrier does not count", false, false, 3, "", false },
    };

    [Theory]
    [MemberData(nameof(Rams))]
    public void A_carried_piece_run_into_a_core_is_a_hit_and_the_hit_that_reaches_the_count_breaks_its_group(
        string name, bool onlyEvent, bool tagged, int rams, string events, bool broken)
    {
        Blocks("j.....",
               "H.....");
        var piece = Pieces()[0];
        var g = Group(Pieces(), keep: true);
        if (!tagged) g.custom_parent!.SceneObject.Tag = "Untagged";
        var hits = new List<string>();
        var core = Core(2, 0, hits, events: 2, onlyEvent: onlyEvent);
        g.Interaction();

        // Brings the piece from x 0 to x 1, next to the core's zone, which spans 1.75 to 2.25.
        Walk(MathX.Right);
        // Each round takes the piece into the zone and out again, so the next entry is a new
        // contact.
        for (int i = 0; i < rams; i++) Walk(MathX.Right, MathX.Left);

        Assert.True(events == string.Join(",", hits), $"{name}: {string.Join(",", hits)}");
        Assert.True((tagged ? rams : 0) == core.current_hit, name);
        Assert.True(broken == !piece.SceneObject.ActiveSelf, name);
        Assert.True(broken == !g.IsCarried, name);
        // A broken group must release what carrying had claimed, just as a put-down does.
        if (broken)
        {
            Assert.Null(BreakStatic.current);
            Assert.Null(Manager.forced_interaction);
            Assert.False(g.custom_camera!.ActiveSelf);
        }
    }
}
