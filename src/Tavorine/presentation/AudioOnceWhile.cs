/*
 * Counts a random delay down by frame time, plays the emitter when it runs out, then draws the
 * next delay.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>An emitter that plays now and then, at random intervals, only while its sprite is on screen.</summary>
public sealed class AudioOnceWhile : Component
{
    public float current;
    public float min;
    public float max;
    public SoundEmitter? emitter;
    public SpriteRenderer? my_renderer;

    protected override void OnFirstFrame()
    {
        emitter = GetComponent<SoundEmitter>();
        if (emitter == null)
        {
            Log.Error($"AudioOnceWhile '{SceneObject.Path}': no sound emitter on its object; it switches itself off.", this);
            SceneObject.SetActive(false);
            return;
        }
        current = GameRandom.Range(min, max);
    }

    protected override void OnFrame()
    {
        // Off screen the countdown pauses rather than resets: 2 s left when the sprite leaves view
        // are still 2 s when it returns.
        if (emitter == null || my_renderer == null || !my_renderer.IsVisible) return;
        current -= EngineHost.Current.DeltaTime;
        if (current > 0f) return;
        // The new delay replaces the overshoot below zero instead of adding to it.
        current = GameRandom.Range(min, max);
        emitter.Play();
    }
}
