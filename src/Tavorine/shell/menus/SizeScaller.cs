using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>Size limits of a text that follows the camera; it holds its settings and takes its camera, nothing more.</summary>
public sealed class SizeScaller : Component
{
    public UIText? text;
    public Camera? mainCamera;
    public float min_size = 60f;
    public float max_size = 100f;

    protected override void OnFirstFrame() => mainCamera ??= Camera.Main;
}
