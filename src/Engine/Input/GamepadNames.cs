/*
 * Maps gamepad buttons and stick parts to their binding path text, and supplies the length of the
 * per-button arrays.
 */
namespace Engine.Input;

internal static class GamepadNames
{
    public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>
    /// Indexed by the GamepadButton value, so the order must follow the enum's declaration.
    /// </summary>
    private static readonly string[] _buttons =
    {
        "buttonSouth", "buttonEast", "buttonWest", "buttonNorth", "start", "select", "leftShoulder", "rightShoulder",
        "leftStickPress", "rightStickPress", "dpad/up", "dpad/down", "dpad/left", "dpad/right",
    };

    /// <summary>
    /// ControlPath stores these indexes in Code, so reordering them changes which axis Read
    /// returns.
    /// </summary>
    public static readonly string[] StickParts = { "x", "y", "up", "down", "left", "right" };

    public static string Button(GamepadButton b) => _buttons[(int)b];

    public static bool TryParseButton(string name, out GamepadButton button)
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (string.Equals(_buttons[i], name, StringComparison.OrdinalIgnoreCase))
            {
                button = (GamepadButton)i;
                return true;
            }
        }
        button = default;
        return false;
    }
}
