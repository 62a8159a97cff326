using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Creatures;

/// <summary>Counts the gossip pairs brought together and raises its event when enough of them are complete.</summary>
public sealed class GossipGate : Component
{
    public int target_pairs = 1;
    public int current_pairs;
    public EventList OnComplete = new();

    public void AddPair()
    {
        current_pairs++;
        if (current_pairs == target_pairs) OnComplete.Invoke();
    }
}
