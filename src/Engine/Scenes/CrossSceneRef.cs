using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A reference to an object of another scene by its <see cref="PersistentId"/>. It resolves to the live object only
/// while that object's scene is loaded and the object not destroyed; the id itself stays readable.
/// In files: the id string.
/// </summary>
public sealed class CrossSceneRef
{
    public CrossSceneRef(string id) { Id = id ?? ""; }

    public string Id { get; }
    public bool IsSet => Id.Length > 0;

    public SceneObject? Resolve() => PersistentId.Resolve(Id);

    public T? Resolve<T>() where T : class => Resolve()?.GetComponent<T>();

    /// <summary>A reference to an object that carries a persistent id.</summary>
    public static CrossSceneRef To(SceneObject target) =>
        new(target.GetComponent<PersistentId>()?.Id ?? throw new ArgumentException($"'{target.Path}' has no PersistentId.", nameof(target)));

    public override string ToString() => IsSet ? $"ref {Id}" : "ref (unset)";
}
