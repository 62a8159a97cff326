using Engine.Core;

namespace Engine.Scenes;

/// <summary>A <see cref="CrossSceneRef"/> that resolves to a component of the referenced object.</summary>
public sealed class CrossSceneRef<T> where T : Component
{
    public CrossSceneRef(string id) { Id = id ?? ""; }

    public string Id { get; }
    public bool IsSet => Id.Length > 0;

    public T? Resolve() => PersistentId.Resolve(Id)?.GetComponent<T>();

    public SceneObject? ResolveObject() => PersistentId.Resolve(Id);

    public override string ToString() => IsSet ? $"ref {Id} ({typeof(T).Name})" : $"ref (unset, {typeof(T).Name})";
}
