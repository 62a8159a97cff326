/*
 * Lowers the bloom threshold of the scene's volume while enabled and registers itself as the
 * current SlotLine's dream_effect_on; disabling sets the threshold to 1 and clears that
 * registration. Each ApplyEffect call builds one ghost: a sprite copy at the content's place,
 * scaled by a tween and handed to a FadeDestroy that fades it and ends it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>The dream look: a softer bloom, and a fading, growing ghost of every movable content of a sliding line.</summary>
public sealed class DreamEffect : Component
{
    public const string GhostName = "Dummy";
    public const float DreamThreshold = 0.8f;
    public const float GhostScale = 1.125f;

    public Material? overwrite_material;
    public PostProcessVolume? bloom;
    public float duration = 0.5f;
    public int applied_count;

    private PostProcessVolume? Bloom()
    {
        if (!bloom.IsAlive()) bloom = OverwriteBloom.Volume();
        return bloom;
    }

    protected override void OnEnable()
    {
        if (Bloom() is { } b) b.BloomThreshold = DreamThreshold;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.dream_effect_on = this;
    }

    protected override void OnDisable()
    {
        if (Bloom() is { } b) b.BloomThreshold = 1f;
        // Clears the registration only if it still points here, so another effect that has
        // registered since then keeps its place.
        if (SlotLine.instance.IsAlive() && SlotLine.instance.dream_effect_on == this) SlotLine.instance.dream_effect_on = null;
    }

    public void ApplyEffect(Contenido c)
    {
        if (c.dream_ignore) return;
        // Counted before the renderer check, so a content without a live renderer raises the count
        // but gets no ghost.
        applied_count++;
        var source = c.rendererContenido;
        if (!source.IsAlive()) return;
        var ghost = new SceneObject(GhostName);
        var parent = Area.active_area.IsAlive() ? Area.active_area.scenery : null;
        if (parent != null) ghost.Transform.SetParent(parent, keepWorld: false);
        var copy = ghost.AddComponent<SpriteRenderer>();
        SlotUtils.CopySpriteRenderer(source, copy, overwrite_material ?? source.SharedMaterial);
        // One below the source, so the ghost draws behind the content it copies.
        copy.SortingOrder = source.SortingOrder - 1;
        ghost.Transform.Position = c.Transform.Position;
        Tweens.Scale(ghost.Transform, GhostScale, duration);
        var fade = ghost.AddComponent<FadeDestroy>();
        // Both fields must be set before FadeDestroy's first frame, which reads them once to start
        // the fade.
        fade.myRenderer = copy;
        fade.duration = duration;
    }
}
