using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Waits for the next key or button press on a device of one scheme and makes it the override of a binding.
/// Only bindings that read a button (keys, mouse and pad buttons, composite parts) can be rebound this way.
/// The press that completes the rebind does not also trigger the action.
/// </summary>
public sealed class InputRebind
{
    private readonly ControlScheme? _scheme;
    private InputSystem? _system;

    private InputRebind(InputAction action, int bindingIndex, ControlScheme? scheme)
    {
        Action = action;
        BindingIndex = bindingIndex;
        _scheme = scheme;
    }

    /// <summary>
    /// Starts listening from the next frame. <paramref name="scheme"/> limits the devices listened to; by default
    /// it is the binding's first group.
    /// </summary>
    public static InputRebind Start(InputAction action, int bindingIndex, string? scheme = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (bindingIndex < 0 || bindingIndex >= action.Bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), $"Action '{action}' has no binding {bindingIndex}.");
        var b = action.Bindings[bindingIndex];
        if (b.IsComposite) throw new ArgumentException($"Binding {bindingIndex} of '{action}' is a composite head; rebind its parts.");
        if (!b.IsPartOfComposite && action.Kind == InputActionKind.Value && action.ValueType == InputValueType.Vector2)
            throw new ArgumentException($"Binding {bindingIndex} of '{action}' reads a Vector2; only buttons can be rebound by a press.");

        string? group = scheme ?? b.Groups.FirstOrDefault();
        ControlScheme? s = null;
        if (group != null)
            s = action.Asset.FindControlScheme(group)
                ?? throw new ArgumentException($"Input asset '{action.Asset.Name}' has no control scheme '{group}'.");
        var rebind = new InputRebind(action, bindingIndex, s);
        rebind._system = InputSystem.Current;
        rebind._system.AddRebind(rebind);
        return rebind;
    }

    public InputAction Action { get; }
    public int BindingIndex { get; }
    public string? Scheme => _scheme?.Name;

    /// <summary>This key cancels instead of binding (null: every key can be bound).</summary>
    public Key? CancelKey { get; set; } = Key.Escape;

    public bool IsDone { get; private set; }
    public bool IsCanceled { get; private set; }

    /// <summary>The path that was bound, once done.</summary>
    public string? ResultPath { get; private set; }

    public event Action<InputRebind>? Completed;
    public event Action<InputRebind>? Canceled;

    public void Cancel()
    {
        if (IsDone || IsCanceled) return;
        IsCanceled = true;
        _system?.RemoveRebind(this);
        SafeEvents.Raise(Canceled, this);
    }

    private bool Listens(DeviceKind kind) => _scheme == null || _scheme.Uses(kind);

    internal void Poll(InputSystem system)
    {
        if (IsDone || IsCanceled) return;
        if (CancelKey is { } cancel && system.Keyboard.WasPressedThisFrame(cancel))
        {
            Cancel();
            return;
        }
        ControlPath? found = null;
        if (Listens(DeviceKind.Keyboard) && system.Keyboard.FirstPressedKey() is { } key) found = ControlPath.ForKey(key);
        else if (Listens(DeviceKind.Mouse) && system.Mouse.FirstPressedButton() is { } mb) found = ControlPath.ForMouseButton(mb);
        else if (Listens(DeviceKind.Gamepad))
        {
            foreach (var pad in system.Gamepads)
            {
                if (Action.Asset.DeviceFilter != null && !Action.Asset.MayRead(pad)) continue;
                if (pad.FirstPressedButton() is { } pb) { found = ControlPath.ForPadButton(pb); break; }
            }
        }
        if (found == null) return;

        ResultPath = found.Value.ToString();
        Action.ApplyBindingOverride(BindingIndex, ResultPath);
        Action.IgnoreUntilReleased();
        IsDone = true;
        system.RemoveRebind(this);
        SafeEvents.Raise(Completed, this);
    }
}
