/*
 * Unpacks a Java answer in two steps: the error field first and, only when that is null, the data
 * field through a parser the caller supplies. AndroidResultCallback passes its parser to
 * toOrbaluxResult and turns a throw into an Internal error result. Parsers build nested records
 * through one another, as the leaderboard page does with ToList and ToLeaderboardEntry. They treat
 * a Java null differently: achievements and stats give null or an empty list, while leaderboard
 * records and the submit result throw through Require.
 */
using System.Text;
using Orbalux.Games.JavaBridge;
using Orbalux.Games.Player.Profiles;
using Orbalux.Games.Progression.Achievements;
using Orbalux.Games.Progression.Leaderboards;
using Orbalux.Games.Progression.Stats;

namespace Orbalux.Games;

/// <summary>
/// Turns what the Java layer hands back into results and records. Stateless; runs on whichever thread the
/// answer arrives on. A field that is missing or of the wrong kind throws <see cref="JavaBridgeException"/>,
/// which the callback proxies turn into an error result.
/// </summary>
public static class AndroidJavaConverter
{
    /// <summary>
    /// The argument is null when the answer carries no data, so each parser decides whether that is
    /// a value or a failure.
    /// </summary>
    public delegate T DataParser<out T>(JavaObject? data);

    public static OrbaluxResult<T> toOrbaluxResult<T>(JavaObject? orbaluxResultObject, DataParser<T> dataParser)
    {
        var result = orbaluxResultObject ?? throw new JavaBridgeException("the answer is a Java null, not a result object");
        var error = ReadError(result);
        // The data field is not read after an error, so a parser never runs on a failed call.
        if (error != null) return new OrbaluxResult<T>(error);
        return new OrbaluxResult<T>(dataParser(result.Get<JavaObject?>("data")));
    }

    /// <summary>
    /// Suits calls whose outcome alone matters: the data field is never read, so its content cannot
    /// make the conversion fail.
    /// </summary>
    public static OrbaluxResult toUntypedOrbaluxResult(JavaObject? orbaluxResultObject)
    {
        var result = orbaluxResultObject ?? throw new JavaBridgeException("the answer is a Java null, not a result object");
        return new OrbaluxResult(ReadError(result));
    }

    private static OrbaluxError? ReadError(JavaObject result)
    {
        var error = result.Get<JavaObject?>("error");
        // The presence of the error object decides, not its code: an object with code 0 still
        // makes the result a failure.
        return error == null ? null : new OrbaluxError(error.Get<int>("code"), error.Get<string?>("message"));
    }

    /// <summary>The elements of a Java list in order, by size() and get(i); null elements are skipped.</summary>
    public static List<T> ToList<T>(JavaObject list, Func<JavaObject, T> element, bool logIndex = true)
    {
        int size = list.Call<int>("size");
        // The List constructor throws on a negative capacity; with the clamp, a size of -1 gives
        // an empty list, as the loop does not run.
        var items = new List<T>(Math.Max(0, size));
        for (int i = 0; i < size; i++)
        {
            if (logIndex) QzLog.Log("[" + i + "]");
            var item = list.Call<JavaObject?>("get", i);
            // Skipping closes the gap: [a, null, b] becomes [a, b], so an index in the result may
            // differ from the Java index.
            if (item != null) items.Add(element(item));
        }
        return items;
    }

    public static Achievement? ToAchievementEntry(JavaObject? entry)
    {
        if (entry == null) return null;
        string? name = entry.Get<string?>("name");
        bool isLocked = entry.Get<bool>("isLocked");
        QzLog.Log("ToAchievementEntry name: " + name + ", isLocked: " + (isLocked ? "True" : "False"));
        return new Achievement(name, isLocked);
    }

    public static List<Achievement> ToAchievementsResult(JavaObject? list)
    {
        // The null-forgiving mark holds because ToList passes no null element, the one case in
        // which ToAchievementEntry returns null.
        var achievements = list == null ? new List<Achievement>() : ToList(list, e => ToAchievementEntry(e)!);
        var text = new StringBuilder("ToAchievementsResult achievements: ");
        foreach (var a in achievements) text.Append(a.Name).Append(a.IsLocked ? " (locked), " : ", ");
        QzLog.Log(text.ToString());
        return achievements;
    }

    public static StatRecord? ToStatItem(JavaObject? stat) =>
        stat == null ? null : new StatRecord(stat.Get<string?>("name"), stat.Get<int>("value"));

    public static AggregatedStat? ToAggregatedStat(JavaObject? stat) =>
        stat == null ? null : new AggregatedStat(stat.Get<string?>("name"), stat.Get<int>("value"));

    public static SubmitStatRecordResult ToSubmitStatRecordResult(JavaObject? data)
    {
        // The data object is required, but either record inside it may be null, as the two stat
        // parsers pass null through.
        var d = Require(data, "submitStatNow");
        return new SubmitStatRecordResult(ToStatItem(d.Get<JavaObject?>("submittedStat")), ToAggregatedStat(d.Get<JavaObject?>("aggregatedStat")));
    }

    /// <summary>One leaderboard entry; the player id appears in the log only by its last characters.</summary>
    public static LeaderboardEntry ToLeaderboardEntry(JavaObject? entry)
    {
        var e = Require(entry, "leaderboard entry");
        int position = e.Get<int>("position");
        int rank = e.Get<int>("rank");
        long score = e.Get<long>("score");
        // One entry without a profile fails the whole page, since neither ToList nor the page
        // parser catches the throw.
        var profile = Require(e.Get<JavaObject?>("profile"), "leaderboard entry profile");
        string? id = profile.Get<string?>("playerId");
        string? handle = profile.Get<string?>("handle");
        QzLog.Log("rank= " + rank + ",(" + position + "), score:" + score + ", playerID=" + QzLog.RedactId(id) + ", handle=" + handle);
        return new LeaderboardEntry(position, rank, score, new Profile(id, handle));
    }

    public static LeaderboardInfo ToLeaderboardInfo(JavaObject? info)
    {
        var i = Require(info, "leaderboard info");
        return new LeaderboardInfo(i.Get<int>("entryCount"), i.Get<string?>("name"));
    }

    public static LeaderboardEntryPage ToLeaderboardEntriesResult(JavaObject? page)
    {
        var p = Require(page, "leaderboard page");
        var list = p.Get<JavaObject?>("leaderboardEntries");
        // A missing list counts as a page without entries; its cursors and flags are still read.
        var entries = list == null ? new List<LeaderboardEntry>() : ToList(list, e => ToLeaderboardEntry(e));
        // the flags are read by method, the cursors by field
        return new LeaderboardEntryPage(p.Get<string?>("startCursor"), p.Get<string?>("endCursor"),
            p.Call<bool>("getHasPreviousPage"), p.Call<bool>("getHasNextPage"), entries);
    }

    /// <summary>The text of a Java object (its toString()), or null for a Java null.</summary>
    public static string? ToText(JavaObject? data) => data?.Call<string?>("toString");

    /// <summary>
    /// The name given here ends up in the exception message, and from there in the error result
    /// AndroidResultCallback builds.
    /// </summary>
    internal static JavaObject Require(JavaObject? value, string what) =>
        value ?? throw new JavaBridgeException($"the {what} is a Java null");
}
