using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>An edge pointer: it sits a little way from the screen centre toward a far target, and hides when the target is near.</summary>
public sealed class AlwaysAroundYornaPointing : Component
{
    public Transform? target;
    public float min_dist = 10f;
    public float place_dist = 3f;

    protected override void OnAfterFrame()
    {
        var cam = Camera.Main;
        if (cam == null || !target.IsAlive() || Transform.ChildCount == 0) return;
        var c = cam.Transform.Position with { Z = 0f };
        var d = target.Position - c;
        float length = d.Length();
        var pointer = Transform.GetChild(0).SceneObject;
        if (length < min_dist)
        {
            pointer.SetActive(false);
            return;
        }
        pointer.SetActive(true);
        Transform.Position = c + place_dist * d / length;
    }
}
