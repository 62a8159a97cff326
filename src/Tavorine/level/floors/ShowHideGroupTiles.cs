using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Floors;

/// <summary>A listed group of cells turned into holes and back together; empty entries are skipped.</summary>
public sealed class ShowHideGroupTiles : Component
{
    public Slot?[] slots = Array.Empty<Slot?>();

    public void ForceHidden()
    {
        foreach (var s in slots) if (s.IsAlive()) s!.ForceHidden();
    }

    public void RevertForceHidden()
    {
        foreach (var s in slots) if (s.IsAlive()) s!.RevertForceHidden();
    }
}
