/*
 * Holds a player's id and handle; both may be null.
 */
namespace Orbalux.Games;

public class PlayerIdentity
{
    public string? playerId;
    public string? handle;

    public PlayerIdentity(string? playerId, string? handle)
    {
        this.playerId = playerId;
        this.handle = handle;
    }
}
