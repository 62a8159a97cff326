/*
 * Hands game code a facade over the platform in use. SdkInstance first asks SdkProvider for a
 * host's own platform; if there is one, the facade comes from that host's slot, otherwise from the
 * process-wide field, built over SdkProvider.GetSdk(). Both paths look without the lock, then look
 * again under it before building, so threads racing for the first access share one facade. The
 * nested OrbaluxGamesSdkInternal keeps only the platform reference and sends each call on to it.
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

/// <summary>The one entry game code uses to reach the platform's services.</summary>
public static class OrbaluxGamesSdk
{
    /// <summary>
    /// Guards both the process-wide facade and the host slots. It is held while
    /// SdkProvider.GetSdk() runs, so other threads making a first access wait for the platform to
    /// be built.
    /// </summary>
    private static readonly object _instanceLock = new();
    private static OrbaluxGamesSdkInternal? _sdkInstance;

    /// <summary>
    /// A holder object, so that the facade is a field Volatile.Read can take by reference and that
    /// can be replaced or cleared in place.
    /// </summary>
    private sealed class HostFacade
    {
        public OrbaluxGamesSdkInternal? Facade;
    }

    private static readonly Engine.Core.HostLocal<HostFacade> _host = new();

    /// <summary>
    /// Made on first access, once for the whole process. A failed first access is not remembered: the next one
    /// tries again, so one bad start does not leave the game without saves for the rest of the run.
    /// </summary>
    public static OrbaluxGamesSdkInternal SdkInstance
    {
        get
        {
            // a run that was given a platform of its own reaches it through a facade of its own
            if (SdkProvider.HostSdkOrNull() is { } hostSdk)
            {
                var slot = _host.Value;
                var facade = Volatile.Read(ref slot.Facade);
                // A stored facade counts only while it wraps the very platform the host has now;
                // after a change of platform it is passed over and replaced under the lock.
                if (facade != null && ReferenceEquals(facade.Platform, hostSdk)) return facade;
                lock (_instanceLock)
                {
                    if (slot.Facade == null || !ReferenceEquals(slot.Facade.Platform, hostSdk)) slot.Facade = new OrbaluxGamesSdkInternal(hostSdk);
                    return slot.Facade;
                }
            }
            var existing = Volatile.Read(ref _sdkInstance);
            if (existing != null) return existing;
            lock (_instanceLock)
            {
                // The volatile write pairs with the read outside the lock: a thread that sees the
                // reference also sees a fully built facade. The write comes last, so a throw from
                // GetSdk leaves the field null.
                if (_sdkInstance == null) Volatile.Write(ref _sdkInstance, new OrbaluxGamesSdkInternal(SdkProvider.GetSdk()));
                return _sdkInstance;
            }
        }
    }

    public static IOrbaluxGamesSdk Instance => SdkInstance;

    public static void AssertMainThread() { }

    /// <summary>
    /// Clears the process-wide facade and the one in the current slot, but no platform; the next
    /// access wraps whatever SdkProvider then returns.
    /// </summary>
    internal static void ResetForTests()
    {
        lock (_instanceLock)
        {
            _sdkInstance = null;
            _host.Value.Facade = null;
        }
    }

    /// <summary>Passes every member through to the platform implementation.</summary>
    public sealed class OrbaluxGamesSdkInternal : IOrbaluxGamesSdk
    {
        private readonly IPlatformSdk _platformSdk;

        /// <summary>
        /// Lets SdkInstance compare platforms by reference.
        /// </summary>
        internal IPlatformSdk Platform => _platformSdk;

        public OrbaluxGamesSdkInternal(IPlatformSdk platformSdk)
        {
            _platformSdk = platformSdk ?? throw new ArgumentNullException(nameof(platformSdk));
        }

        /// <summary>
        /// No service is cached here, so whether two reads give the same object is the platform's
        /// choice.
        /// </summary>
        public IBlobStoreApi BlobStoreApi => _platformSdk.GetBlobStoreApi();
        public ILeaderboardsApi LeaderboardsApi => _platformSdk.GetLeaderboardsApi();
        public IStatsApi StatsApi => _platformSdk.GetStatsApi();
        public INotificationsApi NotificationsApi => _platformSdk.GetNotificationsApi();
        public IDeepLinksApi DeepLinksApi => _platformSdk.GetDeepLinksApi();
        public IProfilesApi ProfilesApi => _platformSdk.GetProfilesApi();
        public IAchievementsApi AchievementsApi => _platformSdk.GetAchievementsApi();
        public string SdkVersion => _platformSdk.GetNativeSdkVersion();
        public ICrashReportingApi CrashReportingApi => _platformSdk.GetCrashReportingApi();
        public ITelemetryApi TelemetryApi => _platformSdk.GetTelemetryApi();

        public bool IsDeepLinksFeatureSupported() => _platformSdk.IsDeepLinksFeatureSupported();
        public bool IsNotificationsFeatureSupported() => _platformSdk.IsNotificationsFeatureSupported();
        public bool IsCrashReportingFeatureSupported() => _platformSdk.IsCrashReportingFeatureSupported();
        public bool IsTelemetryFeatureSupported() => _platformSdk.IsTelemetryFeatureSupported();
        public bool IsProfilesFeatureSupported() => _platformSdk.IsProfilesFeatureSupported();
        public bool IsAchievementsFeatureSupported() => _platformSdk.IsAchievementsFeatureSupported();
        public bool IsLeaderboardsFeatureSupported() => _platformSdk.IsLeaderboardsFeatureSupported();
        public bool IsStatsFeatureSupported() => _platformSdk.IsStatsFeatureSupported();
        public bool IsBlobStoreFeatureSupported() => _platformSdk.IsBlobStoreFeatureSupported();
    }
}
