namespace Engine.Input;

/// <summary>
/// A named set of devices a player uses together ("Keyboard" is keyboard and mouse). Bindings name the schemes
/// they belong to in their groups, so the group of a binding is a scheme name.
/// </summary>
public sealed class ControlScheme
{
    internal ControlScheme(string name, IReadOnlyList<DeviceKind> required, IReadOnlyList<DeviceKind> optional)
    {
        Name = name;
        RequiredDevices = required;
        OptionalDevices = optional;
    }

    public string Name { get; }

    /// <summary>The binding group of the scheme; the same text as its name.</summary>
    public string BindingGroup => Name;

    public IReadOnlyList<DeviceKind> RequiredDevices { get; }
    public IReadOnlyList<DeviceKind> OptionalDevices { get; }

    public bool Uses(DeviceKind kind) => RequiredDevices.Contains(kind) || OptionalDevices.Contains(kind);

    public override string ToString() => Name;
}
