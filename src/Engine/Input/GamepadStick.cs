/*
 * Selects which stick Gamepad.Stick reads and GamepadState.SetStick writes.
 */
namespace Engine.Input;

public enum GamepadStick { Left, Right }
