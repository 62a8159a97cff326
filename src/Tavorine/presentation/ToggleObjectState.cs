using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Switches its own object on and off from event lists and animations.</summary>
public sealed class ToggleObjectState : Component
{
    public void SetActive() => SceneObject.SetActive(true);

    public void SetInactive() => SceneObject.SetActive(false);
}
