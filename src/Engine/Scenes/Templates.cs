using System.Numerics;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Templates from content/templates: object trees loaded once per host and kept inactive outside every scene
/// (they exist, but no query finds them and none of their callbacks run). Copies are made with Instantiate.
/// </summary>
public static class Templates
{
    /// <summary>The template's root object ("templates/box").</summary>
    public static SceneObject Load(string path) => SceneSystem.Current.Templates.Load(path).ClosedRoot();

    public static SceneObject Instantiate(string path, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        SceneObject.Instantiate(Load(path), position, rotation, parent);
}
