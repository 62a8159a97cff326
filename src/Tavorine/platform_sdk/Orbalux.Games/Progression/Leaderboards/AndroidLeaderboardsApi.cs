/*
 * Each query logs its arguments, starts a new callback object with the Java SDK object and those
 * arguments, and returns the task the callback gives back. The three page queries share one
 * callback type and differ in the Java method name they pass to it; the entry and info queries
 * have callback types that hold their own method names. The SDK object, set once in the
 * constructor, is the only state.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Progression.Leaderboards;

/// <summary>Leaderboards through the Java layer; the enumerations travel as Java ints.</summary>
public sealed class AndroidLeaderboardsApi : ILeaderboardsApi
{
    public readonly JavaObject qzgSdk;

    public AndroidLeaderboardsApi(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public Task<OrbaluxResult<LeaderboardEntryPage>> GetTopLeaderboardEntries(string leaderboardName, int maxEntries, LeaderboardOption leaderboardOption)
    {
        // Just the method name follows a rename; the parameter list in the text is typed by hand
        // and must be kept in step with the signature.
        QzLog.Log(nameof(GetTopLeaderboardEntries) + "(String, Int32, LeaderboardOption) leaderboardName " + leaderboardName + " maxEntries " + maxEntries + " leaderboardOption " + leaderboardOption);
        // The option crosses as its number, so Previous is sent as 1.
        return new AndroidLeaderboardEntriesCallback("getTopEntries").Start(qzgSdk, leaderboardName, maxEntries, (int)leaderboardOption);
    }

    /// <summary>
    /// With a count of 10, After and Previous, Java receives the name, the cursor, 10, 1, 1. The
    /// last three are plain ints, so swapping them would still compile.
    /// </summary>
    public Task<OrbaluxResult<LeaderboardEntryPage>> GetMoreLeaderboardEntries(string leaderboardName, int maxEntries, string cursor, FetchDirection direction, LeaderboardOption leaderboardOption)
    {
        QzLog.Log(nameof(GetMoreLeaderboardEntries) + "(String, Int32, String, FetchDirection, LeaderboardOption) leaderboardName " + leaderboardName + " maxEntries " + maxEntries
            + " cursor " + cursor + " fetchDirection " + direction + " leaderboardOption " + leaderboardOption);
        // the cursor goes before the count
        return new AndroidLeaderboardEntriesCallback("getMoreEntries").Start(qzgSdk, leaderboardName, cursor, maxEntries, (int)direction, (int)leaderboardOption);
    }

    public Task<OrbaluxResult<LeaderboardEntryPage>> GetPlayerCentricLeaderboardEntries(string leaderboardName, int maxEntries, LeaderboardOption leaderboardOption)
    {
        QzLog.Log(nameof(GetPlayerCentricLeaderboardEntries) + "(String, Int32, LeaderboardOption) leaderboardName " + leaderboardName + " maxEntries " + maxEntries + " leaderboardOption " + leaderboardOption);
        // Same arguments in the same order as the top query; the Java method name alone selects
        // the other window.
        return new AndroidLeaderboardEntriesCallback("getEntriesAroundCurrentPlayer").Start(qzgSdk, leaderboardName, maxEntries, (int)leaderboardOption);
    }

    public Task<OrbaluxResult<LeaderboardEntry>> GetPlayerLeaderboardEntry(string leaderboardName, LeaderboardOption leaderboardOption)
    {
        QzLog.Log(nameof(GetPlayerLeaderboardEntry) + "(String, LeaderboardOption) leaderboardName " + leaderboardName + " leaderboardOption " + leaderboardOption);
        return new AndroidLeaderboardEntryCallback().Start(qzgSdk, leaderboardName, (int)leaderboardOption);
    }

    public Task<OrbaluxResult<LeaderboardInfo>> GetLeaderboardInfo(string leaderboardName, LeaderboardOption leaderboardOption)
    {
        QzLog.Log(nameof(GetLeaderboardInfo) + "(String, LeaderboardOption) leaderboardName " + leaderboardName + " leaderboardOption " + leaderboardOption);
        return new AndroidLeaderboardInfoCallback().Start(qzgSdk, leaderboardName, (int)leaderboardOption);
    }
}
