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

    private static readonly Type[] Kinds = { typeof(OneDirectionInit), typeof(Revolving), typeof(RotatorHandle) };

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        List<Vector3>? cells = null;
        foreach (var c in walk.Of(Kinds))
        {
            var obj = c.SceneObject;
            switch (c)
            {
                case OneDirectionInit when !OnCell(cells ??= Cells(walk), obj.Transform.Position):
                    throw new ContentException(scene.Path,
                        $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component OneDirectionInit: the arrow lies on no cell (at {Round(obj.Transform.Position)})");
                case Revolving:
                    foreach (var fin in obj.Transform.Children)
                    {
                        if (!fin.SceneObject.ActiveSelf) continue;
                        var off = fin.Position - obj.Transform.Position;
                        if ((off - fin.Up * Revolving.FinReach).LengthSquared() > 1e-4f)
                            throw new ContentException(scene.Path,
                                $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component Revolving: fin '{fin.Name}' lies {Round(off)} from the pivot; a fin's middle lies half a unit from it along the fin's up axis");
                    }
                    break;
                case RotatorHandle:
                    foreach (var side in Sides)
                    {
                        var at = obj.Transform.Position + side;
                        if (!OnCell(cells ??= Cells(walk), at))
                            throw new ContentException(scene.Path,
                                $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component RotatorHandle: a handle needs a cell on each of its four sides; there is none at {Round(at)}");
                    }
                    break;
            }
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

    private static List<Vector3> Cells(SceneWalk walk)
    {
        var slots = walk.Of<Slot>();
        var list = new List<Vector3>(slots.Count);
        foreach (var slot in slots) list.Add(slot.Transform.Position);
        return list;
    }

    private static string Round(Vector3 p) => $"{MathF.Round(p.X, 2)}, {MathF.Round(p.Y, 2)}";
}
