using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Contents;

/// <summary>
/// A creature that keeps to its area must hop with no delay: a delayed hop leaves its cell after the slide has
/// taken it along, so it would be carried twice. Such a scene is refused, naming the object.
/// </summary>
public static class BehaviourSceneChecks
{
    public const string Name = "behaviours";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        foreach (var stay in walk.Of<StayInArea>())
            if (stay.delay_movement > 0f)
                throw new ContentException(scene.Path,
                    $"{scene.Path}: {SceneChecks.NameOf(scene, stay.SceneObject)}: StayInArea has delay_movement {stay.delay_movement}; it must hop at once (0)");
    }
}
