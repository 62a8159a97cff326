using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Story;

/// <summary>Keeps speech boxes inside the screen, a margin from every edge.</summary>
public static class BubblePlacement
{
    public const float Margin = 70f;

    /// <summary>
    /// Where a box of size w x h anchored at its bottom centre goes for <paramref name="point"/>: x within
    /// [margin + w/2, width - margin - w/2], y within [margin, height - margin - h]; an empty range gives its
    /// lower bound.
    /// </summary>
    public static Vector3 Clamp(Vector3 point, float w, float h, float screenWidth, float screenHeight)
    {
        float x = MathF.Max(Margin + w / 2f, MathF.Min(point.X, screenWidth - Margin - w / 2f));
        float y = MathF.Max(Margin, MathF.Min(point.Y, screenHeight - Margin - h));
        return new Vector3(x, y, point.Z);
    }

    /// <summary>Moves the box (by its pivot, meant to be its bottom centre) to the clamped point.</summary>
    public static void FixRectInsideScreen(Vector3 point, UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetScreenCorners(corners);
        float w = corners[2].X - corners[0].X, h = corners[2].Y - corners[0].Y;
        rect.Position = Clamp(point, w, h, Screen.Width, Screen.Height);
    }

    /// <summary>The screen point the bubble aims at: above the target by the bubble's world offset.</summary>
    public static Vector3 ScreenPointAbove(Camera? camera, Vector3 world)
    {
        var aim = world + Vector3.UnitY * DialogueBubble.offset_mlt;
        return camera != null ? camera.WorldToScreenPoint(aim) : aim;
    }
}
