using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;

namespace Tavorine.Story;

/// <summary>Where the story's telemetry goes: the platform's, or the sink a test puts in for its host.</summary>
public static class StoryTelemetry
{
    private sealed class PerHost
    {
        public ITelemetryApi? Sink;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Set by tests to see what is sent; null sends to the platform.</summary>
    public static ITelemetryApi? Sink { get => _host.Value.Sink; set => _host.Value.Sink = value; }

    public static void Send(InGameEvent e)
    {
        try { (Sink ?? OrbaluxGamesSdk.Instance.TelemetryApi).LogEvent(e); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
