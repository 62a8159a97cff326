using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Level.Props;

/// <summary>Switches an object on or off: one of this scene when set, else one of another scene while it is loaded.</summary>
public sealed class ActivationEvent : Component
{
    public SceneObject? from_this_scene;
    public CrossSceneRef? from_other_scene;

    public void Activate() => Target()?.SetActive(true);

    public void Desactivate() => Target()?.SetActive(false);

    private SceneObject? Target() =>
        from_this_scene.IsAlive() ? from_this_scene : from_other_scene is { IsSet: true } r ? r.Resolve() : null;
}
