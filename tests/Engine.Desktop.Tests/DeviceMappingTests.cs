/*
 * Pins down the pure conversions between Raylib's input and window conventions and the engine's:
 * keys, mouse points, sticks, triggers, pad buttons and the world-to-pixel view. The tests call
 * the mapping functions with fixed values, so they need no window or device. Two of them also walk
 * a whole engine enum, so a key or button added there without a mapping fails.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using EngineButton = Engine.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine.Desktop.Tests;

public class DeviceMappingTests
{
    /// <summary>
    /// The top-row digits and the keypad are separate engine keys, as are the two Enter keys, so
    /// each needs its own mapping.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.Kp7, Key.Numpad7)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Up, Key.UpArrow)]
    [InlineData(KeyboardKey.Left, Key.LeftArrow)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.LeftControl, Key.LeftCtrl)]
    [InlineData(KeyboardKey.Equal, Key.Equals)]
    [InlineData(KeyboardKey.Grave, Key.Backquote)]
    [InlineData(KeyboardKey.Apostrophe, Key.Quote)]
    [InlineData(KeyboardKey.KpEnter, Key.NumpadEnter)]
    public void Raylib_keys_map_to_the_engine_key_in_the_same_place(KeyboardKey raylib, Key engine) =>
        Assert.Equal(engine, RaylibKeys.ToEngine(raylib));

    /// <summary>
    /// Null, rather than some default key, is the answer for a key without a counterpart.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Null)]
    [InlineData(KeyboardKey.LeftSuper)]
    [InlineData(KeyboardKey.VolumeUp)]
    [InlineData(KeyboardKey.NumLock)]
    public void Keys_the_engine_has_no_name_for_map_to_nothing(KeyboardKey raylib) => Assert.Null(RaylibKeys.ToEngine(raylib));

    [Fact]
    public void Every_engine_key_is_fed_by_exactly_one_raylib_key()
    {
        // Turns the table round: how many Raylib keys feed each engine key.
        var counts = RaylibKeys.Pairs.Values.GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
        // A key missing from the counts reads 0, so unfed keys and keys fed twice both land in the
        // list, and a failure names them.
        Assert.Equal(Array.Empty<Key>(), Enum.GetValues<Key>().Where(k => counts.GetValueOrDefault(k) != 1).ToArray());
    }

    // window 1280 x 720 logical; on a 2x display the drawable is 2560 x 1440
    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, 0f, 720f)]        // top-left of the window is the top of the screen
    [InlineData(0f, 720f, 1280f, 720f, 0f, 0f)]        // bottom-left is the origin
    [InlineData(640f, 360f, 1280f, 720f, 640f, 360f)]
    [InlineData(100f, 20f, 1280f, 720f, 100f, 700f)]
    [InlineData(100f, 20f, 2560f, 1440f, 200f, 1400f)]
    public void Mouse_points_become_pixels_from_the_bottom_left(float wx, float wy, float rw, float rh, float sx, float sy)
    {
        var window = new Vector2(1280, 720);
        // Traced for the last case: the drawable is twice the window, so (100, 20) scales to (200,
        // 40) from the top, and 1440 - 40 gives 1400 from the bottom.
        var screen = DeviceMapping.WindowToScreen(new Vector2(wx, wy), window, new Vector2(rw, rh));
        Assert.Equal(new Vector2(sx, sy), screen);
        // The way back must return the starting point exactly, so a change to one direction needs
        // the matching change in the other.
        Assert.Equal(new Vector2(wx, wy), DeviceMapping.ScreenToWindow(screen, window, new Vector2(rw, rh)));
    }

    /// <summary>
    /// In the last case a NaN on one axis must come out as zero, not spread into movement.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 1f)]     // Raylib's up is negative y
    [InlineData(1f, 0.5f, 1f, -0.5f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void Sticks_turn_y_up(float ax, float ay, float x, float y) => Assert.Equal(new Vector2(x, y), DeviceMapping.Stick(ax, ay));

    /// <summary>
    /// The axis runs from -1 to 1 and is moved to 0 to 1: 0 gives (0 + 1) / 2 = 0.5, while 1.5
    /// would give 1.25 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void Triggers_rest_at_zero(float axis, float value) => Assert.Equal(value, DeviceMapping.Trigger(axis));

    [Fact]
    public void Pad_buttons_map_by_position_and_cover_every_engine_button()
    {
        Assert.Equal(EngineButton.South, DeviceMapping.Button(RlButton.RightFaceDown));
        Assert.Equal(EngineButton.North, DeviceMapping.Button(RlButton.RightFaceUp));
        Assert.Equal(EngineButton.Start, DeviceMapping.Button(RlButton.MiddleRight));
        Assert.Equal(EngineButton.DpadLeft, DeviceMapping.Button(RlButton.LeftFaceLeft));
        Assert.Null(DeviceMapping.Button(RlButton.LeftTrigger2)); // the analog trigger is read as an axis
        // Buttons without an engine counterpart drop out, but duplicates stay, so the sorted
        // comparison below fails both for an engine button left out and for one mapped twice.
        var mapped = Enum.GetValues<RlButton>().Select(DeviceMapping.Button).Where(b => b != null).Select(b => b!.Value).ToList();
        Assert.Equal(Enum.GetValues<EngineButton>().OrderBy(b => b), mapped.OrderBy(b => b));
    }

    [Fact]
    public void The_view_maps_world_units_to_pixels_rows_down()
    {
        // a camera at the origin seeing 5 units up and down in a 1280 x 720 window
        var map = new ViewMapping(new Engine.Rendering.Rect(-80f / 9f, -5f, 160f / 9f, 10f), 1280, 720);
        // 720 pixels over 10 units of height make 72 per unit; the width agrees, as 160/9 x 72 is
        // 1280.
        Assert.Equal(72f, map.PixelsPerUnit, 3);
        Near(new Vector2(640, 360), map.ToPixels(Vector2.Zero));
        // One unit up lowers the pixel row by 72, because rows count downward from the top.
        Near(new Vector2(640 + 72, 360 - 72), map.ToPixels(new Vector2(1, 1)));
        // The view's lower left corner: 640 - 80/9 x 72 = 0 and 360 + 5 x 72 = 720.
        Near(new Vector2(0, 720), map.ToPixels(new Vector2(-80f / 9f, -5f)));
    }

    /// <summary>
    /// Compares within a thousandth of a pixel, since 80/9 has no exact float value.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
