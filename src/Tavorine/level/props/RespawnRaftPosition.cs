using Engine.Core;

namespace Tavorine.Level.Props;

/// <summary>
/// Where a raft lying over this cell goes when the cell comes back from being a hole: <see cref="target_pos"/>, or
/// <see cref="alt_pos"/> when land already lies there. The cell's hole restoring and the line puzzle's root read it.
/// </summary>
public sealed class RespawnRaftPosition : Component
{
    public Transform? target_pos;
    public Transform? alt_pos;
}
