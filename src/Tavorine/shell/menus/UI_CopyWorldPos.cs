using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>An interface element that sits on the screen where a world object is.</summary>
public sealed class UI_CopyWorldPos : Component
{
    public Transform? copy_pos;
    public Camera? mainCamera;

    protected override void OnFirstFrame() => mainCamera ??= Camera.Main;

    protected override void OnAfterFrame()
    {
        if (copy_pos == null || !copy_pos.SceneObject.IsAlive() || !mainCamera.IsAlive()) return;
        UIRect.Of(SceneObject).Position = mainCamera.WorldToScreenPoint(copy_pos.Position);
    }
}
