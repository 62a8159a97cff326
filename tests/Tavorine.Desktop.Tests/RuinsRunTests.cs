using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The ruins' courtyard played as a new player would, headless, from its door to the millrace: she goes out to the
/// mill and back, then up into the top row and right past the one-way arrows, which will not let her back.
/// </summary>
public class RuinsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ruins-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the door (0, 1): out left to the millrace and back right; up into the top row (0, 0); right twice onto the
    // second arrow (2, 0); left is against it and she stays
    public const string Arrows = "wait:30,left,wait:90,right,wait:90,up,right,right,wait:10,left,wait:30";

    [Fact]
    public void She_passes_the_arrows_going_right_and_they_refuse_her_coming_back()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/ruins.json",
            "--input", Arrows, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((122, -20), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Courtyard", root.GetProperty("area").GetString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Contains(lines, l => l.Contains("LOADING NEW SCENE: scenes/demo/mill.json", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("LOADING NEW SCENE: scenes/demo/ruins.json", StringComparison.Ordinal));
    }
}
