using Engine.Animation;
using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Idle and talk animation of a dialogue actor.</summary>
public class ActorAnimation : Component
{
    public Animator? myAnimator;

    /// <summary>Lines this actor has started speaking.</summary>
    public int talk_count;

    /// <summary>The actor starts a line: its animator plays "Talk".</summary>
    public virtual void Talk()
    {
        talk_count++;
        myAnimator ??= GetComponentInChildren<Animator>();
        if (myAnimator.IsAlive() && myAnimator.HasState("Talk")) myAnimator.Play("Talk");
    }
}
