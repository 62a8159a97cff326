using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded (or once loaded) scene: its identity and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(int handle, string name, string path, int buildIndex)
    {
        Handle = handle;
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    /// <summary>Unique per load: loading the same file twice gives two handles.</summary>
    public int Handle { get; }
    public string Name { get; }
    public string Path { get; }
    public int BuildIndex { get; }

    /// <summary>True from the moment its objects exist until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Objects of a scene take part in the frame only once the scene is live (activation done).</summary>
    internal bool Live { get; set; }

    /// <summary>The process-lifetime scene of objects kept alive across single loads.</summary>
    public bool IsKeepAlive { get; internal set; }

    public int RootCount => _roots.Count;
    public IReadOnlyList<SceneObject> GetRootObjects() => _roots.ToArray();
    internal List<SceneObject> Roots => _roots;

    /// <summary>Ids the scene file gave its objects ("door3", "r1(3,4)", "box1/lid").</summary>
    internal Dictionary<string, SceneObject>? FileIds { get; set; }

    /// <summary>The live object the scene file gave this id, or null.</summary>
    public SceneObject? FindById(string id) =>
        FileIds != null && FileIds.TryGetValue(id, out var o) && o.IsAlive() && o.Scene == this ? o : null;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"{Name} (#{BuildIndex}, handle {Handle})";
}
