/*
 * Serializable page whose list may stay null, unlike the Progression page's, so check it before
 * looping.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardEntryPage
{
    public string? startCursor;
    public string? endCursor;
    public bool hasMoreBeforeStart;
    public bool hasMoreAfterEnd;
    public List<LeaderboardEntry>? leaderboardEntries;
}
