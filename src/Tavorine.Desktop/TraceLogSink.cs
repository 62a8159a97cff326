/*
 * Creates the trace file on construction, then formats each entry outside the lock and writes it
 * under the lock, which Dispose also takes, so concurrent entries never interleave.
 */
using Engine.Core;

namespace Tavorine.Desktop;

/// <summary>Writes every log line, with its frame number, to the --trace file.</summary>
public sealed class TraceLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public TraceLogSink(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces an earlier trace; flushing each write keeps lines already logged if the process
        // dies.
        _writer = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    public static string Format(in LogEntry e)
    {
        var ctx = e.Context == null ? "" : $" [{e.Context}]";
        var text = $"[frame {e.Frame}] {e.Level.ToString().ToUpperInvariant()}: {e.Message}{ctx}";
        // Indents continuation lines, so "a\nb" puts b four spaces in, under its entry.
        return text.Replace("\n", "\n    ", StringComparison.Ordinal);
    }

    public void Write(in LogEntry entry)
    {
        var line = Format(entry);
        lock (_gate) _writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
