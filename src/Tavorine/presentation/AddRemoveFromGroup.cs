using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Lets level scripts add and remove camera group members.</summary>
public sealed class AddRemoveFromGroup : Component
{
    public void AddToGroup(Transform t)
    {
        if (CameraFollow.instance.IsAlive()) CameraFollow.instance.AddToGroup(t, 5f);
    }

    public void RemoveFromGroup(Transform t)
    {
        if (CameraFollow.instance.IsAlive()) CameraFollow.instance.RemoveFromGroup(t);
    }
}
