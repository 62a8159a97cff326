using Engine.Animation;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Sets one trigger on the animator of every direct child, in child order.</summary>
public sealed class AnimationMultiple : Component
{
    public void Execute(string trigger)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponent<Animator>()?.SetTrigger(trigger);
    }
}
