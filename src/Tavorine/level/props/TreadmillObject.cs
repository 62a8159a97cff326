using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Something a conveyor carries: it glides one cell the conveyor's way when that cell is free.</summary>
public sealed class TreadmillObject : Component
{
    public Contenido? myContenido;

    public void Move(Vector3 dir)
    {
        if (!myContenido.IsAlive()) myContenido = GetComponent<Contenido>();
        if (!myContenido.IsAlive()) return;
        var next = SlotUtils.GetSlot(Transform.Position + dir);
        if (next == null || next.myContenido.IsAlive()) return;
        myContenido!.MoverContinuo(next.Transform.Position, SlotLine.Duration, true, true);
    }
}
