/*
 * Gives platform profile services a common base that leaves every operation abstract.
 * AndroidProfilesApi derives from it, while NoOpProfilesApi implements the interface directly.
 */
namespace Orbalux.Games.Player.Profiles;

/// <summary>Base of the platform profile services.</summary>
public abstract class ProfilesApi : IProfilesApi
{
    public abstract OrbaluxResult<CurrentProfile> GetCurrentProfile();

    public abstract Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs);

    public abstract Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage);

    public abstract Task<OrbaluxResult<string>> ResetPreferredLanguage();
}
