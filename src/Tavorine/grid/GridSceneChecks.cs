using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;

namespace Tavorine.Grid;

/// <summary>
/// Rules of the grid a scene file must keep, checked when it loads: one hero at most, and room links only to
/// scenes the build list holds. Broken either way the scene would play wrongly without a word.
/// </summary>
public static class GridSceneChecks
{
    public const string Name = "grid";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(Scene scene)
    {
        SceneObject? hero = null;
        foreach (var root in scene.GetRootObjects())
            foreach (var obj in Walk(root))
            {
                if (obj.GetComponent<Contenido>() is { contenido_tag: Contenido.HeroTag })
                {
                    if (hero != null)
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)} is a second hero ({SceneChecks.NameOf(scene, hero)} is the first); a scene holds one at most");
                    hero = obj;
                }
                foreach (var link in obj.GetComponents<SlotLink>())
                {
                    if (string.IsNullOrEmpty(link.scene) || SceneFlow.BuildIndexOf(link.scene) >= 0) continue;
                    throw new ContentException(scene.Path,
                        $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component SlotLink, field 'scene': '{link.scene}' is not in the build list");
                }
            }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Walk(child.SceneObject)) yield return o;
    }
}
