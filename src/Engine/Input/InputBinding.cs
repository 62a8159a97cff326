namespace Engine.Input;

/// <summary>
/// One binding of an action: a control path, or the head of a composite followed by its parts. Indices count the
/// head and every part, in the order the asset lists them (a 2D composite's parts are up, down, left, right).
/// </summary>
public sealed class InputBinding
{
    private readonly InputProcessor[] _processors;
    private ControlPath? _control;

    internal InputBinding(int index, string path, string? composite, string? partName,
        IReadOnlyList<string> groups, InputProcessor[] processors)
    {
        Index = index;
        Path = path;
        Composite = composite;
        PartName = partName;
        Groups = groups;
        _processors = processors;
        if (composite == null && ControlPath.TryParse(path, out var p, out _)) _control = p;
    }

    internal InputBinding Copy()
    {
        var b = new InputBinding(Index, Path, Composite, PartName, Groups, _processors);
        b.OverridePath = OverridePath;
        b._control = _control;
        return b;
    }

    public InputAction Action { get; internal set; } = null!;

    public int Index { get; }

    /// <summary>The authored path; empty for a composite head.</summary>
    public string Path { get; }

    /// <summary>The player's replacement path, or null for none. An empty override leaves the binding unbound.</summary>
    public string? OverridePath { get; private set; }

    public string EffectivePath => OverridePath ?? Path;

    /// <summary>"2DVector" or "1DAxis" on a composite head, otherwise null.</summary>
    public string? Composite { get; }

    public bool IsComposite => Composite != null;

    /// <summary>"up", "down", "left", "right", "negative" or "positive" on a composite part, otherwise null.</summary>
    public string? PartName { get; }

    public bool IsPartOfComposite => PartName != null;

    /// <summary>Scheme names this binding belongs to; the parts of a composite share the head's groups.</summary>
    public IReadOnlyList<string> Groups { get; }

    public IReadOnlyList<string> Processors => _processors.Select(p => p.Text).ToArray();

    public bool InGroup(string group)
    {
        var groups = Groups;
        for (int i = 0; i < groups.Count; i++)
            if (string.Equals(groups[i], group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal InputProcessor[] ProcessorList => _processors;

    /// <summary>The effective control; null on a composite head or when unbound.</summary>
    internal ControlPath? Control => _control;

    /// <summary>Sets or clears the override; the caller has checked the path.</summary>
    internal void SetOverride(string? path, ControlPath? parsed)
    {
        OverridePath = path;
        if (path == null) _control = ControlPath.TryParse(Path, out var p, out _) ? p : null;
        else _control = path.Length == 0 ? null : parsed;
    }

    public override string ToString() =>
        IsComposite ? $"{Composite} composite" : (PartName != null ? $"{PartName}: {EffectivePath}" : EffectivePath);
}
