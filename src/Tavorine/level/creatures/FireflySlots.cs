using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>The cells the fireflies of a room hover over, so that no two share one.</summary>
public sealed class FireflySlots : Component
{
    public List<Slot> slots = new();

    public void AddThis(Slot s) => slots.Add(s);

    public void ClearThis(Slot s) => slots.Remove(s);

    public bool UsingThis(Slot s) => slots.Contains(s);
}
