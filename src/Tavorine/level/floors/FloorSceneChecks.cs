using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;

namespace Tavorine.Level.Floors;

/// <summary>
/// Checks and bakes a scene's floor props as it loads: the child layouts the bridges, static groups and sentries
/// index are checked (a wrong one is an error naming the scene and the object), and each fold-out bridge learns
/// its cells from the scene's own lattice, as the level tools leave it.
/// </summary>
public static class FloorSceneChecks
{
    public const string Name = "floors";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(Scene scene)
    {
        var cells = new Dictionary<(int X, int Y), List<Slot>>();
        var bridges = new List<UnhideUpwards>();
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
                    Slot s => Index(cells, s),
                    UnhideUpwards b => Bridge(bridges, b),
                    StaticKickControl => StaticKickControl.LayoutProblem(obj),
                    RayTrigger => RayTrigger.LayoutProblem(obj),
                    _ => null,
                };
                if (problem != null)
                    throw new ContentException(scene.Path, $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {comps[i].GetType().Name}: {problem}");
            }
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
        foreach (var b in bridges) Bake(b, cells);
    }

    private static string? Index(Dictionary<(int, int), List<Slot>> cells, Slot s)
    {
        var p = s.Transform.Position;
        var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Slot>(1);
        list.Add(s);
        return null;
    }

    private static string? Bridge(List<UnhideUpwards> bridges, UnhideUpwards b)
    {
        bridges.Add(b);
        return UnhideUpwards.LayoutProblem(b.SceneObject);
    }

    /// <summary>The bridge's cell, the covered one and the one beyond it (the far end of the line when none is).</summary>
    private static void Bake(UnhideUpwards b, Dictionary<(int, int), List<Slot>> cells)
    {
        var p = b.Transform.Position;
        var up = Vector3.Normalize(MathX.Round(b.Transform.Up));
        b.mySlot = At(cells, p);
        b.nextSlot = At(cells, p + up);
        if (b.nextSlot != null)
        {
            var q = b.nextSlot.Transform.Position;
            var beyond = At(cells, q + up);
            if (beyond == null)
            {
                // the wrap: walk back down the line to its far end
                beyond = b.nextSlot;
                for (int guard = 0; guard < 4096; guard++)
                {
                    var next = At(cells, beyond.Transform.Position - up);
                    if (next == null) break;
                    beyond = next;
                }
            }
            b.previousSlot = beyond;
        }
        b.RefreshLook();
    }

    private static Slot? At(Dictionary<(int, int), List<Slot>> cells, Vector3 p)
    {
        if (!cells.TryGetValue(((int)MathF.Round(p.X), (int)MathF.Round(p.Y)), out var list)) return null;
        foreach (var s in list)
            if (MathF.Abs(s.Transform.Position.Z - p.Z) <= SlotUtils.step) return s;
        return null;
    }
}
