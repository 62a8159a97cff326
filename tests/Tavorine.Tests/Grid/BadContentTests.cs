/*
 * Feeds broken scenes, templates and build lists to the loader and compares the refusal with the
 * expected wording. The small helpers assemble JSON text, BadFiles pairs each text with its
 * message, and the theory writes it into a ContentCopy and loads it with SceneFlow.LoadAdditive. A
 * bad scene reports through the Error of the load operation, whereas a bad build list throws as
 * soon as SceneCountInBuild is read. A last test loads a valid room made by the same helpers,
 * which shows that the refusals come from the faults put in and not from the helpers.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

/// <summary>Scene files a game must refuse at load, each with the message that names the file, the object and the row.</summary>
public class BadContentTests : GridTest
{
    /// <summary>
    /// The path is also written out in the expected messages, so renaming it means changing those
    /// too.
    /// </summary>
    private const string Scene = "scenes/bad.json";

    /// <summary>A grid room of grass cells; 'H' the hero, 'B' a box, 'L' a cell linked to another scene.</summary>
    private static string Room(string rows, string extraLegend = "", string origin = "[0, 0]") =>
        "{ \"rooms\": [ { \"id\": \"r1\", \"kind\": \"grid\", \"origin\": " + origin + ", \"rows\": " + rows + ", \"legend\": { "
        + "\".\": { \"tiles\": \"data/tiles/grass\" }, "
        + "\"H\": { \"tiles\": \"data/tiles/grass\", \"content\": \"templates/contents/hero\" }, "
        + "\"B\": { \"tiles\": \"data/tiles/grass\", \"content\": \"templates/contents/box\" }"
        + extraLegend + " } } ] }";

    /// <summary>
    /// Returns a legend entry with a leading comma, because Room appends it straight after its own
    /// last entry; without the comma the JSON would be malformed and the case would fail for the
    /// wrong reason.
    /// </summary>
    private static string Link(string scene) =>
        ", \"L\": { \"tiles\": \"data/tiles/grass\", \"components\": [ { \"type\": \"SlotLink\", \"fields\": { \"right\": true, \"scene\": \""
        + scene + "\" } } ] }";

    /// <summary>
    /// Takes the position as raw JSON text, so that a number such as 1e39, which no float can hold,
    /// reaches the loader as written.
    /// </summary>
    private static string Placed(string position) =>
        "{ \"objects\": [ { \"template\": \"templates/contents/box\", \"id\": \"crate\", \"overrides\": { \"transform\": { \"position\": " + position + " } } } ] }";

    /// <summary>
    /// The trailing arguments are extra files as path, text, path, text, so their count must be
    /// even. They are packed as one array element to match the string[] parameter of the theory.
    /// </summary>
    private static object[] Case(string name, string scene, string message, params string[] files) => new object[] { name, scene, message, files };

    /// <summary>
    /// In the messages, r1(2,1) is column 2, row 1 of room r1, both counted from 0 with rows going
    /// down. The suffix #2 appears where the content on a cell is meant, while a fault in the
    /// cell's own component has no suffix. Two number checks are told apart: 1e39 is beyond the
    /// largest float, about 3.4e38, and is too large a number; -1e30 fits a float but exceeds the
    /// limit of 1000000, so it is out of range.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        Case("rows of different widths", Room("[\"H..\", \"..\", \"...\"]"),
            "scenes/bad.json: room 'r1', row 1: \"..\" is 2 characters wide, row 0 is 3; pad the rows with spaces to one width"),
        Case("two heroes", Room("[\"H..\", \"..H\"]"),
            "scenes/bad.json: object 'r1(2,1)#2' is a second hero (object 'r1(0,0)#2' is the first); a scene holds one at most"),
        Case("a position too large for a float", Placed("[1e39, 0]"),
            "scenes/bad.json: object 'crate', transform, field 'position': 1e39 is too large a number"),
        Case("a huge position", Placed("[3, -1e30]"),
            "scenes/bad.json: object 'crate', transform, field 'position': -1e30 is out of range (at most 1000000 either way)"),
        Case("a huge room origin", Room("[\"H.\"]", origin: "[0, 2e7]"),
            "scenes/bad.json: room 'r1', field 'origin': 2e7 is out of range"),
        Case("a non-finite field", "{ \"objects\": [ { \"id\": \"lineObj\", \"components\": [ { \"type\": \"SlotLine\", \"fields\": { \"buffer_lifetime\": -4e40 } } ] } ] }",
            "scenes/bad.json: object 'lineObj', component SlotLine, field 'buffer_lifetime': -4e40 is too large a number"),
        Case("a room link to a scene not in the build list", Room("[\"H.L\"]", Link("scenes/demo/nowhere")),
            "scenes/bad.json: object 'r1(2,0)', component SlotLink, field 'scene': 'scenes/demo/nowhere' is not in the build list"),
        Case("a portal without partner", Room("[\"H.>\"]", ", \">\": { \"tiles\": \"data/tiles/grass\", \"content\": \"templates/contents/portal\", \"content_fields\": { \"DynamicLink\": { \"right\": true } } }"),
            "scenes/bad.json: object 'r1(2,0)#2', component DynamicLink, field 'other_side': a portal needs its partner portal"),
        Case("a water link without partner", "{ \"objects\": [ { \"id\": \"raft\", \"components\": [ { \"type\": \"Raft\" } ], \"children\": [ { \"id\": \"body\", \"layer\": 15, \"children\": [ { \"id\": \"deck\", \"layer\": 13, \"components\": [ { \"type\": \"Slot\" } ] } ] } ] }, "
            + "{ \"id\": \"passage\", \"components\": [ { \"type\": \"WaterLink\", \"fields\": { \"raft\": \"@raft:Raft\" } } ] } ] }",
            "scenes/bad.json: object 'passage', component WaterLink, field 'other_link': a water link needs its partner link"),
        Case("a raft without cell", "{ \"objects\": [ { \"id\": \"raft\", \"components\": [ { \"type\": \"Raft\" } ] } ] }",
            "scenes/bad.json: object 'raft', component Raft: a raft needs a body (its first child) holding its cells"),
        Case("an event chained to an id no scene has", "{ \"objects\": [ { \"id\": \"ev\", \"components\": [ { \"type\": \"GenericEvent\", \"fields\": { \"other_scene_event\": \"nobody-has-this\" } } ] } ] }",
            "scenes/bad.json: object 'ev', component GenericEvent, field 'other_scene_event': no scene of the build list has an object with the id 'nobody-has-this'"),
        Case("a missing content template", Room("[\"H.G\"]", ", \"G\": { \"tiles\": \"data/tiles/grass\", \"content\": \"templates/contents/ghost\" }"),
            "scenes/bad.json: object 'r1(2,0)#2': templates/contents/ghost.json: file not found"),
        Case("a missing tile set", Room("[\"H.w\"]", ", \"w\": { \"tiles\": \"data/tiles/lava\" }"),
            "scenes/bad.json: room 'r1', row 0, column 2: legend 'w': tile set 'data/tiles/lava': data/tiles/lava.json: file not found"),
        Case("a template that includes itself", "{ \"objects\": [ { \"template\": \"templates/loop_a\", \"id\": \"a\" } ] }",
            "scenes/bad.json: object 'a': templates/loop_a.json: object 'inner': templates/loop_a.json: the template includes itself",
            "templates/loop_a.json", "{ \"id\": \"outer\", \"children\": [ { \"template\": \"templates/loop_a\", \"id\": \"inner\" } ] }"),
        Case("templates in a cycle", "{ \"objects\": [ { \"template\": \"templates/loop_a\", \"id\": \"a\" } ] }",
            "templates include each other in a cycle: templates/loop_a.json -> templates/loop_b.json -> templates/loop_c.json -> templates/loop_a.json",
            "templates/loop_a.json", "{ \"id\": \"la\", \"children\": [ { \"template\": \"templates/loop_b\", \"id\": \"to_b\" } ] }",
            "templates/loop_b.json", "{ \"id\": \"lb\", \"children\": [ { \"template\": \"templates/loop_c\", \"id\": \"to_c\" } ] }",
            "templates/loop_c.json", "{ \"id\": \"lc\", \"children\": [ { \"template\": \"templates/loop_a\", \"id\": \"to_a\" } ] }"),
    };

    /// <summary>
    /// One run per entry of BadFiles; name only labels the case in the test list and in failing
    /// asserts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_scene_file_is_refused_at_load_with_a_message_naming_the_file_the_object_and_the_row(string name, string scene, string message, string[] files)
    {
        // Disposed when the test ends, also after a failed assert, so the copy does not outlive
        // its case.
        using var content = new ContentCopy(Scene, "scenes/demo/valley.json");
        content.Write(Scene, scene);
        // Steps by two over path and text. Most cases pass no extra files, and the loop then does
        // nothing.
        for (int i = 0; i < files.Length; i += 2) content.Write(files[i], files[i + 1]);
        // Copied into an array before the load, since a lazy sequence would be evaluated only at
        // the comparison and see the same objects on both sides. Inactive objects are included so
        // that a switched-off leftover is caught as well.
        var before = Host.AllObjects(includeInactive: true).ToArray();

        var op = SceneFlow.LoadAdditive(Scene);
        Frame();

        // A refused load still counts as done after one frame; a caller that waits for IsDone must
        // look at Error to learn that it failed.
        Assert.True(op.IsDone, name);
        var error = Assert.IsType<ContentException>(op.Error);
        // Contains rather than equality, because some expected texts are only a part: the cycle
        // case leaves out what precedes the chain of templates, and the origin case stops before
        // the limit is named.
        Assert.Contains(message, error.Message);
        // The log must carry the full message at error level, so the failure is visible even if
        // nobody reads the operation.
        Assert.True(LogSink.Contains(error.Message, LogLevel.Error), name);
        // nothing of the refused file is left in play
        Assert.Equal(before, Host.AllObjects(includeInactive: true));
    }

    [Theory]
    [InlineData("{ \"scenes\": [\"scenes/main.json\", \"scenes/demo/gone.json\"] }", "build.json: scenes[1] 'scenes/demo/gone.json': no such file under the content folder")]
    [InlineData("{ \"scenes\": [\"scenes/main.json\", ", "build.json: malformed JSON at line 1")]
    public void A_build_list_naming_a_missing_file_or_broken_is_refused_before_any_scene_loads(string build, string message)
    {
        using var content = new ContentCopy("scenes/main.json");
        content.Write("build.json", build);
        // Reading the count is enough to make the list be read and checked; no load is requested
        // here.
        var ex = Assert.Throws<ContentException>(() => SceneFlow.SceneCountInBuild);
        // Only the start is compared, which leaves room for parser details after the line number.
        Assert.StartsWith(message, ex.Message);
        Assert.Equal("build.json", ex.File);
    }

    [Fact]
    public void A_room_with_rows_of_one_width_a_link_to_a_listed_scene_and_one_hero_loads()
    {
        using var content = new ContentCopy(Scene, "scenes/demo/valley.json");
        // Sits just on the valid side of several rules: both rows are 3 wide because the second is
        // padded with a space, there is one hero, the linked scene is listed, and the origin is 1
        // short of the 1000000 limit in both directions.
        content.Write(Scene, Room("[\"H.L\", \"B. \"]", Link("scenes/demo/valley"), origin: "[999999, -999999]"));
        var op = SceneFlow.LoadAdditive(Scene);
        Frame();
        Assert.Null(op.Error);
        Assert.True(op.Scene.IsLoaded);
    }
}
