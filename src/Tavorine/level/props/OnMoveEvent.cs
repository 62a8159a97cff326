/*
 * Two grid events can drive the list, and on_move_this picks between them: the end pass of a move,
 * or the start of a move that includes the cell of myContenido. Both handlers check the flag again
 * when called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Runs its list after every move, or (with <see cref="on_move_this"/>) when its own content's line moves.</summary>
public sealed class OnMoveEvent : Component
{
    public bool on_move_this;
    public EventList OnMove = new();
    public Contenido? myContenido;

    private SlotLine.Movement? _onStart;
    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;
        // The start event is joined only if the flag is already set here; setting it later takes
        // effect at the next enable.
        if (on_move_this) SlotLine.OnMovementStart += _onStart ??= MovementStart;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        if (_onStart != null) SlotLine.OnMovementStart -= _onStart;
    }

    private void EndPass()
    {
        if (!on_move_this) OnMove?.Invoke();
    }

    private void MovementStart(Vector3 direction)
    {
        if (!on_move_this) return;
        if (!myContenido.IsAlive()) myContenido = GetComponent<Contenido>();
        // The content's current cell is read at each start, so the test follows it around the
        // grid.
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive() && myContenido.mySlot.on_movement_list) OnMove?.Invoke();
    }
}
