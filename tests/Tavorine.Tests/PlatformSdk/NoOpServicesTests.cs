using Orbalux.Games;
using Orbalux.Games.Messaging.DeepLinks;
using Orbalux.Games.Messaging.Notifications;
using Orbalux.Games.Performance.CrashReporting;
using Orbalux.Games.Performance.Telemetry;
using Orbalux.Games.Player.Profiles;
using Orbalux.Games.Progression.Achievements;
using Orbalux.Games.Progression.Leaderboards;
using Orbalux.Games.Progression.Stats;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>
/// The base class resets static state (log sinks, provider, response queue), so these tests share a
/// collection with the other users of that state; xUnit does not run the tests of one collection in
/// parallel.
/// </summary>
[Collection(ProcessWide.Name)]
public class NoOpServicesTests : PlatformTestBase
{
    [Fact]
    public void The_do_nothing_blob_store_stores_nothing_and_never_fails()
    {
        var store = new NoOpBlobStoreApi();
        var list = Await(store.GetPlayerBlobs());
        Assert.Null(list.Error);
        Assert.Empty(list.Data);

        // The write reports success without a conflict although nothing is stored, so a caller
        // cannot tell from the result alone that the data is gone.
        var write = Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer([1, 2, 3])));
        Assert.Null(write.Error);
        Assert.Null(write.Data.Conflict);

        // Reading a name gives a container with an empty byte array and no sync timestamp, not a
        // "name not found" error, so callers must cope with a zero-length blob.
        var read = Await(store.ReadPlayerBlob("TavorineConfig"));
        Assert.Null(read.Error);
        Assert.Null(read.Data.Conflict);
        Assert.Empty(read.Data.BlobContainer!.Blob!); // what was written is not kept
        Assert.Null(read.Data.BlobContainer.ServerSyncTimestamp);

        Assert.Empty(Await(store.GetPlayerBlobs()).Data);
        // Deleting a name that was never written, or resolving a conflict that does not exist,
        // also succeeds.
        Assert.Null(Await(store.DeletePlayerBlob("anything at all")).Data.Conflict);
        Assert.Null(Await(store.ResolveConflict("x", ConflictResolution.KeepRemote)).Error);
    }

    [Fact]
    public void The_do_nothing_profile_is_fixed_until_its_language_is_set_or_reset()
    {
        var profiles = new NoOpProfilesApi();
        var current = profiles.GetCurrentProfile();
        Assert.Null(current.Error);
        Assert.Equal("0", current.Data.PlayerID);
        Assert.Equal("NoOp_player", current.Data.Handle);
        Assert.Equal("no-OP", current.Data.PreferredLanguage);
        // The log line carries the bare method name, which other tests here rely on when they
        // count or search messages.
        Assert.Contains("GetCurrentProfile", LogSink.Messages());

        // The setter returns the language now in force, and the next GetCurrentProfile must show
        // it too: "no-OP" becomes "fr" while the ID and handle stay fixed.
        Assert.Equal("fr", Await(profiles.SetPreferredLanguage("fr")).Data);
        Assert.Equal("fr", profiles.GetCurrentProfile().Data.PreferredLanguage);
        Assert.Equal("0", profiles.GetCurrentProfile().Data.PlayerID);
        Assert.Equal("NoOp_player", profiles.GetCurrentProfile().Data.Handle);

        Assert.Equal("no-OP", Await(profiles.ResetPreferredLanguage()).Data);
        Assert.Equal("no-OP", profiles.GetCurrentProfile().Data.PreferredLanguage);
    }

    [Fact]
    public void Off_the_platform_profile_lookups_and_legacy_queries_fail()
    {
        var profiles = new NoOpProfilesApi();
        var lookup = Await(profiles.GetProfiles(["a", "b"]));
        // A lookup fails with the general code -1 and no message, unlike the legacy queries below,
        // which give NotSupported with a text.
        Assert.Equal(-1, lookup.Error!.code);
        Assert.Null(lookup.Error.message);
        Assert.Null(lookup.Data);

        var current = profiles.GetCurrentProfile().Data;
        // Both legacy queries return an error result instead of throwing, so callers have to look
        // at Error.
        foreach (var legacy in new[] { current.GetLegacyGamerProfileID(), current.GetLegacyGamerAccessToken() })
        {
            Assert.Equal(ErrorCodes.Common.NotSupported, legacy.Error!.code);
            Assert.Equal("Not supported on this platform", legacy.Error.message);
            // NotSupported has no name of its own in ErrorCodeStrings and therefore falls back to
            // the unknown name.
            Assert.Equal("UnknownErrorCode", ErrorCodeStrings.GetErrorString(legacy));
        }
    }

    [Fact]
    public void A_profile_with_delegates_asks_them_at_every_call()
    {
        int asked = 0;
        // The counter goes up inside the delegate, so "gpid1" followed by "gpid2" proves that the
        // profile does not cache the first answer.
        var profile = new CurrentProfileImpl("p", "h", "de",
            () => new OrbaluxResult<string>("gpid" + ++asked), () => new OrbaluxResult<string>("token"));
        Assert.Equal("gpid1", profile.GetLegacyGamerProfileID().Data);
        Assert.Equal("gpid2", profile.GetLegacyGamerProfileID().Data);
        Assert.Equal("token", profile.GetLegacyGamerAccessToken().Data);
    }

    [Fact]
    public void Unlocking_succeeds_at_once_and_there_are_no_achievements_to_list()
    {
        var achievements = new NoOpAchievementsApi();
        // The name comes back unlocked even though the achievement list stays empty, so the list
        // cannot be used to confirm an unlock.
        var unlocked = Await(achievements.UnlockAchievement("town1_completed"));
        Assert.Equal("town1_completed", unlocked.Data.Name);
        Assert.False(unlocked.Data.IsLocked);
        Assert.Empty(Await(achievements.GetAchievements()).Data);
        // Passes if opening the panel does not throw; there is no result to check.
        achievements.ShowAchievementsPanel();
    }

    [Fact]
    public void A_submitted_stat_is_its_own_aggregate_and_reads_come_back_zero()
    {
        var stats = new NoOpStatsApi();
        var record = new StatRecord("steps", 12);
        var submitted = Await(stats.SubmitStatRecordNow(record));
        // The very record passed in is returned, and the aggregate repeats its name and value (12)
        // because there is no history to add it to.
        Assert.Same(record, submitted.Data.SubmittedStat);
        Assert.Equal("steps", submitted.Data.AggregatedStat!.Name);
        Assert.Equal(12, submitted.Data.AggregatedStat.Value);

        var read = Await(stats.GetAggregatedStat("steps"));
        Assert.Equal("steps", read.Data.Name);
        // The 12 submitted above is not kept: a later read gives the requested name with value 0.
        Assert.Equal(0, read.Data.Value);

        stats.SubmitStatRecord(record);
        // Two messages are expected because SubmitStatRecordNow and SubmitStatRecord both log
        // "SubmitStatNow", one call each in this test.
        Assert.Equal(2, LogSink.Messages().Count(m => m == "SubmitStatNow"));
        Assert.Contains("GetAggregatedStat", LogSink.Messages());
    }

    [Fact]
    public void Leaderboards_are_empty_pages_a_zero_entry_and_a_zero_count()
    {
        var boards = new NoOpLeaderboardsApi();
        // All three paging calls must give the same empty page, whatever limit, cursor or
        // direction is asked for, so a paging loop ends at once.
        var pages = new[]
        {
            Await(boards.GetTopLeaderboardEntries("b", 10, LeaderboardOption.Current)),
            Await(boards.GetMoreLeaderboardEntries("b", 10, "cur", FetchDirection.After, LeaderboardOption.Previous)),
            Await(boards.GetPlayerCentricLeaderboardEntries("b", 5, LeaderboardOption.Current)),
        };
        foreach (var page in pages)
        {
            Assert.Null(page.Error);
            Assert.Empty(page.Data.LeaderboardEntries);
            Assert.Equal("", page.Data.StartCursor);
            Assert.Equal("", page.Data.EndCursor);
            Assert.False(page.Data.HasMoreBeforeStart);
            Assert.False(page.Data.HasMoreAfterEnd);
        }

        var entry = Await(boards.GetPlayerLeaderboardEntry("b", LeaderboardOption.Current)).Data;
        // The score is compared as a long (0L), while position and rank are ints.
        Assert.Equal((0, 0, 0L), (entry.Position, entry.Rank, entry.Score));
        Assert.Equal("0", entry.Profile!.PlayerID);
        // The handle here is "0", not the "NoOp_player" of the current profile.
        Assert.Equal("0", entry.Profile.Handle);

        var info = Await(boards.GetLeaderboardInfo("steps_board", LeaderboardOption.Previous)).Data;
        Assert.Equal(0, info.Count);
        Assert.Equal("steps_board", info.Name);
    }

    [Fact]
    public void Do_nothing_messaging_logs_without_tokens_or_link_queries()
    {
        new NoOpNotificationsApi().RegisterNotificationToken("tok-SECRET-123");
        new NoOpNotificationsApi().HandleNotificationEvent(NotificationEvent.Scheduled, "{}");
        new NoOpDeepLinksApi().HandleDeepLink("tavorine://open/room?auth=SECRET#frag", true);

        // The text after the colon is empty because the token must not reach the log.
        Assert.Contains("RegisterNotificationToken: ", LogSink.Messages());
        Assert.Contains("HandleNotificationEvent: Scheduled", LogSink.Messages());
        // Everything from the question mark on, query and fragment alike, is replaced by "?...",
        // so the auth value is not logged.
        Assert.Contains("HandleDeepLink: tavorine://open/room?...", LogSink.Messages());
        Assert.DoesNotContain(LogSink.Messages(), m => m.Contains("SECRET"));
        // Pins the numeric value of the enum member, so reordering the enum breaks this test.
        Assert.Equal(5, (int)NotificationEvent.Scheduled);
    }

    [Fact]
    public void Do_nothing_telemetry_and_crash_reporting_accept_anything()
    {
        new NoOpTelemetryApi().LogEvent(new NewGameStart());
        new NoOpCrashReportingApi().LeaveBreadcrumb("crumb");
        new NoOpCrashReportingApi().LogHandledException(new InvalidOperationException("handled"));
        // These two services stay silent, unlike the messaging ones above, even for a handled
        // exception.
        Assert.Empty(LogSink.Messages());
    }
}
