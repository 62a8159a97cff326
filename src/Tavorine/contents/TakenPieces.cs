using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>
/// The pieces a merge has taken off the grid so far, with the cells they left, so a merge cut short before its
/// result showed up can put them back instead of leaving them hidden between cells.
/// </summary>
internal sealed class TakenPieces
{
    private readonly List<(Contenido Piece, Slot? Cell)> _taken = new();

    /// <summary>Hides the piece at once and takes it off its cell.</summary>
    public void Take(Contenido piece)
    {
        var cell = piece.mySlot;
        _taken.Add((piece, cell));
        piece.HideHard();
        if (cell.IsAlive() && cell.myContenido == piece) cell.myContenido = null;
        piece.mySlot = null;
    }

    /// <summary>Every taken piece that is still in the scene goes back onto the cell it left, when that is free.</summary>
    public void PutBack()
    {
        foreach (var (piece, cell) in _taken)
        {
            if (!piece.IsAlive() || !piece.SceneObject.ActiveSelf || piece.mySlot.IsAlive()) continue;
            var to = cell.IsAlive() && !cell.myContenido.IsAlive() ? cell : SlotUtils.GetFreeSlotAroundPos(piece.Transform.Position, null);
            if (to == null)
            {
                Log.Warning($"'{piece.SceneObject.Path}' has no free cell to go back to; it leaves play.", piece.SceneObject);
                piece.EliminarContenido();
                continue;
            }
            to.AsignarContenido(piece);
            if (!to.OnHiddenArea()) piece.ShowHard();
        }
        _taken.Clear();
    }
}
