using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Action maps and control schemes read from a JSON file (see docs/input.md). Each player owns a copy, so its
/// overrides and device filter are its own. Enabling an action hooks the asset into the host's input system.
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps;
    private readonly List<ControlScheme> _schemes;
    private int _enabledActions;
    private IReadOnlyList<InputDevice>? _deviceFilter;

    internal InputActionAsset(string name, string source, List<ControlScheme> schemes, List<InputActionMap> maps)
    {
        Name = name;
        Source = source;
        _schemes = schemes;
        _maps = maps;
        foreach (var m in maps) m.Asset = this;
    }

    /// <summary>Reads an asset from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static InputActionAsset Parse(string json, string source = "input asset") => InputAssetReader.Read(json, source);

    /// <summary>Reads an asset file; a missing or malformed file throws <see cref="InputFormatException"/> naming it.</summary>
    public static InputActionAsset LoadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputFormatException($"{path}: cannot read the input asset ({ex.Message}).", ex);
        }
        return InputAssetReader.Read(text, path);
    }

    /// <summary>A copy with the same maps, schemes and overrides; disabled, with no device filter.</summary>
    public InputActionAsset Clone() => new(Name, Source, _schemes, _maps.Select(m => m.Copy()).ToList());

    public string Name { get; }

    /// <summary>File (or label) the asset was read from.</summary>
    public string Source { get; }

    public IReadOnlyList<InputActionMap> Maps => _maps;
    public IReadOnlyList<ControlScheme> ControlSchemes => _schemes;

    public IEnumerable<InputAction> AllActions => _maps.SelectMany(m => m.Actions);

    public InputActionMap? FindMap(string name) =>
        _maps.Find(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    public ControlScheme? FindControlScheme(string name) =>
        _schemes.Find(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>An action by "Map/Action", or by plain name in the first map that has it.</summary>
    public InputAction? FindAction(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0) return FindMap(name[..slash])?.FindAction(name[(slash + 1)..]);
        foreach (var m in _maps)
        {
            var a = m.FindAction(name);
            if (a != null) return a;
        }
        return null;
    }

    public InputAction this[string name] =>
        FindAction(name) ?? throw new KeyNotFoundException($"Input asset '{Name}' ({Source}) has no action '{name}'.");

    // ---- what the asset reads ----

    /// <summary>Only bindings in this group (and bindings with no group) are read; null reads every binding.</summary>
    public string? BindingMask { get; set; }

    /// <summary>Only these devices are read; null reads every device. A player sets it to its paired devices.</summary>
    public IReadOnlyList<InputDevice>? DeviceFilter
    {
        get => _deviceFilter;
        set => _deviceFilter = value?.ToArray();
    }

    internal bool PassesMask(InputBinding b) =>
        BindingMask == null || b.Groups.Count == 0 || b.InGroup(BindingMask);

    internal bool MayRead(InputDevice d)
    {
        var f = _deviceFilter;
        if (f == null) return true;
        for (int i = 0; i < f.Count; i++)
            if (ReferenceEquals(f[i], d)) return true;
        return false;
    }

    // ---- enable / disable ----

    public bool Enabled => _enabledActions > 0;

    public void Enable()
    {
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    internal InputSystem? System { get; private set; }

    internal void ActionEnabled(InputAction a)
    {
        if (_enabledActions++ == 0)
        {
            System = EngineHost.Current.GetSystem<InputSystem>();
            System.RegisterAsset(this);
        }
    }

    internal void ActionDisabled(InputAction a)
    {
        if (--_enabledActions == 0) System?.UnregisterAsset(this);
    }

    internal void Evaluate(InputSystem system)
    {
        foreach (var m in _maps)
            foreach (var a in m.ActionList)
                if (a.Enabled) a.Evaluate(system);
    }

    internal void RaiseCallbacks()
    {
        foreach (var m in _maps)
            foreach (var a in m.ActionList)
                a.RaiseCallbacks();
    }

    // ---- binding overrides ----

    public bool HasOverrides => AllActions.Any(a => a.Bindings.Any(b => b.OverridePath != null));

    /// <summary>
    /// The overrides as JSON text, in a stable order (map, action, binding index as the asset lists them), so the
    /// same overrides always give the same text. No overrides give "".
    /// </summary>
    public string SaveOverridesJson() => BindingOverrides.Save(this);

    /// <summary>
    /// Replaces every override with those in <paramref name="json"/> (null or "" clears them). Malformed text
    /// throws <see cref="InputFormatException"/> and leaves the current overrides as they were; entries naming
    /// an action or binding the asset no longer has are skipped with a warning.
    /// </summary>
    public void LoadOverridesJson(string? json) => BindingOverrides.Load(this, json);

    public void RemoveAllOverrides()
    {
        foreach (var m in _maps) m.RemoveAllOverrides();
    }

    public void RemoveOverridesInGroup(string group)
    {
        foreach (var m in _maps) m.RemoveOverridesInGroup(group);
    }

    public override string ToString() => Name;
}
