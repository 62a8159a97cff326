using Engine.Core;

namespace Engine.Scenes;

/// <summary>Persistent ids of one host's objects. Entries leave when their object is destroyed (and so when its scene unloads).</summary>
internal sealed class PersistentIdRegistry
{
    private readonly Dictionary<string, List<PersistentId>> _byId = new(StringComparer.Ordinal);

    public int Count => _byId.Values.Sum(l => l.Count);

    public void Register(PersistentId p)
    {
        var id = p.Id;
        if (id.Length == 0 || p.IsDestroyed) return;
        if (!_byId.TryGetValue(id, out var list)) _byId[id] = list = new List<PersistentId>();
        if (!list.Contains(p)) list.Add(p);
    }

    public void Unregister(PersistentId p, string id)
    {
        if (!_byId.TryGetValue(id, out var list)) return;
        list.Remove(p);
        if (list.Count == 0) _byId.Remove(id);
    }

    /// <summary>The first registered object with that id that is alive in a running scene (inactive ones count).</summary>
    public SceneObject? Resolve(string id)
    {
        if (!_byId.TryGetValue(id, out var list)) return null;
        foreach (var p in list)
            if (p.IsAlive() && p.SceneObject.Scene is { Live: true }) return p.SceneObject;
        return null;
    }

    public void RegisterTree(SceneObject root)
    {
        var comps = root._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PersistentId p) Register(p);
        var children = root.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RegisterTree(children[i].SceneObject);
    }

    public void OnDestroyed(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PersistentId p) Unregister(p, p.Id);
    }
}
