using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>A place to fish (bound to a cell's enter and leave events): the hero fishes while she stands there.</summary>
public sealed class FishingSpot : Component
{
    public void StartFishing() => SetFishing(true);

    public void StopFishing() => SetFishing(false);

    private static void SetFishing(bool on)
    {
        if (SlotLine.instance.IsAlive()) SlotLine.instance.is_fishing = on;
    }
}
