/*
 * Writes a scene with a single bad object, loads it additively and checks that the load ends in a
 * ContentException with the right message. BadObjects pairs the JSON of an object with the text
 * expected for it. ContentCopy is disposed at the end of each case.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Line puzzles, fishing spots and harpoons missing the child objects they work through are refused at load.</summary>
public class LineDataTests : GridTest
{
    private const string Scene = "scenes/bad_lines.json";

    /// <summary>
    /// The last two cases depend on child order: the fishing spot has a child 0 but no child 1, and
    /// the harpoon has no child 0.
    /// </summary>
    public static TheoryData<string, string> BadObjects => new()
    {
        { "{ \"id\": \"root\", \"components\": [ { \"type\": \"LineRoot\" } ] }",
            "scenes/bad_lines.json: object 'root', component LineRoot: a line root needs its points" },
        { "{ \"id\": \"chain\", \"components\": [ { \"type\": \"ReturnLine\" } ], \"children\": [ { \"id\": \"points\" } ] }",
            "scenes/bad_lines.json: object 'chain', component ReturnLine: a chain needs its first point" },
        { "{ \"id\": \"spot\", \"components\": [ { \"type\": \"Fish\" } ], \"children\": [ { \"id\": \"rod\" } ] }",
            "scenes/bad_lines.json: object 'spot', component Fish: a fishing spot needs its reel (child 1)" },
        { "{ \"id\": \"harpoon\", \"components\": [ { \"type\": \"Harpoon\" } ] }",
            "scenes/bad_lines.json: object 'harpoon', component Harpoon: a harpoon needs its hook (child 0)" },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_line_object_without_its_children_is_refused_naming_the_scene_and_the_object(string obj, string message)
    {
        using var content = new ContentCopy(Scene);
        content.Write(Scene, "{ \"objects\": [ " + obj + " ] }");
        // The object list is taken before the load, so the last check shows that a refused scene
        // leaves nothing behind. The error is read from the operation, not caught.
        var before = Host.AllObjects(includeInactive: true).ToArray();
        var op = SceneFlow.LoadAdditive(Scene);
        Frame();
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains(message, error.Message);
        Assert.Equal(before, Host.AllObjects(includeInactive: true));
    }
}
