using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Sends every movable content inside its box (its position and scale) back to its start cell.</summary>
public sealed class ResetAllSlotsInBounds : Component
{
    public void Execute()
    {
        var p = Transform.Position;
        var s = Transform.LocalScale;
        var hits = PhysicsQuery.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y), 0f, SlotUtils.ContenidoMask);
        foreach (var hit in hits)
        {
            var c = hit.SceneObject.GetComponent<Contenido>();
            if (c.IsAlive() && c.puede_moverse == Contenido.PuedeMoverse.si) c.Reset();
        }
    }
}
