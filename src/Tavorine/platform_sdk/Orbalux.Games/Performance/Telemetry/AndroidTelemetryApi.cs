/*
 * Sends in-game events to the Java SDK object as a name and a JSON body, with no result handed
 * back to the caller.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Performance.Telemetry;

public sealed class AndroidTelemetryApi : ITelemetryApi
{
    public readonly JavaObject qzgSdk;

    public AndroidTelemetryApi(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public void LogEvent(InGameEvent inGameEvent)
    {
        QzLog.Log("OrbaluxSdkAndroidImpl LogInGameEvent");
        // ToJson runs before Fire is entered, so an exception from serializing reaches the caller
        // of LogEvent.
        AndroidJavaCalls.Fire(qzgSdk, "sendCLEvent", inGameEvent.name, inGameEvent.ToJson());
    }
}
