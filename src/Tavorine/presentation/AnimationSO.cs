
namespace Tavorine.Presentation;

/// <summary>
/// An animation-trigger channel. There is no shared one: raisers and listeners name the asset in their fields,
/// so several can exist side by side.
/// </summary>
public sealed class AnimationSO : ChannelAsset
{
    public event Action<string>? OnAnimationEvent;

    public void RaiseEvent(string trigger_id) => Raise(OnAnimationEvent, trigger_id, nameof(OnAnimationEvent));
}
