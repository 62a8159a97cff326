/*
 * Reads the list of scenes that gives each scene its build index, and looks indexes up again. Read
 * checks the shape, the keys and each entry before it builds the object, so an entry's position in
 * the file is its index in Paths. IndexOf normalizes its argument just as Read normalized the
 * entries, which makes plain string comparison enough.
 */
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>content/build.json: the scenes by build index, {"scenes": ["scenes/boot.json", ...]}.</summary>
internal sealed class BuildList
{
    /// <summary>
    /// This name hides System.IO.File inside the class, so the existence check has to spell out the
    /// full name.
    /// </summary>
    private const string File = "build.json";

    private BuildList(string[] paths) { Paths = paths; }

    /// <summary>Content-relative paths with extension, by build index.</summary>
    public string[] Paths { get; }

    public static BuildList Read()
    {
        using var doc = ContentFiles.Parse(File);
        var root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException(File, $"{File}: expected {{\"scenes\": [\"scenes/name.json\", ...]}}");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "scenes") throw new ContentException(File, $"{File}: unknown key '{p.Name}'");
        var paths = new List<string>();
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw new ContentException(File, $"{File}: scenes[{i}] must be a path string");
            string norm;
            try { norm = ContentFiles.Normalize(s.GetString()!); }
            catch (ArgumentException ex) { throw new ContentException(File, $"{File}: scenes[{i}]: {ex.Message}"); }
            // Compared after normalizing, so "scenes/boot" and "scenes/boot.json" count as the
            // same scene.
            if (paths.Contains(norm)) throw new ContentException(File, $"{File}: scenes[{i}] '{norm}' is listed twice");
            paths.Add(norm);
            i++;
        }
        // a missing scene would only show when the game reaches it, maybe hours into play
        for (int k = 0; k < paths.Count; k++)
            if (!System.IO.File.Exists(ContentFiles.FullPath(paths[k])))
                throw new ContentException(File, $"{File}: scenes[{k}] '{paths[k]}': no such file under the content folder {ContentRoot.Path}");
        return new BuildList(paths.ToArray());
    }

    /// <summary>By path (with or without ".json") or, when unique, by scene name; -1 when not listed.</summary>
    public int IndexOf(string path)
    {
        string norm;
        try { norm = ContentFiles.Normalize(path); }
        catch (ArgumentException) { return -1; }
        int at = Array.IndexOf(Paths, norm);
        // A path with a slash must match whole. A bare "boot" becomes "boot.json", misses
        // "scenes/boot.json" here and goes on to the comparison by name.
        if (at >= 0 || path.Contains('/')) return at;
        var name = System.IO.Path.GetFileNameWithoutExtension(norm);
        var matches = Enumerable.Range(0, Paths.Length).Where(i => NameOf(Paths[i]) == name).ToArray();
        // Two scenes with the same name in different folders give -1, as neither can be preferred;
        // the caller then needs the full path.
        return matches.Length == 1 ? matches[0] : -1;
    }

    public static string NameOf(string path) => System.IO.Path.GetFileNameWithoutExtension(path);
}
