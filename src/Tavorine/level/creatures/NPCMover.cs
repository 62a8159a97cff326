using System.Numerics;

namespace Tavorine.Level.Creatures;

/// <summary>A villager that hops among the free cells it may use around it.</summary>
public class NPCMover : Mover
{
    public override List<Vector3> GetPossibleMovements(Vector3 refPosition) => new();

    protected override void StartHop(bool wait_movement) => execute_movement = false;
}
