/*
 * Refuses a scene that breaks a grid rule by throwing a ContentException that names the scene and
 * the object. Register hands Check to SceneChecks under Name; Check then takes the components of
 * Kinds that pass Heroes and tests them one by one in a switch. Only the hero found so far is
 * carried from one component to the next. The first broken rule ends the check, so a scene that
 * breaks two reports one at a time.
 */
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

    /// <summary>
    /// The types Check asks the walk for; a new rule needs its type here as well as a case in the
    /// switch.
    /// </summary>
    private static readonly Type[] Kinds =
        { typeof(Contenido), typeof(SlotLink), typeof(DynamicLink), typeof(Tavorine.Level.Props.WaterLink), typeof(Tavorine.Level.Props.Raft) };

    // of a room's contents only the heroes matter here
    private static readonly Func<Component, bool> Heroes = c => c is not Contenido content || content.contenido_tag == Contenido.HeroTag;

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        SceneObject? hero = null;
        var found = walk.Of(Kinds, Heroes);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            var obj = c.SceneObject;
            switch (c)
            {
                // Counts a hero object once: if it carries several Contenido components, only the
                // one GetComponent returns matches, so the object is not taken for its own second
                // hero.
                case Contenido { contenido_tag: Contenido.HeroTag } when obj.GetComponent<Contenido>() == c:
                    if (hero != null)
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)} is a second hero ({SceneChecks.NameOf(scene, hero)} is the first); a scene holds one at most");
                    hero = obj;
                    break;
                case SlotLink link:
                    // An empty name passes; any other must have a build index of zero or more.
                    if (string.IsNullOrEmpty(link.scene) || SceneFlow.BuildIndexOf(link.scene) >= 0) break;
                    throw new ContentException(scene.Path,
                        $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component SlotLink, field 'scene': '{link.scene}' is not in the build list");
                // The guard matches only a broken pair. If A names B and B names nothing, A fails
                // because B does not answer and B because it has no partner; whichever the walk
                // lists first gives the message.
                case DynamicLink portal when !(portal.other_side != null && portal.other_side.other_side == portal):
                    throw new ContentException(scene.Path, portal.other_side == null
                        ? $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component DynamicLink, field 'other_side': a portal needs its partner portal"
                        : $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component DynamicLink, field 'other_side': the partner portal does not name this one back");
                case Tavorine.Level.Props.WaterLink water:
                    if (!(water.other_link != null && water.other_link.other_link == water))
                        throw new ContentException(scene.Path, water.other_link == null
                            ? $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WaterLink, field 'other_link': a water link needs its partner link"
                            : $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WaterLink, field 'other_link': the partner link does not name this one back");
                    // Either field is enough; the link fails only when both are null.
                    if (water.raft == null && water.default_raft == null)
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WaterLink, field 'raft': a water link needs the raft that waits at it");
                    break;
                case Tavorine.Level.Props.Raft raft when raft.ArrivalCell() == null:
                    throw new ContentException(scene.Path,
                        $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component Raft: a raft needs a body (its first child) holding its cells");
            }
        }
    }
}
