using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>Lets event lists of any scene fade the screen out and in.</summary>
public sealed class FadeSO : DataAsset
{
    public void FadeIn(float duration) => Cover()?.StartLocalTransition(duration, false);

    public void FadeOut(float duration) => Cover()?.EndLocalTransition(duration, false);

    public void FadeInWhite(float duration) => Cover()?.StartLocalTransitionWhite(duration, false);

    private static Transition? Cover() => Transition.instance.IsAlive() ? Transition.instance : null;
}
