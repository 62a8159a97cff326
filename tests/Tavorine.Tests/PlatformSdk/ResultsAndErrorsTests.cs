/*
 * Checks the result and error types that the platform calls return, and the table that turns error
 * codes into names. A result is a success when its Error is null, whatever its data holds. The
 * tests need no platform state, so the class does without the shared base class and collection.
 */
using Orbalux.Games;
using Orbalux.Games.Progression.Leaderboards;

namespace Tavorine.Tests.PlatformSdk;

public class ResultsAndErrorsTests
{
    /// <summary>
    /// Besides the known codes, the rows cover the edges: 0, -10 and the positive 1001 are unknown,
    /// so the sign matters (-1001 has a name, 1001 does not).
    /// </summary>
    public static TheoryData<int, string> Names => new()
    {
        { -1, "ErrorCommonInternal" },
        { -2, "ErrorCommonPlatformNotInitialized" },
        { -3, "ErrorCommonPlayerNotSelected" },
        { -4, "ErrorCommonInterruptedByPlayerSwitch" },
        { -5, "ErrorCommonDiskAccess" },
        { -6, "ErrorCommonTimeout" },
        { -7, "ErrorCommonNetwork" },
        { -8, "ErrorCommonServiceUnavailable" },
        { -9, "UnknownErrorCode" }, // not supported has no name of its own
        { 0, "UnknownErrorCode" },
        { -10, "UnknownErrorCode" },
        { 1001, "UnknownErrorCode" },
        { -1001, "ErrorBlobStoreBlobNameNotFound" },
        { -1002, "ErrorBlobStoreBlobLimitExceeded" },
        { -1003, "ErrorBlobStoreBlobSizeLimitExceeded" },
        { -1004, "ErrorBlobStoreBlobNameInvalid" },
        { -2001, "ErrorProfilesProfileRequestLimitExceeded" },
        { -2002, "ErrorProfilesProfileNotFound" },
        { -2003, "ErrorProfilesProfileUnavailable" },
        { -2004, "ErrorProfilesPreferredLanguageInvalid" },
        { -3001, "ErrorStatsStatNameNotFound" },
        { -3002, "ErrorStatsStatValueNotFound" },
        { -3003, "ErrorStatsStatArchived" },
        { -4001, "ErrorLeaderboardsLeaderboardNotFound" },
        { -4002, "ErrorLeaderboardsLeaderboardNameInvalid" },
        { -4003, "ErrorLeaderboardsLeaderboardPlayerEntryNotFound" },
        { -5001, "ErrorAchievementsAchievementNotFound" },
        { -5002, "ErrorAchievementsAchievementArchived" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void An_error_result_is_named_by_its_code(int code, string expected)
    {
        // The generic result built from a code and the plain one built from an error must give the
        // same name; the message "x" plays no part.
        Assert.Equal(expected, ErrorCodeStrings.GetErrorString(new OrbaluxResult<string>(code, "x")));
        Assert.Equal(expected, ErrorCodeStrings.GetErrorString(new OrbaluxResult(new OrbaluxError(code))));
    }

    [Fact]
    public void A_result_without_error_is_ok_even_with_null_data()
    {
        // The cast picks the constructor that takes data, since a bare null could also mean an
        // error. Null data is still a success.
        Assert.Equal("Ok", ErrorCodeStrings.GetErrorString(new OrbaluxResult<string?>((string?)null)));
        Assert.Equal("Ok", ErrorCodeStrings.GetErrorString(new OrbaluxResult(null)));
    }

    [Fact]
    public void The_code_constants_hold_their_bands()
    {
        // Code elsewhere may compare raw numbers, so one constant from each group is pinned:
        // common codes are single digits, and the other groups sit at -1000, -2000 and so on to
        // -5000.
        Assert.Equal(-9, ErrorCodes.Common.NotSupported);
        Assert.Equal(-1004, ErrorCodes.BlobStore.BlobNameInvalid);
        Assert.Equal(-2004, ErrorCodes.Profiles.PreferredLanguageInvalid);
        Assert.Equal(-3003, ErrorCodes.Stats.StatArchived);
        Assert.Equal(-4003, ErrorCodes.Leaderboards.LeaderboardPlayerEntryNotFound);
        Assert.Equal(-5002, ErrorCodes.Achievements.AchievementArchived);
    }

    [Fact]
    public void Building_from_code_and_message_equals_building_from_an_error()
    {
        var a = new OrbaluxResult<List<string>>(-1001, "gone");
        var b = new OrbaluxResult<List<string>>(new OrbaluxError(-1001, "gone"));
        // Both ways of building must agree on every property, including null data for a reference
        // type.
        foreach (var r in new[] { a, b })
        {
            Assert.Null(r.Data);
            Assert.NotNull(r.Error);
            Assert.Equal(-1001, r.Error!.code);
            Assert.Equal("gone", r.Error.message);
            Assert.False(r.IsSuccess);
        }
    }

    [Fact]
    public void A_value_type_result_holds_its_default_on_error_and_its_value_on_success()
    {
        // For a struct, Data on error is the default value and not null, so Count 0 and Name null
        // look like real data; callers must check Error first.
        var failed = new OrbaluxResult<LeaderboardInfo>(-4001, null);
        Assert.Equal(0, failed.Data.Count);
        Assert.Null(failed.Data.Name);

        var ok = new OrbaluxResult<LeaderboardInfo>(new LeaderboardInfo(3, "steps"));
        Assert.Null(ok.Error);
        Assert.Equal(3, ok.Data.Count);
        Assert.Equal("steps", ok.Data.Name);
    }

    [Fact]
    public void An_error_without_message_keeps_it_null()
    {
        // A missing message stays null and is not replaced by an empty string or by the code's
        // name.
        var error = new OrbaluxError(-6);
        Assert.Equal(-6, error.code);
        Assert.Null(error.message);
    }
}
