/*
 * Loads grid rooms from scene JSON and checks the cells, tile sets, contents and links that come
 * out. Each test opens a ContentCopy for its scene file before anything is loaded, then goes
 * through SceneFlow.LoadAdditive and one Frame, after which the load must have either finished or
 * failed. Cells are then found by world position with Cell, or by ids such as r(1,0), which hold
 * column and row. Tests that look at the hero, the dump or a working link must also call StartGame
 * and step two frames first.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class GridRoomFileTests : GridTest
{
    /// <summary>
    /// The load is expected to be done one frame after the request. Asserting on op.Error here
    /// makes a broken scene fail with its load error instead of as a null somewhere later in the
    /// test.
    /// </summary>
    private Scene Load(string path)
    {
        var op = SceneFlow.LoadAdditive(path);
        Frame();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        return op.Scene;
    }

    /// <summary>
    /// The lookup goes by world position, and GetSlot answers null where no cell is found. Turning
    /// that into an exception with the coordinates keeps a missing cell from showing up as a bare
    /// null reference.
    /// </summary>
    private static Slot Cell(int x, int y) => SlotUtils.GetSlot(new Vector3(x, y, 0)) ?? throw new Xunit.Sdk.XunitException($"no cell at ({x}, {y})");

    [Fact]
    public void The_test_scene_builds_cells_with_the_tiles_of_their_zones_and_its_contents_and_link_come_alive_at_the_start()
    {
        using var content = new ContentCopy("scenes/grid_test.json");
        var scene = Load("scenes/grid_test");
        var grass = Assets.Load<TileObject>("data/tiles/grass");
        var stone = Assets.Load<TileObject>("data/tiles/stone");

        var cells = SceneQuery.FindAll<Slot>();
        Assert.Equal(28, cells.Length);
        Assert.All(cells, s => Assert.Equal(Slot.Layer, s.SceneObject.Layer));
        Assert.All(cells, s => Assert.Same(scene.FindById("meadow_area")!.GetComponent<Area>(), s.myArea));
        // Grass reaches (0, 0) through baseTileSet with no overwrite, while (6, 0) gets stone as
        // an overwrite. In both cases the tile takes the set's color and the zone child its
        // top_color.
        var g = Cell(0, 0);
        Assert.Equal("Slot", g.SceneObject.Name);
        Assert.Null(g.overwriteTileSet);
        Assert.Same(grass, g.baseTileSet);
        Assert.Equal(grass.color, g.myTile!.GetRenderer()!.Color);
        Assert.Equal("tile-grass", g.myTile.GetRenderer()!.Sprite!.Name);
        Assert.Equal(grass.top_color, g.zone_child_slot!.GetComponent<SpriteRenderer>()!.Color);
        var s = Cell(6, 0);
        Assert.Same(stone, s.overwriteTileSet);
        Assert.Equal(stone.color, s.myTile!.GetRenderer()!.Color);
        Assert.Equal(stone.top_color, s.zone_child_slot!.GetComponent<SpriteRenderer>()!.Color);

        // The contents and the link are checked after this call and two frames; the cell and tile
        // checks above need neither.
        GameMasterManager.instance!.StartGame();
        Frames(2);

        var hero = SlotLine.instance!.mainObj!;
        Assert.Same(hero, Cell(1, -2).myContenido);
        Assert.Equal(Contenido.HeroTag, hero.contenido_tag);
        Assert.Equal("box", Cell(3, -1).myContenido!.contenido_tag);
        Assert.Equal(Contenido.PuedeMoverse.no, Cell(7, -1).myContenido!.puede_moverse);
        Assert.NotNull(Area.active_area);
        // Cells (3, -2) and (6, -2) lie three units apart, so they can be neighbours only through
        // the link, and it has to work in both directions.
        Assert.Same(Cell(6, -2), Cell(3, -2).GetSlot(MathX.Right));
        Assert.Same(Cell(3, -2), Cell(6, -2).GetSlot(MathX.Left));
        var link = Cell(3, -2).GetComponent<SlotLink>()!;
        Assert.True(link.init_complete);
        Assert.NotNull(link.exit1);
        Assert.NotNull(link.exit2);
        Assert.Equal(7, SlotUtils.GetEntireLine(MathX.Right, Cell(1, -2), false).Count); // through the link
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_dump_lists_every_cell_top_row_first_with_its_tile_and_content_and_names_the_hero_and_area()
    {
        using var content = new ContentCopy("scenes/grid_test.json");
        Load("scenes/grid_test");
        GameMasterManager.instance!.StartGame();
        Frames(2);

        using var doc = JsonDocument.Parse(GridDump.ToJson());
        var root = doc.RootElement;
        var cells = root.GetProperty("cells").EnumerateArray().ToArray();
        Assert.Equal(28, cells.Length);
        // The pairs are (y, x), so sorting by Item1 descending and Item2 ascending gives the top
        // row first, left to right: the cell at x 3, y 0 comes before the one at x 0, y -1.
        var order = cells.Select(c => (c.GetProperty("y").GetInt32(), c.GetProperty("x").GetInt32())).ToArray();
        Assert.Equal(order.OrderByDescending(p => p.Item1).ThenBy(p => p.Item2), order);
        var first = cells[0];
        Assert.Equal((0, 0, 0), (first.GetProperty("x").GetInt32(), first.GetProperty("y").GetInt32(), first.GetProperty("z").GetInt32()));
        Assert.Equal("grass", first.GetProperty("tile").GetString());
        // An empty cell still writes both keys with a JSON null. GetProperty would throw if a key
        // were left out.
        Assert.Equal(JsonValueKind.Null, first.GetProperty("content").ValueKind);
        Assert.Equal(JsonValueKind.Null, first.GetProperty("tag").ValueKind);
        // Single also proves that the dump holds exactly one entry for this position.
        var pillar = cells.Single(c => c.GetProperty("x").GetInt32() == 7 && c.GetProperty("y").GetInt32() == -1);
        Assert.Equal("stone", pillar.GetProperty("tile").GetString());
        Assert.Equal("pillar", pillar.GetProperty("tag").GetString());
        Assert.Equal("Pillar", pillar.GetProperty("content").GetString());
        Assert.Equal(1, root.GetProperty("hero").GetProperty("x").GetInt32());
        Assert.Equal(-2, root.GetProperty("hero").GetProperty("y").GetInt32());
        Assert.Equal("Meadow", root.GetProperty("area").GetString());
        Assert.Equal(0, root.GetProperty("scene").GetInt32());

        // The file goes inside the content copy's folder. ToJson is called again after Write, so
        // the comparison also requires two dumps of an unchanged grid to be identical text.
        var path = Path.Combine(content.Root, "dump.json");
        GridDump.Write(path);
        Assert.Equal(GridDump.ToJson(), File.ReadAllText(path));
    }

    [Fact]
    public void A_legend_may_add_components_to_a_cell_set_its_fields_and_set_fields_of_its_content()
    {
        using var content = new ContentCopy("scenes/r.json");
        // Rows run downward from the origin: row 0, "aE", lies at y 5 and row 1, "ow", at y 4.
        // That makes E the cell r(1,0), o the cell r(0,1) and w the cell r(1,1).
        content.Write("scenes/r.json", """
            { "objects": [ { "id": "area", "components": [ { "type": "Area", "fields": { "tileType": "asset:data/tiles/sand" } } ],
                             "children": [ { "id": "cells" }, {}, {}, {}, {} ] } ],
              "rooms": [ { "id": "r", "kind": "grid", "parent": "@cells", "origin": [0, 5],
                "rows": [ "aE", "ow" ],
                "legend": {
                  "a": { },
                  "E": { "tiles": "data/tiles/wood", "content": "templates/contents/box",
                         "content_fields": { "Contenido": { "contenido_tag": "crate" } },
                         "components": [ { "type": "SlotEvent" } ] },
                  "o": { "slot": { "force_hidden": true, "static_hidden": true } },
                  "w": { "tiles": "data/tiles/sand", "slot": { "act_like_immovable": true } } } } ] }
            """);
        var scene = Load("scenes/r");
        var sand = Assets.Load<TileObject>("data/tiles/sand");
        var e = scene.FindById("r(1,0)")!;
        Assert.NotNull(e.GetComponent<SlotEvent>());
        // The box standing on r(1,0) is found under the cell's id with the suffix #2, and its tag
        // comes from content_fields rather than from the template.
        Assert.Equal("crate", scene.FindById("r(1,0)#2")!.GetComponent<Contenido>()!.contenido_tag);
        Assert.Equal("wood", e.GetComponent<Slot>()!.baseTileSet!.Name);
        // The legend entry for 'a' is empty, so this cell falls back to the tileType of the Area
        // above it.
        Assert.Same(sand, scene.FindById("r(0,0)")!.GetComponent<Slot>()!.baseTileSet);
        var w = scene.FindById("r(1,1)")!.GetComponent<Slot>()!;
        Assert.Null(w.overwriteTileSet); // sand is the area's own zone
        Assert.True(w.act_like_immovable);
        var hole = scene.FindById("r(0,1)")!.GetComponent<Slot>()!;
        Assert.True(hole.force_hidden && hole.static_hidden);
        Assert.Equal(new Vector3(0, 4, 0), hole.Transform.Position);
    }

    /// <summary>
    /// Each pair is the inside of a legend object and a fragment that the error message must
    /// contain. The legend part is pasted between braces as it stands, so it has to be valid JSON
    /// there.
    /// </summary>
    public static TheoryData<string, string> BadLegends => new()
    {
        { "\"a\": \"templates/contents/box\"", "room 'r', row 0, column 0: legend 'a' of a grid room must be an object" },
        { "\"a\": { \"tile\": \"data/tiles/grass\" }", "room 'r', row 0, column 0: legend 'a': unknown key 'tile'" },
        { "\"a\": { \"tiles\": \"data/tiles/lava\" }", "room 'r', row 0, column 0: legend 'a': tile set 'data/tiles/lava'" },
        { "\"a\": { \"components\": [ { \"type\": \"Nothing\" } ] }", "unknown component type 'Nothing'" },
        { "\"a\": { \"content\": \"templates/contents/box\", \"content_fields\": { \"SlotLink\": {} } }", "the content has no SlotLink component" },
        { "\"a\": { \"slot\": { \"hidden_butactive\": true } }", "did you mean 'hidden_but_active'?" },
    };

    [Theory]
    [MemberData(nameof(BadLegends))]
    public void A_bad_legend_is_refused_with_the_file_the_room_and_the_place(string legend, string expected)
    {
        using var content = new ContentCopy("scenes/bad.json");
        // A room of one cell puts the faulty entry at row 0, column 0, the place named in the
        // first three expected messages.
        content.Write("scenes/bad.json", "{ \"rooms\": [ { \"id\": \"r\", \"kind\": \"grid\", \"rows\": [\"a\"], \"legend\": { " + legend + " } } ] }");
        // Load cannot be used here, because it asserts that there is no error.
        var op = SceneFlow.LoadAdditive("scenes/bad");
        Frame();
        Assert.NotNull(op.Error);
        Assert.Contains("scenes/bad.json", op.Error!.Message);
        Assert.Contains(expected, op.Error.Message);
        // A refused room must leave nothing behind, so inactive cells are searched for too.
        Assert.Empty(SceneQuery.FindAll<Slot>(includeInactive: true));
    }
}
