using Engine.Core;
using Orbalux.Games.Messaging.DeepLinks;
using Orbalux.Games.Messaging.Notifications;
using Orbalux.Games.Performance.CrashReporting;
using Orbalux.Games.Performance.Telemetry;
using Orbalux.Games.Player.Profiles;
using Orbalux.Games.Progression.Achievements;
using Orbalux.Games.Progression.Leaderboards;
using Orbalux.Games.Progression.Stats;
using Orbalux.Games.Storage.Blobs;

namespace Orbalux.Games;

/// <summary>
/// The platform without platform services: every service is the do-nothing one. Platforms with real services
/// derive from it and override the factories. Each service object is made on first use, once per process.
/// </summary>
public class PlatformSdk : IPlatformSdk
{
    // One lock for every factory of every instance: at most one service is being made at a time.
    protected static readonly object ApiInitializationLock = new();

    private IAchievementsApi? _achievementsApi;
    private IBlobStoreApi? _blobStoreApi;
    private ICrashReportingApi? _crashReportingApi;
    private IDeepLinksApi? _deepLinksApi;
    private ILeaderboardsApi? _leaderboardsApi;
    private INotificationsApi? _notificationsApi;
    private IProfilesApi? _profilesApi;
    private IStatsApi? _statsApi;
    private ITelemetryApi? _telemetryApi;

    public CrashReporter? crashReporter;

    public event Action? OnUpdate;

    public void NotifyUpdate() => SafeEvents.Raise(OnUpdate);

    // ---- overridable ----

    /// <summary>Crash reporting is optional: a failure here is logged and never stops the platform from starting.</summary>
    public virtual void SetupCrashReporter()
    {
        try { crashReporter = new CrashReporter(); }
        catch (Exception ex) { Log.Exception(ex, nameof(PlatformSdk)); }
    }

    /// <summary>What a platform without a native SDK (or one that could not say) reports as its version.</summary>
    public const string Unversioned = "unversioned";

    public virtual string GetNativeSdkVersion() => Unversioned;

    public virtual void PublishToEventSink(string name, string data) => QzLog.Log("PublishToEventSink");

    public virtual ICrashReportingApi CreateCrashReportingApi() => new NoOpCrashReportingApi();
    public virtual ITelemetryApi CreateTelemetryApi() => new NoOpTelemetryApi();
    public virtual IProfilesApi CreateProfilesApi() => new NoOpProfilesApi();
    public virtual IAchievementsApi CreateAchievementsApi() => new NoOpAchievementsApi();
    public virtual ILeaderboardsApi CreateLeaderboardsApi() => new NoOpLeaderboardsApi();
    public virtual IStatsApi CreateStatsApi() => new NoOpStatsApi();
    public virtual IBlobStoreApi CreateBlobStoreApi() => new NoOpBlobStoreApi();
    public virtual INotificationsApi CreateNotificationsApi() => new NoOpNotificationsApi();
    public virtual IDeepLinksApi CreateDeepLinksApi() => new NoOpDeepLinksApi();

    // ---- service getters ----

    public ILeaderboardsApi GetLeaderboardsApi() => GetOrCreate(ref _leaderboardsApi, CreateLeaderboardsApi);
    public IStatsApi GetStatsApi() => GetOrCreate(ref _statsApi, CreateStatsApi);
    public IAchievementsApi GetAchievementsApi() => GetOrCreate(ref _achievementsApi, CreateAchievementsApi);
    public IProfilesApi GetProfilesApi() => GetOrCreate(ref _profilesApi, CreateProfilesApi);
    public IBlobStoreApi GetBlobStoreApi() => GetOrCreate(ref _blobStoreApi, CreateBlobStoreApi);
    public INotificationsApi GetNotificationsApi() => GetOrCreate(ref _notificationsApi, CreateNotificationsApi);
    public IDeepLinksApi GetDeepLinksApi() => GetOrCreate(ref _deepLinksApi, CreateDeepLinksApi);
    public ICrashReportingApi GetCrashReportingApi() => GetOrCreate(ref _crashReportingApi, CreateCrashReportingApi);
    public ITelemetryApi GetTelemetryApi() => GetOrCreate(ref _telemetryApi, CreateTelemetryApi);

    // ---- feature flags: a service is supported when it is not the do-nothing one ----

    public bool IsDeepLinksFeatureSupported() => GetDeepLinksApi() is not NoOpDeepLinksApi;
    public bool IsNotificationsFeatureSupported() => GetNotificationsApi() is not NoOpNotificationsApi;
    public bool IsCrashReportingFeatureSupported() => GetCrashReportingApi() is not NoOpCrashReportingApi;
    public bool IsTelemetryFeatureSupported() => GetTelemetryApi() is not NoOpTelemetryApi;
    public bool IsProfilesFeatureSupported() => GetProfilesApi() is not NoOpProfilesApi;
    public bool IsAchievementsFeatureSupported() => GetAchievementsApi() is not NoOpAchievementsApi;
    public bool IsLeaderboardsFeatureSupported() => GetLeaderboardsApi() is not NoOpLeaderboardsApi;
    public bool IsStatsFeatureSupported() => GetStatsApi() is not NoOpStatsApi;
    public bool IsBlobStoreFeatureSupported() => GetBlobStoreApi() is not NoOpBlobStoreApi;

    private static T GetOrCreate<T>(ref T? field, Func<T> factory) where T : class
    {
        var existing = Volatile.Read(ref field);
        if (existing != null) return existing;
        lock (ApiInitializationLock)
        {
            // A factory that throws leaves the field empty; the next call tries again.
            if (field == null) Volatile.Write(ref field, factory());
            return field!;
        }
    }
}
