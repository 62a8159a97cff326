using Engine.Core;
using Engine.Events;

namespace Tavorine.Presentation;

/// <summary>Lets an animation run an event list.</summary>
public sealed class AnimationEvent : Component
{
    public EventList OnAnimationEvent = new();

    public void Execute() => OnAnimationEvent.Invoke();
}
