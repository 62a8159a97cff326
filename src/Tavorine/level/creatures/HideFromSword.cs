using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>A creature that hides while a sword is next to it: it looks hidden and its cell lets contents through.</summary>
public sealed class HideFromSword : Component
{
    public Contenido? myContenido;
    public Slot? mySlot;
    public bool keep_hidden;

    private static readonly Vector3[] Sides = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };
    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    public void EndPass()
    {
        var c = myContenido;
        if (!c.IsAlive()) return;
        if (mySlot == null)
        {
            mySlot = SlotUtils.GetSlotAnyZ(Transform.Position);
            keep_hidden = false;
        }
        if (mySlot == null) return;
        // another content has come through onto the cell: the creature waits for it to leave
        if (mySlot.myContenido.IsAlive() && mySlot.myContenido != c) return;
        var p = Transform.Position;
        foreach (var d in Sides)
        {
            if (!SwordShy.HoldsSword(SlotUtils.GetSlot(p + d))) continue;
            c.HiddenSlot();
            if (mySlot.myContenido == c) mySlot.myContenido = null;
            keep_hidden = true;
            return;
        }
        c.RevertHiddenSlot();
        mySlot.myContenido = c;
        keep_hidden = false;
    }
}
