using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded template: its root (kept inactive outside every scene) and the ids of its objects.</summary>
internal sealed class TemplateEntry
{
    public TemplateEntry(string path, SceneObject root, Dictionary<string, SceneObject> ids)
    {
        Path = path;
        Root = root;
        Ids = ids;
    }

    public string Path { get; }
    public SceneObject Root { get; }
    public Dictionary<string, SceneObject> Ids { get; }
}
