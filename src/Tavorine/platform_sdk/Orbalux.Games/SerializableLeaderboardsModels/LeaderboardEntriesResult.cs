/*
 * Serializable answer to a page query: a status and a nullable page.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardEntriesResult
{
    public LeaderboardStatus status;
    public LeaderboardEntryPage? page;
}
