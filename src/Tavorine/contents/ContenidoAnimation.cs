using Engine.Animation;
using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Plays animator states of a content's main sprite.</summary>
public sealed class ContenidoAnimation : Component
{
    public Animator? myAnimator;
    public string movement_trigger = "";
    public string stopMovement_trigger = "";

    protected override void OnFirstFrame()
    {
        var c = GetComponent<Contenido>();
        if (c == null) return;
        c.animation_data = this;
        myAnimator ??= c.rendererContenidoAnimator;
    }

    /// <summary>The content's tweened move starts.</summary>
    public void StartMovement()
    {
        if (myAnimator != null && !string.IsNullOrEmpty(movement_trigger)) myAnimator.SetTrigger(movement_trigger);
    }

    /// <summary>The content's tweened move ends.</summary>
    public void EndMovement()
    {
        if (myAnimator != null && !string.IsNullOrEmpty(stopMovement_trigger)) myAnimator.SetTrigger(stopMovement_trigger);
    }

    public void AnimatorPlay(string state)
    {
        if (myAnimator != null) myAnimator.Play(state);
    }
}
