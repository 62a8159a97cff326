using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Places its active children one after another, top to bottom or left to right, each at its preferred size along
/// the stack (a <see cref="UILayoutSize"/>, else a text's preferred size, else a nested stack's content, else its
/// own size delta). Across the stack a child fills the padded rectangle when <see cref="StretchCross"/>, else keeps
/// its own size and sits at <see cref="CrossAlign"/>. With <see cref="FitContent"/> the element's own size along
/// the stack is its content's, so a scroll list grows with its entries.
/// </summary>
public sealed class UIStackLayout : Component
{
    [Serialized] public UIStackDirection Direction { get; set; } = UIStackDirection.Vertical;
    [Serialized] public float Spacing { get; set; }
    [Serialized] public float PaddingLeft { get; set; }
    [Serialized] public float PaddingRight { get; set; }
    [Serialized] public float PaddingTop { get; set; }
    [Serialized] public float PaddingBottom { get; set; }

    /// <summary>Children fill the padded width (vertical stack) or height (horizontal stack).</summary>
    [Serialized] public bool StretchCross { get; set; } = true;

    /// <summary>Where a child that does not stretch sits across the stack: 0 left / top, 0.5 centre, 1 right / bottom.</summary>
    [Serialized] public float CrossAlign { get; set; }

    /// <summary>Where content shorter than the rectangle sits along the stack: 0 at the start (top / left), 1 at the end.</summary>
    [Serialized] public float MainAlign { get; set; }

    /// <summary>The element's own size along the stack follows its content.</summary>
    [Serialized] public bool FitContent { get; set; }

    private bool Vertical => Direction == UIStackDirection.Vertical;

    protected override void OnCreate() => UIRect.Of(SceneObject);

    /// <summary>Takes part in its parent's layout: active itself and not opted out.</summary>
    internal static bool TakesPart(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed && child.GetComponent<UILayoutSize>() is not { Enabled: true, IgnoreLayout: true };

    /// <summary>Content size along one axis: along the stack the sum, across it the largest child; padding included.</summary>
    internal float PreferredSize(bool vertical, float cross)
    {
        var children = Transform.Children;
        float padMain = vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight;
        if (vertical == Vertical)
        {
            float innerCross = cross - (vertical ? PaddingLeft + PaddingRight : PaddingTop + PaddingBottom);
            float sum = 0f;
            int n = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i].SceneObject;
                if (!TakesPart(c)) continue;
                float childCross = StretchCross ? innerCross : OwnSize(c, !vertical);
                sum += PreferredAlong(c, vertical, childCross);
                n++;
            }
            return padMain + sum + (n > 1 ? Spacing * (n - 1) : 0f);
        }
        float max = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (!TakesPart(c)) continue;
            max = MathF.Max(max, OwnSize(c, vertical));
        }
        return padMain + max;
    }

    /// <summary>The slot of one child; children that take no part keep their anchored rectangle.</summary>
    internal Rect SlotFor(Transform child, Rect parent) => Arrange(parent, null, child);

    /// <summary>Every child's rectangle at once, by child index (one pass for the draw walk).</summary>
    internal void ArrangeAll(Rect parent, List<Rect> slots)
    {
        slots.Clear();
        Arrange(parent, slots, null);
    }

    private Rect Arrange(Rect parent, List<Rect>? slots, Transform? only)
    {
        var children = Transform.Children;
        var inner = Inner(parent);
        float mainSize = Vertical ? inner.Height : inner.Width;
        float crossSize = Vertical ? inner.Width : inner.Height;
        float total = ContentLength(crossSize);
        float cursor = total < mainSize ? (mainSize - total) * MainAlign : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (!TakesPart(c))
            {
                slots?.Add(c.GetComponent<UIRect>()?.RectIn(parent) ?? parent);
                continue;
            }
            float cross = StretchCross ? crossSize : OwnSize(c, !Vertical);
            float along = PreferredAlong(c, Vertical, cross);
            float crossOffset = StretchCross ? 0f : (crossSize - cross) * CrossAlign;
            var slot = Vertical
                ? new Rect(inner.X + crossOffset, inner.YMax - cursor - along, cross, along)
                : new Rect(inner.X + cursor, inner.YMax - crossOffset - cross, along, cross);
            if (children[i] == only) return slot;
            slots?.Add(slot);
            cursor += along + Spacing;
        }
        return only?.SceneObject.GetComponent<UIRect>()?.RectIn(parent) ?? parent;
    }

    private float ContentLength(float crossSize)
    {
        var children = Transform.Children;
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (!TakesPart(c)) continue;
            float cross = StretchCross ? crossSize : OwnSize(c, !Vertical);
            sum += PreferredAlong(c, Vertical, cross);
            n++;
        }
        return sum + (n > 1 ? Spacing * (n - 1) : 0f);
    }

    private Rect Inner(Rect r) => new(r.X + PaddingLeft, r.Y + PaddingBottom,
        MathF.Max(0f, r.Width - PaddingLeft - PaddingRight), MathF.Max(0f, r.Height - PaddingTop - PaddingBottom));

    /// <summary>A child's preferred size along one axis, given its size across it.</summary>
    internal static float PreferredAlong(SceneObject c, bool vertical, float cross)
    {
        if (c.GetComponent<UILayoutSize>() is { Enabled: true } ls)
        {
            float v = vertical ? ls.PreferredHeight : ls.PreferredWidth;
            if (v >= 0f) return v;
        }
        if (c.GetComponent<UIStackLayout>() is { Enabled: true } nested) return nested.PreferredSize(vertical, cross);
        if (c.GetComponent<UIText>() is { Enabled: true } text)
            return vertical ? text.PreferredHeightFor(cross) : text.PreferredWidth;
        var r = c.GetComponent<UIRect>();
        return r == null ? 0f : vertical ? r.SizeDelta.Y : r.SizeDelta.X;
    }

    /// <summary>A child's own size along one axis when the layout does not stretch it.</summary>
    private static float OwnSize(SceneObject c, bool vertical)
    {
        if (c.GetComponent<UILayoutSize>() is { Enabled: true } ls)
        {
            float v = vertical ? ls.PreferredHeight : ls.PreferredWidth;
            if (v >= 0f) return v;
        }
        var r = c.GetComponent<UIRect>();
        return r == null ? 0f : vertical ? r.SizeDelta.Y : r.SizeDelta.X;
    }
}
