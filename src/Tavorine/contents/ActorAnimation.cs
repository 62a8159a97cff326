using Engine.Animation;
using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Idle and talk animation of a dialogue actor.</summary>
public class ActorAnimation : Component
{
    public Animator? myAnimator;
}
