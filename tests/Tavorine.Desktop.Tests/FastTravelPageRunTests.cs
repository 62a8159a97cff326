using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// A trailer build's fast-travel page played by key presses: from the title to the page, across to its second column
/// and down to the last room of the arena, which the game starts in.
/// </summary>
public class FastTravelPageRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fast-travel-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // the title's fourth entry opens the page; right to the second column's first entry, then down to its sixth
    public const string ToTheRunePit = "wait:90,down,wait:10,down,wait:10,down,wait:10,interact,wait:40,right,wait:10,"
        + "down,wait:10,down,wait:10,down,wait:10,down,wait:10,down,wait:10,interact,wait:300";

    [Fact]
    public void From_the_title_the_page_takes_her_to_the_rune_pit()
    {
        var dump = Path.Combine(_dir, "dump.json");
        int code = Runner.Run(["--headless", "--seed", "3", "--build-type", "trailer", "--data-dir", Path.Combine(_dir, "data"),
            "--input", ToTheRunePit, "--dump", dump], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((248, -30), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Rune pit", root.GetProperty("area").GetString());
        Assert.DoesNotContain("ERROR", _err.ToString(), StringComparison.Ordinal);
    }
}
