namespace Tavorine.Tests.Fixtures;

/// <summary>Where the game's content folder is, and throw-away copies of it for tests that need their own build list.</summary>
public static class TestContent
{
    public static readonly string GameContentRoot = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")) && Directory.Exists(Path.Combine(candidate, "templates"))) return candidate;
        }
        throw new InvalidOperationException("The game's content folder was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A copy of the game's content with a build list of its own; extra files may be written into it.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy(params string[] scenes)
    {
        Root = Path.Combine(Path.GetTempPath(), "tavorine-grid-" + Guid.NewGuid().ToString("N"));
        Copy(new DirectoryInfo(TestContent.GameContentRoot), Root);
        Write("build.json", "{\"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "]}");
        Engine.Scenes.ContentRoot.Path = Root;
    }

    public string Root { get; }

    public ContentCopy Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in from.GetFiles()) f.CopyTo(Path.Combine(to, f.Name));
        foreach (var d in from.GetDirectories()) Copy(d, Path.Combine(to, d.Name));
    }

    public void Dispose()
    {
        Engine.Scenes.ContentRoot.Path = TestContent.GameContentRoot;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
