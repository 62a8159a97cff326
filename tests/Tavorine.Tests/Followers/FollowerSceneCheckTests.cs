/*
 * Builds small scenes as JSON text, loads them and checks whether the followers' data is accepted
 * or refused. The helpers each write one piece, a follower, a resting place or a chain, and
 * SceneWith joins the pieces with a three by three room. BadData pairs a faulty scene with the
 * message it must give, and the last test loads the same pieces in good order, which shows that
 * the refusals come from the faults and not from the helpers.
 */
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Followers;

/// <summary>Followers' scene data checked as a scene loads: names the party's save can find, resting places, chains and trains.</summary>
public class FollowerSceneCheckTests : GridTest
{
    /// <summary>
    /// The expected messages spell this path out, so changing it means changing them too.
    /// </summary>
    private const string Scene = "scenes/bad_followers.json";

    /// <summary>
    /// The cells run from x = 0 to 2 and from y = 0 down to -2, which is why a rest cell at (7, 0)
    /// stands on no cell.
    /// </summary>
    private const string Rows = "{ \"id\": \"r\", \"kind\": \"grid\", \"rows\": [\"...\", \"...\", \"...\"], \"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" } } }";

    private static string SceneWith(string objects) => "{ \"objects\": [ " + objects + " ], \"rooms\": [ " + Rows + " ] }";

    private static string Servant(string id, string name, int x, int y) =>
        $"{{ \"template\": \"templates/contents/servant\", \"id\": \"{id}\", \"overrides\": {{ \"name\": \"{name}\", \"transform\": {{ \"position\": [{x}, {y}] }} }} }}";

    private static string Place(string children) =>
        "{ \"id\": \"place\", \"components\": [ { \"type\": \"FollowerTrigger\" } ], \"children\": [ " + children + " ] }";

    /// <summary>
    /// The two passage cells must come before the rest cell, as children are told apart by their
    /// order. A servant placed at (1, 0) is therefore the resting one.
    /// </summary>
    private const string ThreeOnCells = "{ \"name\": \"a\", \"transform\": { \"position\": [0, -1] } }, { \"name\": \"b\", \"transform\": { \"position\": [1, -1] } },"
        + " { \"name\": \"rest\", \"transform\": { \"position\": [1, 0] } }";

    /// <summary>
    /// The three ducks always stand side by side on the bottom row, and only the listed order
    /// varies. With d1 first each part is one cell from the one ahead; with d2 first, part 0 is at
    /// x = 2, two cells from the head at x = 0, and is refused.
    /// </summary>
    private static string Chain(string parts) =>
        Servant("duck", "Duck", 0, -2) + ", " + Servant("d1", "Duckling 1", 1, -2) + ", " + Servant("d2", "Duckling 2", 2, -2) + ", "
        + "{ \"id\": \"pen\", \"components\": [ { \"type\": \"WormMovementSimple\", \"fields\": { \"myContenido\": \"@duck:Contenido\", \"ordered_parts\": [" + parts + "] } } ] }";

    /// <summary>
    /// Each row gives a label for the failure text, the scene's objects and the expected message.
    /// Names with "&amp;" or ";" are refused because the save writes a party as
    /// "Servant&amp;Maid;", where these characters separate, and a shared name could not be told
    /// apart on loading. In the chain with a gap, part 0 is in place and only part 1, two cells
    /// above it, is reported. The ring needs just two links, x to y and back to x.
    /// </summary>
    public static TheoryData<string, string, string> BadData => new()
    {
        { "a resting place with two children",
            Place("{ \"name\": \"a\", \"transform\": { \"position\": [0, -1] } }, { \"name\": \"b\", \"transform\": { \"position\": [1, -1] } }"),
            "scenes/bad_followers.json: object 'place', component FollowerTrigger: a resting place needs three children: its passage's two cells (children 0 and 1) and the rest cell (child 2); it has 2" },
        { "a resting place whose rest cell is off the grid",
            Place("{ \"name\": \"a\", \"transform\": { \"position\": [0, -1] } }, { \"name\": \"b\", \"transform\": { \"position\": [1, -1] } }, { \"name\": \"rest\", \"transform\": { \"position\": [7, 0] } }"),
            "scenes/bad_followers.json: object 'place', component FollowerTrigger: its child 2 ('rest') stands on no cell" },
        { "a resting follower with & in her name",
            Place(ThreeOnCells) + ", " + Servant("s", "Ann&Bea", 1, 0),
            "scenes/bad_followers.json: object 'place', component FollowerTrigger: the follower 'Ann&Bea' has \"&\" or \";\" in its name" },
        { "a resting follower whose name another object has",
            Place(ThreeOnCells) + ", " + Servant("s", "Servant", 1, 0) + ", " + Servant("t", "Servant", 2, -2),
            "scenes/bad_followers.json: object 'place', component FollowerTrigger: the follower 'Servant' shares its name with 1 other object(s) of the scene" },
        { "a party listing a follower with ; in her name",
            Servant("s", "Ann;1", 2, 0) + ", { \"id\": \"party\", \"components\": [ { \"type\": \"FollowerArea\", \"fields\": { \"all_followers\": [\"@s:Contenido\"] } } ] }",
            "scenes/bad_followers.json: object 'party', component FollowerArea: the follower 'Ann;1' has \"&\" or \";\" in its name" },
        { "a chain whose parts are out of order",
            Chain("\"@d2:Contenido\", \"@d1:Contenido\""),
            "scenes/bad_followers.json: object 'pen', component WormMovementSimple: part 0 ('Duckling 2') does not stand next to the head ('Duck')" },
        { "a chain with a gap",
            Servant("duck", "Duck", 0, -2) + ", " + Servant("d1", "Duckling 1", 1, -2) + ", " + Servant("d2", "Duckling 2", 1, 0) + ", "
            + "{ \"id\": \"pen\", \"components\": [ { \"type\": \"WormMovementSimple\", \"fields\": { \"myContenido\": \"@duck:Contenido\", \"ordered_parts\": [\"@d1:Contenido\", \"@d2:Contenido\"] } } ] }",
            "scenes/bad_followers.json: object 'pen', component WormMovementSimple: part 1 ('Duckling 2') does not stand next to part 0 ('Duckling 1')" },
        { "a train whose links run in a ring",
            "{ \"id\": \"x\", \"components\": [ { \"type\": \"FollowOther2\", \"fields\": { \"followed_by\": \"@y:FollowOther2\" } } ] },"
            + " { \"id\": \"y\", \"components\": [ { \"type\": \"FollowOther2\", \"fields\": { \"followed_by\": \"@x:FollowOther2\" } } ] }",
            "scenes/bad_followers.json: object 'x', component FollowOther2: field 'followed_by': the train's links run round in a ring" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Follower_data_the_game_could_not_play_or_save_is_refused_at_load(string name, string objects, string message)
    {
        // A failed load is handed back in the operation's Error and not thrown, so the test reads
        // it from there.
        var op = LoadSceneText(Scene, SceneWith(objects));
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.True(error.Message.Contains(message), $"{name}: {error.Message}");
    }

    /// <summary>
    /// The servant rests on (1, 0) and the chain fills the bottom row, so the two share no cell and
    /// all names differ.
    /// </summary>
    [Fact]
    public void A_resting_place_with_its_follower_and_a_chain_in_order_load()
    {
        var op = LoadSceneText(Scene, SceneWith(Place(ThreeOnCells) + ", " + Servant("s", "Servant", 1, 0) + ", " + Chain("\"@d1:Contenido\", \"@d2:Contenido\"")));
        Assert.Null(op.Error);
    }
}
