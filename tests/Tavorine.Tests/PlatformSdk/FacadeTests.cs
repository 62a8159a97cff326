/*
 * Exercises the SDK facade, the provider behind it and the way a platform makes its services.
 * OrbaluxGamesSdk.Instance gets its platform from SdkProvider; UsePlatform registers a factory for
 * it and must be called before the first access. A platform makes each service on first request
 * through an overridable Create method and then keeps it. A feature counts as supported when its
 * service is not the do-nothing one, so the nested platforms at the end override single factories
 * to count, fail or return null.
 */
using Orbalux.Games;
using Orbalux.Games.Performance.CrashReporting;
using Orbalux.Games.Player.Profiles;
using Orbalux.Games.Storage.Blobs;
using NoPlatform = Orbalux.Games.PlatformSdk;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>
/// The provider, the facade and the log are shared by the whole process, so these tests must not
/// overlap with others that use them.
/// </summary>
[Collection(ProcessWide.Name)]
public class FacadeTests : PlatformTestBase
{
    /// <summary>
    /// Also feeds DesktopPlatformTests. Each name needs its own arm in Flag.
    /// </summary>
    public static TheoryData<string> Features => new()
    {
        "DeepLinks", "Notifications", "CrashReporting", "Telemetry", "Profiles", "Achievements", "Leaderboards",
        "Stats", "BlobStore",
    };

    /// <summary>
    /// An unknown name throws; returning false would let a misspelt feature pass as unsupported.
    /// </summary>
    internal static bool Flag(IOrbaluxGamesSdk sdk, string feature) => feature switch
    {
        "DeepLinks" => sdk.IsDeepLinksFeatureSupported(),
        "Notifications" => sdk.IsNotificationsFeatureSupported(),
        "CrashReporting" => sdk.IsCrashReportingFeatureSupported(),
        "Telemetry" => sdk.IsTelemetryFeatureSupported(),
        "Profiles" => sdk.IsProfilesFeatureSupported(),
        "Achievements" => sdk.IsAchievementsFeatureSupported(),
        "Leaderboards" => sdk.IsLeaderboardsFeatureSupported(),
        "Stats" => sdk.IsStatsFeatureSupported(),
        "BlobStore" => sdk.IsBlobStoreFeatureSupported(),
        _ => throw new ArgumentException(feature),
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void Without_a_platform_every_feature_is_unsupported(string feature)
    {
        Assert.False(Flag(OrbaluxGamesSdk.Instance, feature));
    }

    [Theory]
    [MemberData(nameof(Features))]
    public void A_platform_whose_service_comes_out_as_nothing_still_reports_the_feature(string feature)
    {
        // Has to come before Instance is read, because that access settles the platform.
        SdkProvider.UsePlatform(() => new EmptyPlatform());
        Assert.True(Flag(OrbaluxGamesSdk.Instance, feature));
    }

    [Fact]
    public void The_facade_is_one_object_over_the_provider_platform()
    {
        var sdk = OrbaluxGamesSdk.Instance;
        Assert.Same(sdk, OrbaluxGamesSdk.Instance);
        Assert.Same(SdkProvider.GetSdk(), SdkProvider.GetSdk());
        Assert.IsType<NoPlatform>(SdkProvider.GetSdk());
        Assert.Equal("unversioned", sdk.SdkVersion);
        // The facade passes on the platform's own service object and makes none itself.
        Assert.Same(SdkProvider.GetSdk().GetBlobStoreApi(), sdk.BlobStoreApi);
        Assert.IsType<NoOpBlobStoreApi>(sdk.BlobStoreApi);
        Assert.IsType<NoOpProfilesApi>(sdk.ProfilesApi);
    }

    [Fact]
    public void Services_are_made_once_and_a_feature_flag_makes_them()
    {
        var platform = new CountingPlatform();
        Assert.Equal(0, platform.BlobStoresMade);
        // Asking for the flag has to look at the service and so creates it: the count goes from 0
        // to 1. The two calls after it reuse that object, and the count stays at 1.
        Assert.False(platform.IsBlobStoreFeatureSupported());
        Assert.Equal(1, platform.BlobStoresMade);
        Assert.Same(platform.GetBlobStoreApi(), platform.GetBlobStoreApi());
        Assert.Equal(1, platform.BlobStoresMade);
    }

    [Fact]
    public void Two_threads_asking_at_once_get_one_service()
    {
        for (int round = 0; round < 20; round++)
        {
            // The slow factory keeps creation open for a few milliseconds and the barrier lets all
            // eight threads go at once, so a missing lock would very likely produce a second
            // store. The rounds raise the odds further.
            var platform = new CountingPlatform { SlowFactory = true };
            using var start = new Barrier(8);
            var got = new IBlobStoreApi[8];
            var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                got[i] = platform.GetBlobStoreApi();
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // The count catches a surplus store even if it was thrown away and all threads got the
            // same object.
            Assert.Equal(1, platform.BlobStoresMade);
            Assert.All(got, s => Assert.Same(got[0], s));
        }
    }

    [Fact]
    public void A_factory_that_fails_leaves_the_service_unmade_and_the_next_call_retries()
    {
        // With one failure left the first call throws and brings the counter to 0, so the second
        // call gets through. The exception must not be stored in place of the service.
        var platform = new CountingPlatform { FailuresLeft = 1 };
        Assert.Throws<IOException>(() => platform.GetBlobStoreApi());
        var store = platform.GetBlobStoreApi();
        Assert.NotNull(store);
        Assert.Same(store, platform.GetBlobStoreApi());
    }

    [Fact]
    public void A_failing_crash_reporter_does_not_keep_the_platform_from_starting()
    {
        SdkProvider.UsePlatform(() => new CrashingSetupPlatform());
        var sdk = OrbaluxGamesSdk.Instance;
        Assert.IsType<NoOpBlobStoreApi>(sdk.BlobStoreApi);
        // The failure is not swallowed silently: it has to appear in the log as an error, with the
        // exception's message.
        Assert.Contains(LogSink.Messages(Engine.Core.LogLevel.Error), m => m.Contains("no crash configuration"));
    }

    [Fact]
    public void A_failed_first_access_is_not_remembered()
    {
        int attempts = 0;
        // The first run of the factory throws, the second returns a platform. The exception
        // reaches the caller of Instance, and the count of 2 at the end shows that the factory ran
        // again and then no more.
        SdkProvider.UsePlatform(() => ++attempts == 1 ? throw new InvalidOperationException("bridge down") : new NoPlatform());
        Assert.Throws<InvalidOperationException>(() => OrbaluxGamesSdk.Instance);
        Assert.NotNull(OrbaluxGamesSdk.Instance.BlobStoreApi);
        Assert.Equal(2, attempts);
    }

    [Fact]
    public void The_platform_cannot_be_changed_once_in_use()
    {
        // This read alone puts the platform in use. The refusal then comes from UsePlatform itself
        // and not from a later access.
        _ = OrbaluxGamesSdk.Instance;
        Assert.Throws<InvalidOperationException>(() => SdkProvider.UsePlatform(() => new NoPlatform()));
    }

    [Fact]
    public void The_plain_platform_makes_a_crash_reporter_without_setting_it_up()
    {
        // Goes to the provider without touching the facade, and finds a reporter that exists but
        // has no client.
        var platform = (NoPlatform)SdkProvider.GetSdk();
        Assert.NotNull(platform.crashReporter);
        Assert.False(platform.crashReporter!.HasClient);
        Assert.DoesNotContain(LogSink.Messages(), m => m == "CrashReporter setup");
    }

    [Fact]
    public void Publishing_to_the_event_sink_only_logs()
    {
        SdkProvider.GetSdk().PublishToEventSink("name", "secret data");
        // The log records that the call happened, while the data handed to it must not appear
        // there.
        Assert.Contains("PublishToEventSink", LogSink.Messages());
        Assert.DoesNotContain(LogSink.Messages(), m => m.Contains("secret data"));
    }

    [Fact]
    public void The_factories_make_a_new_do_nothing_object_each_time()
    {
        var p = new NoPlatform();
        // Keeping one instance is the job of the Get methods; a Create method called directly
        // gives a new object each time.
        Assert.NotSame(p.CreateBlobStoreApi(), p.CreateBlobStoreApi());
        Assert.IsType<NoOpCrashReportingApi>(p.CreateCrashReportingApi());
    }

    private sealed class CountingPlatform : NoPlatform
    {
        /// <summary>
        /// Several threads could be inside the factory together if the locking broke, so the count
        /// is raised with Interlocked to stay exact in just that case.
        /// </summary>
        private int _made;
        public int BlobStoresMade => Volatile.Read(ref _made);
        public bool SlowFactory;
        public int FailuresLeft;

        public override IBlobStoreApi CreateBlobStoreApi()
        {
            // Runs before the count is raised, so a failed attempt is not counted as a store made.
            if (FailuresLeft-- > 0) throw new IOException("factory failed");
            Interlocked.Increment(ref _made);
            // Sleeps after counting and before returning, which leaves time for a second thread to
            // enter and be counted too.
            if (SlowFactory) Thread.Sleep(5);
            return new NoOpBlobStoreApi();
        }
    }

    // Every factory yields nothing: the flags only ask "is it the do-nothing service?".
    private sealed class EmptyPlatform : NoPlatform
    {
        /// <summary>
        /// Null is not the do-nothing type, so the flag for this service has to come out true, as
        /// for the others below.
        /// </summary>
        public override ICrashReportingApi CreateCrashReportingApi() => null!;
        public override Orbalux.Games.Performance.Telemetry.ITelemetryApi CreateTelemetryApi() => null!;
        public override IProfilesApi CreateProfilesApi() => null!;
        public override Orbalux.Games.Progression.Achievements.IAchievementsApi CreateAchievementsApi() => null!;
        public override Orbalux.Games.Progression.Leaderboards.ILeaderboardsApi CreateLeaderboardsApi() => null!;
        public override Orbalux.Games.Progression.Stats.IStatsApi CreateStatsApi() => null!;
        public override IBlobStoreApi CreateBlobStoreApi() => null!;
        public override Orbalux.Games.Messaging.Notifications.INotificationsApi CreateNotificationsApi() => null!;
        public override Orbalux.Games.Messaging.DeepLinks.IDeepLinksApi CreateDeepLinksApi() => null!;
    }

    private sealed class CrashingSetupPlatform : NoPlatform
    {
        /// <summary>
        /// Only the setup fails. The service factories are inherited, which is why the test still
        /// finds a NoOpBlobStoreApi.
        /// </summary>
        public override void SetupCrashReporter() => throw new InvalidOperationException("no crash configuration");
    }
}
