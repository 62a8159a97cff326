/*
 * Defines the profile service that PlatformSdk hands out: the current profile directly, the rest
 * as tasks.
 */
namespace Orbalux.Games.Player.Profiles;

public interface IProfilesApi
{
    /// <summary>Synchronous. Check <c>Error</c> before reading the profile.</summary>
    OrbaluxResult<CurrentProfile> GetCurrentProfile();

    /// <summary>
    /// The dictionary is keyed by player id, and each value holds a profile or its own error.
    /// </summary>
    Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs);

    Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage);

    Task<OrbaluxResult<string>> ResetPreferredLanguage();
}
