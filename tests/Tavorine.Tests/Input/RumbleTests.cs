/*
 * Checks which speeds the rumble control sends to a pad's motors, for how long, and under which
 * conditions it sends none. Make puts the facade on one object and the master with the rumble
 * control on another; the pad is then picked up through the facade, because the presets depend on
 * the device in use. Motor speeds are read straight after a call and again around the end of the
 * pulse, with game time moved on by Seconds.
 */
using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Tests.Input;

public class RumbleTests : InputTest
{
    /// <summary>
    /// Call this before PadInUse: the facade has to exist when the pad's button is pressed, or
    /// nobody picks the pad up.
    /// </summary>
    private (RumbleControl Rumble, MyPlayerInput Facade, GameMasterManager Master) Make()
    {
        var (facade, _) = MakeFacade();
        var obj = new SceneObject("Main");
        var master = obj.AddComponent<GameMasterManager>();
        var rumble = obj.AddComponent<RumbleControl>();
        return (rumble, facade, master);
    }

    private static (float, float) Motors(Gamepad pad) => (pad.LowMotorSpeed, pad.HighMotorSpeed);

    /// <summary>
    /// Columns are the method name, low speed, high speed and seconds. The name is looked up by
    /// reflection, so renaming a preset compiles and fails only when the test runs.
    /// </summary>
    public static TheoryData<string, float, float, float> Presets => new()
    {
        { "Loop", 0f, 0.125f, 0.125f },
        { "Bump", 0.125f, 1f, 0.125f },
        { "Combination", 0.125f, 1f, 0.125f },
        { "StaticClear", 0.125f, 1f, 0.125f },
        { "ShortSoft", 0.1f, 0.25f, 0.25f },
        { "LongSoft", 0.1f, 0.25f, 1f },
        { "ShortStrong", 0.25f, 0.75f, 0.25f },
        { "LongStrong", 0.25f, 0.75f, 1f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_drives_the_pad_in_use_and_stops_it_after_its_time(string preset, float low, float high, float time)
    {
        var (rumble, _, _) = Make();
        var pad = PadInUse();
        typeof(RumbleControl).GetMethod(preset)!.Invoke(rumble, null);
        // No frame has run since the call, so the preset must set the motors itself and not wait
        // for an update.
        Assert.Equal((low, high), Motors(pad));
        Assert.Same(pad, rumble.pad);

        // Brackets the end of the pulse by a thirtieth of a second on each side. For 0.125 s the
        // motors are read at about 0.092 s, still running, and at about 0.158 s, stopped.
        Seconds(time - 1f / 30f);
        Assert.Equal((low, high), Motors(pad));
        Seconds(1f / 15f);
        Assert.Equal((0f, 0f), Motors(pad));
    }

    [Theory]
    [InlineData("ignored")]
    [InlineData("keyboard")]
    [InlineData("disabled")]
    public void No_preset_moves_the_motors_with_vibration_off_off_the_gamepad_or_while_disabled(string why)
    {
        var (rumble, _, master) = Make();
        var pad = PadInUse();
        if (why == "ignored") master.ignore_vibration = true;
        if (why == "keyboard")
        {
            // A key press makes the keyboard the device last used, while the pad stays connected.
            Script.Press(Key.Space);
            Frames(2);
        }
        if (why == "disabled") rumble.Enabled = false;
        int before = pad.MotorCommandCount;

        rumble.Bump();
        rumble.LongStrong();
        new SceneObject("Caller").AddComponent<RumbleCaller>().Custom(1f, 1f, 1f);

        Assert.Equal((0f, 0f), Motors(pad));
        Assert.True(pad.MotorCommandCount <= before + 1); // disabling stops the motors once; nothing starts them
        // The counter reads one although no motor started, so it does not depend on vibration
        // being allowed.
        Assert.Equal(1, rumble.bump_count);
    }

    [Fact]
    public void A_second_pulse_keeps_going_for_its_own_time_whatever_the_first_asked()
    {
        var (rumble, _, _) = Make();
        var pad = PadInUse();
        rumble.ShortSoft(); // 0.25 s
        Seconds(0.1f);
        // This starts at 0.1 s and ends at 1.1 s. The checks fall at about 0.4 s, after the first
        // pulse's 0.25 s, then at 1.05 s and 1.15 s.
        rumble.LongStrong(); // 1 s from now
        Seconds(0.3f);
        Assert.Equal((0.25f, 0.75f), Motors(pad)); // the first timer did not cut it short
        Seconds(0.65f);
        Assert.Equal((0.25f, 0.75f), Motors(pad));
        Seconds(0.1f);
        Assert.Equal((0f, 0f), Motors(pad));

        // LongSoft alone would run to 1 s; ShortStrong replaces it at 0.1 s and ends at 0.35 s, so
        // the motors must be still at 0.4 s.
        rumble.LongSoft();
        Seconds(0.1f);
        rumble.ShortStrong(); // a later, shorter pulse ends on its own time too
        Seconds(0.3f);
        Assert.Equal((0f, 0f), Motors(pad));
    }

    [Fact]
    public void Level_scripts_reach_the_presets_through_the_caller_and_switching_off_stops_the_motors()
    {
        var (rumble, _, _) = Make();
        var pad = PadInUse();
        // The caller lives on an object of its own and is handed no reference to the rumble
        // control.
        var caller = new SceneObject("Caller").AddComponent<RumbleCaller>();
        caller.ShortStrong();
        Assert.Equal((0.25f, 0.75f), Motors(pad));
        caller.Custom(0.5f, 0.3f, 2f);
        Assert.Equal((0.5f, 0.3f), Motors(pad));

        // Switching off cuts the two-second custom pulse at once, without a frame in between.
        rumble.Enabled = false;
        Assert.Equal((0f, 0f), Motors(pad));
        rumble.Enabled = true;
        caller.LongSoft();
        Seconds(1.05f);
        Assert.Equal((0f, 0f), Motors(pad));
        // Stopping motors that are already still must change nothing.
        rumble.RumbleStop();
        Assert.Equal((0f, 0f), Motors(pad));
    }

    [Fact]
    public void The_test_key_pulses_the_current_pad_with_the_test_values_only_in_test_mode_of_a_trailer_build()
    {
        var (rumble, _, master) = Make();
        var pad = Script.AddGamepad();
        // The pad is connected but never pressed, so the test pulse has to work on a pad that is
        // not the device in use.
        Frame();
        master.ignore_vibration = true; // the test pulse skips the player's checks
        rumble.test_low = 0.3f;
        rumble.test_high = 0.6f;
        rumble.test_time = 0.5f;

        Script.Press(Key.R);
        Frames(2);
        // The command count is checked instead of the speeds, since it would also reveal a pulse
        // that had started and already ended.
        Assert.Equal(0, pad.MotorCommandCount);

        rumble.test_on = true;
        Script.Press(Key.R);
        Frames(2);
        Assert.Equal(0, pad.MotorCommandCount); // a player's build has no test mode

        // Both conditions hold only from here on: test_on was set above, and the build type is now
        // trailer.
        master.current_build_type = GameMasterManager.build_type.trailer;
        Script.Press(Key.R);
        Frame();
        Assert.Equal((0.3f, 0.6f), Motors(pad));
        Seconds(0.55f);
        Assert.Equal((0f, 0f), Motors(pad));
    }
}
