namespace Engine.Scenes;

/// <summary>
/// Checks a game adds to every scene file it loads: they run once the file's objects are built and bound, before
/// any of them wakes, and refuse the file by throwing a <see cref="ContentException"/> (the load then fails and
/// leaves nothing behind). For rules of the game's own that the file format cannot know.
/// </summary>
public static class SceneChecks
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Action<Scene>> _byName = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Scene> check)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(check);
        lock (Gate) _byName[name] = check;
    }

    public static bool Unregister(string name)
    {
        lock (Gate) return _byName.Remove(name);
    }

    internal static void Run(Scene scene)
    {
        Action<Scene>[] checks;
        lock (Gate) checks = _byName.Values.ToArray();
        foreach (var check in checks) check(scene);
    }

    /// <summary>How a file names an object: its id in the file when it has one, else its path.</summary>
    public static string NameOf(Scene scene, Core.SceneObject obj)
    {
        if (scene.FileIds is { } ids)
            foreach (var (id, o) in ids)
                if (o == obj) return $"object '{id}'";
        return $"object '{obj.Path}'";
    }
}
