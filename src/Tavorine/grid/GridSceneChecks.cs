using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;

namespace Tavorine.Grid;

/// <summary>
/// Rules of the grid a scene file must keep, checked when it loads: one hero at most, room links only to scenes
/// the build list holds, portals and water links in pairs that name each other, rafts that carry a cell. Broken
/// any of these ways the scene would play wrongly without a word.
/// </summary>
public static class GridSceneChecks
{
    public const string Name = "grid";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(Scene scene)
    {
        SceneObject? hero = null;
        // a room holds thousands of objects: one stack for the walk, no iterator or array per object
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
                    case Contenido { contenido_tag: Contenido.HeroTag } when !comps[i].IsDestroyed && obj.GetComponent<Contenido>() == comps[i]:
                        if (hero != null)
                            throw new ContentException(scene.Path,
                                $"{scene.Path}: {SceneChecks.NameOf(scene, obj)} is a second hero ({SceneChecks.NameOf(scene, hero)} is the first); a scene holds one at most");
                        hero = obj;
                        break;
                    case SlotLink link when !link.IsDestroyed:
                        if (string.IsNullOrEmpty(link.scene) || SceneFlow.BuildIndexOf(link.scene) >= 0) break;
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component SlotLink, field 'scene': '{link.scene}' is not in the build list");
                    case DynamicLink portal when !portal.IsDestroyed && !(portal.other_side != null && portal.other_side.other_side == portal):
                        throw new ContentException(scene.Path, portal.other_side == null
                            ? $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component DynamicLink, field 'other_side': a portal needs its partner portal"
                            : $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component DynamicLink, field 'other_side': the partner portal does not name this one back");
                    case Tavorine.Level.Props.WaterLink water when !water.IsDestroyed:
                        if (!(water.other_link != null && water.other_link.other_link == water))
                            throw new ContentException(scene.Path, water.other_link == null
                                ? $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WaterLink, field 'other_link': a water link needs its partner link"
                                : $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WaterLink, field 'other_link': the partner link does not name this one back");
                        if (water.raft == null && water.default_raft == null)
                            throw new ContentException(scene.Path,
                                $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WaterLink, field 'raft': a water link needs the raft that waits at it");
                        break;
                    case Tavorine.Level.Props.Raft raft when !raft.IsDestroyed && raft.ArrivalCell() == null:
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component Raft: a raft needs a body (its first child) holding its cells");
                }
            }
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }
}
