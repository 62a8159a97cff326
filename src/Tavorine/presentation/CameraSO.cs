using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>Lets event lists of any scene change the camera group.</summary>
public sealed class CameraSO : DataAsset
{
    public void AddToGroup(Transform new_t) => Rig()?.AddToGroup(new_t, 5f);

    public void RemoveFromGroup(Transform old_t) => Rig()?.RemoveFromGroup(old_t);

    /// <summary>Every member but the hero leaves the group; their objects stay.</summary>
    public void ResetGroup() => Rig()?.ClearGroup(true);

    private static CameraFollow? Rig() => CameraFollow.instance.IsAlive() ? CameraFollow.instance : null;
}
