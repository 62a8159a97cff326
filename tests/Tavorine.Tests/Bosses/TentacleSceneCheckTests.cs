/*
 * Loads small scenes written as JSON text and checks whether the load is refused and with what
 * message. Boss, Tentacle and SceneWith build the text from pieces: Boss gives a correct boss with
 * one stage, one tentacle and one plank, and a fault comes from changing one of its arguments or
 * appending a Tentacle with bad fields. The last test loads a correct layout, which shows that the
 * refusals come from the faults and not from the shared pieces.
 */
using Engine.Scenes;
using Tavorine.Level.Bosses;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>A tentacle boss whose tentacles could not pick their states, or a tentacle naming a place the boss lacks, is refused as its scene loads.</summary>
public class TentacleSceneCheckTests : GridTest
{
    private const string Scene = "scenes/bad_boss.json";

    private static string Boss(string tentacleName = "Tentacle 2", string plankController = "pier-plank") =>
        "{ \"id\": \"boss\", \"name\": \"Octoboss\", \"components\": [ { \"type\": \"Boss2Animation\", \"fields\": { \"stage_tentacles_group\": [ {"
        + " \"tentacle_animators\": [\"@arm:Animator\"], \"pier_tile_animators\": [\"@plank:Animator\"] } ] } } ] },"
        + " { \"id\": \"arm\", \"name\": \"" + tentacleName + "\", \"components\": [ { \"type\": \"Animator\", \"fields\": { \"ControllerName\": \"tentacle\" } } ] },"
        + " { \"id\": \"plank\", \"name\": \"Plank\", \"components\": [ { \"type\": \"Animator\", \"fields\": { \"ControllerName\": \"" + plankController + "\" } } ] }";

    /// <summary>
    /// Starts with a comma because it is appended straight after Boss's text.
    /// </summary>
    private static string Tentacle(string fields) =>
        ", { \"id\": \"limb\", \"components\": [ { \"type\": \"Boss2Tentacle\", \"fields\": { " + fields + " } } ] }";

    private static string SceneWith(string objects) => "{ \"objects\": [ " + objects + " ] }";

    /// <summary>
    /// A label for the failure output, the scene's objects, and a part of the expected message.
    /// With one stage of one tentacle, the valid indices are 0 and 0, so stage 3 and tentacle 2 are
    /// out of range.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "a tentacle whose name ends in no digit", Boss("Arm"),
            "scenes/bad_boss.json: object 'boss', component Boss2Animation: stage_tentacles_group[0].tentacle_animators[0]: the tentacle object 'arm' (named 'Arm') has no digit at the end of its name" },
        { "a tentacle whose digit its controller has no states for", Boss("Tentacle 7"),
            "stage_tentacles_group[0].tentacle_animators[0]: the controller 'tentacle' of object 'arm' has no state 'extend7'" },
        { "a plank that cannot fly off", Boss(plankController: "splash"),
            "stage_tentacles_group[0].pier_tile_animators[0]: the controller 'splash' of object 'plank' has no state 'pier_fly'" },
        { "a tentacle with only its stage set", Boss() + Tentacle("\"boss2_animation\": \"@boss\", \"stage_index\": 0"),
            "object 'limb', component Boss2Tentacle: stage_index 0 and tentacle_index -1: set both, or leave both at -1" },
        { "a tentacle with indices and no boss", Boss() + Tentacle("\"stage_index\": 0, \"tentacle_index\": 0"),
            "object 'limb', component Boss2Tentacle: its indices are set but it names no boss (boss2_animation)" },
        { "a tentacle of a stage the boss lacks", Boss() + Tentacle("\"boss2_animation\": \"@boss\", \"stage_index\": 3, \"tentacle_index\": 0"),
            "component Boss2Tentacle: stage_index 3: the boss object 'boss' has 1 stages" },
        { "a tentacle the stage lacks", Boss() + Tentacle("\"boss2_animation\": \"@boss\", \"stage_index\": 0, \"tentacle_index\": 2"),
            "component Boss2Tentacle: tentacle_index 2: stage 0 of the boss object 'boss' has 1 tentacles" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_boss_or_tentacle_that_cannot_find_its_states_or_place_is_refused_naming_the_scene_and_object(string name, string objects, string message)
    {
        // The failure arrives in the operation's Error and is not thrown, so it is checked there.
        var op = LoadSceneText(Scene, SceneWith(objects));
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.True(error.Message.Contains(message), $"{name}: {error.Message}");
    }

    [Fact]
    public void A_boss_laid_out_right_and_a_tentacle_left_unset_load()
    {
        // The first limb names the boss but sets neither index, which is allowed; the second sets
        // both to 0, the one place this boss has.
        var op = LoadSceneText(Scene, SceneWith(Boss() + Tentacle("\"boss2_animation\": \"@boss\"")
            + ", { \"id\": \"limb2\", \"components\": [ { \"type\": \"Boss2Tentacle\", \"fields\": { \"boss2_animation\": \"@boss\", \"stage_index\": 0, \"tentacle_index\": 0 } } ] }"));
        Assert.Null(op.Error);
        Assert.NotNull(op.Scene.FindById("limb2")!.GetComponent<Boss2Tentacle>()!.boss2_animation);
    }
}
