/*
 * Gathers the tagged sprites under it once, on the first frame, then fades them all to 0 when the
 * player enters and back to 1 when she leaves, over one second each way. Sprites added later are
 * not in the list.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Presentation;

/// <summary>Fades out the sprites tagged "HideScenery" under it while the hero stands in its zone (a cliff in front of her).</summary>
public sealed class HideSceneryOnTrigger : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";
    public const string HideTag = "HideScenery";

    public List<SpriteRenderer> all_sprites_to_hide = new();

    protected override void OnFirstFrame()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
            if (r.SceneObject.CompareTag(HideTag)) all_sprites_to_hide.Add(r);
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (other.CompareTag(PlayerTag)) FadeAll(0f);
    }

    public void OnTriggerExit(TriggerContact other)
    {
        // The collider may be gone by the time the exit arrives, so it is checked before its tag
        // is.
        if (other.Collider.IsAlive() && other.CompareTag(PlayerTag)) FadeAll(1f);
    }

    private void FadeAll(float alpha)
    {
        foreach (var r in all_sprites_to_hide)
        {
            if (!r.IsAlive()) continue;
            // Ends the fade still running, or a quick in and out would leave two tweens pulling
            // one alpha in opposite directions.
            Tweens.Kill(r);
            RenderTweens.Fade(r, alpha, 1f);
        }
    }
}
