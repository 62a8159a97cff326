using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// A named action of a map. Its state is worked out once per frame in the input phase, so every reader in the
/// frame sees the same pressed / held / released flags and the same value.
/// </summary>
public sealed class InputAction
{
    /// <summary>A held button lets go below this share of its press point, so an analog trigger does not flicker.</summary>
    private const float ReleaseShare = 0.75f;

    private readonly List<InputBinding> _bindings;
    private readonly InputProcessor[] _processors;
    private bool _enabled;
    private bool _held, _pressed, _released;
    private bool _suppressUntilReleased;
    private bool _raisePerformed, _raiseCancelled;
    private Vector2 _value;
    private float _magnitude;

    internal InputAction(string name, InputActionKind kind, InputValueType valueType, float pressPoint,
        bool initialStateCheck, InputProcessor[] processors, List<InputBinding> bindings)
    {
        Name = name;
        Kind = kind;
        ValueType = valueType;
        PressPoint = pressPoint;
        InitialStateCheck = initialStateCheck;
        _processors = processors;
        _bindings = bindings;
        foreach (var b in bindings) b.Action = this;
    }

    internal InputAction Copy() =>
        new(Name, Kind, ValueType, PressPoint, InitialStateCheck, _processors, _bindings.Select(b => b.Copy()).ToList());

    public string Name { get; }
    public InputActionMap Map { get; internal set; } = null!;
    public InputActionAsset Asset => Map.Asset;
    public InputActionKind Kind { get; }

    /// <summary>What <see cref="ReadValue{T}"/> returns: a float (buttons read their actuation) or a Vector2.</summary>
    public InputValueType ValueType { get; }

    /// <summary>Actuation at which a button action counts as held.</summary>
    public float PressPoint { get; }

    /// <summary>
    /// Read the controls' state at once when enabled, rather than waiting for them to change. On by default for
    /// values. A button without it ignores a control that is already down when enabled until it is let go, so a
    /// key held through a menu change does not fire the new page's action.
    /// </summary>
    public bool InitialStateCheck { get; }

    public IReadOnlyList<InputBinding> Bindings => _bindings;
    public IReadOnlyList<string> Processors => _processors.Select(p => p.Text).ToArray();

    /// <summary>Performed on a button's press; for a value, each frame it changes to something other than zero.</summary>
    public event Action<InputAction>? Performed;

    /// <summary>Cancelled on a button's release (or when disabled while held); for a value, when it returns to zero.</summary>
    public event Action<InputAction>? Cancelled;

    public bool Enabled => _enabled;
    public bool PressedThisFrame => _pressed;
    public bool IsHeld => _held;
    public bool ReleasedThisFrame => _released;

    /// <summary>How strongly the winning binding is actuated (a stick's length after its processors).</summary>
    public float Magnitude => _magnitude;

    /// <summary>The device of the binding that drove the action this frame, if any.</summary>
    public InputDevice? ActiveDevice { get; private set; }

    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            if (ValueType != InputValueType.Vector2)
                throw new InvalidOperationException($"Action '{this}' holds a float, not a Vector2.");
            var v = _value;
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            if (ValueType != InputValueType.Float)
                throw new InvalidOperationException($"Action '{this}' holds a Vector2, not a float.");
            float f = _value.X;
            return Unsafe.As<float, T>(ref f);
        }
        throw new NotSupportedException($"Action '{this}' reads as float or Vector2, not {typeof(T).Name}.");
    }

    // ---- enable / disable ----

    public void Enable()
    {
        if (_enabled) return;
        _enabled = true;
        Asset.ActionEnabled(this);
        var system = Asset.System;
        if (system == null) return;
        if (Kind == InputActionKind.Value && InitialStateCheck)
        {
            var (value, magnitude, device) = ReadBindings(system);
            _value = value;
            _magnitude = magnitude;
            ActiveDevice = device;
        }
        else if (Kind == InputActionKind.Button && !InitialStateCheck)
        {
            _suppressUntilReleased = ReadBindings(system).Magnitude >= PressPoint;
        }
    }

    public void Disable()
    {
        if (!_enabled) return;
        _enabled = false;
        bool wasActive = _held || (Kind == InputActionKind.Value && _value != Vector2.Zero);
        ResetState();
        Asset.ActionDisabled(this);
        if (wasActive) SafeEvents.Raise(Cancelled, this);
    }

    private void ResetState()
    {
        _held = _pressed = _released = false;
        _raisePerformed = _raiseCancelled = false;
        _suppressUntilReleased = false;
        _value = Vector2.Zero;
        _magnitude = 0f;
        ActiveDevice = null;
    }

    /// <summary>Keeps a control that is down now from counting as a press (used after a rebind took that press).</summary>
    internal void IgnoreUntilReleased()
    {
        if (Kind == InputActionKind.Button) _suppressUntilReleased = true;
    }

    // ---- binding overrides ----

    /// <summary>Makes binding <paramref name="index"/> read <paramref name="path"/>; "" leaves it unbound.</summary>
    public void ApplyBindingOverride(int index, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var b = BindingAt(index);
        var error = CheckOverride(b, path, out var parsed);
        if (error != null) throw new ArgumentException($"Binding {index} of '{this}': {error}.", nameof(path));
        b.SetOverride(path, parsed);
    }

    public void RemoveBindingOverride(int index) => BindingAt(index).SetOverride(null, null);

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings) b.SetOverride(null, null);
    }

    /// <summary>Removes the overrides of the bindings in <paramref name="group"/> (a control scheme's name).</summary>
    public void RemoveOverridesInGroup(string group)
    {
        foreach (var b in _bindings)
            if (b.InGroup(group)) b.SetOverride(null, null);
    }

    private InputBinding BindingAt(int index)
    {
        if (index < 0 || index >= _bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Action '{this}' has {_bindings.Count} bindings, not index {index}.");
        return _bindings[index];
    }

    /// <summary>Why <paramref name="path"/> cannot stand in for the binding, or null when it can.</summary>
    internal string? CheckOverride(InputBinding b, string path, out ControlPath? parsed)
    {
        parsed = null;
        if (b.IsComposite) return "a composite head has no path to override; override its parts";
        if (path.Length == 0) return null;
        if (!ControlPath.TryParse(path, out var p, out var error)) return error;
        parsed = p;
        return b.IsPartOfComposite ? CheckPart(p) : CheckControl(p);
    }

    /// <summary>Whether a control fits this action's kind and value type; null when it does.</summary>
    internal string? CheckControl(ControlPath p)
    {
        if (Kind == InputActionKind.Button)
            return p.IsPosition ? $"'{p}' is a position and cannot drive a button" : null;
        if (ValueType == InputValueType.Vector2)
            return p.IsVector ? null : $"'{p}' is a single value but the action reads a Vector2";
        return p.IsVector ? $"'{p}' is a Vector2 but the action reads a float" : null;
    }

    internal static string? CheckPart(ControlPath p) =>
        p.IsVector ? $"'{p}' is a Vector2; composite parts take buttons or single axes" : null;

    // ---- per-frame state ----

    internal void Evaluate(InputSystem system)
    {
        _pressed = _released = false;
        _raisePerformed = _raiseCancelled = false;
        var (value, magnitude, device) = ReadBindings(system);
        ActiveDevice = device;

        if (Kind == InputActionKind.Button)
        {
            float release = PressPoint * ReleaseShare;
            if (_suppressUntilReleased && magnitude < release) _suppressUntilReleased = false;
            bool held = !_suppressUntilReleased && (_held ? magnitude >= release : magnitude >= PressPoint);
            _pressed = held && !_held;
            _released = !held && _held;
            _held = held;
            _value = new Vector2(magnitude, 0);
            _magnitude = magnitude;
            _raisePerformed = _pressed;
            _raiseCancelled = _released;
            return;
        }

        var before = _value;
        _value = value;
        _magnitude = magnitude;
        _raisePerformed = value != Vector2.Zero && value != before;
        _raiseCancelled = value == Vector2.Zero && before != Vector2.Zero;
    }

    internal void RaiseCallbacks()
    {
        if (!_enabled) return;
        if (_raiseCancelled) { _raiseCancelled = false; SafeEvents.Raise(Cancelled, this); }
        if (_raisePerformed) { _raisePerformed = false; SafeEvents.Raise(Performed, this); }
    }

    /// <summary>The most actuated binding wins (the first on a tie); its processed value is the action's value.</summary>
    private (Vector2 Value, float Magnitude, InputDevice? Device) ReadBindings(InputSystem system)
    {
        Vector2 bestValue = Vector2.Zero;
        float best = 0f;
        InputDevice? bestDevice = null;
        bool isVector = ValueType == InputValueType.Vector2;
        var asset = Asset;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsPartOfComposite || !asset.PassesMask(b)) continue;
            (Vector2 v, float a, InputDevice? d) = b.IsComposite
                ? ReadComposite(system, i, out i)
                : ReadControl(system, b);
            if (d != null && a > best)
            {
                best = a;
                bestValue = v;
                bestDevice = d;
            }
        }

        if (_processors.Length > 0 && bestDevice != null)
        {
            foreach (var p in _processors) bestValue = p.Apply(bestValue, isVector);
            best = isVector ? bestValue.Length() : MathF.Abs(bestValue.X);
        }
        if (!isVector) bestValue.Y = 0f;
        return (bestValue, best, bestDevice);
    }

    private (Vector2, float, InputDevice?) ReadControl(InputSystem system, InputBinding b)
    {
        if (b.Control is not { } path) return (Vector2.Zero, 0f, null);
        var (v, a, d) = ReadBest(system, path);
        if (d == null) return (v, a, d);
        bool isVector = path.IsVector;
        var procs = b.ProcessorList;
        if (procs.Length > 0)
        {
            foreach (var p in procs) v = p.Apply(v, isVector);
            if (!path.IsPosition) a = isVector ? v.Length() : MathF.Abs(v.X);
        }
        return (v, a, d);
    }

    /// <summary>Reads a composite head at <paramref name="head"/> and its parts; <paramref name="last"/> is the last part's index.</summary>
    private (Vector2, float, InputDevice?) ReadComposite(InputSystem system, int head, out int last)
    {
        var h = _bindings[head];
        last = head;
        float up = 0, down = 0, left = 0, right = 0, negative = 0, positive = 0;
        float strongest = 0f;
        InputDevice? device = null;
        for (int j = head + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
        {
            last = j;
            var part = _bindings[j];
            if (part.Control is not { } path) continue;
            var (_, a, d) = ReadBest(system, path);
            if (d == null) continue;
            a = Math.Clamp(a, 0f, 1f);
            if (device == null || a > strongest) { strongest = a; device = d; }
            switch (part.PartName)
            {
                case "up": up = a; break;
                case "down": down = a; break;
                case "left": left = a; break;
                case "right": right = a; break;
                case "negative": negative = a; break;
                case "positive": positive = a; break;
            }
        }
        if (device == null) return (Vector2.Zero, 0f, null);
        bool isVector = h.Composite == InputAssetReader.Composite2D;
        var v = isVector ? new Vector2(right - left, up - down) : new Vector2(positive - negative, 0);
        foreach (var p in h.ProcessorList) v = p.Apply(v, isVector);
        return (v, isVector ? v.Length() : MathF.Abs(v.X), device);
    }

    /// <summary>The most actuated matching device among those the asset may read.</summary>
    private (Vector2, float, InputDevice?) ReadBest(InputSystem system, ControlPath path)
    {
        Vector2 value = Vector2.Zero;
        float best = -1f;
        InputDevice? device = null;
        var asset = Asset;
        foreach (var d in system.DeviceList)
        {
            if (!d.Connected || !path.Matches(d) || !asset.MayRead(d)) continue;
            var (v, a) = path.Read(d);
            if (a > best)
            {
                best = a;
                value = v;
                device = d;
            }
        }
        return (value, Math.Max(best, 0f), device);
    }

    public override string ToString() => Map == null ? Name : $"{Map.Name}/{Name}";
}
