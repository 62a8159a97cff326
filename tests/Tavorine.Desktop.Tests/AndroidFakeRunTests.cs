using Tavorine.Development.FakeJava;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The demo world on the Android path: two runs over one data folder play, save and quit, then continue, with
/// their saves going through the Android bridge to the fake Java layer; the grid they end on is the desktop's.
/// </summary>
[Collection(ProcessWide.Name)]
public class AndroidFakeRunTests : IDisposable
{
    // title (Play selected) -> slots -> new game and its comic; two steps right and two down in the meadow; pause -> save and quit
    private const string PlayAndSave = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,down,wait:30,pause,wait:30,down,down,down,interact,wait:200";
    // title (Continue selected once a slot is saved) -> the slot
    private const string Continue = "interact,wait:10,interact,wait:200";

    private readonly string _dir = Directory.CreateTempSubdirectory("android-fake-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private string Run(string platform, string data, string script, string name)
    {
        string dump = Path.Combine(_dir, name + ".json"), trace = Path.Combine(_dir, name + ".txt");
        int code = Runner.Run(["--headless", "--platform", platform, "--data-dir", Path.Combine(_dir, data), "--input", script, "--trace", trace, "--dump", dump],
            GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, $"{name} ended with {code}: {_err}");
        return trace;
    }

    [Fact]
    public void Play_save_and_continue_on_the_Android_path_ends_where_the_desktop_does_and_logs_no_player_id()
    {
        string firstTrace = Run("android-fake", "android", PlayAndSave, "android1");
        string secondTrace = Run("android-fake", "android", Continue, "android2");
        Run("desktop", "desktop", PlayAndSave, "desktop1");
        Run("desktop", "desktop", Continue, "desktop2");

        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "desktop1.json")), File.ReadAllText(Path.Combine(_dir, "android1.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "desktop2.json")), File.ReadAllText(Path.Combine(_dir, "android2.json")));
        Assert.Contains("\"Meadow\"", File.ReadAllText(Path.Combine(_dir, "android2.json")), StringComparison.Ordinal);

        // the saves went through the bridge into the fake Java layer's folder, none to the desktop's
        Assert.Equal(["TavorineConfig.blob", "TavorineSavedData1_general.blob", "TavorineSavedData1_scene2.blob"],
            Directory.GetFiles(Path.Combine(_dir, "android", "fake-java")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(_dir, "android", "blobs")));

        string first = File.ReadAllText(firstTrace), second = File.ReadAllText(secondTrace);
        foreach (var line in new[] { "SdkBridge calling init", "SdkBridge init called", "AndroidSdk SetupCrashReporter", "WriteBlob name: TavorineSavedData1_general", "OrbaluxSdkAndroidImpl LogInGameEvent" })
            Assert.Contains(line, first, StringComparison.Ordinal);
        Assert.Contains("ReadBlob name: TavorineSavedData1_general", second, StringComparison.Ordinal);
        // lines written on the fake Java thread reach the trace too
        Assert.Contains("slotIds: TavorineConfig, TavorineSavedData1_general, TavorineSavedData1_scene2, ", second, StringComparison.Ordinal);
        Assert.Contains("GENERAL LOAD ENDS --> SAVED DATA FOUND!", second, StringComparison.Ordinal);
        Assert.DoesNotContain(FakeQzDruvoSdk.PlayerId, first + second, StringComparison.Ordinal);
        Assert.DoesNotContain(FakeQzDruvoSdk.AccessToken, first + second, StringComparison.Ordinal);
        Assert.Contains("***9c21", first, StringComparison.Ordinal);
    }
}
