using Engine.Animation;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Contents;

/// <summary>
/// Every animator the hero's walk may drive (any under an object with a walk) has the walk's states and its
/// "walking" flag; one without would leave her frozen mid-step, so the scene is refused.
/// </summary>
public static class HeroSceneChecks
{
    public const string Name = "hero";

    private static readonly string[] States = { ActorAnimation.IdleState, YornaAnim.WalkA, YornaAnim.WalkB };

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        var walks = walk.Of<YornaAnim>();
        if (walks.Count == 0) return;
        var animators = walk.Of<Animator>();
        for (int w = 0; w < walks.Count; w++)
            foreach (var animator in animators.Below(walks[w].SceneObject))
            {
                var c = animator.Controller;
                if (c == null) continue;
                foreach (var state in States)
                    if (c.FindState(state) == null)
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, animator.SceneObject)}: controller '{c.Name}' has no state '{state}', which the hero's walk plays");
                var p = c.FindParameter(YornaAnim.Walking);
                if (p == null || p.Type != AnimatorParameterType.Bool)
                    throw new ContentException(scene.Path,
                        $"{scene.Path}: {SceneChecks.NameOf(scene, animator.SceneObject)}: controller '{c.Name}' has no bool '{YornaAnim.Walking}', which the hero's walk sets");
            }
    }
}
