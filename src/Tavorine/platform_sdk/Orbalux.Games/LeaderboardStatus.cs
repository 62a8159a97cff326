/*
 * Gives leaderboard outcomes the numbers of ErrorCodes, so -4001 here equals LeaderboardNotFound
 * there.
 */
namespace Orbalux.Games;

public enum LeaderboardStatus
{
    Ok = 0,
    /// <summary>
    /// Shares -1 with ErrorInternal, so the two compare equal.
    /// </summary>
    ErrorUnknown = -1,
    ErrorUnknownLeaderboard = -4001,
    ErrorNetwork = -7,
    ErrorPlatformNotInitialized = -2,
    ErrorUserProfileNotSelected = -3,
    ErrorInterruptedByProfileSwitch = -4,
    ErrorIO = -5,
    ErrorInternal = -1,
    ErrorValidation = -4002,
    ErrorTimedOut = -6,
    ErrorEntryNotFound = -4003,
}
