using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Level.Props;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A line rooted at this object, drawn through its children's cells, whose cells behave as immovable while they
/// belong to it. Reaching <see cref="optional_target_slot"/>, or (without a target) winding the line all the way
/// back into the root, completes the puzzle.
/// </summary>
public sealed class LineRoot : FollowingLine
{
    public enum behaviour_type { any_line = 0, same_line = 1 }

    public const float CompleteDelay = 0.25f;

    public behaviour_type current_type;
    public Slot? optional_target_slot;
    public EventList OnComplete = new();
    public bool complete;

    protected override int FewestCells => optional_target_slot != null ? 1 : 0;

    protected override bool Following => !complete;

    protected override void Build()
    {
        line = FindLine();
        AppendPoint(Transform.Position);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var cell = SlotUtils.GetSlotAnyZ(Transform.GetChild(i).Position);
            if (cell == null)
            {
                Log.Error($"{Shell.Flow.Conditions.Describe(this)}: point '{Transform.GetChild(i).Name}' stands on no cell; the line ends before it.", this);
                break;
            }
            AppendCell(cell, true);
        }
        PlaceRaft();
    }

    /// <summary>A raft lying under the root goes where the raft's respawn point says.</summary>
    private void PlaceRaft()
    {
        var respawn = GetComponent<RespawnRaftPosition>();
        if (respawn == null || !respawn.target_pos.IsAlive()) return;
        var cell = SlotUtils.GetSlotAnyZ(Transform.Position, 0.125f, 0.125f);
        var body = cell?.Transform.Parent;
        if (body == null || body.SceneObject.Layer != Raft.Layer || body.Parent == null) return;
        body.Parent.Position = respawn.target_pos.Position;
    }

    protected override bool EndFollows(Slot? endCell) =>
        current_type == behaviour_type.any_line || (endCell != null && endCell.on_movement_list);

    protected override bool ApplyTarget(Slot add)
    {
        if (add != optional_target_slot) return false;
        AppendPoint(add.Transform.Position);
        complete = true;
        Invoke(nameof(ExecuteComplete), CompleteDelay);
        return true;
    }

    protected override void AfterApply()
    {
        if (complete || optional_target_slot != null || all_slots.Count > 0) return;
        complete = true;
        OnComplete.Invoke();
        Enabled = false;
    }

    public void ExecuteComplete() => OnComplete.Invoke();
}
