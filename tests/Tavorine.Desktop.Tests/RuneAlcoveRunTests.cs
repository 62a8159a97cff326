using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The Turning Hall's Rune Alcove played headless: from the hall's west cell up into the alcove; the first rune swings
/// its arm up about her, the second swings its arm east; the panel shows on each rune's cell, and only once both runes
/// have turned do the alcove's runes light their seal.
/// </summary>
public class RuneAlcoveRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rune-alcove-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // into the hall (100, -42); up twice to its top-left corner and once more onto the first rune (100, -39); turn it;
    // right onto the second rune (101, -39); turn it
    public const string Walk = RuinsRunTests.ToHall + ",up,up,up,wait:20,interact,wait:60,right,wait:20,interact,wait:60";

    [Fact]
    public void She_turns_both_runes_and_their_seal_lights_once_the_second_has_turned()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/ruins.json",
            "--input", Walk, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((101, -39), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        var alcove = root.GetProperty("cells").EnumerateArray()
            .Select(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()))
            .Where(c => c.Item1 is >= 97 and <= 105 && c.Item2 is >= -39 and <= -30).OrderBy(c => c).ToArray();
        // the arms left (99, -39) and (101, -38) for (100, -38) and (102, -39); the runes' own cells stay
        Assert.Equal([(100, -39), (100, -38), (101, -39), (102, -39)], alcove);

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Contains(lines, l => l.Contains("Rune A Panel Switch/Switch': ToggleON.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Rune B Panel Switch/Switch': ToggleON.", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Runes 'Turning Hall/3 - Other/Alcove Runes' complete (2 of 2).", StringComparison.Ordinal));
    }
}
