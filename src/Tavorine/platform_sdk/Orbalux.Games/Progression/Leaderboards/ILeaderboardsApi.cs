/*
 * Leaderboard queries, each answered through a task: three give a page of entries, one the
 * player's own entry and one the board's info.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public interface ILeaderboardsApi
{
    Task<OrbaluxResult<LeaderboardEntryPage>> GetTopLeaderboardEntries(string leaderboardName, int maxEntries,
        LeaderboardOption leaderboardOption);

    /// <summary>
    /// Continues from a cursor, so it needs one from an earlier answer; LeaderboardEntryPage
    /// carries a start and an end cursor.
    /// </summary>
    Task<OrbaluxResult<LeaderboardEntryPage>> GetMoreLeaderboardEntries(string leaderboardName, int maxEntries,
        string cursor, FetchDirection direction, LeaderboardOption leaderboardOption);

    Task<OrbaluxResult<LeaderboardEntryPage>> GetPlayerCentricLeaderboardEntries(string leaderboardName, int maxEntries,
        LeaderboardOption leaderboardOption);

    Task<OrbaluxResult<LeaderboardEntry>> GetPlayerLeaderboardEntry(string leaderboardName, LeaderboardOption leaderboardOption);

    Task<OrbaluxResult<LeaderboardInfo>> GetLeaderboardInfo(string leaderboardName, LeaderboardOption leaderboardOption);
}
