/*
 * Groups actions under one name and hands enable, disable and override calls on to each of them in
 * list order. The map stores no enabled state: Enabled is worked out from the actions, so a map
 * with one action on out of five counts as enabled.
 */
namespace Engine.Input;

/// <summary>A named group of actions that are usually switched on and off together ("Player", "UI").</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions;

    /// <summary>
    /// Claims each action by setting its Map, so a list of actions cannot serve two maps; Copy
    /// copies the actions first for that reason.
    /// </summary>
    internal InputActionMap(string name, List<InputAction> actions)
    {
        Name = name;
        _actions = actions;
        foreach (var a in actions) a.Map = this;
    }

    internal InputActionMap Copy() => new(Name, _actions.Select(a => a.Copy()).ToList());

    public string Name { get; }
    /// <summary>
    /// Null until the constructor of the asset that takes this map sets it, in spite of the
    /// non-nullable type.
    /// </summary>
    public InputActionAsset Asset { get; internal set; } = null!;
    public IReadOnlyList<InputAction> Actions => _actions;
    internal List<InputAction> ActionList => _actions;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled => _actions.Any(a => a.Enabled);

    public InputAction this[string actionName] =>
        FindAction(actionName) ?? throw new KeyNotFoundException($"Map '{Name}' of input asset '{Asset.Name}' has no action '{actionName}'.");

    public InputAction? FindAction(string actionName) =>
        _actions.Find(a => string.Equals(a.Name, actionName, StringComparison.OrdinalIgnoreCase));

    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }

    public void RemoveAllOverrides()
    {
        foreach (var a in _actions) a.RemoveAllBindingOverrides();
    }

    public void RemoveOverridesInGroup(string group)
    {
        foreach (var a in _actions) a.RemoveOverridesInGroup(group);
    }

    public override string ToString() => Name;
}
