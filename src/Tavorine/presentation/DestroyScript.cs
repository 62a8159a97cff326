using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Ends its own object from event lists and animations.</summary>
public sealed class DestroyScript : Component
{
    public void DestroyObject() => SceneObject.Destroy(SceneObject);

    public void DisableObject() => SceneObject.SetActive(false);
}
