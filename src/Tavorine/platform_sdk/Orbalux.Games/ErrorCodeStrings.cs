/*
 * Turns an error code into a fixed name for log text. Both result overloads test Error first: null
 * gives Ok, anything else sends its code to the int overload, whose switch holds the table. For
 * example, -1001 gives "ErrorBlobStoreBlobNameNotFound". OrbaluxError.ToString builds on the same
 * overload, so a constant added to ErrorCodes is logged as unknown until it gets an arm here.
 */
namespace Orbalux.Games;

/// <summary>Names of error codes, for log lines.</summary>
public static class ErrorCodeStrings
{
    /// <summary>
    /// Comes only from the two result overloads, on a null Error. The int overload has no arm for
    /// zero, so GetErrorString(0) gives "UnknownErrorCode".
    /// </summary>
    public const string Ok = "Ok";
    /// <summary>
    /// Shared by the codes without an arm, so the name alone does not tell them apart;
    /// OrbaluxError.ToString prints the number beside it, as in "UnknownErrorCode (-9)".
    /// </summary>
    public const string Unknown = "UnknownErrorCode";

    /// <summary>"Ok" without an error, else the name of the error's code ("UnknownErrorCode" when it has none).</summary>
    public static string GetErrorString<T>(OrbaluxResult<T> result) =>
        result.Error == null ? Ok : GetErrorString(result.Error.code);

    /// <summary>
    /// Reads the code alone and drops the message: an error of code -7 gives "ErrorCommonNetwork"
    /// whatever its text says.
    /// </summary>
    public static string GetErrorString(OrbaluxResult result) =>
        result.Error == null ? Ok : GetErrorString(result.Error.code);

    // NotSupported (-9) has no name of its own and reads as unknown, like any code outside the table.
    public static string GetErrorString(int code) => code switch
    {
        ErrorCodes.Common.Internal => "ErrorCommonInternal",
        ErrorCodes.Common.PlatformNotInitialized => "ErrorCommonPlatformNotInitialized",
        ErrorCodes.Common.PlayerNotSelected => "ErrorCommonPlayerNotSelected",
        ErrorCodes.Common.InterruptedByPlayerSwitch => "ErrorCommonInterruptedByPlayerSwitch",
        ErrorCodes.Common.DiskAccess => "ErrorCommonDiskAccess",
        ErrorCodes.Common.Timeout => "ErrorCommonTimeout",
        ErrorCodes.Common.Network => "ErrorCommonNetwork",
        ErrorCodes.Common.ServiceUnavailable => "ErrorCommonServiceUnavailable",
        ErrorCodes.BlobStore.BlobNameNotFound => "ErrorBlobStoreBlobNameNotFound",
        ErrorCodes.BlobStore.BlobLimitExceeded => "ErrorBlobStoreBlobLimitExceeded",
        ErrorCodes.BlobStore.BlobSizeLimitExceeded => "ErrorBlobStoreBlobSizeLimitExceeded",
        ErrorCodes.BlobStore.BlobNameInvalid => "ErrorBlobStoreBlobNameInvalid",
        ErrorCodes.Profiles.ProfileRequestLimitExceeded => "ErrorProfilesProfileRequestLimitExceeded",
        ErrorCodes.Profiles.ProfileNotFound => "ErrorProfilesProfileNotFound",
        ErrorCodes.Profiles.ProfileUnavailable => "ErrorProfilesProfileUnavailable",
        ErrorCodes.Profiles.PreferredLanguageInvalid => "ErrorProfilesPreferredLanguageInvalid",
        ErrorCodes.Stats.StatNameNotFound => "ErrorStatsStatNameNotFound",
        ErrorCodes.Stats.StatValueNotFound => "ErrorStatsStatValueNotFound",
        ErrorCodes.Stats.StatArchived => "ErrorStatsStatArchived",
        ErrorCodes.Leaderboards.LeaderboardNotFound => "ErrorLeaderboardsLeaderboardNotFound",
        ErrorCodes.Leaderboards.LeaderboardNameInvalid => "ErrorLeaderboardsLeaderboardNameInvalid",
        ErrorCodes.Leaderboards.LeaderboardPlayerEntryNotFound => "ErrorLeaderboardsLeaderboardPlayerEntryNotFound",
        ErrorCodes.Achievements.AchievementNotFound => "ErrorAchievementsAchievementNotFound",
        ErrorCodes.Achievements.AchievementArchived => "ErrorAchievementsAchievementArchived",
        _ => Unknown,
    };
}
