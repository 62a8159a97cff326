/*
 * Hooks the grid's static movement-start event while enabled and invokes OnMovement when the cell
 * under its content is on the line about to move.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Runs its list at the start of every move that carries its content.</summary>
public sealed class OnContenidoMove : Component
{
    public Contenido? myContenido;
    public EventList OnMovement = new();

    protected override void OnFirstFrame() => myContenido = GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnMovementStart += MoveStarted;

    protected override void OnDisable() => SlotLine.OnMovementStart -= MoveStarted;

    private void MoveStarted(Vector3 dir)
    {
        // The event is static, so moves elsewhere arrive here too and have to be filtered out.
        if (!myContenido.IsAlive() || !SceneObject.ActiveInHierarchy) return;
        var cell = myContenido.mySlot;
        if (cell.IsAlive() && cell.on_movement_list) OnMovement.Invoke();
    }
}
