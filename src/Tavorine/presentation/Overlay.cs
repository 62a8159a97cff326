/*
 * Sets the image's alpha at once or over a duration, and does nothing when there is no image. An
 * image already assigned is kept over the one on this object.
 */
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Tavorine.Presentation;

/// <summary>The one full-screen overlay image: level scripts set or fade its alpha.</summary>
public sealed class Overlay : SceneSingleton<Overlay>
{
    public UIImage? image;

    protected override void OnInstanceCreate() => image ??= GetComponent<UIImage>();

    public void DiscreteFade(float finalValue)
    {
        if (image == null) return;
        // A fade still running would overwrite the new alpha on its next update.
        Tweens.Kill(image);
        image.Color = image.Color.WithAlpha(finalValue);
    }

    public void ContinuousFade(float finalValue, float duration)
    {
        if (image == null) return;
        Tweens.Kill(image);
        UITweens.Fade(image, finalValue, duration);
    }
}
