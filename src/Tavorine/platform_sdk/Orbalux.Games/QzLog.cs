namespace Orbalux.Games;

/// <summary>The wrapper's log: information lines in the engine's log, plus the redaction used for player data.</summary>
public static class QzLog
{
    public static void Log(object? msg) => Engine.Core.Log.Info(msg?.ToString() ?? "null");

    /// <summary>
    /// Player ids and the like never reach the log whole: only their last four characters, so two lines can
    /// still be matched up while reading a log.
    /// </summary>
    public static string RedactId(string? id)
    {
        if (id == null) return "null";
        if (id.Length <= 4) return "***";
        return "***" + id[^4..];
    }

    /// <summary>Payloads are cut to this many characters in log lines (the reading side does the same).</summary>
    public const int PayloadLogLength = 100;

    public static string TruncatePayload(string? text)
    {
        if (text == null) return "null";
        return text.Length <= PayloadLogLength ? text : text[..PayloadLogLength] + "...";
    }

    /// <summary>A link without its query and fragment, which may carry tokens.</summary>
    public static string RedactUrl(string? url)
    {
        if (url == null) return "null";
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut] + "?...";
    }
}
