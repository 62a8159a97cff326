using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Input;

/// <summary>
/// Short timed pulses on the motors of the gamepad in use, with the presets the grid, the contents and level
/// scripts ask for. Only a player on a gamepad feels them, and only while vibration is allowed.
/// </summary>
public sealed class RumbleControl : SceneSingleton<RumbleControl>
{
    /// <summary>The pad last driven; its motors are the ones the stop timer turns off.</summary>
    [NonSerialized] public Gamepad? pad;
    public bool test_on;
    public float test_low;
    public float test_high;
    public float test_time;

    // presets asked for, felt or not (the callers' tests read these)
    public int loop_count;
    public int combination_count;
    public int bump_count;

    private Routine? _stopTimer;

    protected override void OnDisable()
    {
        // the motors must not run on without their stop timer
        StopRoutine(_stopTimer);
        _stopTimer = null;
        RumbleStop();
    }

    protected override void OnFrame()
    {
        if (test_on && Tools.DevTools.Allowed() && InputSystem.Current.Keyboard.WasPressedThisFrame(Key.R)) Pulse(test_low, test_high, test_time);
    }

    /// <summary>Low- and high-frequency motor speeds (0..1) for <paramref name="time"/> seconds.</summary>
    public void Rumble(float low, float high, float time)
    {
        var master = GameMasterManager.instance;
        if (master.IsAlive() && master.ignore_vibration) return;
        if (!IsActiveAndEnabled) return;
        var facade = MyPlayerInput.instance;
        if (!facade.IsAlive() || !facade.isGamepad) return;
        Pulse(low, high, time);
    }

    private void Pulse(float low, float high, float time)
    {
        var current = InputSystem.Current.CurrentGamepad;
        if (current == null) return;
        pad = current;
        pad.SetMotorSpeeds(low, high);
        StopRoutine(_stopTimer);
        _stopTimer = StartRoutine(StopAfter(time));
    }

    // real seconds: a pulse started just before a pause or a slow-down still ends on time
    private IEnumerator StopAfter(float time)
    {
        yield return new WaitRealSeconds(time);
        _stopTimer = null;
        pad?.SetMotorSpeeds(0f, 0f);
    }

    /// <summary>Both motors of the pad last driven off.</summary>
    public void RumbleStop() => pad?.SetMotorSpeeds(0f, 0f);

    public void Loop()
    {
        loop_count++;
        Rumble(0f, 0.125f, 0.125f);
    }

    public void Bump()
    {
        bump_count++;
        Rumble(0.125f, 1f, 0.125f);
    }

    public void Combination()
    {
        combination_count++;
        Rumble(0.125f, 1f, 0.125f);
    }

    public void StaticClear() => Rumble(0.125f, 1f, 0.125f);

    public void ShortSoft() => Rumble(0.1f, 0.25f, 0.25f);

    public void LongSoft() => Rumble(0.1f, 0.25f, 1f);

    public void ShortStrong() => Rumble(0.25f, 0.75f, 0.25f);

    public void LongStrong() => Rumble(0.25f, 0.75f, 1f);
}
