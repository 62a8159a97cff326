using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// The shapes the line puzzles, fishing spots and harpoons rely on, checked when a scene loads: each names the
/// child objects it works through, and a scene without them would fail only once the hero reached them.
/// </summary>
public static class LineSceneChecks
{
    public const string Name = "lines";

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
                if (comps[i].IsDestroyed) continue;
                string? problem = comps[i] switch
                {
                    LineRoot when obj.Transform.ChildCount == 0 => "a line root needs its points (child objects on cells)",
                    ReturnLine when obj.Transform.ChildCount == 0 || obj.Transform.GetChild(0).ChildCount == 0 =>
                        "a chain needs its first point (child 0 holding point objects on cells)",
                    Fish when obj.Transform.ChildCount < 2 || obj.Transform.GetChild(1).ChildCount == 0 =>
                        "a fishing spot needs its reel (child 1) holding the first rope segment (its child 0)",
                    Harpoon when obj.Transform.ChildCount == 0 => "a harpoon needs its hook (child 0)",
                    _ => null,
                };
                if (problem != null)
                    throw new ContentException(scene.Path, $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {comps[i].GetType().Name}: {problem}");
            }
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }
}
