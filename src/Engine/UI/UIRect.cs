using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle. Anchors are fractions of the parent
/// rectangle (min and max; equal anchors pin a point, different ones stretch); the pivot is a fraction of the
/// element's own rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point and
/// <see cref="SizeDelta"/> is what the element adds to the anchors' span.
/// Canvas units run y up from the bottom left of the canvas. The transform's scale is applied about the pivot
/// (so scale tweens and punches work on interface elements); its position and rotation are not read.
/// Inside a <see cref="UIStackLayout"/> the layout gives the place and size instead.
/// Everything computed is worked out from the live values on every read.
/// </summary>
public sealed class UIRect : Component
{
    [Serialized] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    [Serialized] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    [Serialized] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    [Serialized] public Vector2 AnchoredPosition { get; set; }
    [Serialized] public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    // ---- computed ----

    /// <summary>The nearest canvas at or above this element.</summary>
    public UICanvas? Canvas => GetComponentInParent<UICanvas>(includeInactive: true);

    /// <summary>The rectangle around the pivot in the element's own units (x and y are minus the pivot's share).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Size in canvas units before the transform's scale.</summary>
    public Vector2 Size => UITree.Place(SceneObject).Rect.Size;

    public float Width
    {
        get => Size.X;
        set => SetSize(0, value);
    }

    public float Height
    {
        get => Size.Y;
        set => SetSize(1, value);
    }

    /// <summary>Where the element is on the screen, in pixels from the bottom left, y up (scales applied).</summary>
    public Rect ScreenRect
    {
        get
        {
            var p = UITree.Place(SceneObject);
            return p.ParentMap.Then(p.OwnScale).Apply(p.Rect);
        }
    }

    /// <summary>The same rectangle in pixels from the top left, y down: the draw list's and the mouse's convention.</summary>
    public Rect ScreenRectTopLeft => UITree.FlipY(ScreenRect);

    /// <summary>The screen rectangle in the root canvas's units (pixels divided by the canvas scale factor).</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = ScreenRect;
            float s = UITree.ScaleFactorOf(SceneObject);
            return new Rect(r.X / s, r.Y / s, r.Width / s, r.Height / s);
        }
    }

    /// <summary>
    /// The pivot in screen pixels from the bottom left, the convention of <see cref="Camera.WorldToScreenPoint"/>
    /// (so an element can follow a world object). Setting it moves <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var p = UITree.Place(SceneObject);
            var pivot = p.Rect.Min + Pivot * p.Rect.Size;
            var s = p.ParentMap.Apply(pivot);
            return new Vector3(s.X, s.Y, 0f);
        }
        set
        {
            var p = UITree.Place(SceneObject);
            var pivot = p.Rect.Min + Pivot * p.Rect.Size;
            var target = p.ParentMap.Inverse(new Vector2(value.X, value.Y));
            AnchoredPosition += target - pivot;
        }
    }

    /// <summary>Fills <paramref name="corners"/> with the screen corners in pixels from the bottom left: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = ScreenRect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>True when the screen point (pixels from the bottom left) is inside the element; edges count.</summary>
    public bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point);

    /// <summary>A mouse position (pixels from the top left) in the bottom-left convention of the rectangles.</summary>
    public static Vector2 ScreenPointFromTopLeft(Vector2 topLeft) => new(topLeft.X, Screen.Height - topLeft.Y);

    /// <summary>The rectangle in the parent's units, from the anchors (before any layout or scale).</summary>
    internal Rect RectIn(Rect parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var stack = GetComponent<UIStackLayout>();
        if (stack != null && stack.Enabled && stack.FitContent)
        {
            if (stack.Direction == UIStackDirection.Vertical) size.Y = stack.PreferredSize(vertical: true, cross: size.X);
            else size.X = stack.PreferredSize(vertical: false, cross: size.Y);
        }
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private void SetSize(int axis, float value)
    {
        var parent = UITree.ParentRect(SceneObject);
        float span = axis == 0 ? (AnchorMax.X - AnchorMin.X) * parent.Width : (AnchorMax.Y - AnchorMin.Y) * parent.Height;
        var d = SizeDelta;
        if (axis == 0) d.X = value - span; else d.Y = value - span;
        SizeDelta = d;
    }

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<UIRect>() != this)
            Log.Error($"'{SceneObject.Path}' has two UIRect components; only the first is used (add interface components after the UIRect, or get it with UIRect.Of).", this);
    }

    /// <summary>The rectangle of <paramref name="obj"/>, adding one when it has none (interface components need it).</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
}
