namespace Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, long Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Keeps every line so tests and the trace writer can read them back.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_gate) _entries.Add(entry); }

    public void Clear() { lock (_gate) _entries.Clear(); }

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Writes lines to standard error; warnings and errors only unless verbose.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool Verbose { get; set; }

    public void Write(in LogEntry entry)
    {
        if (!Verbose && entry.Level == LogLevel.Info) return;
        var ctx = entry.Context == null ? "" : $" [{entry.Context}]";
        Console.Error.WriteLine($"{entry.Level.ToString().ToUpperInvariant()}: {entry.Message}{ctx}");
    }
}

/// <summary>The game's log. Lines carry an optional context object and the frame number.</summary>
public static class Log
{
    private static readonly List<ILogSink> _sinks = new();
    private static ILogSink[] _snapshot = Array.Empty<ILogSink>();
    private static readonly object _gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (_gate) { _sinks.Add(sink); _snapshot = _sinks.ToArray(); }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) { _sinks.Remove(sink); _snapshot = _sinks.ToArray(); }
    }

    public static void ClearSinks()
    {
        lock (_gate) { _sinks.Clear(); _snapshot = Array.Empty<ILogSink>(); }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception ex, object? context = null)
    {
        Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", context);
        try { ExceptionLogged?.Invoke(ex); }
        catch { /* as for sinks: a broken listener must never break the game */ }
    }

    /// <summary>
    /// Raised after an exception is logged: the engine logs what it catches from hooks, events and routines,
    /// so a runner can tell a run that hit an unhandled error from one that only logged errors.
    /// </summary>
    public static event Action<Exception>? ExceptionLogged;

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, Describe(context), EngineHost.CurrentOrNull?.FrameCount ?? 0);
        foreach (var sink in _snapshot)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never break the game */ }
        }
    }

    private static string? Describe(object? context) => context switch
    {
        null => null,
        SceneObject o => o.Path,
        Component c => $"{c.SceneObject.Path} ({c.GetType().Name})",
        _ => context.ToString(),
    };
}
