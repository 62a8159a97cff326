using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Followers;

/// <summary>
/// Rules of followers a scene file must keep, checked when it loads: the party is saved as its followers' object
/// names, so a follower's name is unique in its scene and holds no "&amp;" or ";"; a resting place has its three
/// children on cells; a chain's parts stand one cell apart in order; a train's links do not run in a ring. Broken,
/// the party would come back wrong from a save, or the chain would tear at its first move.
/// </summary>
public static class FollowerSceneChecks
{
    public const string Name = "followers";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        var places = walk.Of<FollowerTrigger>();
        if (places.Count > 0)
        {
            // the lattice and who stands on it, only for a scene with resting places
            var cells = new HashSet<(int, int)>();
            foreach (var s in walk.Of<Slot>()) cells.Add(Key(s.Transform.Position));
            var contents = new Dictionary<(int, int), Contenido>();
            foreach (var c in walk.Of<Contenido>())
                if (c.SceneObject.GetComponent<Contenido>() == c) contents.TryAdd(Key(c.Transform.Position), c);
            foreach (var place in places)
            {
                var t = place.Transform;
                if (t.ChildCount < 3)
                    throw Error(scene, place.SceneObject, "FollowerTrigger",
                        $"a resting place needs three children: its passage's two cells (children 0 and 1) and the rest cell (child 2); it has {t.ChildCount}");
                for (int k = 0; k < 3; k++)
                    if (!cells.Contains(Key(t.GetChild(k).Position)))
                        throw Error(scene, place.SceneObject, "FollowerTrigger", $"its child {k} ('{t.GetChild(k).SceneObject.Name}') stands on no cell");
                if (contents.TryGetValue(Key(t.GetChild(2).Position), out var resting)) Follower(walk, resting, place.SceneObject, "FollowerTrigger");
            }
        }
        foreach (var party in walk.Of<FollowerArea>())
            foreach (var f in party.all_followers)
                if (f != null) Follower(walk, f, party.SceneObject, "FollowerArea");
        foreach (var chain in walk.Of<WormMovementSimple>())
        {
            Contenido? front = chain.myContenido ?? chain.GetComponent<Contenido>();
            for (int k = 0; k < chain.ordered_parts.Count; k++)
            {
                var part = chain.ordered_parts[k];
                if (part == null || front == null) break;
                var d = Key(part.Transform.Position);
                var e = Key(front.Transform.Position);
                if (Math.Abs(d.Item1 - e.Item1) + Math.Abs(d.Item2 - e.Item2) != 1)
                    throw Error(scene, chain.SceneObject, "WormMovementSimple",
                        $"part {k} ('{part.SceneObject.Name}') does not stand next to {(k == 0 ? "the head" : $"part {k - 1}")} ('{front.SceneObject.Name}'); a chain's parts stand one cell apart in order");
                front = part;
            }
        }
        var links = walk.Of<FollowOther2>();
        foreach (var link in links)
        {
            int steps = 0;
            for (var l = link.followed_by; l != null; l = l.followed_by)
                if (l == link || ++steps > links.Count)
                    throw Error(scene, link.SceneObject, "FollowOther2", "field 'followed_by': the train's links run round in a ring");
        }
    }

    private static void Follower(SceneWalk walk, Contenido f, SceneObject owner, string component)
    {
        var scene = walk.Scene;
        var name = f.SceneObject.Name;
        if (name.Contains('&') || name.Contains(';'))
            throw Error(scene, owner, component, $"the follower '{name}' has \"&\" or \";\" in its name, which the party's saved list uses between names");
        int n = walk.NameCount(name);
        if (n > 1)
            throw Error(scene, owner, component, $"the follower '{name}' shares its name with {n - 1} other object(s) of the scene; the party's save finds followers by name");
    }
    private static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    private static ContentException Error(Scene scene, SceneObject obj, string component, string what) =>
        new(scene.Path, $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {component}: {what}");
}
