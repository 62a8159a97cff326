/*
 * Selects the current or previous board; Java receives the number, so keep the values.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public enum LeaderboardOption
{
    Current = 0,
    Previous = 1,
}
