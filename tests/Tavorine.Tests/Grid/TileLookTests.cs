/*
 * Follows the look of a single tile through retinting, fading, turning into a hole and coming
 * back, and checks how decorations and scene markers attach to it. A tile remembers its own tint
 * and a target alpha, and each operation works out the renderer's colour from these and from the
 * zone of the cell it lies on. Some changes apply at once and others run as tweens on the
 * renderer, so many tests step time and look both midway and at the end. Hole states add flags and
 * a material swap that RevertHiddenSlot has to undo.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class TileLookTests : MoveTest
{
    /// <summary>
    /// Keeps the tile's own tint apart from the zone tint, so a test can vary one and hold the
    /// other still. The single sprite makes the face predictable.
    /// </summary>
    private static TileObject Set(Color tint, Color zone, float alpha = 1f) =>
        new() { color = tint, zone_tint = zone, alpha = alpha, sprites = new[] { SpriteRegistry.Get("tile-stone") } };

    /// <summary>
    /// Compares to three decimals, because a colour that has gone through HSV and back carries
    /// small rounding errors.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    public static TheoryData<Color, Color, float, Color> Tints => new()
    {
        // own tint, zone tint of the cell's set, its alpha: the tile keeps its value, takes the zone's hue and saturation
        { new Color(0.6f, 0.6f, 0.6f), new Color(1f, 0f, 0f), 1f, new Color(0.6f, 0f, 0f) },
        { new Color(0.2f, 0.8f, 0.4f), new Color(0f, 0f, 1f), 1f, new Color(0f, 0f, 0.8f) },
        { new Color(1f, 1f, 1f), new Color(0.5f, 1f, 0.75f), 1f, new Color(0.5f, 1f, 0.75f) },
        { new Color(0.5f, 0.5f, 0.5f), new Color(1f, 0.5f, 0f), 0.5f, new Color(0.5f, 0.25f, 0f) },
        // a zone faded to nothing has no saturation: the tile goes grey at its own value
        { new Color(0.9f, 0.3f, 0.3f), new Color(1f, 0f, 0f), 0f, new Color(0.9f, 0.9f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void On_a_cell_of_another_zone_a_tile_takes_the_zone_hue_and_saturation_at_its_own_value(Color own, Color zone, float alpha, Color expected)
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        tile.SetUp(Set(own, Color.White));
        // The white tint of the passed set is not used; only its zone tint and alpha reach the
        // tile.
        tile.UpdateTileZone(Set(Color.White, zone, alpha), true);
        AssertColor(expected, tile.GetRenderer()!.Color);

        tile.UpdateTileZone(tile.tileSet, true); // back in its own zone
        // The tile's own set has a white zone tint, which would turn (0.2, 0.8, 0.4) into the grey
        // (0.8, 0.8, 0.8). Getting the own tint back shows that the own set is not run through the
        // zone formula.
        AssertColor(own, tile.GetRenderer()!.Color);
    }

    [Fact]
    public void A_tile_sliding_into_another_zone_takes_its_hue_over_half_a_second_and_sliding_back_gives_its_own_colour()
    {
        // The comma is a stone cell at (1, -1) between two grass cells, so one step to the right
        // takes the grass tile into another zone.
        var g = Room("H..", ".,.");
        var (grassTile, stoneCell) = (g[0, -1].myTile!, g[1, -1]);
        var own = grassTile.initial_renderer_tint;
        Move(g, 0, -1, MathX.Right);
        Assert.Same(grassTile, stoneCell.myTile);
        var r = grassTile.GetRenderer()!;
        Assert.True(Tweens.IsTweening(r)); // still on its way to the zone's colour
        Seconds(0.5f);
        // The hue comes from the cell's base set. The tile still belongs to grass, and its own
        // tint supplies only the value.
        Color.ToHsv(stoneCell.baseTileSet!.zone_tint, out float zh, out float zs, out _);
        Color.ToHsv(r.Color, out float h, out float s, out float v);
        Color.ToHsv(own, out _, out _, out float ownValue);
        Assert.Equal(zh, h, 2);
        Assert.Equal(zs, s, 2);
        Assert.Equal(ownValue, v, 2);
        Assert.Equal(1f, r.Color.A);

        Move(g, 0, -1, MathX.Left);
        Seconds(0.5f);
        AssertColor(own, r.Color);
    }

    [Fact]
    public void The_tint_changes_at_once_when_discrete_and_over_half_a_second_otherwise()
    {
        var g = TestGrid.Build(".,");
        var grass = g[0, 0].myTile!;
        var stoneSet = g[1, 0].baseTileSet!;
        var r = grass.GetRenderer()!;
        var start = r.Color;

        grass.UpdateTileZone(stoneSet, false);
        // Without the discrete flag the call only starts the tween, so the colour must not jump
        // before time moves.
        Assert.Equal(start, r.Color);
        Seconds(0.25f);
        Assert.NotEqual(start, r.Color);
        Color.ToHsv(r.Color, out float midHue, out _, out _);
        // 0.25 + 0.26 = 0.51 s, just past the half second the tint takes.
        Seconds(0.26f);
        Color.ToHsv(stoneSet.zone_tint, out float h, out float s, out _);
        Color.ToHsv(r.Color, out float h2, out float s2, out float v2);
        Color.ToHsv(grass.initial_renderer_tint, out _, out _, out float ownValue);
        Assert.Equal(h, h2, 3);
        Assert.Equal(s, s2, 3);
        Assert.Equal(ownValue, v2, 3);
        // The hue sampled at the halfway point must differ from the final one, or the tint would
        // have jumped to its end early.
        Assert.NotEqual(h, midHue, 3);
        Assert.Equal(1f, r.Color.A);
    }

    [Fact]
    public void A_tile_keeps_its_target_alpha_when_retinted()
    {
        var g = TestGrid.Build(".,");
        var tile = g[0, 0].myTile!;
        // Sets the target alpha to 0. Retinting must leave it alone, or a tile hidden outside the
        // active area would reappear when its zone changes.
        tile.HideHard();
        tile.UpdateTileZone(g[1, 0].baseTileSet, true);
        Assert.Equal(0f, tile.GetRenderer()!.Color.A);
    }

    [Fact]
    public void Soft_fades_take_the_share_of_the_slide_step_still_to_go()
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        var r = tile.GetRenderer()!;
        r.Color = r.Color.WithAlpha(0.5f);
        tile.ShowSoft(); // half way: half of 0.125 s
        // From alpha 0.5 half of the way is left, so the fade takes 0.5 x 0.125 = 0.0625 s. It is
        // still running at 0.05 s and done at 0.07 s.
        Seconds(0.05f, 0.01f);
        Assert.True(r.Color.A < 1f);
        Seconds(0.02f, 0.01f);
        Assert.Equal(1f, r.Color.A);

        tile.HideSoft(false);
        // The target alpha changes at once while the renderer follows. This fade covers the whole
        // way from 1 to 0, so it needs the full 0.125 s.
        Assert.Equal(0f, tile.target_alpha);
        Seconds(0.13f);
        Assert.Equal(0f, r.Color.A);
    }

    [Fact]
    public void A_hard_show_of_a_hole_shows_a_dark_hole_faint_and_a_static_hole_whole()
    {
        var g = TestGrid.Build("..");
        var dark = g[0, 0].myTile!;
        dark.RegularHidden();
        // ShowHard keeps the tile a hole: a dark one is shown at alpha 0.25 only, while a static
        // one gets full alpha and its own material.
        dark.ShowHard();
        Assert.Equal(0.25f, dark.GetRenderer()!.Color.A);
        var stat = g[1, 0].myTile!;
        stat.StaticHidden();
        stat.ShowHard();
        Assert.Equal(1f, stat.GetRenderer()!.Color.A);
        Assert.Equal("pure_static", stat.GetRenderer()!.SharedMaterial.Name);
    }

    [Fact]
    public void The_dark_hole_look_of_a_faded_out_tile_stays_invisible()
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        tile.HideHard();
        // A dark hole normally shows at 0.25, but the target alpha is already 0 here, so the tile
        // turns black without becoming visible.
        tile.RegularHidden();
        AssertColor(new Color(0, 0, 0, 0), tile.GetRenderer()!.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hole_look_asked_during_the_dark_fade_only_marks_the_tile_and_the_fade_ends_dark(bool asStatic)
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        // Fading with true leads to the dark hole look, not to full transparency, and
        // during_to_hidden stays set until the fade ends.
        tile.HideSoft(true);
        Assert.True(tile.during_to_hidden);
        Seconds(0.05f);
        var midway = tile.GetRenderer()!.Color;
        // Only the flags may change here. Applying the look at once would jump from the midway
        // colour and kill the running tween.
        if (asStatic) tile.StaticHidden(); else tile.RegularHidden();
        Assert.True(tile.hidden);
        Assert.Equal(asStatic, tile.static_hidden);
        Assert.Equal(midway, tile.GetRenderer()!.Color); // the fade was not cut
        Assert.True(Tweens.IsTweening(tile.GetRenderer()!));
        Seconds(0.15f);
        Assert.False(tile.during_to_hidden);
        AssertColor(new Color(0, 0, 0, 0.25f), tile.GetRenderer()!.Color);
        // Even when the static look was asked for, the fade ends in the dark one: static_hidden is
        // set, but the material is not swapped.
        Assert.NotEqual("pure_static", tile.GetRenderer()!.SharedMaterial.Name);
    }

    [Fact]
    public void Back_from_a_hole_outside_the_active_area_a_tile_is_its_own_colour_but_transparent()
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        tile.StaticHidden();
        // The argument decides the alpha: false brings back the tint and the material but leaves
        // the tile transparent.
        tile.RevertHiddenSlot(false);
        Assert.False(tile.hidden);
        AssertColor(tile.initial_renderer_tint.WithAlpha(0f), tile.GetRenderer()!.Color);
        Assert.Equal("tiles", tile.GetRenderer()!.SharedMaterial.Name);
        // The tile is no longer hidden at this point, yet the call still has to raise it from
        // transparent to fully visible.
        tile.RevertHiddenSlot(true);
        AssertColor(tile.initial_renderer_tint, tile.GetRenderer()!.Color);
    }

    [Theory]
    [InlineData("UpdateTileZone")]
    [InlineData("ShowHard")]
    [InlineData("ShowSoft")]
    [InlineData("HideHard")]
    [InlineData("HideSoft")]
    [InlineData("RegularHidden")]
    [InlineData("StaticHidden")]
    [InlineData("RevertHiddenSlot")]
    public void A_tracked_tile_logs_each_look_operation_by_its_name_and_an_untracked_one_stays_quiet(string operation)
    {
        var g = TestGrid.Build(".,");
        var tile = g[0, 0].myTile!;
        // Runs the same operation twice, first untracked and then tracked, so the only difference
        // between the two logs is debug_track. The default arm stands for RevertHiddenSlot.
        void Run()
        {
            switch (operation)
            {
                case "UpdateTileZone": tile.UpdateTileZone(g[1, 0].baseTileSet, true); break;
                case "ShowHard": tile.ShowHard(); break;
                case "ShowSoft": tile.ShowSoft(); break;
                case "HideHard": tile.HideHard(); break;
                case "HideSoft": tile.HideSoft(false); break;
                case "RegularHidden": tile.RegularHidden(); break;
                case "StaticHidden": tile.StaticHidden(); break;
                default: tile.RevertHiddenSlot(true); break;
            }
        }
        // Drops anything logged while the grid was built, so the empty check speaks for the
        // operation alone.
        LogSink.Clear();
        Run();
        Assert.Empty(LogSink.Messages(LogLevel.Info));

        tile.debug_track = true;
        Run();
        // both hole looks go by the one name
        string expected = operation is "RegularHidden" or "StaticHidden" ? "HiddenSlot" : operation;
        // Exactly one entry is allowed, so an operation that relies on another one must not log
        // that one's name as well.
        Assert.Equal(new[] { expected }, LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Back_from_a_hole_a_tile_takes_its_own_sets_material_when_the_set_has_one()
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        var set = new TileObject { color = new Color(0.3f, 0.6f, 0.3f), tile_material = new Material("", "moss"), sprites = new[] { SpriteRegistry.Get("tile-grass") } };
        tile.SetUp(set);
        // The static look replaces the material, so the tile cannot simply keep "moss"; the revert
        // has to fetch it from the set again.
        tile.StaticHidden();
        Assert.Equal("pure_static", tile.GetRenderer()!.SharedMaterial.Name);
        tile.RevertHiddenSlot(true);
        Assert.Equal("moss", tile.GetRenderer()!.SharedMaterial.Name);
        AssertColor(set.color, tile.GetRenderer()!.Color);
    }

    [Fact]
    public void Decorations_fade_and_hide_with_their_tile()
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        var deco = new SceneObject("flower");
        // The flower is attached after the grid is built, so the tile has to find it later than
        // its own set-up.
        deco.Transform.SetParent(tile.Transform, keepWorld: false);
        var dr = deco.AddComponent<SpriteRenderer>();

        tile.HideHard();
        Assert.Equal(0f, dr.Color.A);
        tile.ShowHard();
        Assert.Equal(1f, dr.Color.A);
        // Hiding fades a decoration through its alpha, but a hole switches the whole object off,
        // and only the revert switches it on again.
        tile.RegularHidden();
        Assert.False(deco.ActiveSelf);
        tile.RevertHiddenSlot(true);
        Assert.True(deco.ActiveSelf);
    }

    [Fact]
    public void Turning_a_tile_over_swaps_its_faces()
    {
        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        var front = tile.GetRenderer()!.Sprite;
        tile.otherSide_sprite = SpriteRegistry.Get("tile-sand");
        // The two sprites trade places, so otherSide_sprite holds the front while the tile is
        // turned. That is why a second turn restores everything.
        tile.TurnAround();
        Assert.Equal("tile-sand", tile.GetRenderer()!.Sprite!.Name);
        Assert.Same(front, tile.otherSide_sprite);
        Assert.True(tile.is_inverted);
        tile.TurnAround();
        Assert.Same(front, tile.GetRenderer()!.Sprite);
        Assert.False(tile.is_inverted);
    }

    [Fact]
    public void Copying_a_tile_takes_its_face_set_and_tint()
    {
        var g = TestGrid.Build(".,");
        var (grass, stone) = (g[0, 0].myTile!, g[1, 0].myTile!);
        grass.CopyTile(stone);
        Assert.Same(stone.tileSet, grass.tileSet);
        Assert.Same(stone.GetRenderer()!.Sprite, grass.GetRenderer()!.Sprite);
        // The remembered tint has to be copied too, or a later return to the tile's own colour
        // would bring the old grass tint back.
        Assert.Equal(stone.initial_renderer_tint, grass.initial_renderer_tint);
    }

    [Fact]
    public void A_decoration_rides_the_tile_of_its_cell_and_switches_off_over_no_cell()
    {
        var g = TestGrid.Build("..");
        var on = new SceneObject("deco");
        on.Transform.Position = new Vector3(1, 0, 0);
        on.AddComponent<TileDetail>();
        var off = new SceneObject("stray");
        off.Transform.Position = new Vector3(7, 7, 0);
        off.AddComponent<TileDetail>();
        Frame();
        // The cell is found by position: (1, 0) has one, so the decoration becomes a child of its
        // tile, while nothing lies at (7, 7).
        Assert.Same(g[1, 0].myTile!.Transform, on.Transform.Parent);
        Assert.False(off.ActiveSelf);
    }

    [Fact]
    public void A_decoration_made_during_a_move_waits_for_the_end_pass()
    {
        var g = TestGrid.Build("..");
        g.Line.on_movement = true;
        var deco = new SceneObject("deco");
        deco.AddComponent<TileDetail>();
        Frame();
        // During a move tiles change cells, so the decoration stays without a parent until the end
        // pass is raised. It then joins the tile at its position, the origin.
        Assert.Null(deco.Transform.Parent);
        g.Line.on_movement = false;
        SlotLine.RaiseEndPass();
        Assert.Same(g[0, 0].myTile!.Transform, deco.Transform.Parent);
    }

    [Fact]
    public void After_a_move_a_cell_retints_its_new_tile_over_half_a_second_and_settles_it()
    {
        var g = TestGrid.Build(".,H");
        var (grassCell, stoneCell) = (g[0, 0], g[1, 0]);
        var tile = grassCell.myTile!;
        // Sets up by hand what a move leaves behind: the grass tile assigned to the stone cell,
        // its parent still off centre and the cell marked as moved.
        stoneCell.AsignarTile(tile);
        tile.Transform.Parent!.LocalPosition = new Vector3(0.3f, 0, 0);
        stoneCell.movement_init_slot = true;
        stoneCell.ClearAfterMovement();
        Assert.False(stoneCell.movement_init_slot);
        // The position snaps to the centre at once, while the new tint is only on its way, as the
        // running tween shows.
        Assert.Equal(Vector3.Zero, tile.Transform.Parent.LocalPosition);
        Assert.True(Tweens.IsTweening(tile.GetRenderer()!));
    }

    [Fact]
    public void A_polygon_gives_the_cells_under_it_its_tile_set_and_a_marker_gives_its_cell_its_sprite_and_set()
    {
        using var content = new ContentCopy("scenes/r.json");
        // The polygon spans x -0.2 to 1.2, so it holds the centres of cells 0 and 1 only. The
        // marker sits on cell 2, and cell 3 keeps the area's grass as the control.
        content.Write("scenes/r.json", """
            { "objects": [
                { "id": "area", "components": [ { "type": "Area", "fields": { "tileType": "asset:data/tiles/grass" } } ],
                  "children": [ { "id": "cells" }, {}, {}, {}, {} ] },
                { "id": "poly", "components": [
                    { "type": "PolygonCollider", "fields": { "Points": [[-0.2, 0.2], [1.2, 0.2], [1.2, -0.2], [-0.2, -0.2]] } },
                    { "type": "TileSetOverwrite", "fields": { "tileSet": "asset:data/tiles/stone" } } ] },
                { "id": "mark", "transform": { "position": [2, 0, 0] }, "components": [
                    { "type": "SpriteRenderer", "fields": { "SpriteName": "tile-wood" } },
                    { "type": "TileOverwrite", "fields": { "tileSet": "asset:data/tiles/sand" } } ] } ],
              "rooms": [ { "id": "r", "kind": "grid", "parent": "@cells", "rows": [ "...." ], "legend": { ".": { } } } ] }
            """);
        var op = SceneFlow.LoadAdditive("scenes/r");
        Frames(2);
        // Checked before the cells are read, because a failed load would otherwise show up as a
        // missing cell and hide its cause.
        Assert.Null(op.Error);
        Slot Cell(int x) => SlotUtils.GetSlot(new Vector3(x, 0, 0))!;
        // Joins the cell's base set, the tile's set and the sprite drawn, so one string shows
        // whether all three agree.
        string Look(int x) => $"{Cell(x).baseTileSet!.Name} {Cell(x).myTile!.tileSet!.Name} {Cell(x).myTile!.GetRenderer()!.Sprite!.Name}";

        Assert.Equal("stone stone tile-stone", Look(0));
        Assert.Equal("stone stone tile-stone", Look(1));
        Assert.Equal("sand sand tile-wood", Look(2)); // the marker's own sprite, not one of the set's
        Assert.Equal("grass grass tile-grass", Look(3));
        var mark = op.Scene.FindById("mark")!;
        // The sprite is now shown by the tile itself, so the marker's renderer must be off or it
        // would be drawn twice.
        Assert.False(mark.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Same(Cell(2).myTile!.Transform.Parent, mark.Transform.Parent);
        Assert.Equal(Assets.Load<TileObject>("data/tiles/sand").color, Cell(2).myTile!.GetRenderer()!.Color);
    }
}
