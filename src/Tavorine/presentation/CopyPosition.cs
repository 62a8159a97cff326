using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>Follows a target on chosen axes; without one, it rides the sliding tile of the cell it stands on.</summary>
public sealed class CopyPosition : Component
{
    public Transform? target;
    public bool x;
    public bool y;
    public bool z;

    protected override void OnFirstFrame()
    {
        if (target != null) return;
        var cell = SlotUtils.GetSlot(Transform.Position);
        if (cell == null || cell.Transform.ChildCount == 0) return;
        target = cell.Transform.GetChild(0);
        x = true;
        y = true;
    }

    protected override void OnFrame()
    {
        if (!target.IsAlive()) return;
        var p = Transform.Position;
        var t = target.Position;
        Transform.Position = new System.Numerics.Vector3(x ? t.X : p.X, y ? t.Y : p.Y, z ? t.Z : p.Z);
    }
}
