/*
 * Reports one finished step of the first-time experience; the base class serializes its
 * properties.
 */
namespace Orbalux.Games.Performance.Telemetry;

public class FirstTimeUserExperienceStepComplete : InGameEvent
{
    public FirstTimeUserExperienceStepComplete(double stepNumber, string? stepName, string? stepDesc)
        : base("game.inGame.FTUEStepComplete")
    {
        this.stepNumber = stepNumber;
        this.stepName = stepName;
        this.stepDesc = stepDesc;
    }

    /// <summary>
    /// Property names and their order form the JSON: step 2 named "intro" without a description
    /// gives {"stepNumber":2.0,"stepName":"intro"}.
    /// </summary>
    public double stepNumber { get; }
    public string? stepName { get; }
    public string? stepDesc { get; set; }
}
