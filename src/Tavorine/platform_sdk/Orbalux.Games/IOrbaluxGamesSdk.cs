/*
 * Declares the facade through which game code reaches the platform: a property for each service
 * and a support query for each. OrbaluxGamesSdkInternal implements it by forwarding to an
 * IPlatformSdk, so a new service needs members in both interfaces and a forwarder between them.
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

/// <summary>Every platform service the game uses, behind one entry (<see cref="OrbaluxGamesSdk.Instance"/>).</summary>
public interface IOrbaluxGamesSdk
{
    IBlobStoreApi BlobStoreApi { get; }
    ILeaderboardsApi LeaderboardsApi { get; }
    IStatsApi StatsApi { get; }
    INotificationsApi NotificationsApi { get; }
    IDeepLinksApi DeepLinksApi { get; }
    IProfilesApi ProfilesApi { get; }
    IAchievementsApi AchievementsApi { get; }
    /// <summary>
    /// The facade asks the platform on each read and stores nothing.
    /// </summary>
    string SdkVersion { get; }
    ICrashReportingApi CrashReportingApi { get; }
    ITelemetryApi TelemetryApi { get; }

    /// <summary>
    /// The facade does not consult these queries when it hands out a service, so checking support
    /// is up to the caller.
    /// </summary>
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
