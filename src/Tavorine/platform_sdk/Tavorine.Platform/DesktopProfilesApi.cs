using Orbalux.Games;
using Orbalux.Games.Player.Profiles;

namespace Tavorine.Platform;

/// <summary>
/// The desktop player: a fixed local profile whose preferred language is the operating system's, spelt as the
/// platform spells languages ("fr", "es-419", "zh-Hans"). Everything else is the do-nothing profile service's.
/// The game runs without culture data, so the system's language is read from its locale settings (LC_ALL,
/// LC_MESSAGES, LANG), not from the runtime's culture.
/// </summary>
public sealed class DesktopProfilesApi : IProfilesApi
{
    public const string PlayerId = "desktop";
    public const string Handle = "Player";

    private readonly NoOpProfilesApi _rest = new();
    private readonly Func<string?> _systemLocale;

    public DesktopProfilesApi() : this(SystemLocale) { }

    /// <param name="systemLocale">The system's locale as POSIX writes it ("de_AT.UTF-8"), or null.</param>
    public DesktopProfilesApi(Func<string?> systemLocale)
    {
        _systemLocale = systemLocale ?? throw new ArgumentNullException(nameof(systemLocale));
    }

    public OrbaluxResult<CurrentProfile> GetCurrentProfile() =>
        new(new CurrentProfile(PlayerId, Handle, PlatformLanguageOf(_systemLocale())));

    /// <summary>The first locale variable that is set, as the C library picks the language of messages.</summary>
    public static string? SystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value;
        }
        return null;
    }

    /// <summary>
    /// A POSIX or BCP 47 locale ("de_AT.UTF-8", "fr-CA", "zh_TW") in the platform's spelling: the region is kept
    /// where the game tells regions apart (fr-CA, pt-BR, es-ES), Spanish of the Americas is "es-419", Chinese is
    /// "zh-Hans" or "zh-Hant" by its region or script, and other languages are their bare code. "" for none.
    /// </summary>
    public static string PlatformLanguageOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        var tag = locale.Trim();
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0) tag = tag[..cut];
        var parts = tag.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "";
        string language = parts[0].ToLowerInvariant();
        if (language is "c" or "posix" || !language.All(char.IsAsciiLetterLower) || language.Length is < 2 or > 3) return "";
        string? script = parts.Skip(1).FirstOrDefault(p => p.Length == 4);
        string? region = parts.Skip(1).FirstOrDefault(p => p.Length is 2 or 3 && p != script)?.ToUpperInvariant();

        if (language == "zh")
        {
            if (script != null) return string.Equals(script, "Hant", StringComparison.OrdinalIgnoreCase) ? "zh-Hant" : "zh-Hans";
            return region is "TW" or "HK" or "MO" ? "zh-Hant" : "zh-Hans";
        }
        if (language == "es" && region != null && region != "ES") return "es-419";
        string full = region == null ? language : language + "-" + region;
        if (DefaultPlatformManager.MapPlatformLanguage(full) != "" || full == "en-GB") return full;
        return language;
    }

    public Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs) => _rest.GetProfiles(playerIDs);

    public Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage) => _rest.SetPreferredLanguage(preferredLanguage);

    public Task<OrbaluxResult<string>> ResetPreferredLanguage() => _rest.ResetPreferredLanguage();
}
