/*
 * Registers a scene check that stops at the first fault. Check walks the components of the four
 * kinds and hands each to the helper for its type; every helper reports through Fail, which throws
 * a ContentException naming the scene, object and component. Follow birds are gathered during the
 * walk and checked after it.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;

namespace Tavorine.Level.Creatures;

/// <summary>
/// What a scene's birds need, checked when it loads: a scenery bird its body sprite (and on patrol its room and
/// two points), an errand its bird, thing and target, a follow bird its content and a path whose every waypoint
/// holder holds its waypoint. The follow bird's save finds its path by name, so the name must be unique in the
/// scene and free of the save's separators.
/// </summary>
public static class BirdSceneChecks
{
    public const string Name = "birds";

    public static void Register() => SceneChecks.Register(Name, Check);

    private static readonly Type[] Kinds = { typeof(SceneryBird), typeof(BirdTakesThing), typeof(FollowBird), typeof(BirdSaveProperties) };

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        // Stays null in a scene without follow birds. Because these wait for the end of the walk,
        // a fault in a scenery bird or an errand is reported ahead of theirs.
        List<(SceneObject Obj, FollowBird Bird)>? followers = null;
        foreach (var c in walk.Of(Kinds))
        {
            var obj = c.SceneObject;
            switch (c)
            {
                case SceneryBird b: Scenery(scene, obj, b); break;
                case BirdTakesThing t: Errand(scene, obj, t); break;
                case FollowBird f: (followers ??= new()).Add((obj, f)); break;
                // A BirdSaveProperties with a FollowBird beside it matches no case and passes.
                case BirdSaveProperties when obj.GetComponent<FollowBird>() == null:
                    Fail(scene, obj, "BirdSaveProperties", "has no FollowBird on its object to save");
                    break;
            }
        }
        if (followers != null)
            foreach (var (obj, f) in followers) Follow(walk, obj, f);
    }
    private static void Scenery(Scene scene, SceneObject obj, SceneryBird b)
    {
        var body = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).SceneObject : null;
        // A sprite assigned to the bird field is enough; child 0 matters when that field is empty.
        if (b.bird == null && body?.GetComponent<SpriteRenderer>() == null)
            Fail(scene, obj, "SceneryBird", "needs its body sprite on child 0");
        if (!b.constant_patrol) return;
        if (b.myArea == null) Fail(scene, obj, "SceneryBird", "patrols but names no room (myArea)");
        if (b.parent_positions == null || b.parent_positions.ChildCount < 2)
            Fail(scene, obj, "SceneryBird", "patrols but its parent_positions has not the two points (children 0 and 1)");
    }

    private static void Errand(Scene scene, SceneObject obj, BirdTakesThing t)
    {
        // The bird may be left unassigned if it sits on the same object, where
        // BirdTakesThing.OnCreate picks it up.
        if (t.bird == null && obj.GetComponent<SceneryBird>() == null) Fail(scene, obj, "BirdTakesThing", "has no SceneryBird to fly it");
        if (t.thing == null) Fail(scene, obj, "BirdTakesThing", "names no thing to carry");
        if (t.target == null) Fail(scene, obj, "BirdTakesThing", "names no target to carry it to");
    }

    private static void Follow(SceneWalk walk, SceneObject obj, FollowBird f)
    {
        var scene = walk.Scene;
        if (obj.GetComponent<Contenido>() == null) Fail(scene, obj, "FollowBird", "is not on a grid content");
        var path = f.path_parent;
        if (path == null)
        {
            Fail(scene, obj, "FollowBird", "has no path (path_parent)");
            return;
        }
        string name = path.SceneObject.Name;
        // BirdSaveProperties splits its piece at '&' and wants exactly two parts: a path named
        // "Old&Path" would save as "2&Old&Path", three parts, and be refused on loading.
        if (name.Contains('&') || name.Contains(';') || name.Trim().Length == 0 || name == "none")
            Fail(scene, obj, "FollowBird", $"its path's name '{name}' cannot be saved (no '&', no ';', not empty or \"none\")");
        // The count includes the path itself, so 1 is the normal result.
        if (walk.NameCount(name) > 1)
            Fail(scene, obj, "FollowBird", $"its path '{name}' shares its name with another object of the scene; its save finds the path by name");
        // A path has stretches as children, and each stretch has holders whose child 0 is the
        // waypoint. A path without stretches, or a stretch without holders, passes.
        foreach (var stretch in path.Children)
            foreach (var holder in stretch.Children)
                if (holder.ChildCount == 0)
                    Fail(scene, obj, "FollowBird", $"'{holder.SceneObject.Path}' of its path holds no waypoint (its child 0)");
    }

    private static void Fail(Scene scene, SceneObject obj, string component, string why) =>
        throw new ContentException(scene.Path, $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {component}: {why}");
}
