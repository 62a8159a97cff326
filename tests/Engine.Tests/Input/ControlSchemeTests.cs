/*
 * Checks when a player changes control scheme and which devices it then reads. Tests queue events
 * on Script, and Frame or Frames lets the input system and the player take them in before the
 * asserts run. MakePlayer yields a player on the Keyboard scheme even when a pad is already
 * connected, so a move to Gamepad has to come from the input that follows. The last test calls
 * SwitchControlScheme directly instead, with no frame in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class ControlSchemeTests : InputTest
{
    [Fact]
    public void The_scheme_follows_the_device_last_used_and_the_switching_press_already_counts()
    {
        var pad = Script.AddGamepad("DualSense Wireless Controller");
        var player = MakePlayer();
        var changes = new List<string?>();
        // The handler is attached after MakePlayer, so the list holds switches made from here on
        // and not the starting scheme.
        player.ControlSchemeChanged += p => changes.Add(p.CurrentControlScheme);
        Assert.Equal("Keyboard", player.CurrentControlScheme); // first scheme whose devices are there

        Script.Press(pad, GamepadButton.South);
        Frame();
        Assert.Equal("Gamepad", player.CurrentControlScheme);
        Assert.Equal(new InputDevice[] { pad }, player.Devices);
        Assert.True(player.Actions["Interaction"].PressedThisFrame);

        // The stick is read while on the pad; after a key press only the keyboard is.
        Script.MoveStick(pad, GamepadStick.Left, new Vector2(-1, 0));
        Frame();
        Assert.Equal(new Vector2(-1, 0), player.Actions["Movement"].ReadValue<Vector2>());
        Script.Press(Key.Q);
        Frame();
        Assert.Equal("Keyboard", player.CurrentControlScheme);
        Assert.Equal(Vector2.Zero, player.Actions["Movement"].ReadValue<Vector2>()); // the pushed stick is not read now
        Script.KeyDown(Key.D);
        Frame();
        Assert.Equal(new Vector2(1, 0), player.Actions["Movement"].ReadValue<Vector2>());
        Assert.Contains(Input.Mouse, player.Devices);

        // Two entries for four frames: a frame that stays on the same scheme, such as the one with
        // Key.D, must raise no event.
        Assert.Equal(new[] { "Gamepad", "Keyboard" }, changes);
    }

    [Fact]
    public void Moving_the_mouse_alone_keeps_a_gamepad_player_on_the_pad_but_a_click_switches()
    {
        var pad = Script.AddGamepad();
        var player = MakePlayer();
        Script.Press(pad, GamepadButton.Start);
        Frame();
        Assert.Equal("Gamepad", player.CurrentControlScheme);

        // Two positions with a wait between them give a real movement, and three frames let the
        // whole queue play out before the check.
        Script.MoveMouse(new Vector2(300, 200)).Wait(1).MoveMouse(new Vector2(340, 260));
        Frames(3);
        Assert.Equal("Gamepad", player.CurrentControlScheme);

        Script.Click(MouseButton.Left, new Vector2(340, 260));
        Frame();
        Assert.Equal("Keyboard", player.CurrentControlScheme);
    }

    [Fact]
    public void A_stick_claims_the_pad_only_when_it_crosses_the_threshold_not_while_it_rests_past_it()
    {
        var pad = Script.AddGamepad();
        var player = MakePlayer();
        // By the curve in DeadZoneTests this reads (0.2 - 0.125) / 0.8 = 0.09375, which is not
        // zero yet too small to claim the pad. The later 0.9 reads 0.96875.
        Script.MoveStick(pad, GamepadStick.Left, new Vector2(0.2f, 0f)); // drift: inside the dead zone after rescaling
        Frames(2);
        Assert.Equal("Keyboard", player.CurrentControlScheme);

        Script.MoveStick(pad, GamepadStick.Left, new Vector2(0.9f, 0f));
        Frame();
        Assert.Equal("Gamepad", player.CurrentControlScheme);

        Script.Press(Key.Q);
        Frames(3); // the stick is still pushed, but it crossed once and cannot pull the player back
        Assert.Equal("Keyboard", player.CurrentControlScheme);
    }

    [Fact]
    public void A_touch_moves_the_player_to_the_touch_scheme_and_its_gesture_bindings()
    {
        var player = MakePlayer();
        // The player was already enabled on its "Player" map, so the empty map name takes effect
        // only through the off and on below. The CoreInput and UI actions read later need their
        // maps enabled.
        player.DefaultMap = "";
        player.Enabled = false;
        player.Enabled = true; // every map now
        // The tap lasts two frames and one is run, so the finger is still down when the asserts
        // read the contact.
        Script.Tap(new Vector2(50, 80), frames: 2);
        Frame();
        Assert.Equal("Touch", player.CurrentControlScheme);
        Assert.True(player.Actions["CoreInput/GestureContact"].PressedThisFrame);
        Assert.Equal(new Vector2(50, 80), player.Actions["CoreInput/GesturePosition"].ReadValue<Vector2>());
        Assert.Same(Input.Touchscreen, player.Actions["UI/Click"].ActiveDevice);
    }

    [Fact]
    public void Losing_and_regaining_a_paired_pad_is_reported_once_each()
    {
        var pad = Script.AddGamepad();
        var player = MakePlayer();
        var log = new List<string>();
        player.DeviceLost += p => log.Add("lost");
        player.DeviceRegained += p => log.Add("regained");
        // The hold outlasts the two frames run before the disconnect, so the later release of the
        // action comes from losing the pad and not from the script letting go.
        Script.Hold(pad, GamepadButton.South, 5);
        Frames(2);
        Assert.True(player.Actions["Interaction"].IsHeld);

        Script.Disconnect(pad);
        Frames(2);
        Assert.Equal(new[] { "lost" }, log);
        Assert.True(player.HasLostDevice);
        Assert.False(player.Actions["Interaction"].IsHeld); // a pad that went away reads as released
        Assert.Null(Input.CurrentGamepad);

        Script.Reconnect(pad);
        Frame();
        Assert.Equal(new[] { "lost", "regained" }, log);
        Assert.False(player.HasLostDevice);
        Assert.Same(pad, Input.CurrentGamepad);
    }

    [Fact]
    public void A_scheme_whose_devices_are_missing_is_not_taken()
    {
        var player = MakePlayer();
        Assert.False(player.SwitchControlScheme("Gamepad"));   // no pad connected
        Assert.False(player.SwitchControlScheme("Joystick"));  // a name the asset accepts, but no such device
        Assert.False(player.SwitchControlScheme("Nope"));
        Assert.Equal("Keyboard", player.CurrentControlScheme);
        // The asset does hold this scheme, so being listed there is a separate matter from being
        // able to switch to it.
        Assert.NotNull(player.Actions.FindControlScheme("xr"));

        // No frame runs between connecting and switching, so a new pad must count as available at
        // once.
        var pad = Script.AddGamepad();
        Assert.True(player.SwitchControlScheme("Gamepad"));
        Assert.Equal(new InputDevice[] { pad }, player.Devices);
    }
}
