using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// State of reading one file: its object ids, the objects it made, and the field bindings that wait until every
/// object of the file exists (so references may point forward).
/// </summary>
internal sealed class LoadContext
{
    private readonly List<(Action Bind, int Weight)> _pending = new();

    public LoadContext(SceneSystem system, string file, Scene scene, bool allowObjectRefs, bool isTemplate = false)
    {
        System = system;
        File = file;
        Scene = scene;
        AllowObjectRefs = allowObjectRefs;
        IsTemplate = isTemplate;
    }

    public SceneSystem System { get; }
    public string File { get; }
    public Scene Scene { get; }
    public bool AllowObjectRefs { get; }
    /// <summary>A template's references to objects it does not hold wait for the file that uses it (<see cref="Open"/>).</summary>
    public bool IsTemplate { get; }
    public List<OpenBinding> Open { get; } = new();
    public Dictionary<string, SceneObject> Ids { get; } = new(StringComparer.Ordinal);
    public List<SceneObject> CreatedRoots { get; } = new();

    public void Later(Action bind, int weight = 1) => _pending.Add((bind, Math.Max(1, weight)));

    public void RunPending()
    {
        foreach (var _ in RunPendingSteps(int.MaxValue)) { }
    }

    /// <summary>Runs the waiting bindings in order, yielding the work done each time about <paramref name="perStep"/> of it is.</summary>
    public IEnumerable<int> RunPendingSteps(int perStep)
    {
        int done = 0;
        for (int i = 0; i < _pending.Count; i++) // a binding may add more
        {
            var (bind, weight) = _pending[i];
            bind();
            done += weight;
            if (done >= perStep)
            {
                yield return done;
                done = 0;
            }
        }
        _pending.Clear();
        if (done > 0) yield return done;
    }

    public ContentException Error(string message) => new(File, $"{File}: {message}");

    public void RegisterId(string id, SceneObject obj)
    {
        if (id.Length == 0) throw Error("an object id may not be empty");
        if (id.Contains(':') || id.StartsWith('@')) throw Error($"object id '{id}' may not contain ':' or start with '@'");
        if (!Ids.TryAdd(id, obj)) throw Error($"duplicate object id '{id}'");
    }

    /// <summary>Destroys what this file created so far; nothing of a failed load stays behind.</summary>
    public void DiscardCreated()
    {
        foreach (var root in CreatedRoots) SceneObject.Destroy(root);
        CreatedRoots.Clear();
        System.Host.ProcessDestroys();
    }
}

/// <summary>Where a value being read sits, for error messages: "file: object 'door3', component Door".</summary>
internal readonly struct BindCtx
{
    public BindCtx(LoadContext load, string prefix, IdScope? scope = null)
    {
        Load = load;
        Prefix = prefix;
        Scope = scope;
    }

    public LoadContext Load { get; }
    public string Prefix { get; }
    /// <summary>For a template's field bound on an instance: the template's own ids come before the file's.</summary>
    public IdScope? Scope { get; }

    public ContentException Error(string path, string detail) =>
        new(Load.File, path.Length == 0 ? $"{Prefix}: {detail}" : $"{Prefix}, field '{path}': {detail}");
}
