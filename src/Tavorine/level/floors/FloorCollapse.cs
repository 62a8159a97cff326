using Engine.Core;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Floors;

/// <summary>How a collapsing floor takes one cell: its content is moved off first, then the tile stops drawing.</summary>
public static class FloorCollapse
{
    public static void Collapse(Slot? cell, SceneObject? dust)
    {
        if (!cell.IsAlive()) return;
        cell!.FreeSlotCheck();
        cell.ForceHidden(true);
        if (dust == null) return;
        var area = cell.GetArea();
        SceneObject.Instantiate(dust, cell.Transform.Position, 0f, area.IsAlive() ? area!.scenery : null);
    }
}
