using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;

namespace Tavorine.Platform;

/// <summary>Reports a step of the first-time tutorial when its object is switched off; the movement step once per process.</summary>
public sealed class OrbaluxFTUEStepOnDisable : Component
{
    public double FTUE_stepNumber;
    public string FTUE_stepName = "";

    private static int _movementTutorialStepped;

    /// <summary>The movement step has been reported in this process.</summary>
    public static bool movementTutorialStepped => Volatile.Read(ref _movementTutorialStepped) != 0;

    internal static void ResetForTests() => Volatile.Write(ref _movementTutorialStepped, 0);

    protected override void OnDisable()
    {
        var name = FTUE_stepName ?? "";
        if (name.Contains("FinishedMovement", StringComparison.Ordinal) && Interlocked.Exchange(ref _movementTutorialStepped, 1) != 0) return;
        try { OrbaluxGamesSdk.Instance.TelemetryApi.LogEvent(new FirstTimeUserExperienceStepComplete(FTUE_stepNumber, name, "")); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }
}
