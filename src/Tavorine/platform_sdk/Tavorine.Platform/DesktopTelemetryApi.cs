using System.Text;
using System.Text.Json;
using Engine.Core;
using Orbalux.Games.Performance.Telemetry;

namespace Tavorine.Platform;

/// <summary>
/// The desktop's telemetry stays on the machine: each event is one JSON line appended to <c>telemetry.jsonl</c> in
/// the data folder (when, the event's name, its body). A file whose lines do not all read is set aside on first use
/// and a new one is started. Nothing is sent anywhere.
/// </summary>
public sealed class DesktopTelemetryApi : ITelemetryApi
{
    public const string FileName = "telemetry.jsonl";

    private readonly object _gate = new();
    private bool _checked;

    public DesktopTelemetryApi(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
    }

    public string FilePath { get; }

    /// <summary>When a line is written; tests fix it.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public void LogEvent(InGameEvent inGameEvent)
    {
        if (inGameEvent == null) return;
        string line;
        try
        {
            using var body = JsonDocument.Parse(inGameEvent.ToJson());
            line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["time"] = Clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
                ["name"] = inGameEvent.name,
                ["data"] = body.RootElement.Clone(),
            });
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Telemetry: event {inGameEvent.name} could not be written: {ex.Message}");
            return;
        }
        lock (_gate)
        {
            try
            {
                CheckOnce();
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Telemetry: {FilePath} could not be written: {ex.Message}");
            }
        }
    }

    /// <summary>The events written so far, one JSON text each, oldest first.</summary>
    public string[] Lines()
    {
        lock (_gate) return File.Exists(FilePath) ? File.ReadAllLines(FilePath).Where(l => l.Length > 0).ToArray() : [];
    }

    // a file cut short by a crash, or not ours, is kept aside rather than appended to
    private void CheckOnce()
    {
        if (_checked || !File.Exists(FilePath))
        {
            _checked = true;
            return;
        }
        string? why = null;
        int n = 0;
        foreach (var l in File.ReadLines(FilePath))
        {
            n++;
            if (l.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(l);
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("name", out _)) why = $"line {n} is no event";
            }
            catch (JsonException) { why = $"line {n} is not JSON"; }
            if (why != null) break;
        }
        if (why == null)
        {
            using var s = File.OpenRead(FilePath);
            if (s.Length > 0)
            {
                s.Seek(-1, SeekOrigin.End);
                if (s.ReadByte() != '\n') why = "its last line is cut short";
            }
        }
        if (why != null) LocalDataFile.SetAside(FilePath, why);
        _checked = true;
    }
}
