/*
 * Each shortcut tweens one property of an interface component through a getter and setter, with
 * that component as the tween's target.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tween shortcuts for interface elements; each targets the component, so <c>Tweens.Kill(component)</c> ends it.</summary>
public static class UITweens
{
    public static Tween Fade(UIGroup group, float alpha, float duration) =>
        Tweens.To(group, () => group.Alpha, v => group.Alpha = v, alpha, duration);

    /// <summary>
    /// The end colour is worked out once, at the call, and whole colours are written, so a Colorize
    /// running on the same graphic competes with this.
    /// </summary>
    public static Tween Fade(UIGraphic graphic, float alpha, float duration) =>
        Tweens.To(graphic, () => graphic.Color, c => graphic.Color = c, graphic.Color.WithAlpha(alpha), duration);

    /// <summary>
    /// Alpha is tweened too: a colour with alpha 0 also fades the graphic out.
    /// </summary>
    public static Tween Colorize(UIGraphic graphic, Color color, float duration) =>
        Tweens.To(graphic, () => graphic.Color, c => graphic.Color = c, color, duration);

    /// <summary>
    /// Takes the end position, not an offset from the current one.
    /// </summary>
    public static Tween AnchorMove(UIRect rect, Vector2 to, float duration) =>
        Tweens.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);

    public static Tween Resize(UIRect rect, Vector2 sizeDelta, float duration) =>
        Tweens.To(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, sizeDelta, duration);

    public static Tween Fill(UIImage image, float amount, float duration) =>
        Tweens.To(image, () => image.FillAmount, v => image.FillAmount = v, amount, duration);
}
