using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A raft: its first child is the body on the raft layer, whose children are the raft's cells. Moving the raft
/// object moves its cells and whatever stands on them.
/// </summary>
public sealed class Raft : Component
{
    public const int Layer = 15;

    /// <summary>The cell a water passage puts the hero on: the first cell of the body.</summary>
    public Slot? ArrivalCell()
    {
        if (Transform.ChildCount == 0) return null;
        var body = Transform.GetChild(0);
        return body.ChildCount == 0 ? null : body.GetChild(0).SceneObject.GetComponent<Slot>();
    }

    /// <summary>The raft a raft cell belongs to: the object two levels above it.</summary>
    public static Raft? Of(Slot? cell) =>
        cell.IsAlive() && cell!.is_raft_slot ? cell.Transform.Parent?.Parent?.SceneObject.GetComponent<Raft>() : null;

    protected override void OnFirstFrame()
    {
        if (ArrivalCell() == null)
            Log.Error($"Raft '{SceneObject.Path}' has no cell: its first child must hold the raft's cells.", SceneObject);
    }
}
