using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Offers the fade to event lists of its scene.</summary>
public sealed class TransitionCaller : Component
{
    public void StartTransition(float duration) => Cover()?.StartLocalTransition(duration, false);

    public void EndTransition(float duration) => Cover()?.EndLocalTransition(duration, false);

    private static Transition? Cover() => Transition.instance.IsAlive() ? Transition.instance : null;
}
