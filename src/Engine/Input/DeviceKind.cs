namespace Engine.Input;

/// <summary>
/// Kinds of device a control scheme can ask for. Joystick and XR controllers have no device here yet, so a scheme
/// that requires one is never satisfied; their names are accepted so authored assets keep them.
/// </summary>
public enum DeviceKind { Keyboard, Mouse, Gamepad, Touchscreen, Joystick, XRController }
