/*
 * Starts a fade to alpha 0 on the first frame, and that tween's completion destroys the object.
 * The JustFade methods only move the alpha and destroy nothing.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Presentation;

/// <summary>Fades a sprite out and then ends its object; or just fades it in and out when asked.</summary>
public sealed class FadeDestroy : Component
{
    public bool on_start = true;
    public float duration = 1f;
    public Ease easing;
    public bool done;
    public SpriteRenderer? myRenderer;

    protected override void OnFirstFrame()
    {
        // The renderer has to be assigned by now: this runs once, so without one the object is
        // neither faded nor destroyed here.
        if (!on_start || myRenderer == null) return;
        RenderTweens.Fade(myRenderer, 0f, duration).SetEase(easing).OnComplete(() =>
        {
            done = true;
            SceneObject.Destroy(SceneObject);
        });
    }

    public void JustFadeIn(float fade_duration)
    {
        if (myRenderer != null) RenderTweens.Fade(myRenderer, 1f, fade_duration);
    }

    public void JustFadeOut(float fade_duration)
    {
        if (myRenderer != null) RenderTweens.Fade(myRenderer, 0f, fade_duration);
    }

    protected override void OnDestroyed()
    {
        // Stops the tween when the object goes before its fade has ended; after a full fade done
        // is already true and there is nothing to stop.
        if (!done && myRenderer != null) Tweens.Kill(myRenderer);
    }
}
