/*
 * Serializable answer to an entry query: a status and a nullable entry.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardEntryResult
{
    public LeaderboardStatus status;
    public LeaderboardEntry? entry;
}
