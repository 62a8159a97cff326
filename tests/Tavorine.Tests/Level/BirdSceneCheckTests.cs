/*
 * Loads small scenes written as JSON text, each with one mistake in a bird's data, and checks that
 * the load fails with a ContentException naming the scene, the object and the component. The
 * helpers Robin and Path return pieces of that JSON, which the table joins into a list of objects;
 * the test then wraps the list together with one plain room.
 */
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Birds whose data the game could not fly or save are refused as their scene loads, naming the scene and the object.</summary>
public class BirdSceneCheckTests : GridTest
{
    private const string Scene = "scenes/bad_birds.json";

    private const string Rows = "{ \"id\": \"r\", \"kind\": \"grid\", \"rows\": [\"...\", \"...\"], \"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" } } }";

    /// <summary>
    /// Gives a bird the sprite it needs on child 0, so that a case can get past that check and fail
    /// on its own mistake.
    /// </summary>
    private const string Body = "\"children\": [ { \"name\": \"body\", \"components\": [ { \"type\": \"SpriteRenderer\" } ] } ]";

    private static string Robin(string path) =>
        "{ \"template\": \"templates/birds/follow_bird\", \"id\": \"robin\", \"overrides\": { \"components\": { \"FollowBird\": { \"path_parent\": " + path + " } } } }";

    /// <summary>
    /// Builds path &gt; stretch &gt; holder, with the waypoint as the holder's child 0. The default
    /// holder has one; passing a holder without children makes the path faulty.
    /// </summary>
    private static string Path(string name, string holder = "{ \"name\": \"p\", \"children\": [ { \"name\": \"feather\" } ] }") =>
        "{ \"id\": \"path\", \"name\": \"" + name + "\", \"children\": [ { \"name\": \"stretch\", \"children\": [ " + holder + " ] } ] }";

    /// <summary>
    /// Every entry is sound but for one thing. Where constant_patrol is not the point it is set to
    /// false, since a patrolling bird without a room is refused for that.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { "{ \"id\": \"sparrow\", \"components\": [ { \"type\": \"SceneryBird\", \"fields\": { \"constant_patrol\": false } } ] }",
            "object 'sparrow', component SceneryBird: needs its body sprite on child 0" },
        { "{ \"id\": \"sparrow\", \"components\": [ { \"type\": \"SceneryBird\" } ], " + Body + " }",
            "object 'sparrow', component SceneryBird: patrols but names no room (myArea)" },
        { "{ \"id\": \"sparrow\", \"components\": [ { \"type\": \"SceneryBird\", \"fields\": { \"constant_patrol\": false } }, { \"type\": \"BirdTakesThing\", \"fields\": { \"thing\": \"@sparrow\" } } ], " + Body + " }",
            "object 'sparrow', component BirdTakesThing: names no target to carry it to" },
        { "{ \"id\": \"errand\", \"components\": [ { \"type\": \"BirdTakesThing\" } ] }",
            "object 'errand', component BirdTakesThing: has no SceneryBird to fly it" },
        { Robin("null"), "object 'robin', component FollowBird: has no path (path_parent)" },
        { Robin("\"@path\"") + ", " + Path("Robin&Path"), "object 'robin', component FollowBird: its path's name 'Robin&Path' cannot be saved" },
        { Robin("\"@path\"") + ", " + Path("Path") + ", { \"name\": \"Path\" }", "object 'robin', component FollowBird: its path 'Path' shares its name with another object of the scene" },
        { Robin("\"@path\"") + ", " + Path("Path", "{ \"name\": \"p\" }"), "object 'robin', component FollowBird: 'Path/stretch/p' of its path holds no waypoint (its child 0)" },
        { "{ \"id\": \"saved\", \"components\": [ { \"type\": \"BirdSaveProperties\" } ] }",
            "object 'saved', component BirdSaveProperties: has no FollowBird on its object to save" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bird_it_could_not_fly_or_save_is_refused_at_load(string objects, string message)
    {
        var op = LoadSceneText(Scene, "{ \"objects\": [ " + objects + " ], \"rooms\": [ " + Rows + " ] }");
        // The load does not throw: it hands the failure back on the operation, where its exact
        // type is checked.
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains(Scene + ": " + message, error.Message);
    }
}
