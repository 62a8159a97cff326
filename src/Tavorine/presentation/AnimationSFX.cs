using Engine.Animation;
using Engine.Audio;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>
/// A sound through the sound channel each time the animator on its object enters <see cref="state"/> (any state
/// when it is empty).
/// </summary>
public sealed class AnimationSFX : Component
{
    public string state = "";
    public SoundEventRef enter_sfx;

    private Animator? _animator;

    protected override void OnEnable()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null) _animator.StateEntered += OnStateEntered;
    }

    protected override void OnDisable()
    {
        if (_animator != null) _animator.StateEntered -= OnStateEntered;
        _animator = null;
    }

    private void OnStateEntered(Animator animator, string name)
    {
        if (state.Length == 0 || name == state) AudioSO.Instance.ExecuteSFX(enter_sfx);
    }
}
