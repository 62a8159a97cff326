using Engine.Core;
using Engine.Scenes;
using Tavorine.Level.Props;

namespace Tavorine.Level;

/// <summary>
/// Rules of level scripting a scene file must keep, checked when it loads: a link to an object of another scene
/// names an id that some scene of the build list (or a template) gives out. A mistyped id would otherwise only
/// look like a scene not loaded, and the chain would end without a word.
/// </summary>
public static class LevelSceneChecks
{
    public const string Name = "level";

    public static void Register() => SceneChecks.Register(Name, Check);

    private static readonly Type[] Kinds = { typeof(GenericEvent), typeof(ActivationEvent) };

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        foreach (var c in walk.Of(Kinds))
        {
            switch (c)
            {
                case GenericEvent e:
                    Known(scene, c.SceneObject, "GenericEvent", "other_scene_event", e.other_scene_event);
                    break;
                case ActivationEvent a:
                    Known(scene, c.SceneObject, "ActivationEvent", "from_other_scene", a.from_other_scene);
                    break;
            }
        }
    }
    private static void Known(Scene scene, SceneObject obj, string component, string field, CrossSceneRef? link)
    {
        if (link is not { IsSet: true } || PersistentIdIndex.IsKnown(link.Id)) return;
        throw new ContentException(scene.Path,
            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {component}, field '{field}': no scene of the build list has an object with the id '{link.Id}'");
    }
}
