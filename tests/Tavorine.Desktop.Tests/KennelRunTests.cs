using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's kennel played headless: a pup trails the hero cell by cell, and at the coop gate it stays while the
/// two goslings take up the trail one behind the other.
/// </summary>
public class KennelRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kennel-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the millrace down into the hall's top row (100, -30), east along it and through its end into the
    // kennel's door (108, -30); east four times onto the gate (112, -30), the pup one cell behind her all the way;
    // then down and west twice with the goslings behind her
    public static readonly string Kennel = MillRunTests.Walk + ",down,wait:30,down,wait:90" + Steps("right", 6) + ",wait:40"
        + Steps("right", 4) + ",wait:10,down,wait:30,left,wait:30,left,wait:30";

    private static string Steps(string dir, int n) => string.Concat(Enumerable.Repeat($",{dir},wait:20", n));

    [Fact]
    public void The_pup_trails_her_to_the_gate_and_the_goslings_take_over_there()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Kennel, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal("Kennel", root.GetProperty("area").GetString());
        var hero = root.GetProperty("hero");
        Assert.Equal((110, -31), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        string? At(int x, int y) =>
            root.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
                .TryGetProperty("content", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // the pup came from (108, -31) behind her and stayed beside the gate; the goslings follow her, then each other
        Assert.Equal("Pup", At(111, -30));
        Assert.Equal("Gosling", At(111, -31));
        Assert.Equal("Gosling", At(112, -31));
        Assert.Null(At(108, -31));
        Assert.Null(At(110, -32));

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Single(lines, l => l.Contains("Zone 'Kennel/3 - Other/Coop Gate': 'Hero' came in", StringComparison.Ordinal));
    }
}
