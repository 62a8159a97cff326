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

    /// <summary>Every object of the scene in file order: depth first, each parent before its children.</summary>
    public static void ForEachObject(Scene scene, Action<Core.SceneObject> visit)
    {
        var stack = new Stack<Core.SceneObject>();
        var roots = scene.GetRootObjects();
        for (int r = roots.Count - 1; r >= 0; r--) stack.Push(roots[r]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            visit(obj);
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    /// <summary>
    /// Refuses the scene at the first live component <paramref name="problem"/> finds fault with (null: none),
    /// naming the file, the object and the component.
    /// </summary>
    public static void RefuseComponents(Scene scene, Func<Core.Component, string?> problem) => ForEachObject(scene, obj =>
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            if (problem(comps[i]) is { } why)
                throw new ContentException(scene.Path, $"{scene.Path}: {NameOf(scene, obj)}, component {comps[i].GetType().Name}: {why}");
        }
    });

    /// <summary>How a file names an object: its id in the file when it has one, else its path.</summary>
    public static string NameOf(Scene scene, Core.SceneObject obj)
    {
        if (scene.FileIds is { } ids)
            foreach (var (id, o) in ids)
                if (o == obj) return $"object '{id}'";
        return $"object '{obj.Path}'";
    }
}
