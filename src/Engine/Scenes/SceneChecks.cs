using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Checks a game adds to every scene file it loads: they run once the file's objects are built and bound, before
/// any of them wakes, and refuse the file by throwing a <see cref="ContentException"/> (the load then fails and
/// leaves nothing behind). For rules of the game's own that the file format cannot know.
/// </summary>
public static class SceneChecks
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Action<SceneWalk>> _byName = new(StringComparer.Ordinal);
    private static Action<SceneWalk>[] _ordered = Array.Empty<Action<SceneWalk>>();
    // each host keeps one walk's storage for its next load: a spare shared by the process went to whichever host
    // loaded next, so a host stepped beside others (tests in parallel) found it gone or sized for another room
    private static readonly HostLocal<Spare> _spares = new();

    private sealed class Spare
    {
        public SceneWalk? Walk;
    }

    public static void Register(string name, Action<SceneWalk> check)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(check);
        lock (Gate)
        {
            _byName[name] = check;
            _ordered = _byName.Values.ToArray();
        }
    }

    public static bool Unregister(string name)
    {
        lock (Gate)
        {
            if (!_byName.Remove(name)) return false;
            _ordered = _byName.Values.ToArray();
            return true;
        }
    }

    /// <summary>Runs the checks over the scene in the order they were registered, all reading one walk of it.</summary>
    internal static void Run(EngineHost host, Scene scene)
    {
        Action<SceneWalk>[] checks;
        lock (Gate) checks = _ordered;
        if (checks.Length == 0) return;
        var spare = _spares.Value;
        // a check that loads a scene of its own meets no spare and makes its own walk
        var walk = spare.Walk ?? new SceneWalk();
        spare.Walk = null;
        try
        {
            walk.Begin(host, scene);
            foreach (var check in checks) check(walk);
        }
        finally
        {
            walk.Clear();
            spare.Walk = walk;
        }
    }

    /// <summary>
    /// Refuses the scene at the first of the live components of the given kinds (file order) that
    /// <paramref name="problem"/> finds fault with (null: none), naming the file, the object and the component.
    /// </summary>
    public static void RefuseComponents(SceneWalk walk, Type[] kinds, Func<Component, string?> problem)
    {
        var found = walk.Of(kinds);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (problem(c) is { } why)
                throw new ContentException(walk.Scene.Path, $"{walk.Scene.Path}: {NameOf(walk.Scene, c.SceneObject)}, component {c.GetType().Name}: {why}");
        }
    }

    /// <summary>How a file names an object: its id in the file when it has one, else its path.</summary>
    public static string NameOf(Scene scene, SceneObject obj)
    {
        if (scene.FileIds is { } ids)
            foreach (var (id, o) in ids)
                if (o == obj) return $"object '{id}'";
        return $"object '{obj.Path}'";
    }
}
