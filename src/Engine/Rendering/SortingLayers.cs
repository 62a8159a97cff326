namespace Engine.Rendering;

/// <summary>
/// The ordered table of sorting layers: a later layer draws over an earlier one. It starts as
/// "Default", "GroundLevel"; the game defines its full table at boot. Process-wide, like the other registries.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";
    public const string GroundLevel = "GroundLevel";

    private static readonly List<string> _names = new();
    private static readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    static SortingLayers() => Reset();

    /// <summary>Bumped on every change; renderers cache their layer index against it.</summary>
    public static int Version { get; private set; }

    /// <summary>Layer names, back to front.</summary>
    public static IReadOnlyList<string> Names => _names;

    public static int Count => _names.Count;

    /// <summary>Position of the layer in the table, or -1 when it is not defined.</summary>
    public static int IndexOf(string name) => _index.TryGetValue(name, out var i) ? i : -1;

    public static bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>Replaces the table with these names, back to front. "Default" must be among them.</summary>
    public static void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in backToFront)
        {
            if (string.IsNullOrEmpty(n)) throw new ArgumentException("A sorting layer needs a name.");
            if (!seen.Add(n)) throw new ArgumentException($"Sorting layer '{n}' is listed twice.");
        }
        if (!seen.Contains(DefaultName)) throw new ArgumentException($"The sorting layer table must contain '{DefaultName}'.");
        _names.Clear();
        _names.AddRange(backToFront);
        Rebuild();
    }

    /// <summary>Adds a layer in front of all others (no change when it exists).</summary>
    public static void Add(string name) => Insert(_names.Count, name);

    /// <summary>Adds a layer at a position of the table (0 is the back); no change when it exists.</summary>
    public static void Insert(int index, string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        if (_index.ContainsKey(name)) return;
        _names.Insert(Math.Clamp(index, 0, _names.Count), name);
        Rebuild();
    }

    /// <summary>Back to the start-up table: "Default", "GroundLevel".</summary>
    public static void Reset()
    {
        _names.Clear();
        _names.Add(DefaultName);
        _names.Add(GroundLevel);
        Rebuild();
    }

    private static void Rebuild()
    {
        _index.Clear();
        for (int i = 0; i < _names.Count; i++) _index[_names[i]] = i;
        Version++;
    }
}
