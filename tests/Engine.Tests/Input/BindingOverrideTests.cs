/*
 * Checks binding overrides: replacement control paths laid over an input asset, addressed by
 * action and binding index. ApplyBindingOverride sets one, SaveOverridesJson writes the whole set
 * and LoadOverridesJson replaces it. A load refuses malformed text as a whole but skips entries
 * that no longer fit the asset. Tests compare saved texts or look at OverridePath, which is null
 * without an override, and EffectivePath, the path in use. InputRebind, tested last, sets an
 * override from the next matching press.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class BindingOverrideTests : InputTest
{
    // (map/action, binding index, path)
    private static readonly (string Action, int Index, string Path)[] SomeOverrides =
    {
        ("Player/Movement", 1, "keyboard/i"),          // the W part of the WASD composite
        ("Player/Interaction", 3, "gamepad/buttonWest"),
        ("UI/Submit", 0, "keyboard/f"),
        ("Player/Interaction", 0, "keyboard/k"),
        ("Player/Movement", 10, "gamepad/rightStick"),
    };

    private static void Apply(InputActionAsset asset, IEnumerable<(string Action, int Index, string Path)> overrides)
    {
        foreach (var (a, i, p) in overrides) asset[a].ApplyBindingOverride(i, p);
    }

    [Fact]
    public void The_same_overrides_in_any_order_give_the_same_text_and_it_reads_back()
    {
        var a = DefaultAsset();
        var b = DefaultAsset();
        Apply(a, SomeOverrides);
        Apply(b, SomeOverrides.Reverse());
        string text = a.SaveOverridesJson();
        Assert.Equal(text, b.SaveOverridesJson());
        // The text follows the order of the asset, not the alphabet: Movement is declared before
        // Interaction, and map Player before UI, which the next check confirms.
        Assert.StartsWith("{\"overrides\":[{\"map\":\"Player\",\"action\":\"Movement\",\"binding\":1,", text);
        Assert.True(text.IndexOf("\"UI\"", StringComparison.Ordinal) > text.LastIndexOf("\"Interaction\"", StringComparison.Ordinal));

        var c = DefaultAsset();
        // Quest is not in the loaded text, so a load that merged instead of replacing would leave
        // this override behind and make the saved texts differ.
        c["Quest"].ApplyBindingOverride(0, "keyboard/j"); // replaced by the load
        c.LoadOverridesJson(text);
        Assert.Equal(text, c.SaveOverridesJson());
        Assert.Null(c["Quest"].Bindings[0].OverridePath);
        Assert.Equal("keyboard/i", c["Movement"].Bindings[1].EffectivePath);

        Assert.Equal("", DefaultAsset().SaveOverridesJson());
        c.LoadOverridesJson("");
        Assert.False(c.HasOverrides);
    }

    [Fact]
    public void An_override_changes_what_the_action_reads()
    {
        var player = MakePlayer();
        player.Actions["Movement"].ApplyBindingOverride(1, "keyboard/i");
        Script.KeyDown(Key.I);
        Frame();
        Assert.Equal(new Vector2(0, 1), player.Actions["Movement"].ReadValue<Vector2>());
        Script.KeyUp(Key.I).KeyDown(Key.W);
        Frame();
        Assert.Equal(Vector2.Zero, player.Actions["Movement"].ReadValue<Vector2>()); // W no longer moves up

        player.Actions["Interaction"].ApplyBindingOverride(0, ""); // unbound
        Script.KeyDown(Key.Space);
        Frame();
        Assert.False(player.Actions["Interaction"].IsHeld);
    }

    /// <summary>
    /// Pairs a text with a fragment of its error; a null fragment marks the one text that must be
    /// accepted. The last row starts with a valid entry and fails at entry 1, so applying entries
    /// while reading them would leave a trace.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{\"overrides\":[", "not valid JSON" },
        { "[]", "must be a JSON object" },
        { "{\"bindings\":[]}", "unknown field \"bindings\"" },
        { "{\"overrides\":[{\"map\":\"Player\",\"action\":\"Pause\",\"binding\":\"0\",\"path\":\"keyboard/p\"}]}", "whole number" },
        { "{\"overrides\":[{\"map\":\"Player\",\"action\":\"Pause\",\"binding\":0,\"path\":\"keyboard/nokey\"}]}", "unknown control 'nokey'" },
        { "{\"overrides\":[{\"map\":\"Player\",\"action\":\"Pause\",\"binding\":0,\"path\":\"gamepad/leftStick\"}]}", null! },
        { "{\"overrides\":[{\"map\":\"Player\",\"action\":\"Movement\",\"binding\":10,\"path\":\"keyboard/x\"}]}", "reads a Vector2" },
        { "{\"overrides\":[{\"map\":\"Player\",\"action\":\"Movement\",\"binding\":0,\"path\":\"keyboard/x\"}]}", "composite head" },
        { "{\"overrides\":[{\"map\":\"Player\",\"action\":\"Pause\",\"binding\":0,\"path\":\"keyboard/p\"},{\"map\":\"UI\",\"action\":\"Point\",\"binding\":0,\"path\":\"mouse/leftButton\"}]}", "entry 1" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_is_refused_with_a_clear_error_and_the_previous_overrides_stay(string text, string? fragment)
    {
        var asset = DefaultAsset();
        // Gives the asset an override to lose: after a refused load the saved text must still hold
        // keyboard/f1 and nothing new.
        asset["Pause"].ApplyBindingOverride(0, "keyboard/f1");
        string before = asset.SaveOverridesJson();
        if (fragment == null)
        {
            // A stick may drive a button (its length is the actuation): this one is accepted.
            asset.LoadOverridesJson(text);
            // The load replaced keyboard/f1 from above, so the accepted path is the one in effect.
            Assert.Equal("gamepad/leftStick", asset["Pause"].Bindings[0].EffectivePath);
            return;
        }
        var ex = Assert.Throws<InputFormatException>(() => asset.LoadOverridesJson(text));
        Assert.Contains("binding overrides of input asset 'Default'", ex.Message);
        Assert.Contains(fragment, ex.Message);
        Assert.Equal(before, asset.SaveOverridesJson());
    }

    [Fact]
    public void Entries_for_bindings_the_asset_no_longer_has_are_skipped_with_a_warning()
    {
        var asset = DefaultAsset();
        // The first entry names an unknown action and the second a binding index Pause does not
        // have. The third gives keyboard/tab as the original path where Pause has keyboard/escape,
        // so it is taken as meant for another binding. Only the Quest entry fits and is applied,
        // which leaves three warnings.
        asset.LoadOverridesJson(
            "{\"overrides\":[" +
            "{\"map\":\"Player\",\"action\":\"Dance\",\"binding\":0,\"path\":\"keyboard/z\"}," +
            "{\"map\":\"Player\",\"action\":\"Pause\",\"binding\":9,\"path\":\"keyboard/z\"}," +
            "{\"map\":\"Player\",\"action\":\"Pause\",\"binding\":0,\"original\":\"keyboard/tab\",\"path\":\"keyboard/z\"}," +
            "{\"map\":\"Player\",\"action\":\"Quest\",\"binding\":0,\"original\":\"keyboard/q\",\"path\":\"keyboard/z\"}]}");
        Assert.Equal("keyboard/z", asset["Quest"].Bindings[0].EffectivePath);
        Assert.Null(asset["Pause"].Bindings[0].OverridePath);
        Assert.Equal(3, LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("entry skipped")));
    }

    [Fact]
    public void Removing_overrides_by_group_or_by_map_leaves_the_others()
    {
        var asset = DefaultAsset();
        Apply(asset, SomeOverrides);

        // Clears the two pad overrides, Interaction 3 and Movement 10, and leaves the keyboard
        // ones in place.
        asset.RemoveOverridesInGroup("gamepad"); // group names compare like scheme names, ignoring case
        Assert.Null(asset["Interaction"].Bindings[3].OverridePath);
        Assert.Null(asset["Movement"].Bindings[10].OverridePath);
        Assert.Equal("keyboard/i", asset["Movement"].Bindings[1].OverridePath); // composite parts share the head's group
        Assert.Equal("keyboard/k", asset["Interaction"].Bindings[0].OverridePath);

        // Works on one map, so the UI override is the single one left in the whole asset.
        asset.FindMap("Player")!.RemoveAllOverrides();
        Assert.Equal("keyboard/f", asset["UI/Submit"].Bindings[0].OverridePath);
        Assert.Single(asset.AllActions.SelectMany(a => a.Bindings), b => b.OverridePath != null);
        asset.RemoveAllOverrides();
        Assert.False(asset.HasOverrides);
    }

    [Fact]
    public void Overrides_belong_to_one_player_asset_copy()
    {
        var first = MakePlayer("First");
        var second = MakePlayer("Second");
        // Changes the first player's copy only. The second player keeps the path from the file,
        // and a fresh load of the same file has no overrides to save.
        first.Actions["Pause"].ApplyBindingOverride(0, "keyboard/p");
        Assert.Equal("keyboard/escape", second.Actions["Pause"].Bindings[0].EffectivePath);
        Assert.Equal("", Input.LoadAsset("input/default.json").SaveOverridesJson());
    }

    [Fact]
    public void A_rebind_takes_the_next_press_of_its_scheme_without_firing_the_action()
    {
        var pad = Script.AddGamepad();
        var player = MakePlayer();
        var interaction = player.Actions["Interaction"];
        int performed = 0;
        interaction.Performed += _ => performed++;

        // The scheme comes from the binding being replaced: index 3 belongs to Gamepad, so the
        // press of K below is passed over and the North button is taken.
        var rebind = InputRebind.Start(interaction, 3); // the pad binding: listens to gamepads only
        Assert.Equal("Gamepad", rebind.Scheme);
        Script.Press(Key.K).Wait(2).Press(pad, GamepadButton.North);
        Frames(3);
        Assert.True(rebind.IsDone);
        Assert.Equal("gamepad/buttonNorth", interaction.Bindings[3].OverridePath);
        // The action is bound to North from that press on, yet the press that chose it must not
        // also perform the action.
        Assert.Equal(0, performed);

        var keys = InputRebind.Start(player.Actions["Movement"], 2); // the S part of WASD
        bool canceled = false;
        keys.Canceled += _ => canceled = true;
        // Escape cancels the rebind instead of becoming the new key, so binding 2 keeps no
        // override.
        Script.Press(Key.Escape);
        Frames(2);
        Assert.True(canceled);
        Assert.Null(player.Actions["Movement"].Bindings[2].OverridePath);
        // Binding 10 is a stick, which a single press cannot stand for, so Start throws at once
        // instead of waiting for input.
        Assert.Throws<ArgumentException>(() => InputRebind.Start(player.Actions["Movement"], 10)); // a stick
    }
}
