using System.Text.Json;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The demo world's way to the lake unlocks an achievement: on the desktop it is kept in the data folder and the
/// pause page lists it, in this run and in the next; on the Android path it reaches the fake Java layer.
/// </summary>
[Collection(ProcessWide.Name)]
public class AchievementRunTests : IDisposable
{
    // title -> slots -> new game and its comic; the meadow, the dunes, through their door into the lake, two steps along the pier
    private const string ToThePier = "interact,interact,interact,wait:120," + Scripts.Comic + ",down,right,right,down,down,down,right,right,right,down,down,down,right,wait:60,right,right,wait:30";
    // pause; the keys' first press selects Resume, then Settings, Save and quit, Achievements
    private const string OpenAchievements = "pause,wait:20,down,down,down,down,interact,wait:30";
    private const string SaveAndQuit = "pause,wait:30,down,down,down,interact,wait:200";
    private const string Continue = "interact,wait:10,interact,wait:200";

    private readonly string _dir = Directory.CreateTempSubdirectory("achievement-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private string Run(string platform, string data, string script, string name)
    {
        string trace = Path.Combine(_dir, name + ".txt");
        int code = Runner.Run(["--headless", "--platform", platform, "--data-dir", Path.Combine(_dir, data), "--input", script, "--trace", trace],
            GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, $"{name} ended with {code}: {_err}");
        return File.ReadAllText(trace);
    }

    [Fact]
    public void Reaching_the_pier_unlocks_its_achievement_which_the_pause_page_lists_in_this_run_and_the_next()
    {
        string first = Run("desktop", "d", ToThePier + "," + OpenAchievements + ",cancel,wait:20,cancel,wait:20," + SaveAndQuit, "first");
        Assert.Contains("ACHIEVEMENT COMPLETED - reach_t2", first, StringComparison.Ordinal);
        Assert.Contains("Achievements panel: 1 of 36 unlocked: Down to the lake.", first, StringComparison.Ordinal);
        string file = Path.Combine(_dir, "d", DesktopAchievementsApi.FileName);
        Assert.Equal("{\"unlocked\":[\"reach_t2\"]}", File.ReadAllText(file));
        var events = File.ReadAllLines(Path.Combine(_dir, "d", DesktopTelemetryApi.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Contains("game.inGame.NewGameStart", events);

        string second = Run("desktop", "d", Continue + "," + OpenAchievements, "second");
        Assert.Contains("Achievements panel: 1 of 36 unlocked: Down to the lake.", second, StringComparison.Ordinal);
        Assert.Equal("{\"unlocked\":[\"reach_t2\"]}", File.ReadAllText(file));
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void On_the_Android_path_the_unlock_goes_through_the_bridge()
    {
        string trace = Run("android-fake", "a", ToThePier + "," + OpenAchievements, "android");
        Assert.Contains("ACHIEVEMENT COMPLETED - reach_t2", trace, StringComparison.Ordinal);
        Assert.Contains(" OrbaluxAndroidAchievements UnlockAchievement: reach_t2", trace, StringComparison.Ordinal);
        Assert.Contains(" OrbaluxAndroidAchievements ShowAchievementsPanel: ", trace, StringComparison.Ordinal);
        // nothing of the desktop's own stores on this path
        Assert.False(File.Exists(Path.Combine(_dir, "a", DesktopAchievementsApi.FileName)));
    }
}
