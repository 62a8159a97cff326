using Engine.Animation;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Story;

namespace Tavorine.Tests.Fixtures;

/// <summary>Animators the hero's walk can drive, and a record of the states they enter.</summary>
public static class HeroLooks
{
    /// <summary>A controller with the walk's vocabulary (states Idle, Talk, walk_a, walk_b and the bool "walking").</summary>
    public static AnimatorController WalkController(string name = "walker")
    {
        var c = new AnimatorController(name) { DefaultState = ActorAnimation.IdleState };
        c.AddParameter(YornaAnim.Walking, AnimatorParameterType.Bool);
        c.AddState(ActorAnimation.IdleState);
        c.AddState(ActorAnimation.TalkState);
        c.AddState(YornaAnim.WalkA);
        c.AddState(YornaAnim.WalkB);
        return c;
    }

    /// <summary>Gives <paramref name="obj"/> an animator of <see cref="WalkController"/> whose entered states go to <paramref name="log"/>.</summary>
    public static Animator AddAnimator(SceneObject obj, List<string>? log = null, string name = "walker")
    {
        var a = obj.AddComponent<Animator>();
        a.Controller = WalkController(name);
        if (log != null) a.StateEntered += (_, s) => log.Add(s);
        return a;
    }

    /// <summary>The hero as a dialogue actor with an animator on her main sprite.</summary>
    public static YornaAnim MakeWalker(Contenido hero, List<string>? log = null)
    {
        if (hero.GetComponent<SpeakingActor>() == null) hero.SceneObject.AddComponent<SpeakingActor>();
        var anim = hero.GetComponent<YornaAnim>() ?? hero.SceneObject.AddComponent<YornaAnim>();
        anim.myAnimator = AddAnimator(hero.rendererContenido!.SceneObject, log);
        return anim;
    }
}
