using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// The folder that holds build.json, scenes/, templates/, the data assets, sounds, sprites and input bindings.
/// By default the first folder named "content" with a build.json found upward from the program's directory or
/// the working directory; a host that is told another folder (the runner's --content) sets it. The choice belongs
/// to the flow of control (<see cref="FlowLocal{T}"/>), so it holds for every host the runner or test makes, and
/// tests over other folders can run side by side.
/// </summary>
public static class ContentRoot
{
    private sealed class Chosen { public string? Path; }

    private static readonly FlowLocal<Chosen> _chosen = new();

    public static string Path
    {
        get => _chosen.Value.Path ??= FindDefault();
        set => _chosen.Value.Path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Back to the default search on next use.</summary>
    public static void UseDefault() => _chosen.Value.Path = null;

    /// <summary>The content folder, or null when none can be found (headless tools without content).</summary>
    public static string? TryGetPath()
    {
        try { return Path; }
        catch (InvalidOperationException) { return null; }
    }

    private static string FindDefault()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "content");
                if (File.Exists(System.IO.Path.Combine(candidate, "build.json"))) return candidate;
            }
        }
        throw new InvalidOperationException(
            $"No content folder (content/build.json) found above {AppContext.BaseDirectory}; set ContentRoot.Path.");
    }
}
