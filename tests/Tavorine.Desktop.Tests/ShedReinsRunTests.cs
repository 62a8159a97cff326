using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The shed's crate reins played headless after the yard's route: pulled, her input steers the crate's row, and the
/// crate resting in the dock hands control back, so her next step moves her own row again.
/// </summary>
public class ShedReinsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("reins-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // the yard's route ends beside the reins (86, -5) with the crate at (87, -4); two steps east slide the crate's
    // row into the dock (89, -4) while she stays put; one step west then wraps her own row round to (90, -5)
    public const string Reins = YardRunTests.Yard + ",interact,wait:30,right,wait:30,right,wait:60,left,wait:30";

    [Fact]
    public void The_reins_hand_her_input_to_the_crate_and_the_dock_gives_it_back()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Reins, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal("Shed", root.GetProperty("area").GetString());
        Assert.Equal((90, -5, "yorna"), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32(), hero.GetProperty("form").GetString()));
        JsonElement Cell(int x, int y) =>
            root.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y);
        Assert.Equal("Box", Cell(89, -4).GetProperty("content").GetString());
        Assert.Equal("Hero", Cell(90, -5).GetProperty("content").GetString());

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Single(lines, l => l.Contains("Zone 'Shed/3 - Other/Crate Dock': 'Box' came in", StringComparison.Ordinal));
    }
}
