namespace Orbalux.Games.Performance.Telemetry;

public interface ITelemetryApi
{
    /// <summary>Sends the event and returns at once; there is no result.</summary>
    void LogEvent(InGameEvent inGameEvent);
}
