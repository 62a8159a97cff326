/*
 * Outcome codes of platform calls: zero is success, each error is negative.
 */
namespace Orbalux.Games;

public enum RequestStatus
{
    Ok = 0,
    ErrorUnknown = -1,
    ErrorLimitExceeded = -2001,
    ErrorNetwork = -7,
    ErrorPlatformNotInitialized = -2,
}
