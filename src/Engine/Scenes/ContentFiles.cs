/*
 * Gives content files one spelling and reads them as JSON. Normalize comes first:
 * WithoutExtension, FullPath and Parse expect its result. Parse reports a missing, unreadable or
 * malformed file as a ContentException that carries the normalized path, and the caller disposes
 * the document it returns.
 */
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>Turns content-relative paths into files under the content root and parses them.</summary>
internal static class ContentFiles
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>"templates/box" or "templates\box.json" -> "templates/box.json". Paths never leave the content root.</summary>
    internal static string Normalize(string path)
    {
        var p = (path ?? "").Trim().Replace('\\', '/');
        if (p.Length == 0) throw new ArgumentException("Empty content path.");
        // Backslashes are already slashes here, so "a\..\b" is caught too. Whole segments are
        // compared, which leaves a name such as "a..b" allowed.
        if (p.StartsWith('/') || System.IO.Path.IsPathRooted(p) || p.Split('/').Any(s => s == ".." || s == "."))
            throw new ArgumentException($"Content path '{path}' must be relative to the content folder, without '.' or '..'.");
        // The ending is added unless present in any casing, so WithoutExtension can cut five
        // characters unchecked; "zone.v2" becomes "zone.v2.json".
        if (!p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p += ".json";
        return p;
    }

    /// <summary>The content-relative path without the extension ("data/zones/forest").</summary>
    internal static string WithoutExtension(string normalized) => normalized[..^".json".Length];

    internal static string FullPath(string normalized) =>
        System.IO.Path.GetFullPath(System.IO.Path.Combine(ContentRoot.Path, normalized));

    internal static JsonDocument Parse(string normalized)
    {
        var full = FullPath(normalized);
        if (!File.Exists(full))
            throw new ContentException(normalized, $"{normalized}: file not found under the content folder {ContentRoot.Path}.");
        string text;
        // The file can be locked, or vanish after the existence check, so the read needs its own
        // handler.
        try { text = File.ReadAllText(full); }
        catch (IOException ex) { throw new ContentException(normalized, $"{normalized}: cannot be read: {ex.Message}", ex); }
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException ex)
        {
            throw new ContentException(normalized,
                $"{normalized}: malformed JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}", ex);
        }
    }

    private static string FirstSentence(string message)
    {
        // The parser's message ends with its own zero-based position, which would contradict the
        // one given above; without that tail the whole message stays.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
