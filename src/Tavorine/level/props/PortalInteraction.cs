using Engine.Core;
using Tavorine.Grid;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Props;

/// <summary>
/// An interactable that swaps what stands on its cell with what stands on its partner's cell, then runs the level
/// event on its parent. Either side may be empty.
/// </summary>
public sealed class PortalInteraction : SimpleInteraction
{
    public Slot? mySlot;
    public PortalInteraction? other_side;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
    }

    public void Interaction()
    {
        if (!other_side.IsAlive()) return;
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        if (!other_side!.mySlot.IsAlive()) other_side.mySlot = SlotUtils.GetSlot(other_side.Transform.Position);
        var there = other_side.mySlot;
        if (!there.IsAlive() || !mySlot.IsAlive()) return;
        var a = mySlot!.myContenido.IsAlive() ? mySlot.myContenido : null;
        var b = there!.myContenido.IsAlive() ? there.myContenido : null;
        mySlot.myContenido = null;
        there.myContenido = null;
        if (b != null) mySlot.AsignarContenido(b);
        if (a != null) there.AsignarContenido(a);
        var manager = InteractionManager.instance;
        if (manager.IsAlive()) manager!.Check();
        var parent = Transform.Parent;
        var ev = parent != null ? parent.SceneObject.GetComponent<GenericEvent>() : null;
        if (ev != null) ev.Execute();
    }
}
