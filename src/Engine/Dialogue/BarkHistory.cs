namespace Engine.Dialogue;

/// <summary>A bark's choice of line: random, next in turn (from the first, kept per history) or the first valid.</summary>
public sealed class BarkHistory
{
    public BarkHistory(BarkOrder order) => Order = order;

    public BarkOrder Order { get; }

    /// <summary>The turn a sequential order is at.</summary>
    public int Index { get; private set; }

    public int Pick(int count, Random random)
    {
        if (count <= 0) return -1;
        switch (Order)
        {
            case BarkOrder.Sequential:
                int i = Index % count;
                Index++;
                return i;
            case BarkOrder.Random:
                return random.Next(count);
            default:
                return 0;
        }
    }
}
