using Engine.Core;
using Engine.Rendering;
using Color = Engine.Core.Color;

namespace Engine.Tweening;

/// <summary>
/// Tweens on renderers and materials. Each is bound to the renderer or material it changes, so killing by that
/// target stops it, and a material instance's tween dies with the renderer that owns it.
/// </summary>
public static class RenderTweens
{
    /// <summary>Fades a sprite's alpha, keeping its colour.</summary>
    public static Tween Fade(SpriteRenderer renderer, float alpha, float duration) =>
        new SpriteColorTween(Tweens.System, renderer, alphaOnly: true, new Color(0, 0, 0, alpha), Tweens.CheckDuration(duration, renderer));

    /// <summary><see cref="Fade"/> for a caller that keeps no handle: from the pool, back to it when it ends.</summary>
    public static void FadeUnheld(SpriteRenderer renderer, float alpha, float duration) =>
        Tweens.System.RentColour(renderer, alphaOnly: true, new Color(0, 0, 0, alpha), Tweens.CheckDuration(duration, renderer));

    /// <summary><see cref="FadeUnheld(SpriteRenderer, float, float)"/> after <paramref name="delay"/> seconds, calling <paramref name="onComplete"/> when it completes.</summary>
    public static void FadeUnheld(SpriteRenderer renderer, float alpha, float duration, float delay, Action? onComplete = null)
    {
        var t = Tweens.System.RentColour(renderer, alphaOnly: true, new Color(0, 0, 0, alpha), Tweens.CheckDuration(duration, renderer));
        if (delay != 0f) t.SetDelay(delay);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    /// <summary>Tweens a sprite's whole colour, alpha included.</summary>
    public static Tween Colour(SpriteRenderer renderer, Color to, float duration) =>
        new SpriteColorTween(Tweens.System, renderer, alphaOnly: false, to, Tweens.CheckDuration(duration, renderer));

    /// <summary><see cref="Colour(SpriteRenderer, Color, float)"/> for a caller that keeps no handle: from the pool, back to it when it ends.</summary>
    public static void ColourUnheld(SpriteRenderer renderer, Color to, float duration) =>
        Tweens.System.RentColour(renderer, alphaOnly: false, to, Tweens.CheckDuration(duration, renderer));

    /// <summary>Inserts at time 0 of <paramref name="sequence"/> a fade with no handle for the caller: from the pool, back to it when the sequence ends.</summary>
    public static void InsertFadeUnheld(Sequence sequence, SpriteRenderer renderer, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        sequence.Insert(0f, Tweens.System.RentColour(renderer, alphaOnly: true, new Color(0, 0, 0, alpha), Tweens.CheckDuration(duration, renderer)));
    }

    /// <summary>Tweens both end colours of a line together.</summary>
    public static Tween LineColours(LineRenderer line, Color start, Color end, float duration)
    {
        Color fromStart = default, fromEnd = default;
        bool captured = false;
        return Tweens.To(line, () =>
        {
            // the start values are read when the tween starts, not when it is made
            fromStart = line.StartColor; fromEnd = line.EndColor; captured = true;
            return 0f;
        }, t =>
        {
            if (!captured) { fromStart = line.StartColor; fromEnd = line.EndColor; captured = true; }
            line.StartColor = Color.LerpUnclamped(fromStart, start, t);
            line.EndColor = Color.LerpUnclamped(fromEnd, end, t);
        }, 1f, duration);
    }

    /// <summary>Tweens a named float of a material ("_highlight").</summary>
    public static Tween Float(Material material, string property, float to, float duration) =>
        Bind(material, Tweens.To(material, () => material.GetFloat(property), v => material.SetFloat(property, v), to, duration));

    /// <summary>Tweens a named colour of a material.</summary>
    public static Tween Colour(Material material, string property, Color to, float duration) =>
        Bind(material, Tweens.To(material, () => material.GetColor(property), c => material.SetColor(property, c), to, duration));

    private static Tween Bind(Material material, Tween tween)
    {
        if (material.InstanceOwner is { } owner) tween.LinkLifetime(owner);
        return tween;
    }
}
