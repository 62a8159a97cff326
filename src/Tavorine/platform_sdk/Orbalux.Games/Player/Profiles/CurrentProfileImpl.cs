/*
 * Forwards both legacy queries to delegates given at construction, which keeps this class free of
 * Java types. AndroidProfilesApi supplies delegates that call the Java profile object.
 */
namespace Orbalux.Games.Player.Profiles;

/// <summary>A current profile whose legacy queries ask the platform anew at every call.</summary>
public class CurrentProfileImpl : CurrentProfile
{
    private readonly LegacyGamerProfileID _gpidDelegate;
    private readonly LegacyGamerAccessToken _gamerAccessTokenDelegate;

    public CurrentProfileImpl(string? playerID, string? handle, string? preferredLanguage,
        LegacyGamerProfileID gpidDelegate, LegacyGamerAccessToken gamerAccessTokenDelegate)
        : base(playerID, handle, preferredLanguage)
    {
        _gpidDelegate = gpidDelegate;
        _gamerAccessTokenDelegate = gamerAccessTokenDelegate;
    }

    /// <summary>
    /// Nothing is cached or caught here: two calls run the delegate twice, and an exception from it
    /// would reach the caller.
    /// </summary>
    public override OrbaluxResult<string> GetLegacyGamerProfileID() => _gpidDelegate();

    public override OrbaluxResult<string> GetLegacyGamerAccessToken() => _gamerAccessTokenDelegate();
}
