namespace Engine.Audio;

/// <summary>
/// Everything the sound system was asked to play, in order, so tests (and the trace writer) can check what
/// sounded when. A long desktop session can switch it off.
/// </summary>
public sealed class SoundPlayLog
{
    private readonly List<SoundPlayRecord> _entries = new();

    public bool Enabled { get; set; } = true;
    public IReadOnlyList<SoundPlayRecord> Entries => _entries;
    public int Count => _entries.Count;

    public void Clear() => _entries.Clear();

    public int CountOf(string path, SoundPlayKind? kind = null)
    {
        int n = 0;
        foreach (var e in _entries)
            if (e.Path == path && (kind == null || e.Kind == kind)) n++;
        return n;
    }

    /// <summary>Paths in play order, optionally of one kind.</summary>
    public IReadOnlyList<string> Paths(SoundPlayKind? kind = null) =>
        _entries.Where(e => kind == null || e.Kind == kind).Select(e => e.Path).ToArray();

    internal void Add(in SoundPlayRecord record)
    {
        if (Enabled) _entries.Add(record);
    }
}
