using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>Turns its object's up side toward a content or a cell of the active area.</summary>
public sealed class PointTowards : Component
{
    public Contenido? contenido_to_look;
    public Slot? slot_to_look;

    protected override void OnFrame()
    {
        Slot? cell;
        Engine.Core.Transform target;
        if (contenido_to_look.IsAlive())
        {
            // between cells the content has no place to point at: keep the last direction
            cell = contenido_to_look.mySlot;
            if (!cell.IsAlive()) return;
            target = contenido_to_look.Transform;
        }
        else if (slot_to_look.IsAlive())
        {
            cell = slot_to_look;
            target = slot_to_look.Transform;
        }
        else return;
        if (cell.myArea != Area.active_area) return;
        var d = target.Position - Transform.Position;
        if (d.X * d.X + d.Y * d.Y < 1e-10f) return;
        Transform.Rotation = MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI;
    }
}
