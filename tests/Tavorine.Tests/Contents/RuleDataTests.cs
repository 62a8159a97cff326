/*
 * Loads a scene whose rule data has two mistakes and checks that they are logged as errors while
 * the room stays playable. The JSON goes into a temporary content copy, is loaded through
 * SceneFlow and started by GameMasterManager; the log is read next, and then a real slide is run
 * on the hero's row.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class RuleDataTests : MoveTest
{
    // a room whose lite assembly lists a piece that is not there and whose tied cart has no connector
    private const string BadRules = """
    {
      "objects": [
        { "id": "main", "name": "Main", "components": [
          { "type": "SlotLine", "fields": { "mainObj": "@r(0,0)#2" } },
          { "type": "GameMasterManager" }, { "type": "AudioController" }, { "type": "CameraFollow" },
          { "type": "CustomResources", "fields": { "movable": "movable", "immovable": "immovable" } } ] },
        { "id": "area", "name": "Workshop", "components": [ { "type": "Area", "fields": { "tileType": "asset:data/tiles/grass" } } ],
          "children": [ { "id": "slots", "name": "0 - Slots" }, { "name": "1 - CameraEvents" }, { "name": "2 - Scenery" },
                        { "name": "3 - Other" }, { "name": "4 - AudioEmitters" } ] },
        { "id": "lite", "name": "Gem Lite", "components": [ { "type": "ContenidoLiteAssembly", "fields": {
            "assembly_tag": "gem", "pieces": [ "@r(1,0)#2", null ], "result": "@r(3,1)#2" } } ] },
        { "id": "cart", "name": "Cart", "layer": 14, "transform": { "position": [3, 0] },
          "components": [ { "type": "Contenido" }, { "type": "BoxCollider", "fields": { "Size": [0.9, 0.9] } },
                          { "type": "DynamicCompound", "fields": { "conexiones": [] } } ],
          "children": [ { "name": "pivot", "children": [ { "name": "sprite", "components": [ { "type": "SpriteRenderer", "fields": { "SpriteName": "rail-cart" } } ] } ] } ] }
      ],
      "rooms": [ { "id": "r", "kind": "grid", "parent": "@slots",
        "rows": [ "HB..", "...B" ],
        "legend": { ".": {}, "H": { "content": "templates/contents/hero" }, "B": { "content": "templates/contents/box" } } } ]
    }
    """;

    [Fact]
    public void A_lite_list_naming_a_missing_piece_and_a_compound_without_connector_are_reported_by_scene_and_object_and_the_room_plays()
    {
        // The copy must outlive the whole test, since the scene is loaded from it; the using
        // declaration disposes of it at the end, also when an assertion fails.
        using var content = new ContentCopy("scenes/bad_rules.json");
        content.Write("scenes/bad_rules.json", BadRules);
        var op = SceneFlow.LoadAdditive("scenes/bad_rules");
        Frame();
        Assert.Null(op.Error);
        GameMasterManager.instance!.StartGame();
        Frames(2);

        var errors = LogSink.Messages(LogLevel.Error).ToArray();
        // Entries are counted from 0: the pieces are a reference to the box at (1, 0) and then
        // null, so the bad one is entry 1. The scene and object names are checked too, because
        // they tell an author where to look.
        Assert.Contains(errors, m => m.Contains("bad_rules") && m.Contains("Gem Lite") && m.Contains("missing piece (entry 1)"));
        Assert.Contains(errors, m => m.Contains("bad_rules") && m.Contains("Cart") && m.Contains("no connector"));

        var hero = SlotLine.instance!.mainObj!;
        var line = SlotLine.instance;
        // MoveInit is called directly, without the input step, so the direction is stored by hand
        // first.
        line.last_input_direction = MathX.Right;
        line.MoveInit(hero.mySlot, MathX.Right, true);
        // The limit of 60 frames turns a slide that never ends into a failed assertion instead of
        // an endless loop.
        for (int f = 0; f < 60 && line.on_movement; f++) Frame();
        Assert.Equal(1f, hero.Transform.Position.X); // the hero's row slid
        var lite = op.Scene.FindById("lite")!.GetComponent<ContenidoLiteAssembly>()!;
        // The null entry is dropped from the list, so later checks meet only the box that exists.
        Assert.Single(lite.pieces);
        // Neither mistake may leave a blocker behind, which would lock the player's input.
        Assert.Equal(0, line.movement_block_count);
    }
}
