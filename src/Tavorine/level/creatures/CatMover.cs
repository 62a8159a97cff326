/*
 * Sorts the allowed cells within max_range into safe, empty and occupied ones and returns the best
 * group that has any. The current position is left out.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>A cat that hops to free cells away from the contents it does not like, to any free cell when it must.</summary>
public sealed class CatMover : Mover
{
    public List<string> checkIds = new();
    public float max_range = 2.5f;

    private static readonly Vector3[] Sides = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    public override List<Vector3> GetPossibleMovements(Vector3 refPosition)
    {
        var safe = new List<Vector3>();
        var empty = new List<Vector3>();
        var occupied = new List<Vector3>();
        foreach (var s in CellsAround(refPosition, max_range))
        {
            if (s == null)
            {
                Log.Warning("Me falta hacer algo aca!", this);
                continue;
            }
            if (!constraint_movement_positions.Contains(s) || SamePosition(s.Transform.Position, refPosition)) continue;
            if (s.myContenido.IsAlive())
            {
                occupied.Add(s.Transform.Position);
                continue;
            }
            empty.Add(s.Transform.Position);
            // With can_move off, dislikes are ignored and every empty cell counts as safe.
            if (!can_move || !NextToDisliked(s)) safe.Add(s.Transform.Position);
        }
        // Of two empty cells with one beside a disliked content, just the other is returned; if
        // both are beside one, both are. Occupied positions come back when no cell is empty, so
        // callers cannot take a result as free.
        return safe.Count > 0 ? safe : empty.Count > 0 ? empty : occupied;
    }

    private bool NextToDisliked(Slot s)
    {
        foreach (var d in Sides)
        {
            var n = s.GetSlot(d);
            if (n != null && n.myContenido.IsAlive() && checkIds.Contains(n.myContenido.contenido_tag)) return true;
        }
        return false;
    }
}
