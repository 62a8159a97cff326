using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Before a content is put straight onto a cell: whatever else stands there steps to the nearest free cell.</summary>
internal static class CellRoom
{
    /// <summary>Whether <paramref name="cell"/> is now free for <paramref name="arriving"/>; false when its occupant had nowhere to go.</summary>
    public static bool Make(Slot cell, Contenido arriving)
    {
        var occupant = cell.myContenido;
        if (!occupant.IsAlive() || occupant == arriving) return true;
        cell.FreeSlotAction(occupant!);
        return !cell.myContenido.IsAlive() || cell.myContenido == arriving;
    }
}
