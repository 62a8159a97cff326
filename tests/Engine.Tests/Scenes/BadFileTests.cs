/*
 * Feeds broken scene, template, asset and build files to the loader and checks that each is
 * refused with a message leading to the mistake. BadFiles lists the cases, many of them built by
 * helpers that wrap a piece of JSON in a complete scene. For each case the theory writes the files
 * to temporary content, starts a single load, runs one frame and reads the error from the
 * operation. It then compares the world with a snapshot from before the load, since a failed load
 * must change nothing. A second test loads from code, where the error is thrown to the caller
 * instead.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class BadFileTests : SceneTest
{
    /// <summary>
    /// Packs one case into the four arguments of the theory, in the order of its parameters. The
    /// fragments are parts of the message that must be present. The files are pairs of path and
    /// text, so an odd number of strings would make the loop that writes them read past the end.
    /// Without extra files the array is empty and just the scene is written.
    /// </summary>
    private static object[] Case(string name, string scene, string[] fragments, params string[] files) =>
        new object[] { name, scene, fragments, files };

    // One object "door3" with a Door, plus the given component list on "g".
    private static string WithGadget(string fields) =>
        "{ \"objects\": [ { \"id\": \"door3\", \"components\": [ { \"type\": \"Door\" } ] }, { \"id\": \"plain\", \"name\": \"Plain\" }, " +
        "{ \"id\": \"g\", \"components\": [ { \"type\": \"Gadget\", \"fields\": " + fields + " } ] } ] }";

    private static string WithCall(string call) =>
        "{ \"objects\": [ { \"id\": \"d\", \"components\": [ { \"type\": \"Door\" } ] }, " +
        "{ \"id\": \"s\", \"components\": [ { \"type\": \"Switch\", \"fields\": { \"OnPress\": [ " + call + " ] } } ] } ] }";

    /// <summary>
    /// Asset file for the cases that call an operation on a data asset. It has no mistake of its
    /// own, so the error has to come from the call and is reported at the Switch field.
    /// </summary>
    private const string Tally = """{ "type": "Tally", "fields": { "count": 0 } }""";

    /// <summary>
    /// Cases lean on what this template lacks: it has no Switch and no inner object "lid", so
    /// overriding either must fail. In the room case it is the good legend entry that leaves 'X' as
    /// the only mistake.
    /// </summary>
    private const string Box = """{ "id": "box", "components": [ { "type": "Door" } ] }""";

    /// <summary>
    /// Rows, columns and list elements in the messages count from 0: "codes[1]" is the second
    /// element, and in the rows "# #" and "#X#" the X is at row 1, column 1. If the mistake is in a
    /// template or asset, the message names that file instead of blaming the scene alone. An object
    /// missing from a template is looked up in the file that uses it and no further. In the
    /// templates/canvas case the scene does have "menus", but the page is used by the canvas, so
    /// the load still fails.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        Case("malformed JSON", """{ "objects": [ { "id": "a", """, new[] { "scenes/bad.json: malformed JSON at line 1" }),
        Case("not an object", "[]", new[] { "scenes/bad.json: a scene file must be an object" }),
        Case("unknown top-level key", """{ "objets": [] }""", new[] { "scenes/bad.json: unknown key 'objets'" }),
        Case("unknown component type", """{ "objects": [ { "id": "door3", "components": [ { "type": "Dor" } ] } ] }""",
            new[] { "scenes/bad.json: object 'door3': unknown component type 'Dor'" }),
        Case("ambiguous type name", """{ "objects": [ { "id": "t", "components": [ { "type": "Twin" } ] } ] }""",
            new[] { "object 't': component type name 'Twin' is ambiguous", "Engine.Tests.Scenes.TwinsA.Twin" }),
        Case("not a component type", """{ "objects": [ { "id": "t", "components": [ { "type": "TileSet" } ] } ] }""",
            new[] { "object 't': 'TileSet' is not a component type" }),
        Case("fields not an object", """{ "objects": [ { "id": "door3", "components": [ { "type": "Door", "fields": [] } ] } ] }""",
            new[] { "object 'door3', component Door: expected an object of fields, got an array" }),
        Case("unknown field", """{ "objects": [ { "id": "door3", "components": [ { "type": "Door", "fields": { "sped": 2 } } ] } ] }""",
            new[] { "scenes/bad.json: object 'door3', component Door, field 'sped': Door has no such field (did you mean 'speed'?)" }),
        Case("wrong JSON kind", """{ "objects": [ { "id": "door3", "components": [ { "type": "Door", "fields": { "speed": "fast" } } ] } ] }""",
            new[] { "scenes/bad.json: object 'door3', component Door, field 'speed': expected a number, got \"fast\"" }),
        Case("not a whole number", WithGadget("""{ "count": 1.5 }"""), new[] { "object 'g', component Gadget, field 'count': expected a whole number, got 1.5" }),
        Case("unknown enum name", WithGadget("""{ "kind": "Stone" }"""), new[] { "field 'kind': 'Stone' is not a DoorKind (one of Wood, Iron, Glass)" }),
        Case("bad colour", WithGadget("""{ "tint": "#12" }"""), new[] { "field 'tint': expected [r, g, b]", "got \"#12\"" }),
        Case("bad list element", WithGadget("""{ "codes": [1, "x"] }"""), new[] { "field 'codes[1]': expected a whole number, got \"x\"" }),
        Case("unknown nested field", WithGadget("""{ "settings": { "levle": 2 } }"""), new[] { "field 'settings.levle': Settings has no such field (did you mean 'level'?)" }),
        Case("unreadable field type", WithGadget("""{ "table": {} }"""), new[] { "field 'table': fields of type Dictionary<String, Int32> cannot be read from files" }),
        Case("non-serialized field", WithGadget("""{ "scratch": 1 }"""), new[] { "field 'scratch': Gadget has no such field" }),
        Case("unknown reference", WithGadget("""{ "target": "@nobody" }"""), new[] { "object 'g', component Gadget, field 'target': unknown object '@nobody'" }),
        Case("reference of the wrong type", WithGadget("""{ "door": "@plain" }"""), new[] { "field 'door': '@plain' is the object 'Plain', which is not a Door" }),
        Case("component not on the object", WithGadget("""{ "door": "@plain:Door" }"""), new[] { "field 'door': object '@plain' has no Door component" }),
        Case("not a reference", WithGadget("""{ "target": "door3" }"""), new[] { "field 'target': expected a reference \"@id\"" }),
        Case("duplicate id", """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", new[] { "scenes/bad.json: duplicate object id 'a'" }),
        Case("unknown object key", """{ "objects": [ { "id": "a", "colour": "red" } ] }""", new[] { "object 'a': unknown key 'colour'" }),
        Case("layer out of range", """{ "objects": [ { "id": "a", "layer": 40 } ] }""", new[] { "object 'a': 'layer' must be a whole number 0..31, got 40" }),
        Case("bad transform", """{ "objects": [ { "id": "a", "transform": { "position": [1] } } ] }""",
            new[] { "object 'a', transform, field 'position': expected [x, y] or [x, y, z], got an array" }),
        Case("missing template", """{ "objects": [ { "template": "templates/none", "id": "n" } ] }""", new[] { "templates/none.json: file not found" }),
        Case("path leaving the content folder", """{ "objects": [ { "template": "../outside", "id": "n" } ] }""",
            new[] { "object 'n': Content path '../outside' must be relative to the content folder" }),
        Case("bad field in a template", """{ "objects": [ { "template": "templates/broken", "id": "b1" } ] }""",
            new[] { "templates/broken.json: object 'b', component Door, field 'speed': expected a number, got true" },
            "templates/broken.json", """{ "id": "b", "components": [ { "type": "Door", "fields": { "speed": true } } ] }"""),
        Case("override of a component the template lacks", """{ "objects": [ { "template": "templates/box", "id": "box1", "overrides": { "components": { "Switch": {} } } } ] }""",
            new[] { "object 'box1': the template templates/box has no Switch component to override" }, "templates/box.json", Box),
        Case("override of a missing inner object", """{ "objects": [ { "template": "templates/box", "id": "box1", "overrides": { "objects": { "lid": {} } } } ] }""",
            new[] { "object 'box1': the template templates/box has no object with id 'lid'" }, "templates/box.json", Box),
        Case("unknown operation", WithCall("""{ "target": "@d", "component": "Door", "method": "Opn" }"""),
            new[] { "object 's', component Switch, field 'OnPress[0]': Door has no public operation Opn()" }),
        Case("no overload for the argument", WithCall("""{ "target": "@d", "component": "Door", "method": "Execute", "arg": { "int": 3 } }"""),
            new[] { "field 'OnPress[0]': Door has no public operation Execute(int) (it has Execute(), Execute(Transform))" }),
        Case("object argument no overload takes", WithCall("""{ "target": "@d", "component": "Door", "method": "Count", "arg": { "object": "@d" } }"""),
            new[] { "Door has no public operation Count(object: the object 'd')" }),
        Case("dynamic in a list without argument", WithCall("""{ "target": "@d", "component": "Door", "method": "Moved", "arg": "dynamic" }"""),
            new[] { "field 'OnPress[0]': \"arg\": \"dynamic\" passes the list's argument, but this list has none" }),
        Case("unknown operation of a data asset", WithCall("""{ "target": "asset:data/tally", "method": "Erase" }"""),
            new[] { "field 'OnPress[0]': Tally has no public operation Erase()" }, "data/tally.json", Tally),
        Case("static operation of a data asset", WithCall("""{ "target": "asset:data/tally", "method": "Wipe" }"""),
            new[] { "field 'OnPress[0]': Tally has no public operation Wipe()" }, "data/tally.json", Tally),
        Case("a component named on a data asset", WithCall("""{ "target": "asset:data/tally", "component": "Door", "method": "Mark" }"""),
            new[] { "field 'OnPress[0]': a call on 'asset:data/tally' runs the asset's own operation; leave \"component\" out" }, "data/tally.json", Tally),
        Case("an object argument to a data asset", WithCall("""{ "target": "asset:data/tally", "method": "Note", "arg": { "object": "@d" } }"""),
            new[] { "takes no argument or a bool, int, float or string" }, "data/tally.json", Tally),
        Case("a missing data asset as a call target", WithCall("""{ "target": "asset:data/nothing", "method": "Mark" }"""),
            new[] { "field 'OnPress[0]'", "data/nothing" }),
        Case("unknown object-level operation", WithCall("""{ "target": "@d", "method": "Open" }"""),
            new[] { "field 'OnPress[0]': no object-level operation Open(); name the component", "SetActive(bool)" }),
        Case("unknown call target", WithCall("""{ "target": "@ghost", "component": "Door", "method": "Execute" }"""),
            new[] { "field 'OnPress[0]': unknown object '@ghost'" }),
        Case("call component not on the target", WithCall("""{ "target": "@d", "component": "Switch", "method": "Execute" }"""),
            new[] { "field 'OnPress[0]': object '@d' has no Switch component" }),
        Case("a call on a type outside the game's registry", WithCall("""{ "target": "@d", "component": "System.IO.File", "method": "Delete", "arg": { "string": "x" } }"""),
            new[] { "field 'OnPress[0]':", "System.IO.File" }),
        Case("unknown argument kind", WithCall("""{ "target": "@d", "component": "Door", "method": "SetSpeed", "arg": { "double": 1 } }"""),
            new[] { "field 'OnPress[0]': unknown argument kind 'double'" }),
        Case("unknown call key", WithCall("""{ "target": "@d", "component": "Door", "method": "Execute", "args": 1 }"""),
            new[] { "field 'OnPress[0]': unknown key 'args' in a call" }),
        Case("unknown room character", """{ "rooms": [ { "id": "r1", "rows": ["# #", "#X#"], "legend": { "#": ["templates/box"] } } ] }""",
            new[] { "scenes/bad.json: room 'r1', row 1, column 1: unknown character 'X' (not in the legend)" }, "templates/box.json", Box),
        Case("unknown room kind", """{ "rooms": [ { "id": "r1", "kind": "grid", "rows": [], "legend": {} } ] }""", new[] { "room 'r1': unknown room kind 'grid'" }),
        Case("unknown room parent", """{ "rooms": [ { "id": "r1", "parent": "@nope", "rows": [], "legend": {} } ] }""", new[] { "room 'r1': unknown parent object '@nope'" }),
        Case("bad legend entry", """{ "rooms": [ { "id": "r1", "rows": ["#"], "legend": { "#": 3 } } ] }""", new[] { "room 'r1': legend '#' must be a template path" }),
        Case("unknown asset field", WithGadget("""{ "tiles": "asset:data/bad" }"""),
            new[] { "data/bad.json: asset TileSet, field 'titel': TileSet has no such field (did you mean 'title'?)" },
            "data/bad.json", """{ "type": "TileSet", "fields": { "titel": "x" } }"""),
        Case("asset referencing a scene object", WithGadget("""{ "tiles": "asset:data/bad" }"""),
            new[] { "data/bad.json: asset TileSet, field 'sample': '@x': a data asset cannot reference scene objects" },
            "data/bad.json", """{ "type": "TileSet", "fields": { "sample": "@x" } }"""),
        Case("asset of the wrong type", WithGadget("""{ "tiles": "asset:data/zone" }"""),
            new[] { "object 'g', component Gadget, field 'tiles': 'asset:data/zone' is the asset data/zone (ZoneData), which is not a TileSet" }, "data/zone.json", """{ "type": "ZoneData" }"""),
        Case("unknown asset type", WithGadget("""{ "tiles": "asset:data/zone" }"""),
            new[] { "data/zone.json: unknown data asset type 'Zone'" }, "data/zone.json", """{ "type": "Zone" }"""),
        Case("a template's outside object missing in the file using it", """{ "objects": [ { "template": "templates/page", "id": "p" } ] }""",
            new[] { "templates/page.json: object 'page', component Gadget, field 'target': unknown object '@menus' (neither templates/page.json nor scenes/bad.json has an object with that id)" },
            "templates/page.json", OpenPage),
        Case("a template's outside object missing one file up", """{ "objects": [ { "id": "menus" }, { "template": "templates/canvas", "id": "c" } ] }""",
            new[] { "unknown object '@menus' (neither templates/page.json nor templates/canvas.json has an object with that id)" },
            "templates/page.json", OpenPage, "templates/canvas.json", """{ "id": "canvas", "children": [ { "template": "templates/page", "id": "p" } ] }"""),
        Case("a template field naming a template with outside objects", WithGadget("""{ "prefab": "template:templates/page" }"""),
            new[] { "object 'g', component Gadget, field 'prefab': templates/page.json: object 'page', component Gadget, field 'target' points at '@menus'" },
            "templates/page.json", OpenPage),
    };

    // A page that points at the object "menus" of whatever file uses it.
    private const string OpenPage = """{ "id": "page", "components": [ { "type": "Gadget", "fields": { "target": "@menus" } } ] }""";

    /// <summary>
    /// A failed load does not throw at the call: LoadSingle returns an operation, which after one
    /// frame is done and carries the exception. The checks cover the message, its copy in the log,
    /// and then the objects and scenes that must be unchanged. The case name only labels a failure
    /// and plays no part in the load.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_the_load_with_a_message_naming_the_file_the_object_and_the_field(string name, string scene, string[] fragments, string[] files)
    {
        using var content = new TempContent("scenes/bad.json");
        content.Write("scenes/bad.json", scene);
        // Takes the strings two at a time. The templates/canvas case passes four, so
        // templates/page.json is written at i = 0 and templates/canvas.json at i = 2, both before
        // the load starts.
        for (int i = 0; i < files.Length; i += 2) content.Write(files[i], files[i + 1]);
        // A witness from before the load. It would be lost if the single load cleared away the old
        // objects before finding out that the new file is bad.
        var before = new SceneObject("Before");
        // Copied to an array so that the comparison below is with the old state and not with a
        // list that may change. Inactive objects are included because a leftover of the load could
        // be inactive and would otherwise be missed.
        var objectsBefore = Host.AllObjects(includeInactive: true).ToArray();
        var system = SceneSystem.Current;

        var op = SceneFlow.LoadSingle("scenes/bad");
        Frame();

        Assert.True(op.IsDone, name);
        // IsType demands exactly this exception type and fails on null, so a load that succeeded
        // by mistake, or broke in some other way, is caught here.
        var ex = Assert.IsType<ContentException>(op.Error);
        // The order of the fragments is not checked, so a case can skip the wording between them,
        // as the bad colour case does between the expected form and the value it got.
        foreach (var f in fragments) Assert.Contains(f, ex.Message);
        Assert.True(LogSink.Contains(ex.Message, LogLevel.Error));
        // nothing of the failed load is left, and the single load unloaded nothing
        Assert.Equal(objectsBefore, Host.AllObjects(includeInactive: true));
        Assert.True(before.IsAlive());
        // A count of one could not by itself tell a kept scene from a replaced one, so it is read
        // together with the surviving witness and the failed scene not being loaded.
        Assert.Equal(1, SceneFlow.LoadedCount);
        // The operation has a scene to look at even after a failure. Neither that scene nor the
        // staging scene may hold a root object, so a partly built object cannot hide in either.
        Assert.False(op.Scene.IsLoaded);
        Assert.Equal(0, op.Scene.RootCount);
        Assert.Equal(0, system.StagingScene.RootCount);
    }

    /// <summary>
    /// There is no operation to carry an error here, so the exception reaches the caller directly.
    /// The messages are compared whole, and the one for the template has the same text as the
    /// fragment expected when a scene uses it.
    /// </summary>
    [Fact]
    public void Templates_and_assets_loaded_from_code_throw_the_same_errors()
    {
        using var content = new TempContent()
            .Write("templates/broken.json", """{ "id": "b", "components": [ { "type": "Door", "fields": { "speed": true } } ] }""")
            .Write("data/bad.json", "{ \"type\": \"TileSet\", \"fields\": { \"tiles\": 3 } }");
        var t = Assert.Throws<ContentException>(() => Templates.Load("templates/broken"));
        Assert.Equal("templates/broken.json: object 'b', component Door, field 'speed': expected a number, got true", t.Message);
        Assert.Equal("templates/broken.json", t.File);
        Assert.Equal(0, SceneSystem.Current.TemplateScene.RootCount); // the half-read template is gone
        var a = Assert.Throws<ContentException>(() => Assets.Load<TileSet>("data/bad"));
        Assert.Equal("data/bad.json: asset TileSet, field 'tiles': expected an array, got 3", a.Message);
        // The failed asset must not count as loaded, or a later load could be given the half-read
        // instance.
        Assert.False(Assets.IsLoaded("data/bad"));
        // The two entries differ as text but name the same scene once the extension is settled.
        // The second, at index 1, is the duplicate and is reported as scenes/a.json although it
        // was written scenes/a. This test writes no such scene file, so the list alone is enough
        // to cause the error, which is thrown on reading the property.
        content.Write("build.json", "{ \"scenes\": [\"scenes/a.json\", \"scenes/a\"] }");
        var b = Assert.Throws<ContentException>(() => SceneFlow.SceneCountInBuild);
        Assert.Equal("build.json: scenes[1] 'scenes/a.json' is listed twice", b.Message);
    }
}
