using Engine.Animation;
using Engine.Core;
using Engine.Dialogue;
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
        var a = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
        a.Controller = WalkController(name);
        if (log != null) a.StateEntered += (_, s) => log.Add(s);
        return a;
    }

    /// <summary>The hero as a dialogue actor with an animator on her main sprite.</summary>
    public static YornaAnim MakeWalker(Contenido hero, List<string>? log = null)
    {
        if (hero.GetComponent<DialogueSpeaker>() == null) hero.SceneObject.AddComponent<DialogueSpeaker>();
        var anim = hero.GetComponent<YornaAnim>() ?? hero.SceneObject.AddComponent<YornaAnim>();
        anim.myAnimator = AddAnimator(hero.rendererContenido!.SceneObject, log);
        return anim;
    }
}

/// <summary>The hero's eight forms built under her pivot, each a parent object with a sprite (and most an animator).</summary>
public sealed class HeroForms
{
    public static readonly string[] Names = { "yorna", "viz", "mom", "bed", "baby", "bed2", "hat_nook", "hat_ok" };

    public readonly Dictionary<string, Engine.Rendering.SpriteRenderer> Renderers = new();
    public readonly Dictionary<string, Animator> Animators = new();
    public readonly ToggleChar Toggle;
    public readonly YornaAnim Walk;

    public HeroForms(Contenido hero)
    {
        if (hero.GetComponent<DialogueSpeaker>() == null) hero.SceneObject.AddComponent<DialogueSpeaker>();
        var pivot = hero.Transform.GetChild(0);
        // the hero's own switch, pointed at these forms
        Toggle = hero.GetComponent<ToggleChar>() ?? hero.SceneObject.AddComponent<ToggleChar>();
        Walk = hero.GetComponent<YornaAnim>()!;
        Toggle.anim = Walk;
        Toggle.myContenido = hero;
        Toggle.yorna_line = new Color(1f, 0.5f, 0.5f, 1f);
        Toggle.viz_line = new Color(0.5f, 0.5f, 1f, 1f);
        Toggle.default_yorna = Engine.Rendering.SpriteRegistry.Get("hero");
        foreach (var name in Names)
        {
            var parent = new SceneObject(name);
            parent.Transform.SetParent(pivot, keepWorld: false);
            var sprite = new SceneObject(name + " sprite");
            sprite.Transform.SetParent(parent.Transform, keepWorld: false);
            var r = sprite.AddComponent<Engine.Rendering.SpriteRenderer>();
            Renderers[name] = r;
            if (name is not ("baby" or "bed" or "bed2")) Animators[name] = HeroLooks.AddAnimator(sprite, name: name);
            typeof(ToggleChar).GetField(name)!.SetValue(Toggle, r);
        }
        Toggle.anim_yorna = Animators["yorna"];
        Toggle.anim_viz = Animators["viz"];
        Toggle.anim_mom = Animators["mom"];
        Toggle.anim_yorna_hat_ok = Animators["hat_ok"];
        Toggle.anim_yorna_hat_no_ok = Animators["hat_nook"];
    }

    /// <summary>The names of the forms whose parent object is active.</summary>
    public IEnumerable<string> Shown => Names.Where(n => Renderers[n].Transform.Parent!.SceneObject.ActiveSelf);
}
