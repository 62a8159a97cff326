/*
 * Flags the cell under its content as immovable on the first frame and remembers it, so that
 * switching off clears that same cell. While enabled, it raises OnTryMove at a movement start that
 * includes the content's current cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>Viz's cell takes no pushed contents; the level hears when its line moves.</summary>
public sealed class VizRevert : Component
{
    public Contenido? myContenido;
    public EventList OnTryMove = new();

    private SlotLine.Movement? _onStart;
    private Slot? _marked;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    /// <summary>
    /// The delegate is built once and kept, so OnDisable removes the very one added here.
    /// </summary>
    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MoveStart;

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _onStart;
        // the cell is owned only while the component is on
        if (_marked.IsAlive()) _marked.act_like_immovable = false;
        _marked = null;
    }

    protected override void OnFirstFrame()
    {
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (!cell.IsAlive()) return;
        cell.act_like_immovable = true;
        _marked = cell;
    }

    private void MoveStart(Vector3 dir)
    {
        // Looked up afresh, not read from _marked; the direction plays no part.
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (cell.IsAlive() && cell.on_movement_list) OnTryMove.Invoke();
    }
}
