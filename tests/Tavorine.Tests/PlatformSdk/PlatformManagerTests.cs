/*
 * Checks how the default platform manager derives the game language and data path, and how two
 * components switch their object off on the wrong platform or build. The manager gets its profile
 * service through a delegate, so tests hand it a do-nothing or a failing service. The component
 * tests configure an inactive object first and then activate it, because activation is what
 * triggers the decision.
 */
using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Player.Profiles;
using Tavorine.Platform;

namespace Tavorine.Tests.PlatformSdk;

[Collection(ProcessWide.Name)]
public class PlatformManagerTests : PlatformTestBase
{
    /// <summary>
    /// Matching is exact and case-sensitive, with no fallback from region to language: "fr-CA"
    /// gives "fr", but "fr-ca" and "de-DE" give the empty default. English, unknown, empty and null
    /// inputs give that default too.
    /// </summary>
    [Theory]
    [InlineData("en", "")]
    [InlineData("en-GB", "")]
    [InlineData("fr", "fr")]
    [InlineData("fr-FR", "fr")]
    [InlineData("fr-CA", "fr")]
    [InlineData("es", "es")]
    [InlineData("es-ES", "es")]
    [InlineData("es-419", "es_latam")]
    [InlineData("pt", "pt")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("de", "de")]
    [InlineData("it", "it")]
    [InlineData("ja", "ja")]
    [InlineData("ko", "ko")]
    [InlineData("pl", "pl")]
    [InlineData("tr", "tr")]
    [InlineData("zh-Hans", "zh-chs")]
    [InlineData("zh-Hant", "zh")]
    [InlineData("EN", "")]
    [InlineData("fr-ca", "")]
    [InlineData("DE", "")]
    [InlineData("de-DE", "")]
    [InlineData("no-OP", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Platform_languages_map_exactly_to_game_languages(string? platform, string game)
    {
        Assert.Equal(game, DefaultPlatformManager.MapPlatformLanguage(platform));
    }

    [Fact]
    public void The_language_comes_from_the_current_profile()
    {
        var profiles = new NoOpProfilesApi();
        var manager = new DefaultPlatformManager(() => profiles);
        manager.Init();
        // The do-nothing profile starts with "no-OP", which is not a mapped language.
        Assert.Equal("", manager.GetSystemLanguage());
        // The manager must read the profile again at each call: the same instance now returns
        // "es_latam" without a second Init.
        Await(profiles.SetPreferredLanguage("es-419"));
        Assert.Equal("es_latam", manager.GetSystemLanguage());
    }

    [Fact]
    public void Without_a_profile_the_language_is_the_default()
    {
        // An error result from the profile service must give the default language, not an
        // exception, even when Init was not called.
        var manager = new DefaultPlatformManager(() => new FailingProfiles());
        Assert.Equal("", manager.GetSystemLanguage());
        Assert.Equal("", new DefaultPlatformManager().GetSystemLanguage()); // the platform's do-nothing profile
    }

    [Fact]
    public void The_data_path_is_the_desktop_data_folder()
    {
        Assert.Equal(DesktopDataPaths.DataDirectory, new DefaultPlatformManager().GetPlatformDataPath());
    }

    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, true)]
    public void The_platform_enabler_keeps_its_object_only_where_its_platform_flag_is_set(
        bool onAndroid, bool pcEnabled, bool androidEnabled, bool staysActive)
    {
        // The override is static and would leak into other tests, so the finally block sets it
        // back to null even when an assertion fails.
        TargetPlatformObjectEnabler.RunningOnAndroidOverride = onAndroid;
        try
        {
            using var host = new EngineHost();
            var obj = new SceneObject("TouchPause");
            // Adding the component to an active object could let it decide before its flags are
            // set, so the object stays inactive until they are.
            obj.SetActive(false);
            var enabler = obj.AddComponent<TargetPlatformObjectEnabler>();
            enabler.PCEnabled = pcEnabled;
            enabler.AndroidEnabled = androidEnabled;
            // The flags of the other platforms are all on, to show that they cannot keep the
            // object alive. With onAndroid false and PCEnabled false, it is still switched off.
            enabler.SwitchEnabled = enabler.IOSEnabled = enabler.PS5Enabled = true;
            obj.SetActive(true);
            Assert.Equal(staysActive, obj.ActiveSelf);
        }
        finally
        {
            TargetPlatformObjectEnabler.RunningOnAndroidOverride = null;
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_store_build_enabler_switches_its_object_off_when_asked(bool forSteam, bool staysActive)
    {
        using var host = new EngineHost();
        var obj = new SceneObject("StoreOnly");
        obj.SetActive(false);
        obj.AddComponent<PCBuildEnabler>().enable_for_steam = forSteam;
        obj.SetActive(true);
        Assert.Equal(staysActive, obj.ActiveSelf);
        // No Steam connection exists in the test, and an object marked for Steam goes inactive.
        Assert.False(SteamManager.Initialized);
    }

    /// <summary>
    /// Only GetCurrentProfile answers, with a "player not selected" error. The other methods throw,
    /// so a test fails loudly if the manager starts to call them.
    /// </summary>
    private sealed class FailingProfiles : IProfilesApi
    {
        public OrbaluxResult<CurrentProfile> GetCurrentProfile() => new(ErrorCodes.Common.PlayerNotSelected, "no player");
        public Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs) => throw new NotSupportedException();
        public Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage) => throw new NotSupportedException();
        public Task<OrbaluxResult<string>> ResetPreferredLanguage() => throw new NotSupportedException();
    }
}
