/*
 * The name and 32-bit value to submit; the name may be null.
 */
namespace Orbalux.Games.Progression.Stats;

public class StatRecord
{
    public string? Name;
    public int Value;

    public StatRecord(string? name, int value)
    {
        Name = name;
        Value = value;
    }
}
