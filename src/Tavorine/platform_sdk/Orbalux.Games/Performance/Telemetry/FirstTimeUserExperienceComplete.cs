/*
 * Carries only its fixed name; with no properties declared, its body is {}.
 */
namespace Orbalux.Games.Performance.Telemetry;

public class FirstTimeUserExperienceComplete : InGameEvent
{
    public FirstTimeUserExperienceComplete() : base("game.inGame.FTUEComplete") { }
}
