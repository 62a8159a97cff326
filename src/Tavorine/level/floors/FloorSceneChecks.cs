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

    private static readonly Type[] Kinds = { typeof(UnhideUpwards), typeof(StaticKickControl), typeof(RayTrigger) };

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        List<UnhideUpwards>? bridges = null;
        foreach (var c in walk.Of(Kinds))
        {
            var obj = c.SceneObject;
            string? problem = c switch
            {
                UnhideUpwards b => Bridge(bridges ??= new(), b),
                StaticKickControl => StaticKickControl.LayoutProblem(obj),
                RayTrigger => RayTrigger.LayoutProblem(obj),
                _ => null,
            };
            if (problem != null)
                throw new ContentException(scene.Path, $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component {c.GetType().Name}: {problem}");
        }
        if (bridges == null) return;
        // the lattice only where a bridge needs it: a big room without bridges makes no index of its cells
        var cells = new Dictionary<(int X, int Y), List<Slot>>();
        foreach (var s in walk.Of<Slot>()) Index(cells, s);
        foreach (var b in bridges) Bake(b, cells);
    }

    private static void Index(Dictionary<(int, int), List<Slot>> cells, Slot s)
    {
        var p = s.Transform.Position;
        var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Slot>(1);
        list.Add(s);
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
