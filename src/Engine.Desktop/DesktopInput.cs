/*
 * Polls Raylib each time the input system raises BeforeSample and passes what it reads to the
 * engine's raw devices. The constructor subscribes Feed, which handles keys, then the pointer,
 * mouse buttons and wheel, then the pads; Dispose unsubscribes it. Keys and mouse buttons are
 * compared with remembered states, while a connected pad's buttons, sticks and triggers are
 * written on every feed. Rumble runs the other way, from the engine pad's motor speeds to Raylib.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Raylib_cs;
using EngineGamepad = Engine.Input.Gamepad;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine.Desktop;

/// <summary>
/// Writes Raylib's keyboard, mouse and gamepad state into the engine's devices in
/// <see cref="InputSystem.BeforeSample"/>, once per frame, and drives pad rumble from the engine's motor speeds.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    public const int MaxGamepads = 4;

    /// <summary>
    /// Buttons without an engine counterpart are filtered out here, which is why FeedPad can unwrap
    /// the mapping without a check.
    /// </summary>
    private static readonly RlButton[] _padButtons = Enum.GetValues<RlButton>().Where(b => DeviceMapping.Button(b) != null).ToArray();
    private readonly InputSystem _input;
    private readonly EngineGamepad?[] _pads = new EngineGamepad?[MaxGamepads];
    /// <summary>
    /// The speeds last sent to each pad, which tell FeedPad when a stop is due and Dispose which
    /// pads to silence.
    /// </summary>
    private readonly (float Low, float High)[] _motors = new (float, float)[MaxGamepads];
    private readonly Key[] _keys;
    private readonly KeyboardKey[] _rlKeys;
    private readonly bool[] _keyWas;
    private readonly bool[] _buttonWas = new bool[3];
    private readonly PointerFeed _pointer = new();

    public DesktopInput(InputSystem input)
    {
        _input = input;
        _rlKeys = RaylibKeys.Pairs.Keys.ToArray();
        // Built from _rlKeys in order, so one index serves _rlKeys, _keys and _keyWas.
        _keys = _rlKeys.Select(k => RaylibKeys.Pairs[k]).ToArray();
        _keyWas = new bool[_rlKeys.Length];
        _input.BeforeSample += Feed;
    }

    /// <summary>Engine pads by Raylib index; a pad appears the first time Raylib reports it.</summary>
    public EngineGamepad? Pad(int raylibIndex) => (uint)raylibIndex < MaxGamepads ? _pads[raylibIndex] : null;

    public void Dispose()
    {
        _input.BeforeSample -= Feed;
        for (int i = 0; i < MaxGamepads; i++)
            if (_motors[i] != default && Raylib.IsGamepadAvailable(i)) Raylib.SetGamepadVibration(i, 0f, 0f, 0f);
    }

    // Only changes are written, so a scripted device driving the same keys is not overwritten every frame.
    private void Feed()
    {
        var kb = _input.Keyboard.Raw;
        for (int i = 0; i < _rlKeys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(_rlKeys[i]);
            // A key held for ten feeds gives one SetKey with true, then one with false on release.
            if (down == _keyWas[i]) continue;
            _keyWas[i] = down;
            kb.SetKey(_keys[i], down);
        }

        var mouse = _input.Mouse.Raw;
        _pointer.Feed(mouse, Raylib.GetMousePosition(), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), Raylib.IsCursorOnScreen());
        FeedButton(0, Engine.Input.MouseButton.Left, Raylib_cs.MouseButton.Left);
        FeedButton(1, Engine.Input.MouseButton.Right, Raylib_cs.MouseButton.Right);
        FeedButton(2, Engine.Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) mouse.AddScroll(wheel);

        for (int i = 0; i < MaxGamepads; i++) FeedPad(i);
    }

    /// <summary>
    /// The slot picks the remembered state in _buttonWas, so each button needs its own, from 0 to
    /// 2.
    /// </summary>
    private void FeedButton(int slot, Engine.Input.MouseButton button, Raylib_cs.MouseButton rl)
    {
        bool down = Raylib.IsMouseButtonDown(rl);
        if (down == _buttonWas[slot]) return;
        _buttonWas[slot] = down;
        _input.Mouse.Raw.SetButton(button, down);
    }

    private void FeedPad(int i)
    {
        bool available = Raylib.IsGamepadAvailable(i);
        var pad = _pads[i];
        if (pad == null)
        {
            if (!available) return;
            // The engine pad is created once per index and kept, so a controller that reconnects
            // there reuses the same object.
            pad = _pads[i] = _input.AddGamepad(PadName(i));
        }
        var raw = pad.Raw;
        raw.Connected = available;
        // Connected is written before this return, so the engine pad also learns of a disconnect.
        if (!available) return;
        // Read again on each feed, because a different controller may now hold this index.
        pad.DisplayName = PadName(i);
        foreach (var b in _padButtons) raw.SetButton(DeviceMapping.Button(b)!.Value, Raylib.IsGamepadButtonDown(i, b));
        raw.LeftStick = DeviceMapping.Stick(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
        raw.RightStick = DeviceMapping.Stick(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightY));
        raw.LeftTrigger = DeviceMapping.Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger));
        raw.RightTrigger = DeviceMapping.Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger));

        // rumble lasts a little longer than a frame and is renewed while the game keeps the motors on
        var want = (pad.LowMotorSpeed, pad.HighMotorSpeed);
        // Speeds of (0.5, 0) are sent again on every feed for 0.25 seconds; a change to (0, 0)
        // sends one stop, after which both tests fail and nothing is sent.
        if (want != _motors[i] || want != default)
        {
            Raylib.SetGamepadVibration(i, want.LowMotorSpeed, want.HighMotorSpeed, want == default ? 0f : 0.25f);
            _motors[i] = want;
        }
    }

    private static string PadName(int i)
    {
        var name = Raylib.GetGamepadName_(i);
        // Raylib's index counts from zero, so an unnamed pad at index 0 is shown as "Gamepad 1".
        return string.IsNullOrWhiteSpace(name) ? $"Gamepad {i + 1}" : name;
    }
}
