/*
 * Collects entries in arrival order under one lock; queries filter a copy, so other threads may
 * keep writing meanwhile.
 */
namespace Engine.Core;

/// <summary>Keeps every line so tests and the trace writer can read them back.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>
    /// Copies the whole list on each read, so read it once before indexing in a loop.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_gate) _entries.Add(entry); }

    public void Clear() { lock (_gate) _entries.Clear(); }

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);

    /// <summary>
    /// Case matters: "Error" does not match a line holding only "error".
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));
}
