using Engine.Core;

namespace Engine.Dialogue;

/// <summary>Scene transforms of dialogue actors by actor name; the last registration of a name wins.</summary>
public sealed class ActorRegistry
{
    private readonly Dictionary<string, Transform> _byName = new(StringComparer.Ordinal);

    public void Register(string name, Transform transform)
    {
        if (string.IsNullOrEmpty(name) || transform == null) return;
        _byName[name] = transform;
    }

    public void Unregister(string name) => _byName.Remove(name);

    /// <summary>The transform registered under the name while its object lives.</summary>
    public Transform? TryGet(string name) =>
        _byName.TryGetValue(name, out var t) && !t.SceneObject.IsDestroyed ? t : null;
}
