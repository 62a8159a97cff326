using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A floor that gives way under the hero: when a move ends with her on its cell, the cell opens (after the move)
/// and she is rewound. Mark the cell to hide on undo and it stays open once she is back.
/// </summary>
public sealed class CrumblingFloor : Component
{
    public Slot? mySlot;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += Check;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= Check;

    private void Check()
    {
        mySlot ??= GetComponent<Slot>();
        var line = SlotLine.instance;
        if (!mySlot.IsAlive() || mySlot!.completely_hidden || !line.IsAlive() || !line!.mainObj.IsAlive()) return;
        if (mySlot.myContenido == line.mainObj) mySlot.ForceHidden();
    }
}
