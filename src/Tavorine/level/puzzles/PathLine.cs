using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>A plain path that only records where it has been: one point per child, its cells never blocked.</summary>
public sealed class PathLine : FollowingLine
{
    protected override bool MarksCells => false;

    protected override int FewestCells => 1;

    protected override void Build()
    {
        line = FindLine();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var cell = SlotUtils.GetSlotAnyZ(Transform.GetChild(i).Position);
            if (cell == null) break;
            AppendCell(cell, false);
        }
    }

    protected override bool EndFollows(Slot? endCell) => endCell != null && endCell.on_movement_list;
}
