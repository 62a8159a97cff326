/*
 * Reports a reached checkpoint; the base class turns its properties into the JSON body.
 */
namespace Orbalux.Games.Performance.Telemetry;

public class ProgressCheckpointComplete : InGameEvent
{
    public ProgressCheckpointComplete(double checkpointNumber, string? checkpointName, string? checkpointType, string? checkpointDesc)
        : base("game.inGame.ProgressCheckpointComplete")
    {
        this.checkpointNumber = checkpointNumber;
        this.checkpointName = checkpointName;
        this.checkpointType = checkpointType;
        this.checkpointDesc = checkpointDesc;
    }

    /// <summary>
    /// Renaming or reordering these properties changes the JSON sent. Checkpoint 3 with all texts
    /// null gives {"checkpointNumber":3.0}.
    /// </summary>
    public double checkpointNumber { get; }
    public string? checkpointName { get; }
    public string? checkpointType { get; }
    /// <summary>
    /// Settable after construction; the value held when ToJson runs is the one sent.
    /// </summary>
    public string? checkpointDesc { get; set; }
}
