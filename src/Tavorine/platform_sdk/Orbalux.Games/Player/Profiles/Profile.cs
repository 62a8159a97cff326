/*
 * Pairs a player id with a handle; either may be null.
 */
namespace Orbalux.Games.Player.Profiles;

/// <summary>A player's public profile.</summary>
public class Profile
{
    public string? Handle;
    public string? PlayerID;

    public Profile(string? playerID, string? handle)
    {
        PlayerID = playerID;
        Handle = handle;
    }
}
