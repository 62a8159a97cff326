/*
 * Adds nothing to the base but the event name; the body is {}.
 */
namespace Orbalux.Games.Performance.Telemetry;

public class NewGameStart : InGameEvent
{
    public NewGameStart() : base("game.inGame.NewGameStart") { }
}
