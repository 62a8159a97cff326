using System.Numerics;

namespace Engine.Input;

public sealed class Gamepad : InputDevice
{
    /// <summary>Stick magnitude (after the dead zone) a stick must newly pass to count as using the pad.</summary>
    public const float UseThreshold = 0.25f;

    private readonly bool[] _now = new bool[GamepadNames.ButtonCount];
    private readonly bool[] _before = new bool[GamepadNames.ButtonCount];
    private Vector2 _leftBefore, _rightBefore;
    private float _leftTriggerBefore, _rightTriggerBefore;

    internal Gamepad(string displayName) : base(DeviceKind.Gamepad, displayName) { }

    /// <summary>Written by the backend or a test; read at the next frame's sample.</summary>
    public GamepadState Raw { get; } = new();

    private protected override bool RawConnected => Raw.Connected;

    /// <summary>Position among the system's gamepads (connection order); a pad keeps it while unplugged.</summary>
    public int Index { get; internal set; }

    public bool IsHeld(GamepadButton button) => _now[(int)button];
    public bool WasPressedThisFrame(GamepadButton button) => _now[(int)button] && !_before[(int)button];
    public bool WasReleasedThisFrame(GamepadButton button) => !_now[(int)button] && _before[(int)button];
    public ButtonState GetButton(GamepadButton button) => ButtonState.From(_now[(int)button], _before[(int)button]);

    /// <summary>
    /// Sticks as game code should read them: through the default radial dead zone, so a pad at rest (or
    /// drifting a little) reads exactly zero. Bindings read the raw stick and apply their own processors.
    /// </summary>
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public Vector2 LeftStickRaw { get; private set; }
    public Vector2 RightStickRaw { get; private set; }
    public Vector2 Stick(GamepadStick stick) => stick == GamepadStick.Left ? LeftStick : RightStick;

    /// <summary>The d-pad as a vector: (right - left, up - down).</summary>
    public Vector2 Dpad => new(
        (_now[(int)GamepadButton.DpadRight] ? 1 : 0) - (_now[(int)GamepadButton.DpadLeft] ? 1 : 0),
        (_now[(int)GamepadButton.DpadUp] ? 1 : 0) - (_now[(int)GamepadButton.DpadDown] ? 1 : 0));

    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    // ---- rumble ----

    /// <summary>Last speeds asked of the low- and high-frequency motors (0..1); the backend drives the pad from these.</summary>
    public float LowMotorSpeed { get; private set; }
    public float HighMotorSpeed { get; private set; }

    /// <summary>How many times the motor speeds were set, so a test can tell "set to 0" from "never set".</summary>
    public int MotorCommandCount { get; private set; }

    public void SetMotorSpeeds(float low, float high)
    {
        LowMotorSpeed = Math.Clamp(float.IsNaN(low) ? 0f : low, 0f, 1f);
        HighMotorSpeed = Math.Clamp(float.IsNaN(high) ? 0f : high, 0f, 1f);
        MotorCommandCount++;
    }

    public void ResetMotors() => SetMotorSpeeds(0f, 0f);

    internal GamepadButton? FirstPressedButton()
    {
        for (int i = 0; i < _now.Length; i++)
            if (_now[i] && !_before[i]) return (GamepadButton)i;
        return null;
    }

    private protected override void SampleState(bool connected)
    {
        Array.Copy(_now, _before, _now.Length);
        _leftBefore = LeftStick;
        _rightBefore = RightStick;
        _leftTriggerBefore = LeftTrigger;
        _rightTriggerBefore = RightTrigger;
        if (!connected)
        {
            Array.Clear(_now);
            LeftStick = RightStick = LeftStickRaw = RightStickRaw = Vector2.Zero;
            LeftTrigger = RightTrigger = 0f;
            return;
        }
        Array.Copy(Raw.Down, _now, _now.Length);
        LeftStickRaw = Clean(Raw.LeftStick);
        RightStickRaw = Clean(Raw.RightStick);
        LeftStick = DeadZone.Radial(LeftStickRaw);
        RightStick = DeadZone.Radial(RightStickRaw);
        LeftTrigger = Math.Clamp(Clean(Raw.LeftTrigger), 0f, 1f);
        RightTrigger = Math.Clamp(Clean(Raw.RightTrigger), 0f, 1f);
    }

    private protected override bool DetectUse() =>
        FirstPressedButton() != null
        || Crossed(_leftBefore.Length(), LeftStick.Length(), UseThreshold)
        || Crossed(_rightBefore.Length(), RightStick.Length(), UseThreshold)
        || Crossed(_leftTriggerBefore, LeftTrigger, 0.5f)
        || Crossed(_rightTriggerBefore, RightTrigger, 0.5f);

    // Only the crossing counts: a stick held (or stuck) past the threshold claims the pad once, not every frame.
    private static bool Crossed(float before, float now, float threshold) => now > threshold && before <= threshold;

    private static float Clean(float v) => float.IsFinite(v) ? v : 0f;
    private static Vector2 Clean(Vector2 v) => new(Clean(v.X), Clean(v.Y));
}
