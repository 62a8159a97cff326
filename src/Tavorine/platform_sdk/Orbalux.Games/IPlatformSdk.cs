/*
 * Declares what a platform supplies to the facade: service getters, support queries and the SDK
 * version, plus the frame event, crash-reporter set-up and event sink, which IOrbaluxGamesSdk does
 * not expose.
 */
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

/// <summary>One platform's implementation of the services; the provider picks one per process.</summary>
public interface IPlatformSdk
{
    /// <summary>Raised once per frame on the main thread.</summary>
    event Action OnUpdate;

    void NotifyUpdate();
    void SetupCrashReporter();
    /// <summary>
    /// On Android a null answer or a failed call gives a fallback text, so a broken bridge does not
    /// throw from here.
    /// </summary>
    string GetNativeSdkVersion();
    ILeaderboardsApi GetLeaderboardsApi();
    IStatsApi GetStatsApi();
    IAchievementsApi GetAchievementsApi();
    IProfilesApi GetProfilesApi();
    IBlobStoreApi GetBlobStoreApi();
    INotificationsApi GetNotificationsApi();
    IDeepLinksApi GetDeepLinksApi();
    ICrashReportingApi GetCrashReportingApi();
    ITelemetryApi GetTelemetryApi();
    /// <summary>
    /// On Android the data is shortened only for the log; the Java layer gets it whole, and a
    /// failure is logged rather than thrown.
    /// </summary>
    void PublishToEventSink(string name, string data);

    bool IsDeepLinksFeatureSupported();
    bool IsNotificationsFeatureSupported();
    bool IsCrashReportingFeatureSupported();
    bool IsTelemetryFeatureSupported();
    bool IsProfilesFeatureSupported();
    bool IsAchievementsFeatureSupported();
    bool IsLeaderboardsFeatureSupported();
    bool IsStatsFeatureSupported();
    bool IsBlobStoreFeatureSupported();
}
