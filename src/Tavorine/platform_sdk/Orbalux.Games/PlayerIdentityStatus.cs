/*
 * Gives the identity lookup outcomes fixed numbers; Ok is the default value.
 */
namespace Orbalux.Games;

public enum PlayerIdentityStatus
{
    Ok = 0,
    NotFound = 1,
    Unavailable = 2,
}
