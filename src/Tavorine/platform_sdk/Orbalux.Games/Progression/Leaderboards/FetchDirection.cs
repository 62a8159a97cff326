/*
 * Side of the cursor to fetch from; Java receives the number, so keep the values.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public enum FetchDirection
{
    Before = 0,
    After = 1,
}
