/*
 * Sets up a small room that tests of saving can load, change and look into. The constructor writes
 * two content templates and the scene into a content copy, so an instance must exist before Load
 * asks for the scene by its path. Load runs the caller's frame, then Place seats the contents on
 * their cells. Cell and Find search whatever scenes are loaded at that moment, so they hold no
 * state and stop being useful once the room is unloaded. Disposing the instance disposes the copy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// A copy of the game's content with a small saved room as game scene 2: two boxes and a pillar that carry
/// savers, a hole cell and a stone cell with savers, and a plain door object saved by position.
///
///     b.o,      b box_b (interactable)   o hole_a (a hole)
///     .HP.      H the hero               P pillar_a (immovable)
///     B...      B box_a                  , stone_a (saves its position)
/// </summary>
internal sealed class SaveRoom : IDisposable
{
    public const string ScenePath = "scenes/save_room.json";
    /// <summary>
    /// Counted from 0 in the list of scenes given to ContentCopy, where the room's path comes
    /// third. Moving it in that list means changing this number, and the store names in the tests
    /// that end in "scene2".
    /// </summary>
    public const int BuildIndex = 2;

    private readonly ContentCopy _copy;

    public SaveRoom()
    {
        _copy = new ContentCopy("scenes/first_room.json", "scenes/grid_test.json", ScenePath);
        // The mobility is passed with its JSON quotes because Content pastes it in as it is. "si"
        // is saved as mobility 0 and the pillar's "no" as 1.
        _copy.Write("templates/contents/saved_box.json", Content("saved_box", "Box", "box", "crate", "\"si\"", interaction: true));
        _copy.Write("templates/contents/saved_pillar.json", Content("saved_pillar", "Pillar", "pillar", "pillar", "\"no\"", interaction: false));
        // The cell legend decides what the records hold: stone_a has save_position set and saves
        // its place (3, 0), while hole_a lacks it and saves zeros although it lies at (2, 0).
        _copy.Write(ScenePath, Scene);
    }

    public string Root => _copy.Root;

    /// <summary>Loads the room additively and places everything as a start does, the hero last.</summary>
    public static Scene Load(Action frame)
    {
        var op = SceneFlow.LoadAdditive(ScenePath);
        frame();
        // The operation is looked at after the frame has run. Rethrowing its error makes a broken
        // scene fail here, not later as a missing object.
        if (op.Error != null) throw op.Error;
        Place();
        return op.Scene;
    }

    /// <summary>
    /// Separate from Load so that a test can load the scene, apply saved state and place the
    /// contents afterwards. Contents are seated where their transforms stand at the time of the
    /// call.
    /// </summary>
    public static void Place()
    {
        var hero = SlotLine.instance!.mainObj!;
        // A content that already has a live slot is left where it is. The hero is skipped here
        // because it is placed below, after the others.
        foreach (var c in SceneQuery.FindAll<Contenido>())
            if (!c.mySlot.IsAlive() && c != hero) c.PlaceHere();
        hero.PlaceHere(SlotUtils.GetSlotAnyZ(hero.Transform.Position));
    }

    /// <summary>
    /// Rows of the map run downwards from y 0, so the third row is y -2: Cell(0, -2) is where box_a
    /// starts and Cell(2, -1) holds the pillar.
    /// </summary>
    public static Slot Cell(int x, int y) => SlotUtils.GetSlot(new Vector3(x, y, 0)) ?? throw new Xunit.Sdk.XunitException($"no cell at ({x}, {y})");

    public static T Find<T>(string id) where T : class
    {
        // Inactive objects are searched too, since tests switch off the door and still look it up.
        // The first object with the id decides: if it lacks a T the call throws, even if a later
        // object with the same id has one.
        foreach (var u in SceneQuery.FindAll<Tavorine.Persistence.UniqueID>(includeInactive: true))
            if (u.uniqueId == id) return u.SceneObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{id}' has no {typeof(T).Name}");
        throw new Xunit.Sdk.XunitException($"no object with id '{id}'");
    }

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// With two dollar signs, single braces stay JSON and double braces insert values. The
    /// interaction line brings its own comma, so leaving it out still gives a valid list. The
    /// UniqueID has no value here; the legend's content_fields supply it, which lets two boxes
    /// share one template.
    /// </summary>
    private static string Content(string id, string name, string tag, string sprite, string mobility, bool interaction) => $$"""
        {
          "id": "{{id}}", "name": "{{name}}", "tag": "Untagged", "layer": 14,
          "components": [
            { "type": "Contenido", "fields": { "contenido_tag": "{{tag}}", "puede_moverse": {{mobility}}, "static_outline": "@outline" } },
            { "type": "BoxCollider", "fields": { "Size": [0.9, 0.9] } },
            {{(interaction ? "{ \"type\": \"ContenidoInteraction\" }," : "")}}
            { "type": "UniqueID" },
            { "type": "ContenidoSaver" }
          ],
          "children": [
            { "id": "pivot", "name": "pivot", "children": [
              { "id": "sprite", "name": "sprite", "components": [ { "type": "SpriteRenderer", "fields": { "SpriteName": "{{sprite}}", "SortingOrder": 10 } } ] },
              { "id": "outline", "name": "outline", "active": false,
                "components": [ { "type": "SpriteRenderer", "fields": { "SpriteName": "{{sprite}}", "SortingOrder": 9 } } ] }
            ] }
          ]
        }
        """;

    // no sound controller here: it keeps its object (and so this main object) alive across scene loads
    private const string Scene = """
        {
          "objects": [
            { "id": "main", "name": "Main", "components": [
              { "type": "SlotLine", "fields": { "mainObj": "@room(1,1)#2" } },
              { "type": "CustomResources", "fields": {
                  "tiles": "tiles", "pure_static": "pure_static", "movable": "movable", "immovable": "immovable",
                  "line_material": "line_material",
                  "door_shadow": "template:templates/effects/door_shadow",
                  "state_change_anim": "template:templates/effects/state_change" } },
              { "type": "CameraFollow" }
            ] },
            { "id": "room_area", "name": "Room",
              "components": [ { "type": "Area", "fields": { "tileType": "asset:data/tiles/grass" } } ],
              "children": [
                { "id": "room_slots", "name": "0 - Slots" },
                { "name": "1 - CameraEvents" },
                { "name": "2 - Scenery" },
                { "name": "3 - Other" },
                { "name": "4 - AudioEmitters" }
              ] },
            { "id": "door", "name": "Door", "transform": { "position": [5, 0.5, 0], "rotation": 90 },
              "components": [ { "type": "UniqueID", "fields": { "uniqueId": "door_a" } }, { "type": "GameObjectSaver" } ] }
          ],
          "rooms": [
            {
              "id": "room", "kind": "grid", "parent": "@room_slots", "origin": [0, 0, 0],
              "rows": [ "b.o,", ".HP.", "B..." ],
              "legend": {
                ".": { "tiles": "data/tiles/grass" },
                "H": { "tiles": "data/tiles/grass", "content": "templates/contents/hero" },
                "b": { "tiles": "data/tiles/grass", "content": "templates/contents/saved_box", "content_fields": { "UniqueID": { "uniqueId": "box_b" } } },
                "B": { "tiles": "data/tiles/grass", "content": "templates/contents/saved_box", "content_fields": { "UniqueID": { "uniqueId": "box_a" } } },
                "P": { "tiles": "data/tiles/grass", "content": "templates/contents/saved_pillar", "content_fields": { "UniqueID": { "uniqueId": "pillar_a" } } },
                "o": { "tiles": "data/tiles/grass", "slot": { "force_hidden": true },
                       "components": [ { "type": "UniqueID", "fields": { "uniqueId": "hole_a" } }, { "type": "SlotSaver" } ] },
                ",": { "tiles": "data/tiles/stone",
                       "components": [ { "type": "UniqueID", "fields": { "uniqueId": "stone_a" } }, { "type": "SlotSaver", "fields": { "save_position": true } } ] }
              }
            }
          ]
        }
        """;
}
