/*
 * Carries only its fixed name, so ToJson gives the empty object {}.
 */
namespace Orbalux.Games.Performance.Telemetry;

public class FirstTimeUserExperienceStart : InGameEvent
{
    public FirstTimeUserExperienceStart() : base("game.inGame.FTUEStart") { }
}
