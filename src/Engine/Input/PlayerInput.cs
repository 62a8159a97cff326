using Engine.Core;

namespace Engine.Input;

/// <summary>
/// One player's input: its own copy of an action asset, the devices paired with it and its current control
/// scheme. The scheme follows the device last used (see <see cref="InputDevice.WasUsedThisFrame"/>): using a
/// device nobody else holds moves the player to the first scheme of its asset that takes that device, in the
/// same input phase, so the press that switched is already read through the new scheme.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Asset file under the content folder, e.g. "input/default.json"; read at creation.</summary>
    public string AssetFile = "";

    /// <summary>Map enabled with the component; empty enables every map.</summary>
    public string DefaultMap = "Player";

    /// <summary>Scheme tried first at start; otherwise the first scheme of the asset whose devices are there.</summary>
    public string DefaultScheme = "";

    /// <summary>Follow the device last used.</summary>
    public bool AutoSwitch = true;

    private readonly List<InputDevice> _devices = new();
    private readonly List<InputDevice> _lost = new();
    private InputActionAsset? _actions;
    private InputSystem? _system;

    /// <summary>This player's own asset copy.</summary>
    public InputActionAsset Actions =>
        _actions ?? throw new InvalidOperationException($"PlayerInput on '{SceneObject.Path}' has no action asset (set AssetFile or call SetActions).");

    public bool HasActions => _actions != null;

    /// <summary>Name of the current control scheme, or null when none could be set up.</summary>
    public string? CurrentControlScheme { get; private set; }

    public InputActionMap? CurrentActionMap { get; private set; }

    /// <summary>Devices paired with this player (a paired device that went away stays paired until a switch).</summary>
    public IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>Lowest index free when the player was enabled; -1 while disabled.</summary>
    public int PlayerIndex { get; private set; } = -1;

    public bool HasLostDevice => _lost.Count > 0;

    public event Action<PlayerInput>? ControlSchemeChanged;

    /// <summary>A paired device was disconnected.</summary>
    public event Action<PlayerInput>? DeviceLost;

    /// <summary>A lost device came back.</summary>
    public event Action<PlayerInput>? DeviceRegained;

    public bool IsPaired(InputDevice device) => _devices.Contains(device);

    /// <summary>Uses a copy of <paramref name="source"/> from now on.</summary>
    public void SetActions(InputActionAsset source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _actions?.Disable();
        _actions = source.Clone();
        if (_system == null) return;
        if (CurrentControlScheme != null && _actions.FindControlScheme(CurrentControlScheme) != null) ApplyFilter();
        else PickStartScheme();
        EnableDefaultMap();
    }

    /// <summary>Disables the current map and enables <paramref name="mapName"/>.</summary>
    public void SwitchActionMap(string mapName)
    {
        var map = Actions.FindMap(mapName) ?? throw new KeyNotFoundException($"Input asset '{Actions.Name}' of '{SceneObject.Path}' has no map '{mapName}'.");
        if (CurrentActionMap != null) CurrentActionMap.Disable();
        else Actions.Disable();
        CurrentActionMap = map;
        if (_system != null) map.Enable();
    }

    /// <summary>
    /// Moves the player to <paramref name="scheme"/>, pairing <paramref name="devices"/> (or free devices of the
    /// scheme's kinds when none are given). False when the scheme is unknown or its required devices are missing.
    /// </summary>
    public bool SwitchControlScheme(string scheme, params InputDevice[] devices)
    {
        var s = _actions?.FindControlScheme(scheme);
        if (s == null || _system == null) return false;
        if (devices.Any(d => !s.Uses(d.Kind))) return false;
        var chosen = new List<InputDevice>(devices);
        if (!CompleteScheme(s, chosen)) return false;
        Apply(s, chosen);
        return true;
    }

    protected override void OnCreate()
    {
        if (_actions != null || AssetFile.Length == 0) return;
        try { _actions = InputSystem.Current.LoadAsset(AssetFile).Clone(); }
        catch (InputFormatException ex) { Log.Error(ex.Message, this); }
    }

    protected override void OnEnable()
    {
        _system = InputSystem.Current;
        PlayerIndex = _system.RegisterPlayer(this);
        var pending = _system.PendingJoin;
        _system.PendingJoin = null;
        if (pending != null) PairJoiningDevice(pending);
        else PickStartScheme();
        if (_actions != null) EnableDefaultMap();
    }

    protected override void OnDisable()
    {
        _actions?.Disable();
        _system?.UnregisterPlayer(this);
        _system = null;
        _devices.Clear();
        _lost.Clear();
        PlayerIndex = -1;
    }

    private void EnableDefaultMap()
    {
        var asset = _actions!;
        if (DefaultMap.Length == 0)
        {
            CurrentActionMap = null;
            asset.Enable();
            return;
        }
        var map = asset.FindMap(DefaultMap);
        if (map == null)
        {
            Log.Error($"Input asset '{asset.Name}' ({asset.Source}) has no map '{DefaultMap}'.", this);
            return;
        }
        CurrentActionMap = map;
        map.Enable();
    }

    // ---- pairing ----

    private void PairJoiningDevice(InputDevice device)
    {
        var scheme = _actions?.ControlSchemes.FirstOrDefault(s => s.Uses(device.Kind));
        var chosen = new List<InputDevice> { device };
        if (scheme != null && CompleteScheme(scheme, chosen)) Apply(scheme, chosen, raise: false);
        else
        {
            _devices.Clear();
            _devices.Add(device);
            CurrentControlScheme = scheme?.Name;
            ApplyFilter();
        }
    }

    private void PickStartScheme()
    {
        var schemes = _actions?.ControlSchemes;
        if (schemes == null || schemes.Count == 0)
        {
            ApplyFilter();
            return;
        }
        var order = schemes.OrderBy(s => string.Equals(s.Name, DefaultScheme, StringComparison.OrdinalIgnoreCase) ? 0 : 1);
        foreach (var s in order)
        {
            var chosen = new List<InputDevice>();
            if (CompleteScheme(s, chosen))
            {
                Apply(s, chosen, raise: false);
                return;
            }
        }
        CurrentControlScheme = null;
        _devices.Clear();
        ApplyFilter();
    }

    /// <summary>Adds free devices for the scheme's kinds not yet in <paramref name="chosen"/>; false when a required one is missing.</summary>
    private bool CompleteScheme(ControlScheme s, List<InputDevice> chosen)
    {
        foreach (var kind in s.RequiredDevices)
        {
            if (chosen.Any(d => d.Kind == kind)) continue;
            var d = FirstFree(kind);
            if (d == null) return false;
            chosen.Add(d);
        }
        foreach (var kind in s.OptionalDevices)
        {
            if (chosen.Any(d => d.Kind == kind)) continue;
            var d = FirstFree(kind);
            if (d != null) chosen.Add(d);
        }
        return true;
    }

    private InputDevice? FirstFree(DeviceKind kind)
    {
        var system = _system!;
        foreach (var d in system.Devices)
            if (d.Kind == kind && d.IsAvailable && !system.IsPairedToOther(d, this)) return d;
        return null;
    }

    private void Apply(ControlScheme scheme, List<InputDevice> devices, bool raise = true)
    {
        string? before = CurrentControlScheme;
        _devices.Clear();
        _devices.AddRange(devices);
        _lost.RemoveAll(d => !_devices.Contains(d));
        CurrentControlScheme = scheme.Name;
        ApplyFilter();
        if (raise && !string.Equals(before, scheme.Name, StringComparison.Ordinal))
            SafeEvents.Raise(ControlSchemeChanged, this);
    }

    private void ApplyFilter()
    {
        if (_actions == null) return;
        bool paired = CurrentControlScheme != null || _devices.Count > 0 || _actions.ControlSchemes.Count > 0;
        _actions.DeviceFilter = paired ? _devices : null;
        _actions.BindingMask = CurrentControlScheme != null ? _actions.FindControlScheme(CurrentControlScheme)?.BindingGroup : null;
    }

    /// <summary>Called by the input system after each sample, before actions are worked out.</summary>
    internal void AfterSample(List<(InputDevice Device, DeviceChange Change)> changes)
    {
        foreach (var (d, c) in changes)
        {
            if (!IsPaired(d)) continue;
            if (c == DeviceChange.Disconnected)
            {
                if (!_lost.Contains(d)) _lost.Add(d);
                SafeEvents.Raise(DeviceLost, this);
            }
            else if (_lost.Remove(d)) SafeEvents.Raise(DeviceRegained, this);
        }

        if (!AutoSwitch || _actions == null || _system == null || _actions.ControlSchemes.Count == 0) return;
        foreach (var d in _devices)
            if (d.WasUsedThisFrame) return;
        foreach (var d in _system.DeviceList)
        {
            if (!d.WasUsedThisFrame || _system.IsPairedToOther(d, this)) continue;
            var scheme = FirstSchemeFor(_actions.ControlSchemes, d.Kind);
            if (scheme == null) continue;
            var chosen = new List<InputDevice> { d };
            if (!CompleteScheme(scheme, chosen)) continue;
            Apply(scheme, chosen);
            return;
        }
    }

    // a plain loop: a lambda here would capture the device and cost a closure per device every frame
    private static ControlScheme? FirstSchemeFor(IReadOnlyList<ControlScheme> schemes, DeviceKind kind)
    {
        for (int i = 0; i < schemes.Count; i++)
            if (schemes[i].Uses(kind)) return schemes[i];
        return null;
    }
}
