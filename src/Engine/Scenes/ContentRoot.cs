namespace Engine.Scenes;

/// <summary>
/// The folder that holds build.json, scenes/, templates/ and the data assets. By default the first folder named
/// "content" with a build.json found upward from the program's directory; tests and the runner set it.
/// </summary>
public static class ContentRoot
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= FindDefault();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Back to the default search on next use.</summary>
    public static void UseDefault() => _path = null;

    private static string FindDefault()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new InvalidOperationException(
            $"No content folder (content/build.json) found above {AppContext.BaseDirectory}; set ContentRoot.Path.");
    }
}
