/*
 * Makes a uniquely named temp folder with a build.json listing the given scenes and points
 * ContentRoot at it; Write adds files and can be chained, and Dispose deletes the folder but
 * leaves ContentRoot.Path alone, which SceneTest.Dispose resets.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A throw-away content folder for tests that write their own files; it becomes the content root.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params string[] scenes)
    {
        Root = Path.Combine(Path.GetTempPath(), "tavorine-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("build.json", "{\"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "]}");
        ContentRoot.Path = Root;
    }

    public string Root { get; }

    public TempContent Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file still in use does not fail the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
