using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Sends contents back to their start cells: those standing on the cells its children mark, or a list.</summary>
public sealed class ResetChilds : Component
{
    public Contenido?[] contenido_list = Array.Empty<Contenido?>();

    public void Execute()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var cell = SlotUtils.GetSlot(Transform.GetChild(i).Position);
            var c = cell.IsAlive() ? cell!.myContenido : null;
            if (c.IsAlive()) c!.Reset();
        }
    }

    public void ExecuteForList()
    {
        foreach (var c in contenido_list)
            if (c.IsAlive()) c!.Reset();
    }
}
