using Orbalux.Games;
using Orbalux.Games.Player.Profiles;

namespace Tavorine.Platform;

/// <summary>Reads the preferred language from the platform profile and maps it to the game's language codes.</summary>
public class DefaultPlatformManager : IPlatformManager
{
    private readonly Func<IProfilesApi> _profiles;

    public DefaultPlatformManager() : this(() => OrbaluxGamesSdk.Instance.ProfilesApi) { }

    /// <summary>For a profile service other than the platform's (tests).</summary>
    public DefaultPlatformManager(Func<IProfilesApi> profiles)
    {
        _profiles = profiles ?? throw new ArgumentNullException(nameof(profiles));
    }

    public void Init() { }

    public string GetPlatformDataPath() => DesktopDataPaths.DataDirectory;

    public string GetSystemLanguage()
    {
        var result = _profiles().GetCurrentProfile();
        var language = result.Error == null ? result.Data?.PreferredLanguage : null;
        return MapPlatformLanguage(language);
    }

    /// <summary>Exact, case-sensitive mapping; anything not listed (or no language) is the default "".</summary>
    public static string MapPlatformLanguage(string? platformLanguage) => platformLanguage switch
    {
        "en" or "en-GB" => "",
        "fr" or "fr-FR" or "fr-CA" => "fr",
        "es" or "es-ES" => "es",
        "es-419" => "es_latam",
        "pt" or "pt-BR" or "pt-PT" => "pt",
        "de" => "de",
        "it" => "it",
        "ja" => "ja",
        "ko" => "ko",
        "pl" => "pl",
        "tr" => "tr",
        "zh-Hans" => "zh-chs",
        "zh-Hant" => "zh",
        _ => "",
    };
}
