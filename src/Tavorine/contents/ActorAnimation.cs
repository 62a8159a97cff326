using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Tavorine.Presentation;
using Engine.Dialogue;

namespace Tavorine.Contents;

/// <summary>Idle and talk animation of a dialogue actor.</summary>
public class ActorAnimation : Component
{
    public const string IdleState = "Idle";
    public const string TalkState = "Talk";

    public Component? myActor;
    public Animator? myAnimator;
    public float override_animation_speed = 1f;
    public SoundEventRef talk_sfx;

    /// <summary>Lines this actor has started speaking.</summary>
    public int talk_count;

    private bool _reportedNoAnimator;

    /// <summary>
    /// Finds the actor (without one this component switches itself off, yet still starts the animator) and the
    /// animator, then restarts "Idle" at a random phase so a crowd never blinks in step.
    /// </summary>
    public void Init()
    {
        myActor = GetComponent<Contenido>()?.actor ?? GetComponent<DialogueSpeaker>();
        if (myActor == null) Enabled = false;
        if (myAnimator == null) myAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        if (myAnimator == null)
        {
            if (_reportedNoAnimator) return;
            _reportedNoAnimator = true;
            Log.Warning($"'{SceneObject.Path}' has no animator to play '{IdleState}'.", this);
            return;
        }
        myAnimator.Play(IdleState, 0, GameRandom.Range(0f, 256f));
        myAnimator.Speed = override_animation_speed;
    }

    /// <summary>A line of this actor starts.</summary>
    public virtual void Talk()
    {
        talk_count++;
        if (myAnimator == null) Init();
        if (myAnimator.IsAlive() && myAnimator.HasState(TalkState)) myAnimator.Play(TalkState);
        if (!talk_sfx.IsEmpty && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(talk_sfx);
    }
}
