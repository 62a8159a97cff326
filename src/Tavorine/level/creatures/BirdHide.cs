using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Level.Creatures;

/// <summary>The bird of a hiding critter: it takes wing as the hero comes near and is gone for good.</summary>
public sealed class BirdHide : Component
{
    public const string FlyingFlag = "flying";
    public const float FadeTime = 1f;

    public SpriteRenderer? bird;
    public SpriteRenderer? wings;
    public Animator? wings_animator;

    private void Flying(bool on) => wings_animator?.SetBool(FlyingFlag, on);

    public void OnHide()
    {
        Flying(true);
        if (bird != null) RenderTweens.Fade(bird, 0f, FadeTime);
        if (wings != null) RenderTweens.Fade(wings, 0f, FadeTime);
    }

    public void OnCompleteHide()
    {
        Flying(false);
        SceneObject.SetActive(false);
    }

    public void OnShow() => Flying(true);

    public void OnCompleteShow() => Flying(false);
}
