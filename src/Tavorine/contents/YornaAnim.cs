namespace Tavorine.Contents;

/// <summary>The hero's walk animation.</summary>
public sealed class YornaAnim : ActorAnimation
{
    public void ToIdle()
    {
        if (myAnimator != null) myAnimator.Play("Idle");
    }
}
