namespace Engine.Core;

/// <summary>
/// The game's log. Lines carry an optional context object and the frame number.
/// Sinks belong to the flow of control that added them (<see cref="FlowLocal{T}"/>), not to a host: runners and
/// tests add theirs before the host exists and write the last lines after it is gone.
/// </summary>
public static class Log
{
    private sealed class Sinks
    {
        public readonly List<ILogSink> List = new();
        public ILogSink[] Snapshot = Array.Empty<ILogSink>();
        public Action<Exception>? ExceptionLogged;
    }

    private static readonly FlowLocal<Sinks> _flow = new();

    private static Sinks Mine => _flow.Value;

    public static void AddSink(ILogSink sink)
    {
        var s = Mine;
        lock (s) { s.List.Add(sink); s.Snapshot = s.List.ToArray(); }
    }

    public static void RemoveSink(ILogSink sink)
    {
        var s = Mine;
        lock (s) { s.List.Remove(sink); s.Snapshot = s.List.ToArray(); }
    }

    /// <summary>This flow starts a sink list of its own; listeners of <see cref="ExceptionLogged"/> stay.</summary>
    public static void ClearSinks() => _flow.Replace(new Sinks { ExceptionLogged = _flow.Peek?.ExceptionLogged });

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception ex, object? context = null)
    {
        Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", context);
        try { _flow.Peek?.ExceptionLogged?.Invoke(ex); }
        catch { /* as for sinks: a broken listener must never break the game */ }
    }

    /// <summary>
    /// Raised after an exception is logged: the engine logs what it catches from hooks, events and routines,
    /// so a runner can tell a run that hit an unhandled error from one that only logged errors.
    /// </summary>
    public static event Action<Exception>? ExceptionLogged
    {
        add { var s = Mine; lock (s) s.ExceptionLogged += value; }
        remove { var s = Mine; lock (s) s.ExceptionLogged -= value; }
    }

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, Describe(context), EngineHost.CurrentOrNull?.FrameCount ?? 0);
        var sinks = _flow.Peek;
        if (sinks == null) return;
        foreach (var sink in sinks.Snapshot)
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
