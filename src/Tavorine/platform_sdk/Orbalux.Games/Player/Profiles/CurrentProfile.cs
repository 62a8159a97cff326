/*
 * Extends Profile with a preferred language and two legacy queries. Here both queries answer
 * NotSupported; CurrentProfileImpl overrides them where the platform can be asked.
 */
namespace Orbalux.Games.Player.Profiles;

/// <summary>The signed-in player, with the language the platform prefers for them.</summary>
public class CurrentProfile : Profile
{
    public const string NotSupportedMessage = "Not supported on this platform";

    public string? PreferredLanguage;

    public CurrentProfile(string? playerID, string? handle, string? preferredLanguage) : base(playerID, handle)
    {
        PreferredLanguage = preferredLanguage;
    }

    /// <summary>
    /// Answers with an error result instead of throwing, so callers handle it like a failed query.
    /// </summary>
    public virtual OrbaluxResult<string> GetLegacyGamerProfileID() =>
        new(ErrorCodes.Common.NotSupported, NotSupportedMessage);

    public virtual OrbaluxResult<string> GetLegacyGamerAccessToken() =>
        new(ErrorCodes.Common.NotSupported, NotSupportedMessage);
}
