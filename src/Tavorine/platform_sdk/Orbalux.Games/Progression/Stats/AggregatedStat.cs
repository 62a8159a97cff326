/*
 * A stat's name, which may be null, with its aggregated 32-bit value.
 */
namespace Orbalux.Games.Progression.Stats;

public class AggregatedStat
{
    public string? Name;
    public int Value;

    public AggregatedStat(string? name, int value)
    {
        Name = name;
        Value = value;
    }
}
