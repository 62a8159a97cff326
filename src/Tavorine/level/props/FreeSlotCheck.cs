/*
 * Compares a cell before and after a line move: MovementStart stores the cell myContenido stands
 * on, and EndPass acts only if no live content is on it afterwards. It then places
 * place_contenido_on_free_spot there, if one is set, before OnFree fires, so listeners run after
 * the placing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Reacts when the cell a content stood on at a move's start is left empty by it; may fill it.</summary>
public sealed class FreeSlotCheck : Component
{
    public Contenido? myContenido;
    private Slot? slot_to_check;
    public EventList OnFree = new();
    public Contenido? place_contenido_on_free_spot;

    private SlotLine.Movement? _onStart;
    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable()
    {
        SlotLine.OnMovementStart += _onStart ??= MovementStart;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _onStart;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    /// <summary>
    /// Storing null when the content is gone stops EndPass from testing a cell kept from an earlier
    /// move.
    /// </summary>
    private void MovementStart(Vector3 direction) => slot_to_check = myContenido.IsAlive() ? myContenido.mySlot : null;

    private void EndPass()
    {
        if (!slot_to_check.IsAlive() || slot_to_check.myContenido.IsAlive()) return;
        if (place_contenido_on_free_spot.IsAlive()) place_contenido_on_free_spot.PlaceHere(slot_to_check);
        OnFree?.Invoke();
    }
}
