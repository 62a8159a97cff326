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

    public static void Check(Scene scene)
    {
        var stack = new Stack<SceneObject>();
        var roots = scene.GetRootObjects();
        for (int r = roots.Count - 1; r >= 0; r--) stack.Push(roots[r]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case GenericEvent e when !e.IsDestroyed:
                        Known(scene, obj, "GenericEvent", "other_scene_event", e.other_scene_event);
                        break;
                    case ActivationEvent a when !a.IsDestroyed:
                        Known(scene, obj, "ActivationEvent", "from_other_scene", a.from_other_scene);
                        break;
                }
            }
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    private static void Known(Scene scene, SceneObject obj, string component, string field, CrossSceneRef? link)
    {
        if (link is not { IsSet: true } || PersistentIdIndex.IsKnown(link.Id)) return;
        throw new ContentException(scene.Path,
            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {component}, field '{field}': no scene of the build list has an object with the id '{link.Id}'");
    }
}
