/*
 * Builds one-room scene files as JSON text, each with a single boss part beside the room, and
 * checks what loading them gives. Each row of Files pairs a scene with the message it must raise,
 * or with null when it must load. The test writes the scene into a content copy, loads it
 * additively, runs a frame and reads the outcome from the load operation, so a refusal is looked
 * for in op.Error and not as a throw.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>Boss bodies and rune monsters a scene file must refuse at load, each with a message naming the file and the object.</summary>
public class BadBossBodyDataTests : GridTest
{
    /// <summary>
    /// Prefix spells this path out again, so the two must change together.
    /// </summary>
    private const string Scene = "scenes/bad_boss.json";

    /// <summary>A grass room of three by three cells at the origin, with the given object beside it.</summary>
    private static string Room(string obj) =>
        "{ \"objects\": [ " + obj + " ], \"rooms\": [ { \"id\": \"r1\", \"kind\": \"grid\", \"rows\": [\"...\", \"...\", \"...\"], "
        + "\"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" } } } ] }";

    /// <summary>
    /// The fields are raw JSON members pasted between braces, so the empty default gives no fields
    /// at all. The id is the name the expected messages quote.
    /// </summary>
    private static string Part(string type, string fields = "") =>
        "{ \"id\": \"part\", \"components\": [ { \"type\": \"" + type + "\", \"fields\": { " + fields + " } } ] }";

    private const string Prefix = "scenes/bad_boss.json: object 'part', component ";

    public static TheoryData<string, string, string?> Files => new()
    {
        { "a fist listing no cells", Room(Part("Fist")),
            Prefix + "Fist: it answers moves from the cells it lists (slots_to_check), and lists none" },
        { "a fist over two cells", Room(Part("Fist", "\"slots_to_check\": [\"@r1(0,0)\", \"@r1(0,1)\"]")), null },
        { "a body without its feet", Room(Part("BackMovement", "\"slots_to_check\": [\"@r1(0,0)\"]")),
            Prefix + "BackMovement: a body needs the holder of its feet (feet)" },
        { "a foot without its reach", Room(Part("Feet")), Prefix + "Feet: a foot needs its reach (limit, a circle collider)" },
        { "a vent without a look", Room(Part("ToggleBossVent", "\"sprite_on\": \"crate\"")),
            Prefix + "ToggleBossVent: a vent needs the content whose look it blends (myContenido)" },
        { "a mini monster beside no content", Room(Part("MiniMonster")), Prefix + "MiniMonster: a mini monster belongs beside a content" },
        { "a many-headed monster without heads", Room(Part("MultiHeadMonster")), Prefix + "MultiHeadMonster: a many-headed monster needs its heads" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_boss_part_missing_what_it_works_with_is_refused_at_load_naming_the_file_and_the_object(string name, string scene, string? message)
    {
        using var content = new ContentCopy(Scene, "scenes/demo/valley.json");
        content.Write(Scene, scene);
        // Inactive objects are included, so anything a refused load leaves behind shows in the
        // last comparison.
        var before = Host.AllObjects(includeInactive: true).ToArray();

        var op = SceneFlow.LoadAdditive(Scene);
        Frame();

        Assert.True(op.IsDone, name);
        if (message == null)
        {
            Assert.True(op.Error == null, $"{name}: {op.Error?.Message}");
            return;
        }
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains(message, error.Message);
        Assert.Equal(before, Host.AllObjects(includeInactive: true));
    }
}
