using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// World units to drawable pixels for one frame: the camera's view rectangle stretched over the render target,
/// with world y up turned into pixel rows counted from the top (what Raylib draws in).
/// </summary>
public readonly struct ViewMapping
{
    public ViewMapping(Rect view, int pixelWidth, int pixelHeight)
    {
        View = view;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = view.Height > 0 ? pixelHeight / view.Height : 1f;
    }

    public static ViewMapping For(Camera camera, int pixelWidth, int pixelHeight) => new(camera.ViewRect, pixelWidth, pixelHeight);

    public Rect View { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Pixels per world unit, from the view's height (the camera's orthographic size).</summary>
    public float PixelsPerUnit { get; }

    public Vector2 ToPixels(Vector3 world) => ToPixels(new Vector2(world.X, world.Y));

    public Vector2 ToPixels(Vector2 world) =>
        new((world.X - View.X) * PixelsPerUnit, PixelHeight - (world.Y - View.Y) * PixelsPerUnit);
}
