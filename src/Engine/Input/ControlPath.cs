/*
 * Turns binding text such as "gamepad[1]/leftStick/up" into a small value that can be tested
 * against devices and read every frame. TryParse splits the text into device, optional index and
 * control, handing gamepad controls to TryParsePad, and ToString writes the same form back.
 * InputAction calls Matches on connected devices and Read on a device that matched, then uses the
 * returned actuation to choose between devices and bindings. That order matters, because Read
 * casts the device without checking its kind. The value holds no device state of its own.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Decides how ControlPath.Code is understood: an enum value for Key, MouseButton and PadButton, 0
/// for left or 1 for right with PadStick and PadTrigger, and stick * 8 + part for PadStickPart. The
/// other controls are built with Code 0 and ignore it.
/// </summary>
internal enum ControlId
{
    Key, AnyKey,
    MouseButton, MousePosition, MouseDelta, MouseScroll,
    PadButton, PadStick, PadStickPart, PadDpad, PadTrigger,
    TouchPress, TouchPosition,
}

/// <summary>
/// A parsed binding path: "device[index]/control". Devices are keyboard, mouse, gamepad and touch; only gamepads
/// take an index (their connection order), and without one a path matches every gamepad.
/// </summary>
internal readonly record struct ControlPath(DeviceKind Device, int DeviceIndex, ControlId Id, int Code)
{
    /// <summary>Two-component controls (sticks, d-pad, positions, deltas); the rest are single values.</summary>
    public bool IsVector => Id is ControlId.MousePosition or ControlId.MouseDelta or ControlId.MouseScroll
        or ControlId.PadStick or ControlId.PadDpad or ControlId.TouchPosition;

    /// <summary>Positions are not "actuated" by their size, so they claim an action by device activity instead.</summary>
    public bool IsPosition => Id is ControlId.MousePosition or ControlId.TouchPosition;

    /// <summary>
    /// A negative index accepts any gamepad, while "gamepad[1]/dpad" needs the pad whose Index is
    /// 1. TryParse rejects an index on other devices, so those paths carry -1 and are matched by
    /// kind alone.
    /// </summary>
    public bool Matches(InputDevice device) =>
        device.Kind == Device && (DeviceIndex < 0 || (device is Gamepad g && g.Index == DeviceIndex));

    /// <summary>The control's value on <paramref name="device"/> (a single value in X) and how strongly it is actuated.</summary>
    public (Vector2 Value, float Actuation) Read(InputDevice device)
    {
        // The casts below throw InvalidCastException if the device is of another kind, so call
        // Matches first.
        switch (Id)
        {
            case ControlId.Key: return Digital(((Keyboard)device).IsHeld((Key)Code));
            case ControlId.AnyKey: return Digital(((Keyboard)device).AnyKeyHeld);
            case ControlId.MouseButton: return Digital(((Mouse)device).Button((MouseButton)Code).IsHeld);
            // A fixed middle actuation lets the mouse position beat an idle control at 0, yet lose
            // to a touch position at 1 when both are bound to one action.
            case ControlId.MousePosition: return (((Mouse)device).Position, 0.5f);
            case ControlId.MouseDelta: { var d = ((Mouse)device).Delta; return (d, d.Length()); }
            case ControlId.MouseScroll: { var s = ((Mouse)device).Scroll; return (s, s.Length()); }
            case ControlId.PadButton: return Digital(((Gamepad)device).IsHeld((GamepadButton)Code));
            case ControlId.PadStick:
            {
                var p = (Gamepad)device;
                var v = Code == 0 ? p.LeftStickRaw : p.RightStickRaw;
                return (v, v.Length());
            }
            case ControlId.PadStickPart:
            {
                var p = (Gamepad)device;
                var v = Code / 8 == 0 ? p.LeftStickRaw : p.RightStickRaw;
                // Parts 0 and 1 are whole signed axes; 2 to 5 are one direction each, zero when
                // the stick leans the other way. The numbers are indexes into
                // GamepadNames.StickParts. For Code 11, 11 / 8 = 1 picks the right stick and 11 %
                // 8 = 3 picks down, so a Y of -0.6 reads as 0.6.
                float x = (Code % 8) switch
                {
                    0 => v.X,
                    1 => v.Y,
                    2 => Math.Max(0f, v.Y),
                    3 => Math.Max(0f, -v.Y),
                    4 => Math.Max(0f, -v.X),
                    _ => Math.Max(0f, v.X),
                };
                // The value keeps its sign but the actuation does not, so an axis at -0.7 competes
                // with strength 0.7.
                return (new Vector2(x, 0), MathF.Abs(x));
            }
            case ControlId.PadDpad: { var d = ((Gamepad)device).Dpad; return (d, d.Length()); }
            case ControlId.PadTrigger:
            {
                var p = (Gamepad)device;
                float t = Code == 0 ? p.LeftTrigger : p.RightTrigger;
                return (new Vector2(t, 0), t);
            }
            case ControlId.TouchPress: return Digital(((Touchscreen)device).PrimaryPress.IsHeld);
            case ControlId.TouchPosition:
            {
                var t = (Touchscreen)device;
                var press = t.PrimaryPress;
                // The release frame still counts as actuated, so an action can read where the
                // finger lifted; after that the actuation drops to 0.
                return (t.PrimaryPosition, press.IsHeld || press.ReleasedThisFrame ? 1f : 0f);
            }
            default: return (Vector2.Zero, 0f);
        }
    }

    /// <summary>
    /// A held button reads as 1 in X with full actuation, which gives digital controls the same
    /// shape as analog ones.
    /// </summary>
    private static (Vector2, float) Digital(bool down) => down ? (Vector2.UnitX, 1f) : (Vector2.Zero, 0f);

    /// <summary>
    /// Writes the standard spelling whatever the case of the parsed text: "GAMEPAD[0]/DPAD" comes
    /// back as "gamepad[0]/dpad".
    /// </summary>
    public override string ToString()
    {
        string device = Device switch
        {
            DeviceKind.Keyboard => "keyboard",
            DeviceKind.Mouse => "mouse",
            DeviceKind.Gamepad => DeviceIndex >= 0 ? $"gamepad[{DeviceIndex}]" : "gamepad",
            _ => "touch",
        };
        string control = Id switch
        {
            ControlId.Key => KeyNames.Name((Key)Code),
            ControlId.AnyKey => "anyKey",
            ControlId.MouseButton => ((MouseButton)Code) switch { MouseButton.Left => "leftButton", MouseButton.Right => "rightButton", _ => "middleButton" },
            ControlId.MousePosition => "position",
            ControlId.MouseDelta => "delta",
            ControlId.MouseScroll => "scroll",
            ControlId.PadButton => GamepadNames.Button((GamepadButton)Code),
            ControlId.PadStick => Code == 0 ? "leftStick" : "rightStick",
            ControlId.PadStickPart => (Code / 8 == 0 ? "leftStick/" : "rightStick/") + GamepadNames.StickParts[Code % 8],
            ControlId.PadDpad => "dpad",
            ControlId.PadTrigger => Code == 0 ? "leftTrigger" : "rightTrigger",
            ControlId.TouchPress => "primary/press",
            _ => "primary/position",
        };
        return device + "/" + control;
    }

    /// <summary>
    /// The -1 in these three helpers means no device index, so a path from ForPadButton matches
    /// every gamepad.
    /// </summary>
    public static ControlPath ForKey(Key key) => new(DeviceKind.Keyboard, -1, ControlId.Key, (int)key);
    public static ControlPath ForMouseButton(MouseButton b) => new(DeviceKind.Mouse, -1, ControlId.MouseButton, (int)b);
    public static ControlPath ForPadButton(GamepadButton b) => new(DeviceKind.Gamepad, -1, ControlId.PadButton, (int)b);

    /// <summary>
    /// On failure path is left at its default and error holds a message for the user; on success
    /// error is empty. Device and control names are compared without regard to case.
    /// </summary>
    public static bool TryParse(string? text, out ControlPath path, out string error)
    {
        path = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "the path is empty"; return false; }
        int slash = text.IndexOf('/');
        // Only the first slash separates device from control, so "gamepad/leftStick/up" leaves
        // "leftStick/up" as the control. This rejects a missing slash (-1), an empty device and an
        // empty control.
        if (slash <= 0 || slash == text.Length - 1)
        {
            error = $"'{text}' is not of the form device/control";
            return false;
        }
        string device = text[..slash];
        string control = text[(slash + 1)..];
        int index = -1;
        int bracket = device.IndexOf('[');
        if (bracket >= 0)
        {
            // The EndsWith test must come first: for "gamepad[" the span length would be -1 and
            // AsSpan would throw. NumberStyles.None allows digits only, so "[]", "[-1]" and "[ 1]"
            // fail, as does a number too large for int. A parsed index is therefore never negative
            // and cannot be confused with the -1 for no index.
            if (!device.EndsWith(']') || !int.TryParse(device.AsSpan(bracket + 1, device.Length - bracket - 2),
                    System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index))
            {
                error = $"'{text}' has a malformed device index";
                return false;
            }
            device = device[..bracket];
            if (!device.Equals("gamepad", StringComparison.OrdinalIgnoreCase))
            {
                error = $"'{text}': only gamepads take a device index";
                return false;
            }
        }

        switch (device.ToLowerInvariant())
        {
            case "keyboard":
                if (control.Equals("anyKey", StringComparison.OrdinalIgnoreCase))
                {
                    path = new(DeviceKind.Keyboard, -1, ControlId.AnyKey, 0);
                    return true;
                }
                if (KeyNames.TryParse(control, out var key))
                {
                    path = ForKey(key);
                    return true;
                }
                // Leaving the switch means the device was known but the control was not, which
                // ends in the shared error after it.
                break;
            case "mouse":
                switch (control.ToLowerInvariant())
                {
                    case "leftbutton": path = ForMouseButton(MouseButton.Left); return true;
                    case "rightbutton": path = ForMouseButton(MouseButton.Right); return true;
                    case "middlebutton": path = ForMouseButton(MouseButton.Middle); return true;
                    case "position": path = new(DeviceKind.Mouse, -1, ControlId.MousePosition, 0); return true;
                    case "delta": path = new(DeviceKind.Mouse, -1, ControlId.MouseDelta, 0); return true;
                    case "scroll": path = new(DeviceKind.Mouse, -1, ControlId.MouseScroll, 0); return true;
                }
                break;
            case "gamepad":
                if (TryParsePad(control, index, out path)) return true;
                break;
            case "touch":
                switch (control.ToLowerInvariant())
                {
                    case "primary/press": path = new(DeviceKind.Touchscreen, -1, ControlId.TouchPress, 0); return true;
                    case "primary/position": path = new(DeviceKind.Touchscreen, -1, ControlId.TouchPosition, 0); return true;
                }
                break;
            default:
                error = $"'{text}': unknown device '{device}' (keyboard, mouse, gamepad, touch)";
                return false;
        }
        error = $"'{text}': unknown control '{control}' on {device.ToLowerInvariant()}";
        return false;
    }

    /// <summary>
    /// Parses the part after the device for a gamepad and carries the index into the path. It
    /// returns false with a default path and no message; TryParse supplies the error.
    /// </summary>
    private static bool TryParsePad(string control, int index, out ControlPath path)
    {
        path = default;
        // Button names are tried first and some contain a slash: "dpad/up" becomes a PadButton
        // here, while plain "dpad" falls through to the vector control at the end.
        if (GamepadNames.TryParseButton(control, out var b))
        {
            path = new(DeviceKind.Gamepad, index, ControlId.PadButton, (int)b);
            return true;
        }
        var parts = control.Split('/');
        int stick = parts[0].ToLowerInvariant() switch { "leftstick" => 0, "rightstick" => 1, _ => -1 };
        if (stick >= 0)
        {
            if (parts.Length == 1)
            {
                path = new(DeviceKind.Gamepad, index, ControlId.PadStick, stick);
                return true;
            }
            if (parts.Length == 2)
            {
                int part = Array.FindIndex(GamepadNames.StickParts, p => p.Equals(parts[1], StringComparison.OrdinalIgnoreCase));
                if (part < 0) return false;
                // Packs stick and part into one int, with 8 leaving room for the six parts:
                // "rightStick/down" gives 1 * 8 + 3 = 11. Read and ToString unpack it with / 8 and
                // % 8, so all three must change together.
                path = new(DeviceKind.Gamepad, index, ControlId.PadStickPart, stick * 8 + part);
                return true;
            }
            // More than one part, as in "leftStick/up/x", is refused rather than cut short.
            return false;
        }
        switch (control.ToLowerInvariant())
        {
            case "dpad": path = new(DeviceKind.Gamepad, index, ControlId.PadDpad, 0); return true;
            case "lefttrigger": path = new(DeviceKind.Gamepad, index, ControlId.PadTrigger, 0); return true;
            case "righttrigger": path = new(DeviceKind.Gamepad, index, ControlId.PadTrigger, 1); return true;
        }
        return false;
    }
}
