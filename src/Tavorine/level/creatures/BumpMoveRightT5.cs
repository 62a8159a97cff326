using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>Bumped by an upward move, it pushes the content below it one cell to the right.</summary>
public sealed class BumpMoveRightT5 : Component
{
    public Contenido? myContenido;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    public void OnBump()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !MathX.SameDirection(line.last_input_direction, MathX.Up)) return;
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (!cell.IsAlive()) return;
        var below = cell.GetSlotLoop(MathX.Down)?.myContenido;
        if (below.IsAlive() && below != line.mainObj) below!.MoveRight();
    }
}
