/*
 * Works only while the parent group's alpha is above zero. It finds the object by name, then from
 * the next frame on keeps this item at the object's position plus offset, in screen coordinates
 * when there is a main camera and a UIRect, otherwise in world ones. A found object is kept for as
 * long as it is alive, even across fades.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tavorine.Shell.Hints;

/// <summary>A hint item that sits on screen by a named scene object; the object is looked for each time the overlay shows.</summary>
public sealed class HintFollow : Component
{
    public UIGroup? parent_group;
    public string name_to_follow = "";
    public Vector3 offset;
    public SceneObject? object_to_follow;
    public bool one_time_check;

    protected override void OnFirstFrame()
    {
        var parent = Transform.Parent;
        parent_group = parent?.SceneObject.GetComponentInParent<UIGroup>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (parent_group == null || !(parent_group.Alpha > 0f))
        {
            one_time_check = false;
            return;
        }
        if (one_time_check) return;
        if (object_to_follow.IsAlive())
        {
            var cam = Camera.Main;
            var world = object_to_follow.Transform.Position + offset;
            if (cam.IsAlive() && GetComponent<UIRect>() is { } rect) rect.Position = cam.WorldToScreenPoint(world);
            else Transform.Position = world;
            return;
        }
        object_to_follow = SceneQuery.FindByName(name_to_follow);
        // After one failed search it waits until the overlay has been transparent again, which
        // avoids a scene search in every frame.
        if (object_to_follow == null) one_time_check = true;
    }
}
