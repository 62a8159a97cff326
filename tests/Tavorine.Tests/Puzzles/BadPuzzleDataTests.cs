/*
 * Feeds small hand-written scenes to the scene loader and checks which puzzle pieces it refuses
 * and in what words. A row of Files wraps the JSON of one arrow, door or handle in a small grass
 * room and pairs it with the expected message, or with null where the load must succeed. The
 * theory writes that text over the scene's path, loads it additively and runs one frame. After a
 * refusal the set of live objects must equal the one taken before the load, so a half-built room
 * would fail the test.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Puzzle pieces a scene file must refuse at load, each with a message naming the file and the object.</summary>
public class BadPuzzleDataTests : GridTest
{
    /// <summary>
    /// The expected messages in Files spell this path out again, so the two must change together.
    /// </summary>
    private const string Scene = "scenes/bad_puzzle.json";

    /// <summary>A grass room of three by three cells at the origin, with the given objects beside it.</summary>
    private static string Room(string objects) =>
        "{ \"objects\": [ " + objects + " ], \"rooms\": [ { \"id\": \"r1\", \"kind\": \"grid\", \"rows\": [\"...\", \"...\", \"...\"], "
        + "\"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" } } } ] }";

    /// <summary>
    /// The position is raw JSON spliced in unquoted, so pass an array such as "[2, -2]"; the id is
    /// what the loader's message must name.
    /// </summary>
    private static string Arrow(string id, string position) =>
        "{ \"id\": \"" + id + "\", \"transform\": { \"position\": " + position + " }, \"components\": [ { \"type\": \"OneDirectionInit\" } ] }";

    /// <summary>A door at the corner (0.5, -0.5) with two fins: the first at the given offset (unturned), the second in place.</summary>
    private static string Door(string finOffset) =>
        "{ \"id\": \"door\", \"transform\": { \"position\": [0.5, -0.5] }, \"components\": [ { \"type\": \"Revolving\" } ], \"children\": [ "
        + "{ \"name\": \"fin 1\", \"layer\": 11, \"transform\": { \"position\": " + finOffset + " } }, "
        + "{ \"name\": \"fin 2\", \"layer\": 11, \"transform\": { \"position\": [0.5, 0], \"rotation\": -90 } } ] }";

    private static string Handle(string position) =>
        "{ \"id\": \"handle\", \"transform\": { \"position\": " + position + " }, \"components\": [ { \"type\": \"RotatorHandle\" } ] }";

    /// <summary>
    /// Rows run downwards from the origin, so the room's cells span x 0 to 2 and y 0 to -2. A
    /// handle at (2, -1) therefore lacks only its right neighbour, at (3, -1).
    /// </summary>
    public static TheoryData<string, string, string?> Files => new()
    {
        { "an arrow over no cell", Room(Arrow("arrow", "[5, 0]")),
            "scenes/bad_puzzle.json: object 'arrow', component OneDirectionInit: the arrow lies on no cell (at 5, 0)" },
        { "an arrow between cells, nearer none", Room(Arrow("arrow", "[0.5, -1]")),
            "scenes/bad_puzzle.json: object 'arrow', component OneDirectionInit: the arrow lies on no cell (at 0.5, -1)" },
        { "an arrow on a cell", Room(Arrow("arrow", "[2, -2]")), null },
        { "a fin a whole unit out", Room(Door("[0, 1]")),
            "scenes/bad_puzzle.json: object 'door', component Revolving: fin 'fin 1' lies 0, 1 from the pivot; a fin's middle lies half a unit from it along the fin's up axis" },
        { "a fin across its own axis", Room(Door("[0.5, 0]")),
            "scenes/bad_puzzle.json: object 'door', component Revolving: fin 'fin 1' lies 0.5, 0 from the pivot" },
        { "a door with its fins in place", Room(Door("[0, 0.5]")), null },
        { "a handle on the room's edge", Room(Handle("[2, -1]")),
            "scenes/bad_puzzle.json: object 'handle', component RotatorHandle: a handle needs a cell on each of its four sides; there is none at 3, -1" },
        { "a handle with four neighbours", Room(Handle("[1, -1]")), null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_misplaced_puzzle_piece_is_refused_at_load_naming_the_file_and_the_object(string name, string scene, string? message)
    {
        using var content = new ContentCopy(Scene, "scenes/demo/valley.json");
        content.Write(Scene, scene);
        // Copied to an array before the load, to stay fixed while the scene comes and goes;
        // inactive objects count too, so a leftover that was merely switched off would show.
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
        // Only a part of the message has to match, which lets the row of the fin across its axis
        // stop at "from the pivot".
        Assert.Contains(message, error.Message);
        Assert.Equal(before, Host.AllObjects(includeInactive: true));
    }
}
