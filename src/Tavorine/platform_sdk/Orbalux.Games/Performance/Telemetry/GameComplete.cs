/*
 * Is told apart by its name alone, as the serialized body is {}.
 */
namespace Orbalux.Games.Performance.Telemetry;

public class GameComplete : InGameEvent
{
    public GameComplete() : base("game.inGame.GameComplete") { }
}
