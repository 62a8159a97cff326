using Engine.Animation;
using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Plays animator states of a content's main sprite.</summary>
public sealed class ContenidoAnimation : Component
{
    public Animator? myAnimator;

    protected override void OnFirstFrame()
    {
        var c = GetComponent<Contenido>();
        if (c == null) return;
        c.animation_data = this;
        myAnimator ??= c.rendererContenidoAnimator;
    }

    public void AnimatorPlay(string state)
    {
        if (myAnimator != null) myAnimator.Play(state);
    }
}
