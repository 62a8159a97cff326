using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>. While selected, left and right (up and down
/// for a vertical slider) change it by <see cref="Step"/>; the other directions navigate away. The pointer sets it
/// where it presses and drags. <see cref="FillRect"/> and <see cref="HandleRect"/> are re-anchored to show it.
/// </summary>
public sealed class UISlider : UISelectable, IPointerDragHandler
{
    [Serialized("Value")] private float _value;

    private float _min, _max = 1f;
    private UIRect? _fill, _handle;

    [Serialized]
    public float MinValue
    {
        get => _min;
        set { _min = value; Refresh(); }
    }

    [Serialized]
    public float MaxValue
    {
        get => _max;
        set { _max = value; Refresh(); }
    }
    [Serialized] public bool WholeNumbers { get; set; }
    [Serialized] public UIFillDirection Direction { get; set; } = UIFillDirection.LeftToRight;

    /// <summary>Change per key press; 0 means 1 for whole numbers, else a tenth of the range.</summary>
    [Serialized] public float KeyStep { get; set; }

    /// <summary>Stretched from the start to the value.</summary>
    [Serialized]
    public UIRect? FillRect
    {
        get => _fill;
        set { _fill = value; Refresh(); }
    }

    /// <summary>Anchored at the value.</summary>
    [Serialized]
    public UIRect? HandleRect
    {
        get => _handle;
        set { _handle = value; Refresh(); }
    }

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    [Serialized] public EventList<float> ValueChanged { get; set; } = new();

    public float Value
    {
        get => Clean(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public float Step => KeyStep > 0f ? KeyStep : WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;

    private bool Horizontal => Direction is UIFillDirection.LeftToRight or UIFillDirection.RightToLeft;
    private bool Reversed => Direction is UIFillDirection.RightToLeft or UIFillDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    // a scene file sets these before the slider is enabled, and enabling shows the value anyway
    private void Refresh()
    {
        if (IsActiveAndEnabled) ShowValue();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    protected internal override bool OnMove(UIMoveDirection direction)
    {
        int sign = direction switch
        {
            UIMoveDirection.Right when Horizontal => 1,
            UIMoveDirection.Left when Horizontal => -1,
            UIMoveDirection.Up when !Horizontal => 1,
            UIMoveDirection.Down when !Horizontal => -1,
            _ => 0,
        };
        if (sign == 0) return false;
        if (Reversed) sign = -sign;
        Value = Value + sign * Step;
        return true;
    }

    public override void OnPointerDown(UIPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(UIPointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(UIPointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnEndDrag(UIPointerEvent e) { }

    private void SetFromPointer(Vector2 topLeft)
    {
        var area = FillRect?.Transform.Parent?.SceneObject.GetComponent<UIRect>() ?? Rect;
        var r = area.ScreenRect;
        var p = UIRect.ScreenPointFromTopLeft(topLeft);
        float t = Horizontal ? Frac(p.X, r.XMin, r.Width) : Frac(p.Y, r.YMin, r.Height);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private static float Frac(float v, float min, float size) => size <= 0f ? 0f : Math.Clamp((v - min) / size, 0f, 1f);

    private float Clean(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clean(value);
        if (v == Clean(_value)) { _value = v; ShowValue(); return; }
        _value = v;
        ShowValue();
        if (notify) ValueChanged.Invoke(v);
    }

    private void ShowValue()
    {
        float n = NormalizedValue;
        if (FillRect.IsAlive())
        {
            var (min, max) = Direction switch
            {
                UIFillDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1)),
                UIFillDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One),
                UIFillDirection.BottomToTop => (Vector2.Zero, new Vector2(1, n)),
                _ => (new Vector2(0, 1 - n), Vector2.One),
            };
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect.IsAlive())
        {
            float at = Reversed ? 1 - n : n;
            HandleRect.SetAnchors(Horizontal ? new Vector2(at, 0) : new Vector2(0, at), Horizontal ? new Vector2(at, 1) : new Vector2(1, at));
        }
    }
}
