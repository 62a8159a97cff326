/*
 * Fades a sprite in or out over half a second and switches a set of linked objects along with it.
 * The first frame makes the sprite transparent, and Show and Hide both go through Fade.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Level.Creatures;

/// <summary>A decorative shard that shows while a watcher's eyes are open.</summary>
public sealed class CopyMovementShard : Component
{
    public const float FadeTime = 0.5f;

    public SpriteRenderer? renderer;
    public SceneObject[] enable_these = Array.Empty<SceneObject>();

    protected override void OnFirstFrame()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Color = renderer.Color with { A = 0f };
    }

    public void Show() => Fade(1f, true);

    public void Hide() => Fade(0f, false);

    private void Fade(float alpha, bool on)
    {
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            // A fade still running is stopped first, or a quick Show and Hide would leave two
            // tweens writing the same colour.
            Tweens.Kill(renderer);
            RenderTweens.Fade(renderer, alpha, FadeTime);
        }
        foreach (var o in enable_these)
            if (o != null) o.SetActive(on);
    }
}
