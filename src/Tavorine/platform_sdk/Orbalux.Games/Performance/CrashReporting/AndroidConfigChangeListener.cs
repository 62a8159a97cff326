/*
 * Receives the Java layer's configuration changes and raises them as a C# event. Invoke accepts
 * one method with one argument, and onConfigChanged converts the Java object and calls the
 * subscribers on the same thread.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>Told by the Java layer, on its own thread, when the crash-report configuration changes.</summary>
public sealed class AndroidConfigChangeListener : JavaProxy
{
    public const string ListenerInterfaceName = "com.orbalux.games.performance.crashreporting.ConfigChangeListener";

    public AndroidConfigChangeListener() : base(ListenerInterfaceName) { }

    public event Action<CrashReporter.Config>? OnConfigChanged;

    public override object? Invoke(string methodName, object?[] args)
    {
        if (methodName != "onConfigChanged" || args.Length != 1) throw UnknownMethod(methodName);
        // An argument that is not a Java handle becomes null here and is ignored like a Java null.
        onConfigChanged(args[0] as JavaObject);
        return null;
    }

    public void onConfigChanged(JavaObject? javaConfig)
    {
        // The local copy cannot turn null if a subscriber leaves meanwhile.
        var handlers = OnConfigChanged;
        if (handlers == null) return;
        // a bad notification must not throw into the Java thread
        try
        {
            var config = AndroidCrashReporter.ToCrashReporterConfig(javaConfig);
            if (config == null)
            {
                QzLog.Log("AndroidConfigChangeListener: a Java null configuration is ignored");
                return;
            }
            // Runs inside the try, so a subscriber's exception is logged too, and the subscribers
            // after it are skipped.
            handlers(config);
        }
        catch (Exception ex)
        {
            Engine.Core.Log.Warning("AndroidConfigChangeListener: the new configuration could not be read: " + ex.Message);
        }
    }
}
