/*
 * Checks how pads are shared out among players, plus two pad features that need no manager: the
 * Player2 map and the motor speeds. The manager lists a player made before it, and JoinPlayer
 * gives a new player a pad that nobody holds, or returns null when there is none. Removing or
 * destroying a player must free its pad without waiting for a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class PlayerInputManagerTests : InputTest
{
    private PlayerInputManager MakeManager() => new SceneObject("Players").AddComponent<PlayerInputManager>();

    [Fact]
    public void JoinPlayer_takes_the_pad_the_first_player_does_not_hold()
    {
        var pad0 = Script.AddGamepad("Pad A");
        var pad1 = Script.AddGamepad("Pad B");
        var main = MakePlayer();
        var manager = MakeManager();
        Script.Press(pad0, GamepadButton.South);
        Frame();
        Assert.Equal("Gamepad", main.CurrentControlScheme);

        Frame();
        var joined = manager.JoinPlayer();
        Assert.NotNull(joined);
        Assert.Equal("Gamepad", joined!.CurrentControlScheme);
        Assert.Equal(new InputDevice[] { pad1 }, joined.Devices);
        // Indices count from zero, and the player made before the manager has the first one.
        Assert.Equal(1, joined.PlayerIndex);
        Assert.Equal(new[] { main, joined }, manager.Players);

        // Each player reads only its own pad, through its own asset copy.
        Script.MoveStick(pad1, GamepadStick.Left, new Vector2(0, 1)).Press(pad0, GamepadButton.South);
        Frame();
        Assert.Equal(new Vector2(0, 1), joined.Actions["Movement"].ReadValue<Vector2>());
        Assert.Equal(Vector2.Zero, main.Actions["Movement"].ReadValue<Vector2>());
        Assert.True(main.Actions["Interaction"].PressedThisFrame);
        Assert.False(joined.Actions["Interaction"].PressedThisFrame);
        Assert.Equal("Gamepad", main.CurrentControlScheme); // pad B belongs to the other player: no switch

        Assert.Null(manager.JoinPlayer()); // no free pad left
    }

    [Fact]
    public void A_removed_player_frees_its_pad_at_once_and_leaves_the_list()
    {
        var pad = Script.AddGamepad();
        // This player stays on the Keyboard scheme and holds no pad, so the only pad is free for
        // the join below.
        MakePlayer();
        var manager = MakeManager();
        var joined = manager.JoinPlayer()!;
        Assert.Equal(2, manager.PlayerCount);

        manager.RemovePlayer(joined);
        Assert.False(joined.IsAlive());
        Assert.Equal(1, manager.PlayerCount);
        Assert.Same(pad, manager.NextFreeGamepad());

        // Destroying the object directly (as a settings page does) also frees the pad before the frame ends.
        var again = manager.JoinPlayer()!;
        SceneObject.Destroy(again.SceneObject);
        Assert.Equal(1, manager.PlayerCount);
        Assert.Same(pad, manager.NextFreeGamepad());
        // The frame lets the destroyed object be torn down, and the pad must still be free to join
        // with afterwards.
        Frame();
        Assert.NotNull(manager.JoinPlayer());
    }

    [Fact]
    public void The_second_player_map_reads_the_second_pad()
    {
        var pad0 = Script.AddGamepad();
        var pad1 = Script.AddGamepad();
        // The map is enabled on a clone, so other users of the loaded asset are not affected. No
        // PlayerInput takes part, so the map alone decides which pad is read.
        var asset = DefaultAsset();
        asset.FindMap("Player2")!.Enable();
        Script.Press(pad0, GamepadButton.South).Hold(pad1, GamepadButton.Start, 2);
        Frame();
        Assert.False(asset["Player2/ActionA"].IsHeld);
        Assert.True(asset["Player2/Start"].PressedThisFrame);
        GC.KeepAlive(pad0);
    }

    [Fact]
    public void Motor_speeds_are_recorded_clamped_on_the_pad()
    {
        var pad = Script.AddGamepad();
        Assert.Equal(0, pad.MotorCommandCount);
        // 0.125 is in range and exact in binary, so it can be compared without a tolerance, while
        // 1.5 is cut to 1.
        pad.SetMotorSpeeds(0.125f, 1.5f);
        Assert.Equal((0.125f, 1f, 1), (pad.LowMotorSpeed, pad.HighMotorSpeed, pad.MotorCommandCount));
        // NaN must become 0 explicitly, since Math.Clamp would pass it through. The count still
        // rises, as it follows calls and not valid values.
        pad.SetMotorSpeeds(float.NaN, -1f);
        Assert.Equal((0f, 0f, 2), (pad.LowMotorSpeed, pad.HighMotorSpeed, pad.MotorCommandCount));
    }
}
