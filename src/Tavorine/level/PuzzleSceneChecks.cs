using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;

namespace Tavorine.Level;

/// <summary>
/// Rules of the puzzle pieces a scene file must keep, checked when it loads: a one-way arrow lies on a cell of
/// the scene, a revolving door's fins lie half a unit from its pivot along their own up axis, and a handle has a
/// cell on each of its four sides. Broken, each would play wrongly (close nothing, sweep the wrong cells, carry a
/// tile onto no cell) without a word.
/// </summary>
public static class PuzzleSceneChecks
{
    public const string Name = "puzzles";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(Scene scene)
    {
        List<Vector3>? cells = null;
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
                    case OneDirectionInit arrow when !arrow.IsDestroyed && !OnCell(cells ??= Cells(scene), obj.Transform.Position):
                        throw new ContentException(scene.Path,
                            $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component OneDirectionInit: the arrow lies on no cell (at {Round(obj.Transform.Position)})");
                    case Revolving door when !door.IsDestroyed:
                        foreach (var fin in obj.Transform.Children)
                        {
                            if (!fin.SceneObject.ActiveSelf) continue;
                            var off = fin.Position - obj.Transform.Position;
                            if ((off - fin.Up * Revolving.FinReach).LengthSquared() > 1e-4f)
                                throw new ContentException(scene.Path,
                                    $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component Revolving: fin '{fin.Name}' lies {Round(off)} from the pivot; a fin's middle lies half a unit from it along the fin's up axis");
                        }
                        break;
                    case RotatorHandle handle when !handle.IsDestroyed:
                        foreach (var side in Sides)
                        {
                            var at = obj.Transform.Position + side;
                            if (!OnCell(cells ??= Cells(scene), at))
                                throw new ContentException(scene.Path,
                                    $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component RotatorHandle: a handle needs a cell on each of its four sides; there is none at {Round(at)}");
                        }
                        break;
                }
            }
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    private static readonly Vector3[] Sides = { MathX.Up, MathX.Down, MathX.Right, MathX.Left };

    /// <summary>Whether a cell of the list lies at <paramref name="p"/> as the grid's cell look-up would find it.</summary>
    internal static bool OnCell(List<Vector3> cells, Vector3 p)
    {
        foreach (var c in cells)
            if (MathF.Abs(c.X - p.X) < 0.5f && MathF.Abs(c.Y - p.Y) < 0.5f && MathF.Abs(c.Z - p.Z) <= SlotUtils.step) return true;
        return false;
    }

    internal static List<Vector3> Cells(Scene scene)
    {
        var list = new List<Vector3>();
        foreach (var root in scene.GetRootObjects())
            foreach (var slot in root.GetComponentsInChildren<Slot>(includeInactive: true))
                list.Add(slot.Transform.Position);
        return list;
    }

    private static string Round(Vector3 p) => $"{MathF.Round(p.X, 2)}, {MathF.Round(p.Y, 2)}";
}
