using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Story;

/// <summary>
/// Keeps speech boxes inside the screen, a margin from every edge, and clear of the cinematic bars while they are
/// in; what sticks out of a box (its name tab) counts as part of it.
/// </summary>
public static class BubblePlacement
{
    public const float Margin = 70f;

    /// <summary>Pixels kept between a box and a cinematic bar.</summary>
    public const float BarGap = 12f;

    /// <summary>How far a box reaches from its pivot, in pixels, to each side.</summary>
    public readonly record struct Reach(float Left, float Right, float Down, float Up);

    /// <summary>
    /// Where a box of size w x h anchored at its bottom centre goes for <paramref name="point"/>: x within
    /// [margin + w/2, width - margin - w/2], y within [margin, height - margin - h]; an empty range gives its
    /// lower bound.
    /// </summary>
    public static Vector3 Clamp(Vector3 point, float w, float h, float screenWidth, float screenHeight) =>
        Clamp(point, new Reach(w / 2f, w / 2f, 0f, h), Margin, Margin, screenWidth - Margin, screenHeight - Margin);

    /// <summary>
    /// Where the pivot of a box reaching <paramref name="reach"/> around it goes for <paramref name="point"/> so the
    /// whole box lies within [left, right] x [bottom, top]; an empty range gives its lower bound.
    /// </summary>
    public static Vector3 Clamp(Vector3 point, Reach reach, float left, float bottom, float right, float top)
    {
        float x = MathF.Max(left + reach.Left, MathF.Min(point.X, right - reach.Right));
        float y = MathF.Max(bottom + reach.Down, MathF.Min(point.Y, top - reach.Up));
        return new Vector3(x, y, point.Z);
    }

    /// <summary>Moves the box (by its pivot, meant to be its bottom centre) to the clamped point.</summary>
    public static void FixRectInsideScreen(Vector3 point, UIRect rect)
    {
        var bounds = rect.ScreenRect;
        Grow(rect.Transform, ref bounds);
        var pivot = rect.Position;
        var reach = new Reach(pivot.X - bounds.XMin, bounds.XMax - pivot.X, pivot.Y - bounds.YMin, bounds.YMax - pivot.Y);

        float bottom = Margin, top = Screen.Height - Margin;
        var bars = CinematicBars.instance;
        if (bars.IsAlive() && bars!.TryGetCover(out float topBar, out float bottomBar))
        {
            top = MathF.Min(top, topBar - BarGap);
            bottom = MathF.Max(bottom, bottomBar + BarGap);
        }
        rect.Position = Clamp(point, reach, Margin, bottom, Screen.Width - Margin, top);
    }

    // the screen rectangles of the shown pieces below t, added to bounds
    private static void Grow(Transform t, ref Rect bounds)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.GetComponent<UIGraphic>() != null && child.SceneObject.GetComponent<UIRect>() is { } r)
            {
                var s = r.ScreenRect;
                bounds = Rect.FromMinMax(Vector2.Min(bounds.Min, s.Min), Vector2.Max(bounds.Max, s.Max));
            }
            Grow(child, ref bounds);
        }
    }

    /// <summary>The screen point the bubble aims at: above the target by the bubble's world offset.</summary>
    public static Vector3 ScreenPointAbove(Camera? camera, Vector3 world)
    {
        var aim = world + Vector3.UnitY * DialogueBubble.offset_mlt;
        return camera != null ? camera.WorldToScreenPoint(aim) : aim;
    }
}
