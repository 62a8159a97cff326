using Engine.Core;

namespace Tavorine.Level.Props;

/// <summary>Where a raft lying over this cell goes when the cell comes back from being a hole.</summary>
public sealed class RespawnRaftPosition : Component
{
    public Transform? target_pos;
    public Transform? alt_pos;
}
