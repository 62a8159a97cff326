using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Shows part of a <see cref="Content"/> rectangle through a <see cref="Viewport"/> (its own rectangle when
/// none is set; the viewport gets a <see cref="UIClip"/>). The content moves by its anchored position, always
/// kept inside the range: vertical position 1 has the content's top at the viewport's top, 0 its bottom at the
/// viewport's bottom; content shorter than the viewport stays at the top and reads 1. The wheel scrolls
/// <see cref="ScrollSensitivity"/> canvas units per notch (up shows what is above), a pointer drag moves the
/// content with the pointer. With <see cref="KeepSelectionInView"/> the selected element inside the content is
/// scrolled into view after each frame, so keyboard and pad players can reach every entry.
/// </summary>
public sealed class UIScrollView : Component, IPointerScrollHandler, IPointerDragHandler, IPointerPressHandler
{
    [Serialized] public UIRect? Content { get; set; }
    private UIRect? _viewport;

    [Serialized]
    public UIRect? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (IsActiveAndEnabled) EnsureClip();
        }
    }
    [Serialized] public bool Vertical { get; set; } = true;
    [Serialized] public bool Horizontal { get; set; }
    [Serialized] public float ScrollSensitivity { get; set; } = 40f;
    [Serialized] public bool KeepSelectionInView { get; set; }

    /// <summary>Raised with the new normalized position (x, y) whenever it changes.</summary>
    [Serialized] public EventList<Vector2> PositionChanged { get; set; } = new();

    [Serialized] public EventList PointerDown { get; set; } = new();
    [Serialized] public EventList PointerUp { get; set; } = new();

    /// <summary>A press on the view itself (not on an element inside it that takes presses) is held.</summary>
    public bool IsPointerDown { get; private set; }

    public bool IsDragging { get; private set; }

    private UIRect ViewRect => _viewport.IsAlive() ? _viewport : UIRect.Of(SceneObject);

    /// <summary>The viewport on the screen, pixels from the bottom left.</summary>
    public Rect ViewportRect => ViewRect.ScreenRect;

    /// <summary>The content on the screen, pixels from the bottom left.</summary>
    public Rect ContentRect => Content.IsAlive() ? Content.ScreenRect : ViewportRect;

    public float VerticalNormalizedPosition
    {
        get => Normalized(vertical: true);
        set => SetNormalized(vertical: true, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(vertical: false);
        set => SetNormalized(vertical: false, value);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    protected override void OnCreate() => UIRect.Of(SceneObject);

    protected override void OnEnable() => EnsureClip();

    private void EnsureClip()
    {
        var view = ViewRect.SceneObject;
        if (view.GetComponent<UIClip>() == null) view.AddComponent<UIClip>();
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsDragging = false;
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units (y up), within the range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!Content.IsAlive()) return;
        var before = NormalizedPosition;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Content.AnchoredPosition += delta;
        Clamp();
        Notify(before);
    }

    /// <summary>Scrolls as little as needed to show <paramref name="target"/> (an element inside the content) whole.</summary>
    public void ScrollIntoView(UIRect target)
    {
        if (!Content.IsAlive() || !target.IsAlive()) return;
        var view = ViewportRect;
        var r = target.ScreenRect;
        var px = Vector2.Zero;
        if (Vertical)
        {
            if (r.YMax > view.YMax) px.Y = view.YMax - r.YMax;
            else if (r.YMin < view.YMin) px.Y = view.YMin - r.YMin;
        }
        if (Horizontal)
        {
            if (r.XMin < view.XMin) px.X = view.XMin - r.XMin;
            else if (r.XMax > view.XMax) px.X = view.XMax - r.XMax;
        }
        if (px != Vector2.Zero) ScrollBy(ToUnits(px));
    }

    public void OnScroll(UIPointerEvent e) => ScrollBy(-e.Scroll * ScrollSensitivity);

    public void OnBeginDrag(UIPointerEvent e)
    {
        IsDragging = true;
        OnDrag(e);
    }

    // the pointer's delta is top-left pixels: down the screen is +y there, -y for the content
    public void OnDrag(UIPointerEvent e) => ScrollBy(ToUnits(new Vector2(e.Delta.X, -e.Delta.Y)));

    public void OnEndDrag(UIPointerEvent e) => IsDragging = false;

    public void OnPointerDown(UIPointerEvent e)
    {
        IsPointerDown = true;
        PointerDown.Invoke();
    }

    public void OnPointerUp(UIPointerEvent e)
    {
        IsPointerDown = false;
        PointerUp.Invoke();
    }

    protected override void OnAfterFrame()
    {
        if (!KeepSelectionInView || !Content.IsAlive()) return;
        var selected = UISystem.Of(this).Selected;
        if (selected != null && selected.Transform.IsChildOf(Content.Transform) && selected.Transform != Content.Transform)
            ScrollIntoView(selected.Rect);
    }

    // ---- position ----

    private float Normalized(bool vertical)
    {
        if (!Content.IsAlive()) return vertical ? 1f : 0f;
        var view = ViewportRect;
        var content = Content.ScreenRect;
        float range = vertical ? content.Height - view.Height : content.Width - view.Width;
        if (range <= 0.001f) return vertical ? 1f : 0f;
        float off = vertical ? view.YMin - content.YMin : view.XMin - content.XMin;
        return off / range;
    }

    private void SetNormalized(bool vertical, float value)
    {
        if (!Content.IsAlive()) return;
        var before = NormalizedPosition;
        MoveTo(vertical, Math.Clamp(value, 0f, 1f));
        Notify(before);
    }

    /// <summary>Puts the content at a normalized position on one axis (pixels worked out, then turned into units).</summary>
    private void MoveTo(bool vertical, float n)
    {
        var view = ViewportRect;
        var content = Content!.ScreenRect;
        float range = vertical ? content.Height - view.Height : content.Width - view.Width;
        float px;
        if (range <= 0.001f)
            px = vertical ? view.YMax - content.YMax : view.XMin - content.XMin; // short content sits at the top / left
        else
            px = vertical ? view.YMin - n * range - content.YMin : view.XMin - n * range - content.XMin;
        if (MathF.Abs(px) < 0.0001f) return;
        var units = ToUnits(vertical ? new Vector2(0, px) : new Vector2(px, 0));
        Content.AnchoredPosition += units;
    }

    private void Clamp()
    {
        if (Vertical) MoveTo(vertical: true, Math.Clamp(Normalized(vertical: true), 0f, 1f));
        if (Horizontal) MoveTo(vertical: false, Math.Clamp(Normalized(vertical: false), 0f, 1f));
    }

    private Vector2 ToUnits(Vector2 px)
    {
        var scale = UITree.Place(Content!.SceneObject).ParentMap.Scale;
        return new Vector2(scale.X == 0 ? 0 : px.X / scale.X, scale.Y == 0 ? 0 : px.Y / scale.Y);
    }

    private void Notify(Vector2 before)
    {
        var now = NormalizedPosition;
        if (now != before) PositionChanged.Invoke(now);
    }
}
