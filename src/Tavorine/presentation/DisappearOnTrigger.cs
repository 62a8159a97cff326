/*
 * Fades a sprite and its direct children's sprites over FadeTime when a collider tagged Player
 * enters or leaves the trigger. The first frame collects the renderers and makes them transparent
 * if they are to appear; after that, enter and exit choose Show or Hide, and both end in Fade.
 * With neither flag set, the first Hide is final: the triggers go off and the object is
 * deactivated after the fade.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Presentation;

/// <summary>
/// Scenery that fades when the hero walks in: away for good, away while she is inside, or in (once, or while she
/// is inside), as its two flags say.
/// </summary>
public sealed class DisappearOnTrigger : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";
    public const float FadeTime = 0.5f;

    public bool with_sound;
    public bool reset_on_exit;
    public bool appear_on_trigger;
    public SpriteRenderer? sr;
    public List<SpriteRenderer> childs = new();
    public bool with_child_sprites;

    protected override void OnFirstFrame()
    {
        var fade = CustomResources.instance.IsAlive() ? CustomResources.instance.shard_fade : null;
        sr = GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            if (appear_on_trigger) sr.Color = sr.Color.WithAlpha(0f);
            if (fade != null) sr.SharedMaterial = fade;
        }
        with_child_sprites = Transform.ChildCount > 0;
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<SpriteRenderer>() is not { } r) continue;
            childs.Add(r);
            if (fade != null) r.SharedMaterial = fade;
            if (appear_on_trigger) r.Color = r.Color.WithAlpha(0f);
        }
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        if (appear_on_trigger) Show();
        else Hide();
    }

    public void OnTriggerExit(TriggerContact other)
    {
        // The collider may already be gone when the exit arrives, so it is checked before its tag
        // is read.
        if (!other.Collider.IsAlive() || !other.CompareTag(PlayerTag) || !reset_on_exit) return;
        if (appear_on_trigger) Hide();
        else Show();
    }

    public void Hide() => Fade(0f);

    public void Show() => Fade(1f);

    private void Fade(float alpha)
    {
        if (with_sound && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(AudioController.instance.shard_appear);
        if (with_child_sprites)
            foreach (var r in childs)
            {
                // With reset_on_exit, leaving mid-fade starts the opposite fade, so the running
                // one is stopped lest both drive the same alpha.
                if (reset_on_exit) Tweens.Kill(r);
                RenderTweens.Fade(r, alpha, FadeTime);
            }
        if (alpha == 0f && !reset_on_exit && !appear_on_trigger)
        {
            // gone for good: no second entry, and the object goes once the fade is over
            foreach (var c in SceneObject.GetComponents<Collider>()) if (c.IsTrigger) c.Enabled = false;
            // Without a sprite of its own there is no tween to wait for, so a timer of the same
            // 0.5 s lets the children finish fading.
            if (sr != null) RenderTweens.Fade(sr, 0f, FadeTime).OnComplete(DestroyObject);
            else Invoke(nameof(DestroyObject), FadeTime);
            return;
        }
        if (sr == null) return;
        Tweens.Kill(sr);
        RenderTweens.Fade(sr, alpha, FadeTime);
    }

    /// <summary>
    /// Only deactivates: the object and its renderers still exist afterwards.
    /// </summary>
    public void DestroyObject() => SceneObject.SetActive(false);

    protected override void OnDestroyed()
    {
        // The fades target the renderers, so they are stopped here for those still alive.
        if (sr.IsAlive()) Tweens.Kill(sr);
        foreach (var r in childs) if (r.IsAlive()) Tweens.Kill(r);
    }
}
