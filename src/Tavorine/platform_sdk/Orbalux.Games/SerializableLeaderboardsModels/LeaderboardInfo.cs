/*
 * Serializable board count and name; a class here, so it can be null.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardInfo
{
    public int count;
    public string? name;
}
