/*
 * One page of entries with a cursor and a more-entries flag for each end.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public class LeaderboardEntryPage
{
    public string? EndCursor;
    public bool HasMoreAfterEnd;
    public bool HasMoreBeforeStart;
    public List<LeaderboardEntry> LeaderboardEntries;
    public string? StartCursor;

    public LeaderboardEntryPage(string? startCursor, string? endCursor, bool hasMoreBeforeStart, bool hasMoreAfterEnd,
        List<LeaderboardEntry>? leaderboardEntries)
    {
        StartCursor = startCursor;
        EndCursor = endCursor;
        HasMoreBeforeStart = hasMoreBeforeStart;
        HasMoreAfterEnd = hasMoreAfterEnd;
        // A null list becomes an empty one, so a new page can be looped over without a null check.
        LeaderboardEntries = leaderboardEntries ?? new List<LeaderboardEntry>();
    }
}
