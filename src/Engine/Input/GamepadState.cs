using System.Numerics;

namespace Engine.Input;

/// <summary>Raw gamepad state as the backend last wrote it. Sticks are -1..1 (y up), triggers 0..1.</summary>
public sealed class GamepadState
{
    internal readonly bool[] Down = new bool[GamepadNames.ButtonCount];

    public bool Connected { get; set; } = true;
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    public void SetButton(GamepadButton button, bool down) => Down[(int)button] = down;

    public bool IsDown(GamepadButton button) => Down[(int)button];

    public void SetStick(GamepadStick stick, Vector2 value)
    {
        if (stick == GamepadStick.Left) LeftStick = value; else RightStick = value;
    }

    /// <summary>Everything at rest (connection unchanged).</summary>
    public void Reset()
    {
        Array.Clear(Down);
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }
}
