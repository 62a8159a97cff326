using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Sends a content to the first free cell of a list (bound in level events).</summary>
public sealed class MoveOptions : Component
{
    public Contenido? contenido;
    public Slot?[] slots = Array.Empty<Slot?>();

    public void Move()
    {
        if (!contenido.IsAlive()) return;
        foreach (var cell in slots)
        {
            if (!cell.IsAlive() || cell.myContenido.IsAlive()) continue;
            contenido.MoverContinuo(cell.Transform.Position, SlotLine.Duration, true, true);
            return;
        }
    }
}
