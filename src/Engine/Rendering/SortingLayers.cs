namespace Engine.Rendering;

/// <summary>
/// The ordered table of sorting layers: a later layer draws over an earlier one. It starts as
/// "Default", "GroundLevel"; the game defines its full table at boot. Process-wide, like the other registries: a
/// change publishes a new table, so hosts on other threads read a whole one.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";
    public const string GroundLevel = "GroundLevel";

    private sealed class Table
    {
        public readonly string[] Names;
        public readonly Dictionary<string, int> Index = new(StringComparer.Ordinal);
        public readonly int Version;

        public Table(IEnumerable<string> names, int version)
        {
            Names = names.ToArray();
            for (int i = 0; i < Names.Length; i++) Index[Names[i]] = i;
            Version = version;
        }
    }

    private static readonly object _gate = new();
    private static Table _table = new(new[] { DefaultName, GroundLevel }, 1);

    /// <summary>Bumped on every change; renderers cache their layer index against it.</summary>
    public static int Version => Volatile.Read(ref _table).Version;

    /// <summary>Layer names, back to front.</summary>
    public static IReadOnlyList<string> Names => Volatile.Read(ref _table).Names;

    public static int Count => Volatile.Read(ref _table).Names.Length;

    /// <summary>Position of the layer in the table, or -1 when it is not defined.</summary>
    public static int IndexOf(string name) => Volatile.Read(ref _table).Index.TryGetValue(name, out var i) ? i : -1;

    public static bool Contains(string name) => Volatile.Read(ref _table).Index.ContainsKey(name);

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
        Publish(_ => backToFront);
    }

    /// <summary>Adds a layer in front of all others (no change when it exists).</summary>
    public static void Add(string name) => Insert(int.MaxValue, name);

    /// <summary>Adds a layer at a position of the table (0 is the back); no change when it exists.</summary>
    public static void Insert(int index, string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        Publish(old =>
        {
            if (old.Index.ContainsKey(name)) return null;
            var names = old.Names.ToList();
            names.Insert(Math.Clamp(index, 0, names.Count), name);
            return names;
        });
    }

    /// <summary>Back to the start-up table: "Default", "GroundLevel".</summary>
    public static void Reset() => Publish(_ => new[] { DefaultName, GroundLevel });

    // null from the change: nothing to do
    private static void Publish(Func<Table, IEnumerable<string>?> change)
    {
        lock (_gate)
        {
            var names = change(_table);
            if (names != null) Volatile.Write(ref _table, new Table(names, _table.Version + 1));
        }
    }
}
