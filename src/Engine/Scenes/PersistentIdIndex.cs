using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// Every persistent id the content gives out: those written in the build list's scene files and in the templates.
/// A reference to another scene may point at an object that is not loaded now, but never at one no file makes;
/// the load checks ask here. Read once per content folder (the files do not change while the game runs).
/// </summary>
public static class PersistentIdIndex
{
    private static readonly ConcurrentDictionary<string, HashSet<string>> _byRoot = new(StringComparer.Ordinal);

    /// <summary>Whether some scene of the build list or some template carries <paramref name="id"/>.</summary>
    public static bool IsKnown(string id) => id.Length > 0 && (PersistentId.Resolve(id) != null || Ids().Contains(id));

    private static HashSet<string> Ids()
    {
        var root = ContentRoot.Path;
        return _byRoot.GetOrAdd(root, static _ => Collect());
    }

    private static HashSet<string> Collect()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in BuildList.Read().Paths) Walk(path, ids);
        var templates = ContentFiles.FullPath("templates");
        if (Directory.Exists(templates))
            foreach (var file in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories))
                Walk(Path.GetRelativePath(ContentRoot.Path, file).Replace('\\', '/'), ids);
        return ids;
    }

    private static void Walk(string path, HashSet<string> ids)
    {
        try
        {
            using var doc = ContentFiles.Parse(path);
            Walk(doc.RootElement, ids);
        }
        catch (ContentException) { } // a broken file is reported by its own load
    }

    private static void Walk(JsonElement e, HashSet<string> ids)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                    && type.GetString() is "PersistentId" or "Engine.Scenes.PersistentId"
                    && e.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object
                    && fields.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                    ids.Add(id.GetString()!);
                foreach (var p in e.EnumerateObject()) Walk(p.Value, ids);
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Walk(x, ids);
                break;
        }
    }
}
