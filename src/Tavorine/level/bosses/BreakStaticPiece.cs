using Engine.Core;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Bosses;

/// <summary>A piece of a block group: its interaction lifts (or gathers) the group, and a core it rams can break the group.</summary>
public sealed class BreakStaticPiece : Component
{
    public BreakStatic? bs;

    private System.Action? _listener;

    /// <summary>Records the group and hands the piece's interaction to it.</summary>
    public void SetUpPiece(BreakStatic my_bs)
    {
        var si = GetComponent<SimpleInteraction>();
        // set up twice (a group made again), the piece still interacts once
        if (si != null && _listener != null) si.OnInteraction.RemoveListener(_listener);
        bs = my_bs;
        _listener = my_bs.Interaction;
        if (si != null) si.OnInteraction.AddListener(_listener);
        else Log.Warning($"Block piece '{SceneObject.Path}' has no interaction: the hero cannot lift its group through it.", this);
    }

    public void ForceRelease()
    {
        if (bs.IsAlive()) bs.Destroy();
    }
}
