/*
 * Checks how areas and cells appear and disappear, on small grids written as rows of text. The
 * tests follow which areas stay active when the hero is placed, what hiding and showing do to a
 * cell's tile, content and zone marking, how a cell's flags shape it once it becomes a hole, and
 * when the change effect plays. Where areas or cells are linked, the link is made before Start,
 * because the active area and the connected ones are settled by the time Start returns. Cells are
 * addressed by grid position across the areas, so g[5, 0] is the first cell of an area placed at x
 * = 5.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class AreaAndHoleTests : GridTest
{
    /// <summary>
    /// The grid is returned before Start so that a test can still add a link. The cells lie at x =
    /// 0 and 1 in A, 5 and 6 in B, 10 and 11 in C.
    /// </summary>
    private TestGrid ThreeAreas() => new TestGrid()
        .AddArea("A", new[] { "H." })
        .AddArea("B", new[] { "B." }, new Vector3(5, 0, 0))
        .AddArea("C", new[] { ".." }, new Vector3(10, 0, 0));

    [Fact]
    public void Placing_the_hero_makes_her_area_active_and_every_other_area_switches_off()
    {
        var changes = new List<(Area? Old, Area New)>();
        // Subscribing before Start matters: the first change, from no area to A, happens while the
        // grid starts and is part of the expected list.
        Area.OnAreaChange += (o, n) => changes.Add((o, n));
        var g = ThreeAreas().Start();
        var (a, b, c) = (g.Areas[0], g.Areas[1], g.Areas[2]);
        Assert.Same(a, Area.active_area);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.False(a.currently_loading);

        // the hero arrives in C (present while it is connected, as it is after a move through a link)
        c.SceneObject.SetActive(true);
        // C starts at x = 10, so 11 is its second cell. Moving the transform alone is not the step
        // under test; PlaceHere is what makes C the active area.
        g.Hero!.Transform.Position = new Vector3(11, 0, 0);
        g.Hero.PlaceHere();
        Assert.Same(c, Area.active_area);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(new (Area?, Area)[] { (null, a), (a, c) }, changes);
    }

    [Fact]
    public void A_connected_area_stays_present_with_its_cells_hidden()
    {
        var g = ThreeAreas();
        // Joins the last cell of A to the first cell of B. That connection keeps B present after
        // Start, while C, which has no link, is switched off.
        g.Link(1, 0, MathX.Right, 5, 0);
        g.Start();
        var b = g.Areas[1];
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.True(b.area_is_hidden);
        var cell = g[5, 0];
        Assert.True(cell.hidden);
        Assert.Equal(0f, cell.myTile!.GetRenderer()!.Color.A);
        Assert.True(g.Content(5, 0).is_hidden);
        Assert.False(cell.zone_child_slot!.ActiveSelf);
        Assert.False(g.Areas[2].SceneObject.ActiveSelf);
        // still part of the grid for line walks through the link
        Assert.Equal(4, SlotUtils.GetEntireLine(MathX.Right, g[0, 0], false).Count);
    }

    [Fact]
    public void Showing_a_cell_brings_back_tile_content_and_zone_marking_unless_its_flags_keep_them_off()
    {
        var g = TestGrid.Build("HB..");
        var (plain, bridge, kept, raft) = (g[1, 0], g[2, 0], g[3, 0], g[0, 0]);
        foreach (var s in g.Cells) s.Hide();
        Assert.True(g.Content(1, 0).is_hidden);
        // The flags are set only after all the cells have been hidden, so the differences checked
        // below come from Show alone.
        bridge.has_bridge = true;
        kept.hidden_but_active = true;
        raft.is_raft_slot = true;
        // Hide leaves a raft cell's marking on, so it is switched off by hand here; otherwise the
        // last check could not tell whether Show leaves it alone.
        raft.zone_child_slot!.SetActive(false);
        foreach (var s in g.Cells) s.Show();

        Assert.False(plain.hidden);
        Assert.False(g.Content(1, 0).is_hidden);
        Assert.Equal(1f, plain.myTile!.GetRenderer()!.Color.A);
        Assert.True(plain.zone_child_slot!.ActiveSelf);
        Assert.False(bridge.zone_child_slot!.ActiveSelf);
        Assert.True(kept.hidden);
        Assert.False(raft.zone_child_slot.ActiveSelf);
    }

    [Fact]
    public void Hiding_a_cell_takes_its_wrap_effect_away_and_leaves_the_zone_marking_of_a_raft_cell_or_one_kept_off()
    {
        var g = TestGrid.Build("HB..");
        var (plain, kept, raft) = (g[1, 0], g[2, 0], g[3, 0]);
        var effect = new SceneObject("loop effect");
        effect.Transform.SetParent(plain.Transform, keepWorld: false);
        plain.currentLoopParticles = effect.AddComponent<ParticleEmitter>();
        kept.disable_zone_child = true;
        raft.is_raft_slot = true;
        foreach (var s in g.Cells) s.Hide();
        // One frame passes before the effect is checked, so that its removal can take effect.
        Frame();

        Assert.False(effect.IsAlive());
        Assert.True(plain.hidden);
        Assert.Equal(0f, plain.myTile!.GetRenderer()!.Color.A);
        Assert.True(g.Content(1, 0).is_hidden);
        Assert.False(plain.zone_child_slot!.ActiveSelf);
        // The marking of both cells was on before Hide and is still on, so these flags make Hide
        // leave it as it is rather than switch it off.
        Assert.True(kept.zone_child_slot!.ActiveSelf);
        Assert.True(raft.zone_child_slot!.ActiveSelf);
    }

    [Fact]
    public void After_a_move_a_cell_hides_in_an_away_area_or_as_a_kept_active_hole_and_shows_again_in_the_active_area()
    {
        var g = new TestGrid().AddArea("A", new[] { "H.." }).AddArea("B", new[] { "." }, new Vector3(5, 0, 0));
        g.Link(2, 0, MathX.Right, 5, 0);
        g.Start();
        var away = g[5, 0];
        // Sets only the field, without calling Show. ClearAfterMovement then has to hide the cell
        // again because B is not the active area.
        away.hidden = false;
        away.ClearAfterMovement();
        Assert.True(away.hidden);

        var here = g[1, 0];
        here.Hide();
        here.ClearAfterMovement();
        Assert.False(here.hidden);
        // In the active area the same call has just shown this cell; with the flag set it hides
        // it, so the flag outweighs the area.
        here.hidden_but_active = true;
        here.ClearAfterMovement();
        Assert.True(here.hidden);
    }

    /// <summary>
    /// The name dark matches none of the flag checks in the test, so that row describes a hole with
    /// no flag set. For hidden_no_shadow the alpha stays 1 because the renderer is disabled instead
    /// of faded.
    /// </summary>
    public static TheoryData<string, bool, float, string, bool> HoleLooks => new()
    {
        // flag, collider stays on, tile alpha, tile material, zone marking stays on
        { "hidden_but_active", true, 0f, "tiles", false },
        { "hidden_no_shadow", false, 1f, "tiles", false },
        { "static_hidden", false, 1f, "pure_static", true },
        { "dark", false, 0.25f, "tiles", true },
    };

    [Theory]
    [MemberData(nameof(HoleLooks))]
    public void A_hole_takes_the_look_its_flags_choose(string flag, bool colliderOn, float alpha, string material, bool zoneOn)
    {
        var g = TestGrid.Build("HB");
        var cell = g[1, 0];
        var box = g.Content(1, 0);
        if (flag == "hidden_but_active") cell.hidden_but_active = true;
        if (flag == "hidden_no_shadow") cell.hidden_no_shadow = true;
        if (flag == "static_hidden") cell.static_hidden = true;

        cell.ForceHidden(false);

        Assert.True(cell.completely_hidden);
        Assert.Equal(colliderOn, cell.myCollider!.Enabled);
        // The lookup by position finds a hole only while its collider is on, so of the four looks
        // only hidden_but_active can still be found this way.
        Assert.Equal(colliderOn ? cell : null, SlotUtils.GetSlot(cell.Transform.Position));
        var r = cell.myTile!.GetRenderer()!;
        Assert.Equal(flag != "hidden_no_shadow", r.Enabled);
        Assert.Equal(alpha, r.Color.A);
        Assert.Equal(material, r.SharedMaterial.Name);
        Assert.Equal(zoneOn, cell.zone_child_slot!.ActiveSelf);
        if (flag is "static_hidden" or "dark") Assert.Equal(Tavorine.Contents.Contenido.HiddenSlotTint, box.rendererContenido!.Color);
        if (flag == "hidden_but_active") Assert.True(box.is_hidden);
    }

    [Fact]
    public void A_cell_marked_as_a_hole_becomes_one_when_its_area_is_first_shown()
    {
        var g = TestGrid.Build("Ho.");
        var cell = g[1, 0];
        Assert.True(cell.completely_hidden);
        // A hole made from the map's mark reads false here, so completely_hidden, not
        // force_hidden, tells whether a cell is a hole.
        Assert.False(cell.force_hidden);
        Assert.Null(SlotUtils.GetSlot(cell.Transform.Position));
        Assert.Null(g[0, 0].GetSlot(MathX.Right)); // lines end at a hole
    }

    [Fact]
    public void A_link_cell_turning_into_a_hole_hides_the_exit_markers()
    {
        // The blank at column 3 separates the cells at 2 and 4, which the link then joins.
        var g = new TestGrid().AddArea("A", new[] { "H.. ." });
        var link = g.Link(2, 0, MathX.Right, 4, 0);
        g.Start();
        Frame();
        g[2, 0].ForceHidden(false);
        Assert.False(link.exit1!.ActiveSelf);
    }

    [Fact]
    public void The_change_effect_plays_its_sound_and_puff_unless_the_cell_is_far_off_screen_or_told_not_to()
    {
        var g = TestGrid.Build("H.");
        var camObject = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 1f;
        var cell = g[1, 0];
        // Counts the children of the area's scenery, where each puff is placed. No frame is
        // stepped during the test, so earlier puffs stay in the count and a refused effect leaves
        // it unchanged.
        int puffs() => g.Area.scenery!.ChildCount;

        cell.ExecuteChangeAnimation();
        Assert.Equal(1, puffs());
        Assert.Equal(new[] { "event:/SFX/tile_appear" }, OneShots());

        camObject.Transform.Position = new Vector3(1 - 19.9f, 0, -10); // off screen, 19.9 away: still plays
        cell.ExecuteChangeAnimation();
        Assert.Equal(2, puffs());
        // The cell is at x = 1 and the camera now at -19, exactly 20 apart. The effect no longer
        // plays, so the limit itself already counts as too far.
        camObject.Transform.Position = new Vector3(1 - 20f, 0, -10);
        cell.ExecuteChangeAnimation();
        Assert.Equal(2, puffs());

        // Back at the position where the first puff appeared, so only the flag can account for the
        // missing effect.
        camObject.Transform.Position = new Vector3(0, 0, -10);
        cell.ignore_toggle_animation = true;
        cell.ExecuteChangeAnimation();
        Assert.Equal(2, puffs());
    }
}
