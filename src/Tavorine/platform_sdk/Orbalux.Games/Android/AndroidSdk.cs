using System.Runtime.CompilerServices;
using Engine.Core;
using Orbalux.Games.JavaBridge;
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
/// The Android platform: every service goes to the platform SDK's Java layer through one Java SDK object,
/// made once for the Java runtime (the process) however many threads ask for it first.
/// </summary>
public sealed class AndroidSdk : PlatformSdk
{
    public const string QZ_DRUVO_SDK_JAVA_OBJECT_NAME = "com.orbalux.druvo.api.QzDruvoSdk";

    // one SDK object per Java runtime; a device has one runtime, tests and development runs bring their own
    private static readonly ConditionalWeakTable<IJavaRuntime, SdkSlot> _slots = new();

    private readonly IJavaRuntime _runtime;

    public AndroidSdk(IJavaRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    public IJavaRuntime Runtime => _runtime;

    /// <summary>The Java SDK object, made and initialised on first use. A failed attempt stores nothing, so the next use tries again.</summary>
    public JavaObject qzgSdk => SdkObjectOf(_runtime);

    /// <summary>The plugin callback registered with the SDK object, held for the life of the runtime.</summary>
    public AndroidCallback? _gCallback => _slots.TryGetValue(_runtime, out var slot) ? slot.callback : null;

    private static JavaObject SdkObjectOf(IJavaRuntime runtime)
    {
        var slot = _slots.GetValue(runtime, _ => new SdkSlot());
        var made = Volatile.Read(ref slot.sdk);
        if (made != null) return made;
        lock (slot)
        {
            if (slot.sdk != null) return slot.sdk;
            var sdk = runtime.NewObject(QZ_DRUVO_SDK_JAVA_OBJECT_NAME);
            var activity = runtime.CurrentActivity ?? throw new JavaBridgeException("there is no current Android activity to initialise the platform SDK with");
            var context = activity.Call<JavaObject?>("getApplicationContext");
            QzLog.Log("SdkBridge calling init");
            sdk.Call("init", context);
            var callback = new AndroidCallback();
            sdk.Call("registerOrbaluxCallback", callback);
            slot.callback = callback;
            QzLog.Log("SdkBridge init called");
            Volatile.Write(ref slot.sdk, sdk);
            return sdk;
        }
    }

    /// <summary>Crash reporting is optional: whatever fails here is logged, and the platform's other services still start.</summary>
    public override void SetupCrashReporter()
    {
        QzLog.Log("AndroidSdk SetupCrashReporter");
        try
        {
            var reporter = new AndroidCrashReporter(qzgSdk);
            crashReporter = reporter;
            reporter.Setup();
        }
        catch (Exception ex)
        {
            Log.Warning("AndroidSdk: the crash reporter could not be set up: " + ex.Message);
        }
    }

    public override string GetNativeSdkVersion()
    {
        try { return qzgSdk.Call<string?>("getQzgSdkVersion") ?? Unversioned; }
        catch (Exception ex)
        {
            Log.Warning("AndroidSdk: the SDK version could not be read: " + ex.Message);
            return Unversioned;
        }
    }

    public override void PublishToEventSink(string name, string data)
    {
        QzLog.Log("LogToEventSink(" + name + ", " + QzLog.TruncatePayload(data) + ")");
        try { AndroidJavaCalls.Fire(qzgSdk, "logToEventSink", name, data); }
        catch (Exception ex) { Log.Warning("AndroidSdk: logToEventSink failed: " + ex.Message); }
    }

    public override ICrashReportingApi CreateCrashReportingApi() => new AndroidCrashReportingApi(this);
    public override ITelemetryApi CreateTelemetryApi() => new AndroidTelemetryApi(qzgSdk);
    public override IProfilesApi CreateProfilesApi() => new AndroidProfilesApi(qzgSdk);
    public override IAchievementsApi CreateAchievementsApi() => new AndroidAchievements(qzgSdk);
    public override ILeaderboardsApi CreateLeaderboardsApi() => new AndroidLeaderboardsApi(qzgSdk);
    public override IStatsApi CreateStatsApi() => new AndroidStatsApi(qzgSdk);
    public override IBlobStoreApi CreateBlobStoreApi() => new AndroidBlobStore(qzgSdk);
    public override INotificationsApi CreateNotificationsApi() => new AndroidNotificationsApi(qzgSdk);
    public override IDeepLinksApi CreateDeepLinksApi() => new AndroidDeepLinksApi(qzgSdk);

    private sealed class SdkSlot
    {
        public JavaObject? sdk;
        public AndroidCallback? callback;
    }
}
