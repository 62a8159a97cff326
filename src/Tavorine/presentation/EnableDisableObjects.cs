using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Switches a list of objects on or off together, in list order.</summary>
public sealed class EnableDisableObjects : Component
{
    public SceneObject?[] objects = Array.Empty<SceneObject?>();

    public void EnableObjects() => SetAll(true);

    public void DisableObjects() => SetAll(false);

    private void SetAll(bool on)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(on);
    }
}
