/*
 * Holds an achievement's name, possibly null, and whether it is locked.
 */
namespace Orbalux.Games.Progression.Achievements;

public class Achievement
{
    public string? Name;
    public bool IsLocked;

    public Achievement(string? name, bool isLocked)
    {
        Name = name;
        IsLocked = isLocked;
    }
}
