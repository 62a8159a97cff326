/*
 * One leaderboard row, stored as given without checks; the score is 64-bit and the profile may be
 * null.
 */
using Orbalux.Games.Player.Profiles;

namespace Orbalux.Games.Progression.Leaderboards;

public class LeaderboardEntry
{
    public Profile? Profile;
    public int Position;
    public int Rank;
    public long Score;

    public LeaderboardEntry(int position, int rank, long score, Profile? profile)
    {
        Position = position;
        Rank = rank;
        Score = score;
        Profile = profile;
    }
}
