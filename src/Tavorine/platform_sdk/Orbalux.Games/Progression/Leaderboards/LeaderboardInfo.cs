/*
 * A board's count and name, copied by value on assignment; the name may be null.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public struct LeaderboardInfo
{
    public int Count;
    public string? Name;

    public LeaderboardInfo(int count, string? name)
    {
        Count = count;
        Name = name;
    }
}
