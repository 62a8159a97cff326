using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>The village Square, north of the garden, played headless and seeded as a new player would.</summary>
public class SquareRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("square-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the garden's door (0, 2): down into row 3, right along it to (9, 3), down into the bottom row and right
    // twice: onto its east end (150, -24), then through it into the Square's west door H (140, -12)
    public const string GardenToSquare = "wait:20,down,right,right,right,right,right,right,right,right,right,wait:20,"
        + "down,wait:20,right,wait:20,right,wait:60";

    private (JsonElement Dump, string[] Trace) Play(string input)
    {
        var dump = Path.Combine(_dir, "sq.json");
        var trace = Path.Combine(_dir, "sq.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/village.json",
            "--input", input, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        return (JsonDocument.Parse(File.ReadAllText(dump)).RootElement, File.ReadAllLines(trace));
    }

    [Theory]
    [InlineData("", "Square", 140, -12)]
    [InlineData(",left,wait:60", "Garden", 150, -24)]
    public void She_walks_from_the_garden_into_the_square_and_back(string more, string area, int x, int y)
    {
        var (dump, trace) = Play(GardenToSquare + more);
        var hero = dump.GetProperty("hero");
        Assert.Equal((x, y), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal(area, dump.GetProperty("area").GetString());
        Assert.DoesNotContain(trace, l => l.Contains("WARNING") || l.Contains("ERROR"));
    }
}
