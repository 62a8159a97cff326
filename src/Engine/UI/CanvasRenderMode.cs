namespace Engine.UI;

/// <summary>Where a canvas is drawn. Only the screen overlay exists: drawn over the game in screen pixels.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
}
