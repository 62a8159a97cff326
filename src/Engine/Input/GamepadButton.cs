namespace Engine.Input;

/// <summary>Digital gamepad buttons, named by position (south is the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    Start, Select,
    LeftShoulder, RightShoulder,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
