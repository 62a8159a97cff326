/*
 * Turns the built-in JSON into an action asset and hands out its maps, gesture actions and control
 * schemes. The text is parsed on first use, and each instance then clones the result and looks up
 * its maps and actions in that clone. MyPlayerInput creates one, subscribes to GestureContact,
 * reads GesturePosition during a gesture, and enables or disables the whole asset along with
 * itself.
 */
using Engine.Input;

namespace Tavorine.Shell.Input;

/// <summary>
/// The action asset built into the program. Only its two gesture actions are read: the contact (touch press, or
/// the left mouse button so a mouse plays like a finger) and its position. The other actions keep the asset's
/// shape and are bound nowhere.
/// </summary>
public sealed class CoreInput
{
    /// <summary>
    /// The constructor and the scheme properties look up maps, actions and schemes by the names
    /// written here, so a rename must be made in both places. Contact and position are bound to the
    /// same two devices, touch and mouse, which lets a press be followed by the travel of the same
    /// pointer.
    /// </summary>
    public const string Json = """
        {
          "name": "CoreInput",
          "controlSchemes": [
            { "name": "Keyboard", "required": ["keyboard"], "optional": ["mouse"] },
            { "name": "Gamepad", "required": ["gamepad"] },
            { "name": "Touch", "required": ["touchscreen"] },
            { "name": "Joystick", "required": ["joystick"] },
            { "name": "XR", "required": ["xrController"] }
          ],
          "maps": [
            { "name": "Player", "actions": [
              { "name": "Movement", "type": "value", "valueType": "vector2" },
              { "name": "ActionA", "type": "button" },
              { "name": "ActionB", "type": "button" },
              { "name": "Menu", "type": "button" },
              { "name": "DownButton", "type": "button" },
              { "name": "Undo", "type": "button" },
              { "name": "Redo", "type": "button" },
              { "name": "MouseClick", "type": "button" },
              { "name": "CameraTilt", "type": "value", "valueType": "vector2" },
              { "name": "GestureContact", "type": "button", "bindings": [
                { "path": "touch/primary/press", "groups": ["Touch"] },
                { "path": "mouse/leftButton", "groups": ["Keyboard"] } ] },
              { "name": "GesturePosition", "type": "value", "valueType": "vector2", "initialStateCheck": true, "bindings": [
                { "path": "touch/primary/position", "groups": ["Touch"] },
                { "path": "mouse/position", "groups": ["Keyboard"] } ] }
            ] },
            { "name": "UI", "actions": [
              { "name": "Navigate", "type": "value", "valueType": "vector2" },
              { "name": "Submit", "type": "button" },
              { "name": "Cancel", "type": "button" },
              { "name": "Point", "type": "value", "valueType": "vector2" },
              { "name": "Click", "type": "button" },
              { "name": "ScrollWheel", "type": "value", "valueType": "vector2" },
              { "name": "MiddleClick", "type": "button" },
              { "name": "RightClick", "type": "button" },
              { "name": "TrackedDevicePosition", "type": "value", "valueType": "vector2" },
              { "name": "TrackedDeviceOrientation", "type": "value", "valueType": "vector2" }
            ] },
            { "name": "Player2", "actions": [
              { "name": "Movement", "type": "value", "valueType": "vector2" },
              { "name": "ActionA", "type": "button" },
              { "name": "Start", "type": "button" }
            ] }
          ]
        }
        """;

    // the built-in bindings never change, so one parse serves every host; each facade works on its own clone
    private static readonly Lazy<InputActionAsset> _parsed = new(() => InputActionAsset.Parse(Json, "CoreInput (built in)"));
    /// <summary>
    /// Cached positions in the asset's scheme list; -1 means not looked up yet.
    /// </summary>
    private int _keyboardScheme = -1, _gamepadScheme = -1, _touchScheme = -1, _joystickScheme = -1, _xrScheme = -1;

    public CoreInput()
    {
        // The first construction triggers the parse. Lazy keeps an exception from its factory, so
        // JSON that fails to parse would fail again for each later instance.
        asset = _parsed.Value.Clone();
        // The "!" only quiets the compiler and checks nothing at run time. Player must be set
        // before the two gesture lookups below, which go through it.
        Player = asset.FindMap("Player")!;
        UI = asset.FindMap("UI")!;
        Player2 = asset.FindMap("Player2")!;
        // Taken from this instance's clone, so handlers added here belong to the same asset that
        // Enable and Disable switch.
        GestureContact = Player["GestureContact"];
        GesturePosition = Player["GesturePosition"];
    }

    public InputActionAsset asset { get; }

    public InputActionMap Player { get; }
    public InputActionMap UI { get; }
    public InputActionMap Player2 { get; }

    public InputAction GestureContact { get; }
    public InputAction GesturePosition { get; }

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>
    /// A bare name can be ambiguous: "Movement" and "ActionA" exist in both Player and Player2.
    /// Index the map itself when it matters which one is meant.
    /// </summary>
    public InputAction? FindAction(string name) => asset.FindAction(name);

    public ControlScheme KeyboardScheme => Scheme(ref _keyboardScheme, "Keyboard");
    public ControlScheme GamepadScheme => Scheme(ref _gamepadScheme, "Gamepad");
    public ControlScheme TouchScheme => Scheme(ref _touchScheme, "Touch");
    public ControlScheme JoystickScheme => Scheme(ref _joystickScheme, "Joystick");
    public ControlScheme XRScheme => Scheme(ref _xrScheme, "XR");

    /// <summary>
    /// The ref parameter lets one lookup serve all five properties, each with its own cache field.
    /// For "Touch" the first call walks past indexes 0 and 1, stores 2, and later calls skip the
    /// loop.
    /// </summary>
    private ControlScheme Scheme(ref int index, string name)
    {
        // A name that is not found leaves the index at -1, so the return below fails on it instead
        // of giving back a wrong scheme.
        if (index < 0)
        {
            var schemes = asset.ControlSchemes;
            for (int i = 0; i < schemes.Count; i++)
                if (schemes[i].Name == name) { index = i; break; }
        }
        // Only the index is cached and the list is read anew on each call, so the order of the
        // schemes must not change once one has been looked up.
        return asset.ControlSchemes[index];
    }
}
