using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A stable id for an object, so a <see cref="CrossSceneRef"/> in another scene can find it while both are loaded.
/// Registered when its scene is built or its copy is made, inactive objects included.
/// </summary>
public sealed class PersistentId : Component
{
    [Serialized("id")] private string _id = "";

    public string Id
    {
        get => _id;
        set
        {
            value ??= "";
            if (value == _id) return;
            var registry = Registry;
            registry?.Unregister(this, _id);
            _id = value;
            registry?.Register(this);
        }
    }

    /// <summary>A fresh id for authoring tools.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>The live object carrying <paramref name="id"/> in a loaded scene, or null.</summary>
    public static SceneObject? Resolve(string id) =>
        string.IsNullOrEmpty(id) || EngineHost.CurrentOrNull is not { } host ? null : SceneSystem.Of(host).Ids.Resolve(id);

    private PersistentIdRegistry? Registry => SceneObject == null ? null : SceneSystem.Of(SceneObject.Host).Ids;

    protected override void OnCreate() => Registry?.Register(this);

    protected override void OnDestroyed() => Registry?.Unregister(this, _id);
}
