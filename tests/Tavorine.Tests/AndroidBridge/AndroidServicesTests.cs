/*
 * Exercises the Android services for profiles, leaderboards, achievements, stats, telemetry,
 * notifications and deep links against the fake Java layer. A service call becomes a Java call,
 * whose recorded arguments are checked, and its answer is parsed into the result the test
 * examines. Calls with an answer complete a task through a callback proxy, apart from the current
 * profile, which is returned at once. Calls without an answer have no task to carry a failure, so
 * they log a warning instead. Several tests also search the whole log for ids and tokens that must
 * not appear there.
 */
using Orbalux.Games;
using Orbalux.Games.JavaBridge;
using Orbalux.Games.Messaging.DeepLinks;
using Orbalux.Games.Messaging.Notifications;
using Orbalux.Games.Performance.Telemetry;
using Orbalux.Games.Player.Profiles;
using Orbalux.Games.Progression.Achievements;
using Orbalux.Games.Progression.Leaderboards;
using Orbalux.Games.Progression.Stats;
using Tavorine.Development.FakeJava;

namespace Tavorine.Tests.AndroidBridge;

public class AndroidServicesTests : AndroidTestBase
{
    /// <summary>
    /// Scripts a method to succeed with the given data, sent to the proxy in the last argument.
    /// Methods not scripted this way are answered by the fake itself.
    /// </summary>
    private void AnswerWith(string method, object? data) => Java.Answer(method, a =>
    {
        Java.Deliver(a[^1], "onResult", () => FakeJava.Result(data));
        return null;
    });

    [Fact]
    public void The_current_profile_is_read_at_once_and_its_legacy_id_fetched_anew_each_call()
    {
        // No Await here: the Java method returns the profile directly and takes no callback.
        var profile = Sdk.GetProfilesApi().GetCurrentProfile();
        Assert.Null(profile.Error);
        Assert.Equal(FakeQzDruvoSdk.PlayerId, profile.Data.PlayerID);
        Assert.Equal(FakeQzDruvoSdk.Handle, profile.Data.Handle);
        Assert.Equal("en", profile.Data.PreferredLanguage);
        // Reading the id, handle and language above made no further calls; they were copied out of
        // one answer.
        Assert.Single(Java.CallsTo("getCurrentProfile"));

        // The fake numbers its answers, so legacy-1 followed by legacy-2 shows that the id is not
        // cached.
        Assert.Equal("legacy-1", profile.Data.GetLegacyGamerProfileID().Data);
        Assert.Equal("legacy-2", profile.Data.GetLegacyGamerProfileID().Data);
        Assert.Equal(2, Java.CallsTo("getLegacyGamerProfileId").Count);
        Assert.Equal(FakeQzDruvoSdk.AccessToken, profile.Data.GetLegacyGamerAccessToken().Data);

        // neither the whole id nor the token is written anywhere in the log
        Assert.DoesNotContain(FakeQzDruvoSdk.PlayerId, AllLog);
        Assert.DoesNotContain(FakeQzDruvoSdk.AccessToken, AllLog);
        // The log keeps just the last four characters of the id, enough to tell players apart.
        Assert.Contains("GetCurrentProfile result is ID=***9c21, handle=FakePlayer, language=en", AllLog);
    }

    [Fact]
    public void A_current_profile_the_bridge_cannot_read_is_an_error_not_a_throw()
    {
        // The result itself is sound, but the profile object in it has no fields, so the failure
        // happens while the profile is being read.
        Java.Answer("getCurrentProfile", _ => FakeJava.Result(new FakeJavaObject("Empty")));
        var profile = Sdk.GetProfilesApi().GetCurrentProfile();
        Assert.Equal(ErrorCodes.Common.Internal, profile.Error!.code);
        Assert.Contains("getCurrentProfile", profile.Error.message);
    }

    [Fact]
    public void The_profile_map_gives_a_result_per_id()
    {
        // One id succeeds and one fails within the same answer. The failure belongs to its own
        // entry and must not fail the whole call.
        AnswerWith("getProfiles", FakeJava.Map(
            ("player-aaaa1111", FakeJava.ProfileEntry("player-aaaa1111", "Ana")),
            ("player-bbbb2222", FakeJava.Object("E", ("error", FakeJava.Object("Err", ("code", -3001), ("message", "unknown player"))), ("profile", null)))));
        var r = Await(Sdk.GetProfilesApi().GetProfiles(["player-aaaa1111", "player-bbbb2222"]));

        Assert.Equal(2, r.Data.Count);
        Assert.Equal("Ana", r.Data["player-aaaa1111"].Profile!.Handle);
        Assert.Null(r.Data["player-aaaa1111"].Error);
        Assert.Equal(-3001, r.Data["player-bbbb2222"].Error!.code);
        Assert.Null(r.Data["player-bbbb2222"].Profile);
        var call = Java.CallsTo("getProfiles").Single();
        // The ids have to cross as a string array, not as some other collection type.
        Assert.Equal(new[] { "player-aaaa1111", "player-bbbb2222" }, Assert.IsType<string[]>(call.Args[0]));
        Assert.DoesNotContain("player-aaaa1111", AllLog);
    }

    [Fact]
    public void The_preferred_language_is_set_and_reset_through_the_Java_layer()
    {
        Assert.Equal("fr", Await(Sdk.GetProfilesApi().SetPreferredLanguage("fr")).Data);
        // Read again through a new call, which shows that the change reached the Java layer and
        // was not just echoed back.
        Assert.Equal("fr", Sdk.GetProfilesApi().GetCurrentProfile().Data.PreferredLanguage);
        Assert.Equal("en", Await(Sdk.GetProfilesApi().ResetPreferredLanguage()).Data);
        // Reset takes no language, so the proxy is its first argument.
        Assert.IsType<AndroidLanguageCallback>(Java.CallsTo("resetPreferredLanguage").Single().Args[0]);
    }

    [Fact]
    public void Leaderboard_calls_send_enums_as_ints_and_the_cursor_before_the_count()
    {
        var api = Sdk.GetLeaderboardsApi();
        Await(api.GetTopLeaderboardEntries("speed", 10, LeaderboardOption.Previous));
        Await(api.GetMoreLeaderboardEntries("speed", 5, "c9", FetchDirection.After, LeaderboardOption.Current));
        Await(api.GetPlayerCentricLeaderboardEntries("speed", 3, LeaderboardOption.Previous));
        Await(api.GetPlayerLeaderboardEntry("speed", LeaderboardOption.Previous));
        var info = Await(api.GetLeaderboardInfo("speed", LeaderboardOption.Current));

        // Previous is sent as 1 and Current as 0. The range leaves out the proxy that follows.
        Assert.Equal(["speed", 10, 1], Java.CallsTo("getTopEntries")[0].Args[..3]);
        // The C# method takes the count before the cursor, while Java takes the cursor first:
        // name, cursor c9, count 5, direction After as 1, option Current as 0. Swapping them back
        // would send the wrong types.
        Assert.Equal(["speed", "c9", 5, 1, 0], Java.CallsTo("getMoreEntries")[0].Args[..5]);
        Assert.Equal(["speed", 3, 1], Java.CallsTo("getEntriesAroundCurrentPlayer")[0].Args[..3]);
        Assert.Equal(["speed", 1], Java.CallsTo("getCurrentPlayerEntry")[0].Args[..2]);
        Assert.Equal(new LeaderboardInfo(1, "speed"), info.Data);
        Assert.True(LogSink.Contains(" cursor c9 fetchDirection After leaderboardOption Current"));
    }

    [Fact]
    public void A_page_skips_null_entries_and_reads_its_flags_by_method()
    {
        // The score of 9000000000 is beyond the int limit of 2147483647, so it has to be read as a
        // long.
        var entry = FakeJava.Object("Entry", ("position", 4), ("rank", 2), ("score", 9000000000L), ("profile", FakeJava.Object("P", ("playerId", "someone-12345678"), ("handle", "Zed"))));
        // The page flags are offered as methods and not as fields, so the bridge must call them.
        // The nulls around the entry must be skipped, leaving one entry from a list of three.
        AnswerWith("getTopEntries", FakeJava.Object("Page", ("leaderboardEntries", FakeJava.List(null, entry, null)), ("startCursor", "s"), ("endCursor", "e"))
            .Method("getHasPreviousPage", _ => true).Method("getHasNextPage", _ => false));
        // The opposite page: no list at all, no end cursor and both flags reversed, so a swapped
        // pair of flags cannot pass both checks.
        AnswerWith("getEntriesAroundCurrentPlayer", FakeJava.Object("Page", ("leaderboardEntries", null), ("startCursor", "s2"), ("endCursor", null))
            .Method("getHasPreviousPage", _ => false).Method("getHasNextPage", _ => true));

        var page = Await(Sdk.GetLeaderboardsApi().GetTopLeaderboardEntries("b", 3, LeaderboardOption.Current)).Data;
        var e = Assert.Single(page.LeaderboardEntries);
        Assert.Equal((4, 2, 9000000000L, "Zed"), (e.Position, e.Rank, e.Score, e.Profile!.Handle));
        Assert.Equal(("s", "e", true, false), (page.StartCursor, page.EndCursor, page.HasMoreBeforeStart, page.HasMoreAfterEnd));

        var empty = Await(Sdk.GetLeaderboardsApi().GetPlayerCentricLeaderboardEntries("b", 3, LeaderboardOption.Current)).Data;
        // A null list gives an empty page, not an error, and the cursors and flags are still read.
        Assert.Empty(empty.LeaderboardEntries);
        Assert.Equal(("s2", null, false, true), (empty.StartCursor, empty.EndCursor, empty.HasMoreBeforeStart, empty.HasMoreAfterEnd));
        Assert.DoesNotContain("someone-12345678", AllLog);
        // Another player's id is masked in the same way as one's own: someone-12345678 is logged
        // as ***5678.
        Assert.Contains("playerID=***5678", AllLog);
    }

    [Fact]
    public void Achievements_and_stats_go_to_the_Java_layer_and_come_back_parsed()
    {
        var unlocked = Await(Sdk.GetAchievementsApi().UnlockAchievement("town1_completed"));
        Assert.Equal(("town1_completed", false), (unlocked.Data.Name, unlocked.Data.IsLocked));
        Assert.IsType<AndroidUnlockAchievementCallback>(Java.CallsTo("unlockAchievement")[0].Args[1]);
        // The null element after the achievement is dropped, which Assert.Single confirms below.
        AnswerWith("getAchievements", FakeJava.List(FakeJava.Object("A", ("name", "a1"), ("isLocked", true)), null));
        Assert.Equal("a1", Assert.Single(Await(Sdk.GetAchievementsApi().GetAchievements()).Data).Name);
        Sdk.GetAchievementsApi().ShowAchievementsPanel();
        Assert.Single(Java.CallsTo("showAchievementsPanel"));

        var stats = Sdk.GetStatsApi();
        // Sent without a callback, but it still counts towards the total: 5 here and 7 below make
        // the aggregate of 12.
        stats.SubmitStatRecord(new StatRecord("moves", 5));
        var now = Await(stats.SubmitStatRecordNow(new StatRecord("moves", 7))).Data;
        // The submitted stat holds the 7 of this call alone, and the aggregate holds the sum.
        Assert.Equal(("moves", 7, 12), (now.SubmittedStat!.Name, now.SubmittedStat.Value, now.AggregatedStat!.Value));
        Assert.Equal(12, Await(stats.GetAggregatedStat("moves")).Data.Value);
        // The argument list is compared whole, so it also proves that no proxy is passed.
        Assert.Equal(["moves", 5], Java.CallsTo("submitStat")[0].Args);
    }

    [Fact]
    public void Telemetry_sends_the_event_name_and_its_compact_body()
    {
        var api = Sdk.GetTelemetryApi();
        api.LogEvent(new NewGameStart());
        api.LogEvent(new FirstTimeUserExperienceStepComplete(2, "FinishedIntroDream", ""));
        api.LogEvent(new ProgressCheckpointComplete(1, "town1_completed", "StoryProgress", ""));
        // A null step name, unlike the empty strings above, tests what is left out of the body.
        api.LogEvent(new FirstTimeUserExperienceStepComplete(3, null!, "d"));

        // Numbers are written with a decimal part, 2 as 2.0. An empty string keeps its key, while
        // a null value drops the key altogether, as in the last event.
        Assert.Equal(
        [
            ("game.inGame.NewGameStart", "{}"),
            ("game.inGame.FTUEStepComplete", "{\"stepNumber\":2.0,\"stepName\":\"FinishedIntroDream\",\"stepDesc\":\"\"}"),
            ("game.inGame.ProgressCheckpointComplete", "{\"checkpointNumber\":1.0,\"checkpointName\":\"town1_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}"),
            ("game.inGame.FTUEStepComplete", "{\"stepNumber\":3.0,\"stepDesc\":\"d\"}"),
        ], JavaSdk.TelemetryEvents);
        Assert.Equal(4, LogSink.Messages().Count(m => m == "OrbaluxSdkAndroidImpl LogInGameEvent"));
    }

    [Fact]
    public void Notifications_and_deep_links_reach_the_Java_layer_without_their_secrets_in_the_log()
    {
        // Each value below must reach Java unchanged, while the token and the link's query stay
        // out of the log.
        Sdk.GetNotificationsApi().HandleNotificationEvent(NotificationEvent.Scheduled, "{}");
        Sdk.GetNotificationsApi().RegisterNotificationToken("push-token-abcdef");
        Sdk.GetDeepLinksApi().HandleDeepLink("tavorine://open?token=s3cret", processedByGame: true);

        // Scheduled crosses the bridge as 5, and the log line below shows both the name and the
        // number.
        Assert.Equal([5, "{}"], Java.CallsTo("notifyMessagingEvent")[0].Args);
        Assert.Equal(["push-token-abcdef"], Java.CallsTo("registerMessagingToken")[0].Args);
        Assert.Equal(["tavorine://open?token=s3cret", true], Java.CallsTo("handleDeepLink")[0].Args);
        Assert.Contains("Android HandleNotificationEvent: Scheduled intVal=5", AllLog);
        Assert.DoesNotContain("push-token-abcdef", AllLog);
        Assert.DoesNotContain("s3cret", AllLog);
        // The rest of the deep link entry remains useful: the flag is still logged.
        Assert.Contains("processedByGame:True", AllLog);
    }

    [Fact]
    public void A_call_without_an_answer_that_the_bridge_refuses_is_told_and_not_thrown()
    {
        // Neither of these methods takes a callback. The test would stop here with the exception
        // if the service let it through.
        Java.Answer("sendCLEvent", _ => throw new JavaBridgeException("java.lang.RuntimeException: offline"));
        Sdk.GetTelemetryApi().LogEvent(new GameComplete());
        Java.Answer("submitStat", _ => throw new JavaBridgeException("java.lang.RuntimeException: offline"));
        Sdk.GetStatsApi().SubmitStatRecord(new StatRecord("s", 1));
        // The warning names the Java method, the only trace such a failure leaves for the caller
        // to find.
        Assert.True(LogSink.Contains("sendCLEvent failed in the Java bridge", Engine.Core.LogLevel.Warning));
        Assert.True(LogSink.Contains("submitStat failed in the Java bridge", Engine.Core.LogLevel.Warning));
    }

    [Theory]
    [InlineData("unlockAchievement")]
    [InlineData("getProfiles")]
    [InlineData("setPreferredLanguage")]
    [InlineData("getAggregatedStat")]
    [InlineData("getLeaderboardInfo")]
    public void A_bridge_exception_during_an_asynchronous_call_is_a_completed_error(string method)
    {
        // The call fails before a callback can be made, so the service must turn the exception
        // into a finished result, or Await would time out.
        Java.Answer(method, _ => throw new JavaBridgeException("java.lang.NoSuchMethodError: " + method));
        // One method from each of four services, with profiles covered twice. The discard arm
        // takes getLeaderboardInfo.
        OrbaluxError? error = method switch
        {
            "unlockAchievement" => Await(Sdk.GetAchievementsApi().UnlockAchievement("a")).Error,
            "getProfiles" => Await(Sdk.GetProfilesApi().GetProfiles(["p"])).Error,
            "setPreferredLanguage" => Await(Sdk.GetProfilesApi().SetPreferredLanguage("fr")).Error,
            "getAggregatedStat" => Await(Sdk.GetStatsApi().GetAggregatedStat("s")).Error,
            _ => Await(Sdk.GetLeaderboardsApi().GetLeaderboardInfo("l", LeaderboardOption.Current)).Error,
        };
        Assert.Equal(ErrorCodes.Common.Internal, error!.code);
        Assert.Contains(method, error.message);
    }
}
