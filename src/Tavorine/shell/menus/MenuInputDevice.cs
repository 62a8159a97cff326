using Engine.Core;
using Engine.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// Which kind of device the player touched last, for the menus. Pages select their default entry for a pad (and
/// for the keyboard, so arrow players always see where they are, from the first frame on) and leave the selection
/// to the pointer for mouse and touch players. Moving the mouse alone does not count, as in the input layer.
/// </summary>
public sealed class MenuInputDevice : IEngineSystem
{
    private InputSystem? _input;
    private DeviceKind? _last;

    public static MenuInputDevice Of(EngineHost host) => host.GetSystem<MenuInputDevice>();

    /// <summary>The kind used most recently, this frame included; null before anything was used.</summary>
    public DeviceKind? LastUsed => UsedThisFrame() ?? _last;

    /// <summary>
    /// The keyboard is what the player used last, or nothing has been used yet: a desktop player who has not
    /// touched the mouse starts at the keyboard and must see where the selection is before the first key.
    /// </summary>
    public bool KeyboardInUse => LastUsed is null or DeviceKind.Keyboard;

    /// <summary>At least one gamepad is connected.</summary>
    public bool GamepadPresent => _input != null && _input.ConnectedGamepadCount > 0;

    void IEngineSystem.Attach(EngineHost host)
    {
        _input = host.GetSystem<InputSystem>();
        _input.AfterSample += Remember;
    }

    void IEngineSystem.OnShutdown()
    {
        if (_input != null) _input.AfterSample -= Remember;
    }

    private void Remember()
    {
        _last = UsedThisFrame() ?? _last;
        // before anything else was used, a mouse that moves makes a pointer player: the keyboard's start ends there
        if (_last == null && _input!.Mouse.Delta != System.Numerics.Vector2.Zero && !_input.Mouse.PlacedThisFrame) _last = DeviceKind.Mouse;
    }

    // the pointer and the pad win over a key pressed in the same frame: they are the ones that hide the keyboard's selection
    private DeviceKind? UsedThisFrame()
    {
        if (_input == null) return null;
        if (_input.Mouse.WasUsedThisFrame) return DeviceKind.Mouse;
        if (_input.Touchscreen.WasUsedThisFrame) return DeviceKind.Touchscreen;
        var pads = _input.Gamepads;
        for (int i = 0; i < pads.Count; i++)
            if (pads[i].WasUsedThisFrame) return DeviceKind.Gamepad;
        if (_input.Keyboard.WasUsedThisFrame) return DeviceKind.Keyboard;
        return null;
    }
}
