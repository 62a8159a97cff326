/*
 * Checks how an input asset is built from JSON and how mistakes in it are reported. One test pins
 * the contents of the default asset: the order of maps, schemes and actions, and the layout of
 * bindings, whose indexes other code relies on to address them. The table of bad assets feeds
 * Parse directly and expects an InputFormatException naming the file and the faulty object. The
 * last test goes through PlayerInput, where a missing file is logged instead of thrown.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public class AssetLoadingTests : InputTest
{
    [Fact]
    public void The_default_asset_loads_from_content_with_its_maps_schemes_and_kinds()
    {
        var asset = Input.LoadAsset("input/default.json");
        Assert.Equal("Default", asset.Name);
        Assert.Equal(new[] { "Player", "UI", "CoreInput", "Player2" }, asset.Maps.Select(m => m.Name));
        Assert.Equal(new[] { "Keyboard", "Gamepad", "Touch", "Joystick", "XR" }, asset.ControlSchemes.Select(s => s.Name));
        Assert.Equal(new[] { "Movement", "Interaction", "Pause", "Quest", "Cancel" }, asset.FindMap("Player")!.Actions.Select(a => a.Name));
        Assert.Equal(new[] { "Navigate", "Submit", "Cancel", "Point", "Click" }, asset.FindMap("UI")!.Actions.Select(a => a.Name));
        Assert.Equal(new[] { "Movement", "ActionA", "Start" }, asset.FindMap("Player2")!.Actions.Select(a => a.Name));

        var move = asset["Movement"];
        // Both Player and Player2 have a Movement action, so the plain name is ambiguous; reaching
        // the second one takes the full "Player2/Movement".
        Assert.Same(asset.FindMap("Player"), move.Map); // a plain name finds the first map's action
        Assert.Equal((InputActionKind.Value, InputValueType.Vector2), (move.Kind, move.ValueType));
        // Two composites of five entries each, then the stick and the d-pad.
        Assert.Equal(12, move.Bindings.Count);
        // Index 0 is the head of the first composite and 1 to 4 are its parts. The second
        // composite takes 5 to 9, which puts the stick at 10 and the d-pad at 11.
        Assert.Equal(new[] { "up", "down", "left", "right" }, move.Bindings.Skip(1).Take(4).Select(b => b.PartName));
        Assert.Equal(new[] { "radialDeadZone(min=0.125,max=0.925)" }, move.Bindings[10].Processors);
        Assert.Equal(InputActionKind.Button, asset["CoreInput/GestureContact"].Kind);
        Assert.True(asset["CoreInput/GesturePosition"].InitialStateCheck);
        Assert.Equal("gamepad[1]/leftStick", asset["Player2/Movement"].Bindings[0].Path);
        Assert.Throws<KeyNotFoundException>(() => asset["Jump"]);
    }

    /// <summary>
    /// Opens the asset up to the start of the actions array of map M. Each row that uses it
    /// supplies the actions and closes with "]}]}", which ends the actions, the map, the maps array
    /// and the asset. Keyboard is the one scheme declared, which is why the group "Pad" is refused.
    /// </summary>
    private const string Head = "{\"controlSchemes\":[{\"name\":\"Keyboard\",\"required\":[\"keyboard\"]}],\"maps\":[{\"name\":\"M\",\"actions\":[";

    /// <summary>
    /// Pairs a text with a fragment its error must contain. Rows aimed at a map, action or binding
    /// are otherwise well formed, so the named mistake is what stops them. The pair "A" and "a"
    /// counts as a duplicate, so action names are compared ignoring case.
    /// </summary>
    public static TheoryData<string, string> BadAssets => new()
    {
        { "{\"maps\":[", "not valid JSON" },
        { "{\"name\":\"x\"}", "has no \"maps\"" },
        { "{\"maps\":[],\"colour\":1}", "unknown field \"colour\"" },
        { Head + "{\"name\":\"A\",\"type\":\"value\",\"bindings\":[]}]}]}", "map 'M', action 'A': a value action needs \"valueType\"" },
        { Head + "{\"name\":\"A\",\"type\":\"button\",\"bindings\":[{\"path\":\"keyboard/spaec\"}]}]}]}", "map 'M', action 'A', binding 0: 'keyboard/spaec': unknown control 'spaec'" },
        { Head + "{\"name\":\"A\",\"type\":\"button\",\"bindings\":[{\"path\":\"joypad/a\"}]}]}]}", "unknown device 'joypad'" },
        { Head + "{\"name\":\"A\",\"type\":\"button\",\"bindings\":[{\"path\":\"keyboard/a\",\"groups\":[\"Pad\"]}]}]}]}", "group 'Pad' is not a control scheme" },
        { Head + "{\"name\":\"A\",\"type\":\"value\",\"valueType\":\"vector2\",\"bindings\":[{\"path\":\"keyboard/a\"}]}]}]}", "binding 0: 'keyboard/a' is a single value but the action reads a Vector2" },
        { Head + "{\"name\":\"A\",\"type\":\"value\",\"valueType\":\"vector2\",\"bindings\":[{\"composite\":\"2DVector\",\"up\":\"keyboard/w\",\"down\":\"keyboard/s\",\"left\":\"keyboard/a\"}]}]}]}", "has no \"right\"" },
        { Head + "{\"name\":\"A\",\"type\":\"value\",\"valueType\":\"vector2\",\"bindings\":[{\"path\":\"gamepad/leftStick\",\"processors\":[\"radialDeadZone(min=0.9,max=0.1)\"]}]}]}]}", "needs 0 <= min < max <= 1" },
        { Head + "{\"name\":\"A\",\"type\":\"value\",\"valueType\":\"vector2\",\"bindings\":[{\"path\":\"gamepad/leftStick\",\"processors\":[\"wobble\"]}]}]}]}", "unknown processor 'wobble'" },
        { Head + "{\"name\":\"A\",\"type\":\"button\"},{\"name\":\"a\",\"type\":\"button\"}]}]}", "action 'a' is declared twice" },
        { Head + "{\"name\":\"A\",\"type\":\"button\",\"bindings\":[{\"path\":\"keyboard[1]/a\"}]}]}]}", "only gamepads take a device index" },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void A_bad_asset_fails_naming_the_file_and_the_object(string json, string fragment)
    {
        // The second argument is the name that error messages start with; the JSON itself comes
        // from the row.
        var ex = Assert.Throws<InputFormatException>(() => InputActionAsset.Parse(json, "content/input/broken.json"));
        Assert.StartsWith("content/input/broken.json", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_player_whose_asset_file_is_missing_logs_an_error_naming_file_and_object()
    {
        var obj = new Engine.Core.SceneObject("Hero");
        // The object is made inactive first so that AssetFile can be set before the component
        // starts up. Activating it then triggers the load and its error.
        obj.SetActive(false);
        var p = obj.AddComponent<PlayerInput>();
        p.AssetFile = "input/missing.json";
        obj.SetActive(true);
        Assert.False(p.HasActions);
        Assert.Contains(LogSink.Entries, e => e.Level == Engine.Core.LogLevel.Error
            && e.Message.Contains("missing.json") && e.Context!.Contains("Hero"));
        // The failed load itself does not throw, so code that skips HasActions meets the failure
        // only here, on reading Actions.
        Assert.Throws<InvalidOperationException>(() => p.Actions);
    }
}
