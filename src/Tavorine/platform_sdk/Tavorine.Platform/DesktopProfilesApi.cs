using System.Globalization;
using Orbalux.Games;
using Orbalux.Games.Player.Profiles;

namespace Tavorine.Platform;

/// <summary>
/// The desktop player: a fixed local profile whose preferred language is the operating system's, spelt as the
/// platform spells languages ("fr", "es-419", "zh-Hans"). Everything else is the do-nothing profile service's.
/// </summary>
public sealed class DesktopProfilesApi : IProfilesApi
{
    public const string PlayerId = "desktop";
    public const string Handle = "Player";

    private readonly NoOpProfilesApi _rest = new();
    private readonly Func<CultureInfo> _culture;

    public DesktopProfilesApi() : this(() => CultureInfo.CurrentUICulture) { }

    public DesktopProfilesApi(Func<CultureInfo> culture)
    {
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
    }

    public OrbaluxResult<CurrentProfile> GetCurrentProfile() =>
        new(new CurrentProfile(PlayerId, Handle, PlatformLanguageOf(_culture())));

    /// <summary>
    /// The culture, or the nearest of its parents, that the game knows a language for ("de-AT" gives "de",
    /// "zh-CN" gives "zh-Hans"); the culture's own name when none is known; "" for the invariant culture.
    /// </summary>
    public static string PlatformLanguageOf(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.Name is "en" or "en-GB" || DefaultPlatformManager.MapPlatformLanguage(c.Name) != "") return c.Name;
            if (c.Parent == c) break;
        }
        return culture.Name;
    }

    public Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs) => _rest.GetProfiles(playerIDs);

    public Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage) => _rest.SetPreferredLanguage(preferredLanguage);

    public Task<OrbaluxResult<string>> ResetPreferredLanguage() => _rest.ResetPreferredLanguage();
}
