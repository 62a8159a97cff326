/*
 * Feeds CrashReporter with the configuration held by the Java SDK object. GetCrashReporterConfig
 * reads it on demand and caches it; Setup runs the base set-up, then registers a listener whose
 * notifications replace the cached record and call UpdateCrashReporterConfig. Both routes convert
 * through ToCrashReporterConfig.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>The crash reporter fed by the Java layer's configuration, kept current by its change notifications.</summary>
public sealed class AndroidCrashReporter : CrashReporter
{
    public readonly JavaObject qzgSdk;
    public readonly AndroidConfigChangeListener _configChangeListener = new();
    /// <summary>
    /// Null until a configuration has been obtained; volatile because notifications set it from a
    /// Java thread.
    /// </summary>
    private volatile Config? config;
    /// <summary>
    /// Turns 1 only after base.Setup returns, so a Setup that failed there can still register on a
    /// later call.
    /// </summary>
    private int _listening;

    public AndroidCrashReporter(JavaObject sdk)
    {
        QzLog.Log("Constructing AndroidCrashReporter");
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public override Config? GetCrashReporterConfig()
    {
        QzLog.Log("AndroidCrashReporter GetCrashReporterConfig");
        // A null answer is not remembered, so the next call asks Java again.
        if (config == null)
        {
            config = ToCrashReporterConfig(qzgSdk.Call<JavaObject?>("getCrashReporterConfig"));
            if (config == null) QzLog.Log("AndroidCrashReporter: the Java layer gave no crash-report configuration");
        }
        return config;
    }

    public override string GetNativeSdkVersion() => qzgSdk.Call<string?>("getQzgSdkVersion") ?? "unknown";

    public override void Setup()
    {
        QzLog.Log("AndroidCrashReporter Setup");
        base.Setup();
        // a second set-up neither makes a second client nor listens twice
        if (Interlocked.Exchange(ref _listening, 1) != 0) return;
        // Subscribed before registering, because the listener drops a change that arrives while it
        // has no subscriber.
        _configChangeListener.OnConfigChanged += changed =>
        {
            // Stored first, so that a read of the configuration during the update gets the new
            // record.
            config = changed;
            UpdateCrashReporterConfig();
        };
        qzgSdk.Call("registerCrashReporterConfigChangeListener", _configChangeListener);
    }

    /// <summary>The Java configuration as a record; a Java null gives null. The player id is logged only by its last characters.</summary>
    public static Config? ToCrashReporterConfig(JavaObject? javaConfig)
    {
        if (javaConfig == null) return null;
        // The text fields may be null, but a null applicationIsInForeground makes Get<bool> throw,
        // and the whole conversion fails with it.
        var c = new Config
        {
            ID = javaConfig.Get<string?>("projectId"),
            playerID = javaConfig.Get<string?>("playerId"),
            applicationID = javaConfig.Get<string?>("applicationId"),
            applicationVersion = javaConfig.Get<string?>("applicationVersion"),
            applicationBuildVersion = javaConfig.Get<string?>("applicationBuildVersion"),
            deviceModel = javaConfig.Get<string?>("deviceModel"),
            deviceOSVersion = javaConfig.Get<string?>("deviceOSVersion"),
            applicationIsInForeground = javaConfig.Get<bool>("applicationIsInForeground"),
        };
        QzLog.Log("AndroidCrashReporter playerID=" + QzLog.RedactId(c.playerID) + ", applicationIsInForeground=" + (c.applicationIsInForeground ? "True" : "False"));
        return c;
    }
}
