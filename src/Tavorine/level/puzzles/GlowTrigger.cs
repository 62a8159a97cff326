/*
 * Counts the contacts of matching contents with a trigger zone and turns the count into a glow and
 * a sound. Enter and exit contacts pass through the same filter and then change the count by one.
 * The effects start or stop as the count crosses zero, which is found by comparing it with the
 * count left by the previous change.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;

namespace Tavorine.Level.Puzzles;

/// <summary>A floor glow that pulses while the hero or her companion stands in its zone.</summary>
public sealed class GlowTrigger : Component, ITriggerReceiver
{
    public SoundEmitter? glow_emitter;
    public SpriteRenderer? myRenderer;
    public int trigger_count;
    public int previous_count;

    // contents carry no physics body: the zone brings its own, or no contact would arise
    protected override void OnCreate()
    {
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    protected override void OnFirstFrame() => myRenderer ??= GetComponent<SpriteRenderer>();

    public void OnTriggerEnter(TriggerContact other)
    {
        if (Counts(other)) Change(+1);
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (Counts(other)) Change(-1);
    }

    private static bool Counts(TriggerContact other)
    {
        if (!other.Collider.IsAlive()) return false;
        // The collider may sit on a child of the content, so the parents are searched as well.
        var c = other.SceneObject.GetComponent<Contenido>() ?? other.SceneObject.GetComponentInParent<Contenido>();
        return c != null && (c.contenido_tag == Contenido.HeroTag || c.contenido_tag == "viz");
    }

    /// <summary>
    /// With two contents in the zone the count runs 0, 1, 2, 1, 0: the glow starts at the first
    /// step and fades at the last, and the steps between change nothing but the counts.
    /// </summary>
    private void Change(int by)
    {
        trigger_count += by;
        // A contact can come before the first frame has filled the field.
        myRenderer ??= GetComponent<SpriteRenderer>();
        if (previous_count <= 0 && trigger_count > 0)
        {
            if (myRenderer != null)
            {
                Tweens.Kill(myRenderer);
                var c = myRenderer.Color;
                myRenderer.Color = new Color(c.R, c.G, c.B, 0f);
                // The loop has no end of its own, so the fade-out has to kill it before starting.
                RenderTweens.Fade(myRenderer, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
            }
            glow_emitter?.Play();
        }
        else if (previous_count > 0 && trigger_count <= 0)
        {
            if (myRenderer != null)
            {
                Tweens.Kill(myRenderer);
                RenderTweens.Fade(myRenderer, 0f, 1f);
            }
            glow_emitter?.Stop();
        }
        previous_count = trigger_count;
    }

    /// <summary>Whether the glow is pulsing.</summary>
    public bool Glowing => trigger_count > 0;
}
