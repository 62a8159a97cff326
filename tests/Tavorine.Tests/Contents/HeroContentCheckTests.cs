/*
 * Feeds bad content to the loaders and checks that each load is refused with an error that says
 * where the mistake sits. A scene text built by HeroWith goes through LoadSceneText, and the error
 * is read from the operation it returns. Controller files are written into a ContentCopy and read
 * by GameAnimators.Load, which is expected to throw. Both paths meet in ControllerRegistry, static
 * state that the static constructor fills with one controller before the tests run.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class HeroContentCheckTests : GridTest
{
    private const string Scene = "scenes/bad.json";

    static HeroContentCheckTests()
    {
        // a controller without the walk's states, registered once like the game's content
        var idleOnly = new AnimatorController("test-idle-only") { DefaultState = "Idle" };
        idleOnly.AddState("Idle");
        // The registry is static, so the name is looked up before it is registered.
        if (!ControllerRegistry.Contains(idleOnly.Name)) ControllerRegistry.Register(idleOnly);
    }

    /// <summary>
    /// The id and the overridden child together form the path 'statue/viz_sprite' that the expected
    /// messages name.
    /// </summary>
    private static string HeroWith(string controller) =>
        "{ \"objects\": [ { \"template\": \"templates/contents/hero\", \"id\": \"statue\", "
        + "\"overrides\": { \"objects\": { \"viz_sprite\": { \"components\": { \"Animator\": { \"ControllerName\": \"" + controller + "\" } } } } } } ] }";

    [Theory]
    [InlineData("test-idle-only", "scenes/bad.json: object 'statue/viz_sprite': controller 'test-idle-only' has no state 'walk_a', which the hero's walk plays")]
    [InlineData("no-such-walker", "scenes/bad.json: object 'statue/viz_sprite', component Animator, field 'ControllerName': ")]
    public void A_hero_whose_animator_lacks_the_walk_or_names_an_unknown_controller_is_refused_at_load(string controller, string message)
    {
        var op = LoadSceneText(Scene, HeroWith(controller));
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains(message, error.Message);
        Assert.Contains("scenes/bad.json", error.Message);
    }

    /// <summary>
    /// Frames and transitions count from 0: "hero" is frame 0, so the unknown sprite is reported as
    /// frame 1.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        {
            "{ \"name\": \"bad\", \"states\": [ { \"name\": \"Idle\", \"clip\": { \"frameDuration\": 0.1, \"frames\": [\"hero\", \"no-such-sprite\"] } } ] }",
            "animators/bad.json: controller 'bad': state 'Idle': frame 1 shows sprite 'no-such-sprite', which no sprite file defines."
        },
        {
            "{ \"name\": \"bad\", \"states\": [ { \"name\": \"Idle\", \"transitions\": [ { \"to\": \"Nowhere\", \"exitTime\": 1 } ] } ] }",
            "state 'Idle': transition 0: leads to unknown state 'Nowhere'"
        },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_controller_showing_an_unknown_sprite_or_leading_to_an_unknown_state_stops_the_load_naming_the_file_and_the_state(string json, string message)
    {
        using var content = new ContentCopy("scenes/main.json");
        content.Write("animators/bad.json", json);
        var ex = Assert.Throws<ContentException>(() => GameAnimators.Load(content.Root));
        Assert.Contains(message, ex.Message);
        Assert.Contains("bad.json", ex.Message);
        // A refused controller must leave no entry behind, or later lookups by name would find it.
        Assert.False(ControllerRegistry.Contains("bad"));
    }
}
