using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where an element is: its rectangle in the parent's units, the parent's map to the screen and its own scale.</summary>
internal readonly struct UIPlacement
{
    public readonly Rect Rect;
    public readonly UIMap ParentMap;
    public readonly UIMap OwnScale;

    public UIPlacement(Rect rect, UIMap parentMap, UIMap ownScale)
    {
        Rect = rect;
        ParentMap = parentMap;
        OwnScale = ownScale;
    }

    /// <summary>The element's own units (where its children are laid out) to screen pixels.</summary>
    public UIMap Map => ParentMap.Then(OwnScale);
}

/// <summary>
/// Layout from the live hierarchy. The topmost enabled canvas of a chain is its root and covers the screen; an
/// element under no canvas is placed in the screen at scale 1 (so it can still be measured).
/// </summary>
internal static class UITree
{
    public static UIPlacement Place(SceneObject obj) => Place(obj, out _);

    public static UIPlacement Place(SceneObject obj, out bool inCanvas)
    {
        var parentT = obj.Transform.Parent;
        if (parentT == null)
        {
            if (RootCanvasOf(obj) is { } c) { inCanvas = true; return RootPlacement(c); }
            inCanvas = false;
            var r = ChildRect(obj, null, ScreenRect);
            return new UIPlacement(r, UIMap.Identity, OwnScale(obj, r));
        }
        var parent = parentT.SceneObject;
        var pp = Place(parent, out bool parentIn);
        if (!parentIn && RootCanvasOf(obj) is { } canvas) { inCanvas = true; return RootPlacement(canvas); }
        inCanvas = parentIn;
        var rect = ChildRect(obj, parent, pp.Rect);
        return new UIPlacement(rect, pp.Map, OwnScale(obj, rect));
    }

    /// <summary>The rectangle children of <paramref name="obj"/> are laid out in.</summary>
    public static Rect ParentRect(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        return parent == null ? ScreenRect : Place(parent.SceneObject).Rect;
    }

    public static Rect ScreenRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>A bottom-left, y-up pixel rectangle in the top-left, y-down convention (and back).</summary>
    public static Rect FlipY(Rect r) => new(r.X, Screen.Height - r.YMax, r.Width, r.Height);

    public static Vector2 FlipY(Vector2 p) => new(p.X, Screen.Height - p.Y);

    /// <summary>Scale factor of the root canvas above <paramref name="obj"/>, 1 when there is none.</summary>
    public static float ScaleFactorOf(SceneObject obj)
    {
        UICanvas? top = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UICanvas>() is { Enabled: true } c) top = c;
        return top?.ScaleFactor ?? 1f;
    }

    public static UIPlacement RootPlacement(UICanvas canvas)
    {
        float s = canvas.ScaleFactor;
        var rect = new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        return new UIPlacement(rect, new UIMap(Vector2.Zero, new Vector2(s, s)), UIMap.Identity);
    }

    private static UICanvas? RootCanvasOf(SceneObject obj) => obj.GetComponent<UICanvas>() is { Enabled: true } c ? c : null;

    /// <summary>A child's rectangle in its parent's units: from the parent's layout, else from its anchors.</summary>
    public static Rect ChildRect(SceneObject child, SceneObject? parent, Rect parentRect)
    {
        if (parent != null && parent.GetComponent<UIStackLayout>() is { Enabled: true } stack && UIStackLayout.TakesPart(child))
            return stack.SlotFor(child.Transform, parentRect);
        var r = child.GetComponent<UIRect>();
        return r != null ? r.RectIn(parentRect) : parentRect;
    }

    public static UIMap OwnScale(SceneObject obj, Rect rect)
    {
        var s = obj.Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return UIMap.Identity;
        var pivot = obj.GetComponent<UIRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        return UIMap.ScaleAbout(rect.Min + pivot * rect.Size, new Vector2(s.X, s.Y));
    }

    /// <summary>Canvas-group alpha, interactability and pointer blocking above and at <paramref name="obj"/>.</summary>
    public static void GroupState(SceneObject obj, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIGroup>() is not { Enabled: true } g) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksPointer;
            if (g.IgnoreParentGroups) break;
        }
    }
}
