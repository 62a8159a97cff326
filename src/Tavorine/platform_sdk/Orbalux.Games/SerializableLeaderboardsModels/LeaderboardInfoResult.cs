/*
 * Serializable answer to an info query: a status and nullable board info.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardInfoResult
{
    public LeaderboardStatus status;
    public LeaderboardInfo? leaderboardInfo;
}
