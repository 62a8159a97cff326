using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// A scripted demo run played through the village's cottage and the arena to its end: the end screen waits for a key, and the script's
/// next press reaches it at once instead of the script taking the waiting screen for a busy game.
/// </summary>
[Collection(ProcessWide.Name)]
public class DemoEndRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-demo-end").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_key_on_the_demo_end_screen_goes_in_once_the_screen_takes_keys_and_restarts_the_demo()
    {
        // title (Play already selected) -> slots -> new game and its comic; meadow -> dunes -> the door east -> the pier; its raft
        // up to the water link, the reed bank and its door east -> the mill's gatehouse, its gate opened as the mill's
        // own run does -> the millrace and its door east -> the ruins' courtyard as its own run goes -> the Turning
        // Hall's far corner and its door -> the village's garden and the cottage's far corner -> the arena and its end; then any key
        const string script = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,down,down,down,down,down,down,"
            + "right,right,right,right,wait:10,right,right,right,right,right,wait:10,up,right,right,right,right,wait:120,"
            + "right,right,right,wait:10,up,right,right,wait:10,right,wait:10,right,wait:120,"
            + MillRunTests.Walk + ",right,right,right,right,right,wait:120," + RuinsRunTests.ToHall
            + ",right,right,right,right,down,down,right,wait:120," + VillageRunTests.VillageToTheEnd + ",interact,wait:30";
        string trace = Path.Combine(_dir, "trace.txt");

        int code = Runner.Run(["--headless", "--build-type", "demo", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--trace", trace],
            GameBoot.Start, _out, _err);

        Assert.Equal(Runner.ExitOk, code);
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING: --input"));
        // the end screen takes keys after 5 s (300 frames); the key brings the boot scene back, which starts a
        // new demo (its throw-away slot deleted) well before the 30 s the screen waits on its own
        Assert.Contains(lines, l => l.Contains("GENERAL DATA SAVED!"));
        int end = Frame(lines.Single(l => l.Contains("The demo has ended")));
        int restart = Frame(lines.Last(l => l.Contains("SAVED DATA DELETED!")));
        Assert.InRange(restart - end, 300, 1200);
    }

    private static int Frame(string line) => int.Parse(line[(line.IndexOf(' ') + 1)..line.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
}
