using Engine.Core;

namespace Engine.Scenes;

/// <summary>The ids of one template instance: the template's own ids, each taken to its copy.</summary>
internal sealed class IdScope
{
    private readonly TemplateEntry _entry;
    private readonly Dictionary<object, object> _map;

    public IdScope(TemplateEntry entry, Dictionary<object, object> map)
    {
        _entry = entry;
        _map = map;
    }

    public string TemplateFile => _entry.Path + ".json";

    public bool TryGet(string id, out SceneObject obj)
    {
        if (_entry.Ids.TryGetValue(id, out var src) && _map.TryGetValue(src, out var copy))
        {
            obj = (SceneObject)copy;
            return true;
        }
        obj = null!;
        return false;
    }
}
