using System.Numerics;
using Engine.Core;

namespace Tavorine.Level.Creatures;

/// <summary>A villager that hops among the free cells it may use around it, onto a taken one only when none is free.</summary>
public class NPCMover : Mover
{
    public const float SearchSide = 2.5f;

    public override List<Vector3> GetPossibleMovements(Vector3 refPosition)
    {
        var empty = new List<Vector3>();
        var occupied = new List<Vector3>();
        foreach (var s in CellsAround(refPosition, SearchSide))
        {
            if (s == null)
            {
                Log.Warning("Me falta hacer algo aca!", this);
                continue;
            }
            if (!constraint_movement_positions.Contains(s) || SamePosition(s.Transform.Position, refPosition)) continue;
            (s.myContenido.IsAlive() ? occupied : empty).Add(s.Transform.Position);
        }
        var result = empty.Count > 0 ? empty : occupied;
        Log.Info(result.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
        return result;
    }
}
