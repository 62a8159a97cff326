using System.Collections.Concurrent;

namespace Engine.Animation;

/// <summary>Animator controllers by name, filled from content at boot (or by tests). Process-wide content, safe to use from several threads.</summary>
public static class ControllerRegistry
{
    private static readonly ConcurrentDictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    public static int Count => _controllers.Count;

    public static IEnumerable<AnimatorController> All => _controllers.Values;

    /// <summary>Checks the controller and adds it under its name, replacing an earlier one.</summary>
    public static AnimatorController Register(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (string.IsNullOrEmpty(controller.Name)) throw new ArgumentException("A registered controller needs a name.", nameof(controller));
        controller.Validate();
        _controllers[controller.Name] = controller;
        return controller;
    }

    /// <summary>Reads a controller file and registers it.</summary>
    public static AnimatorController LoadFile(string path) => Register(AnimatorController.Load(path));

    /// <summary>Registers every *.json controller of a folder, in file-name order.</summary>
    public static int LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory)) throw new DirectoryNotFoundException($"Controller folder '{directory}' does not exist.");
        var files = Directory.GetFiles(directory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files) LoadFile(f);
        return files.Length;
    }

    public static bool Contains(string name) => _controllers.ContainsKey(name);

    public static bool TryGet(string name, out AnimatorController controller)
    {
        if (_controllers.TryGetValue(name, out var c)) { controller = c; return true; }
        controller = null!;
        return false;
    }

    public static AnimatorController Get(string name)
    {
        if (_controllers.TryGetValue(name, out var c)) return c;
        throw new KeyNotFoundException($"No animator controller named '{name}' is registered.");
    }

    public static bool Remove(string name) => _controllers.TryRemove(name, out _);

    public static void Clear() => _controllers.Clear();
}
