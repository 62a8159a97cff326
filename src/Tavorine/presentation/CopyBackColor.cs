using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A sprite in the colour of the camera's background (a fade into the sky at a room's edge).</summary>
public sealed class CopyBackColor : Component
{
    public Camera? mainCamera;
    public SpriteRenderer? myRenderer;
    public float alpha = 1f;

    protected override void OnFirstFrame()
    {
        mainCamera = Camera.Main;
        myRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnAfterFrame()
    {
        if (mainCamera.IsAlive() && myRenderer != null) myRenderer.Color = mainCamera.BackgroundColor.WithAlpha(alpha);
    }
}
