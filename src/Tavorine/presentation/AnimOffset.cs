using Engine.Animation;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Starts a looping animation at a random phase and speed, so a row of alike props does not move in step.</summary>
public sealed class AnimOffset : Component
{
    public const float MaxPhase = 256f;

    public string initial_state = "";
    public float animation_speed = 1f;

    protected override void OnFirstFrame()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.Play(initial_state, 0, GameRandom.Range(0f, MaxPhase));
        animator.Speed = animation_speed;
    }
}
