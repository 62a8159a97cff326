/*
 * Serializable leaderboard row, with LeaderboardProfile in place of the Profile class.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardEntry
{
    public int position;
    public int rank;
    public long score;
    public LeaderboardProfile? profile;
}
