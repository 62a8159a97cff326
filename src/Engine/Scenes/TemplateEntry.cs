using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded template: its root (kept inactive outside every scene) and the ids of its objects.</summary>
internal sealed class TemplateEntry
{
    public TemplateEntry(string path, SceneObject root, Dictionary<string, SceneObject> ids, List<OpenBinding> open)
    {
        Path = path;
        Root = root;
        Ids = ids;
        Open = open;
    }

    public string Path { get; }
    public SceneObject Root { get; }
    public Dictionary<string, SceneObject> Ids { get; }
    /// <summary>Fields that name objects of the file using the template; only an instance in a file can have them.</summary>
    public List<OpenBinding> Open { get; }

    /// <summary>The root, for a copy made without a file around it (code, a "template:" field), which needs a template without open references.</summary>
    public SceneObject ClosedRoot()
    {
        if (Open.Count == 0) return Root;
        var o = Open[0];
        throw new ArgumentException($"{o.Prefix}, field '{o.Field}' points at '@{o.MissingId}', which only a file using the template "
            + "as an instance can give; the template cannot be copied on its own.");
    }
}
