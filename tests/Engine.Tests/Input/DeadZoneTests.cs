using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class DeadZoneTests : InputTest
{
    private const float Min = DeadZone.DefaultMin, Max = DeadZone.DefaultMax;

    public static TheoryData<float, float, float, float> Sticks => new()
    {
        // raw stick            expected after the radial dead zone
        { 0f, 0f,               0f, 0f },                 // at rest
        { 0.1f, 0f,             0f, 0f },                 // drift inside the inner bound
        { 0.06f, -0.08f,        0f, 0f },                 // length 0.1, both axes off zero
        { Min, 0f,              0f, 0f },                 // exactly on the bound is still rest
        { 0.525f, 0f,           0.5f, 0f },               // half way between the bounds
        { 0f, -0.525f,          0f, -0.5f },
        { 0.3f, 0.4f,           0.6f * 0.46875f, 0.8f * 0.46875f }, // length 0.5 -> (0.5-0.125)/0.8, direction kept
        { Max, 0f,              1f, 0f },
        { 0.99f, 0f,            1f, 0f },                 // past the outer bound clamps to full
        { 0.8f, 0.8f,           0.70710677f, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void Movement_on_the_stick_reads_zero_at_rest_and_rescales_past_the_dead_zone(float x, float y, float ex, float ey)
    {
        var pad = Script.AddGamepad();
        var player = MakePlayer();
        Script.Press(pad, GamepadButton.South).Wait(2).MoveStick(pad, GamepadStick.Left, new Vector2(x, y));
        Frames(3);
        Assert.Equal("Gamepad", player.CurrentControlScheme);

        var expected = new Vector2(ex, ey);
        var movement = player.Actions["Movement"].ReadValue<Vector2>();
        AssertClose(expected, movement);
        AssertClose(expected, pad.LeftStick); // the pad's own read uses the same curve
        if (expected == Vector2.Zero)
        {
            Assert.Equal(Vector2.Zero, movement); // exactly zero, not nearly
            Assert.Equal(Vector2.Zero, pad.LeftStick);
        }
    }

    [Fact]
    public void A_drifting_stick_leaves_movement_exactly_zero_for_a_gamepad_player()
    {
        var pad = Script.AddGamepad();
        var player = MakePlayer();
        Script.Press(pad, GamepadButton.South).Wait(2).MoveStick(pad, GamepadStick.Left, new Vector2(0.09f, -0.07f));
        Frames(4);
        Assert.Equal("Gamepad", player.CurrentControlScheme);
        var move = player.Actions["Movement"];
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.Equal(0f, move.ReadValue<Vector2>().LengthSquared());
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
