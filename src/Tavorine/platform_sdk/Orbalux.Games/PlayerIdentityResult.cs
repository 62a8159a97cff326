/*
 * Pairs a lookup status with an identity that may be null; the constructor does not check that
 * they agree.
 */
namespace Orbalux.Games;

public class PlayerIdentityResult
{
    public PlayerIdentityStatus status;
    public PlayerIdentity? playerIdentity;

    public PlayerIdentityResult(PlayerIdentityStatus status, PlayerIdentity? playerIdentity)
    {
        this.status = status;
        this.playerIdentity = playerIdentity;
    }
}
