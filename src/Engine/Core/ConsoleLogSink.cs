namespace Engine.Core;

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
