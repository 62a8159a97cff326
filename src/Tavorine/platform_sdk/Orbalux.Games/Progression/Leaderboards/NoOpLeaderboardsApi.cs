/*
 * Answers leaderboard queries with fixed empty results and no platform behind them. The page
 * queries share one helper and ignore their arguments, while the info query hands back the board
 * name it was given. Each answer is built anew inside Task.Run, so no two callers share a list or
 * an entry.
 */
using Orbalux.Games.Player.Profiles;

namespace Orbalux.Games.Progression.Leaderboards;

/// <summary>Empty pages, a zero entry for the player and a zero count for every board.</summary>
public class NoOpLeaderboardsApi : ILeaderboardsApi
{
    public Task<OrbaluxResult<LeaderboardEntryPage>> GetTopLeaderboardEntries(string leaderboardName, int maxEntries,
        LeaderboardOption leaderboardOption) => EmptyPage();

    public Task<OrbaluxResult<LeaderboardEntryPage>> GetMoreLeaderboardEntries(string leaderboardName, int maxEntries,
        string cursor, FetchDirection direction, LeaderboardOption leaderboardOption) => EmptyPage();

    public Task<OrbaluxResult<LeaderboardEntryPage>> GetPlayerCentricLeaderboardEntries(string leaderboardName, int maxEntries,
        LeaderboardOption leaderboardOption) => EmptyPage();

    /// <summary>
    /// The profile is a real object, so callers can read it without a null check.
    /// </summary>
    public Task<OrbaluxResult<LeaderboardEntry>> GetPlayerLeaderboardEntry(string leaderboardName, LeaderboardOption leaderboardOption) =>
        Task.Run(() => new OrbaluxResult<LeaderboardEntry>(new LeaderboardEntry(0, 0, 0, new Profile("0", "0"))));

    public Task<OrbaluxResult<LeaderboardInfo>> GetLeaderboardInfo(string leaderboardName, LeaderboardOption leaderboardOption) =>
        Task.Run(() => new OrbaluxResult<LeaderboardInfo>(new LeaderboardInfo(0, leaderboardName)));

    /// <summary>
    /// Both more-entries flags are false, so a caller that pages until they clear stops after this
    /// page.
    /// </summary>
    private static Task<OrbaluxResult<LeaderboardEntryPage>> EmptyPage() =>
        Task.Run(() => new OrbaluxResult<LeaderboardEntryPage>(
            new LeaderboardEntryPage("", "", false, false, new List<LeaderboardEntry>())));
}
