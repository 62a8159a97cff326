using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The arena played as a new player would, headless and seeded: from the village's door across the Worm arena and
/// out by its exit hole into the Boss hall, and on to the demo's end in the hall's east column.
/// </summary>
public class ArenaRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("arena-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the village's door E (0, 3): right along the middle row to the exit hole X (6, 3) and through it into the
    // Boss hall (230, -23)
    public const string ArenaToHall = "wait:30,right,right,right,right,right,right,right,wait:60";

    // on from the hall's door: right along its row to the end (239, -23)
    public const string ArenaToTheEnd = ArenaToHall + ",right,right,right,right,right,right,right,right,right,wait:30";

    [Fact]
    public void She_crosses_the_worm_arena_and_leaves_by_its_exit_into_the_boss_hall()
    {
        var dump = Path.Combine(_dir, "8c.json");
        var trace = Path.Combine(_dir, "8c.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/arena.json",
            "--input", ArenaToHall, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((230, -23), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Boss hall", root.GetProperty("area").GetString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
    }
}
