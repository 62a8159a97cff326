using System.Numerics;
using RlButton = Raylib_cs.GamepadButton;
using EngineButton = Engine.Input.GamepadButton;

namespace Engine.Desktop;

/// <summary>The conversions between what Raylib reports and the engine's device conventions.</summary>
public static class DeviceMapping
{
    /// <summary>
    /// A point in window coordinates (logical pixels from the top-left, y down) as an engine screen point:
    /// drawable pixels from the bottom-left, y up. <paramref name="windowSize"/> is the logical size and
    /// <paramref name="renderSize"/> the drawable size; they differ on high-DPI displays.
    /// </summary>
    public static Vector2 WindowToScreen(Vector2 windowPoint, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(windowPoint.X * sx, renderSize.Y - windowPoint.Y * sy);
    }

    /// <summary>The inverse of <see cref="WindowToScreen"/>.</summary>
    public static Vector2 ScreenToWindow(Vector2 screenPoint, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(screenPoint.X / sx, (renderSize.Y - screenPoint.Y) / sy);
    }

    /// <summary>Raylib's stick axes (y down) as an engine stick (y up).</summary>
    public static Vector2 Stick(float axisX, float axisY) => new(Clean(axisX), -Clean(axisY));

    /// <summary>Raylib's trigger axis (-1 at rest, 1 fully pulled) as 0..1.</summary>
    public static float Trigger(float axis) => Math.Clamp((Clean(axis) + 1f) * 0.5f, 0f, 1f);

    /// <summary>Raylib's pad buttons to the engine's, by position; the guide button and the analog-trigger buttons map to nothing.</summary>
    public static EngineButton? Button(RlButton button) => button switch
    {
        RlButton.RightFaceDown => EngineButton.South,
        RlButton.RightFaceRight => EngineButton.East,
        RlButton.RightFaceLeft => EngineButton.West,
        RlButton.RightFaceUp => EngineButton.North,
        RlButton.MiddleRight => EngineButton.Start,
        RlButton.MiddleLeft => EngineButton.Select,
        RlButton.LeftTrigger1 => EngineButton.LeftShoulder,
        RlButton.RightTrigger1 => EngineButton.RightShoulder,
        RlButton.LeftThumb => EngineButton.LeftStickPress,
        RlButton.RightThumb => EngineButton.RightStickPress,
        RlButton.LeftFaceUp => EngineButton.DpadUp,
        RlButton.LeftFaceDown => EngineButton.DpadDown,
        RlButton.LeftFaceLeft => EngineButton.DpadLeft,
        RlButton.LeftFaceRight => EngineButton.DpadRight,
        _ => null,
    };

    private static float Clean(float v) => float.IsFinite(v) ? v : 0f;
}
