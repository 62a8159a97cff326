/*
 * Stands in where no telemetry exists; PlatformSdk.IsTelemetryFeatureSupported tests for this
 * type.
 */
namespace Orbalux.Games.Performance.Telemetry;

/// <summary>Drops every event.</summary>
public class NoOpTelemetryApi : ITelemetryApi
{
    public void LogEvent(InGameEvent inGameEvent) { }
}
