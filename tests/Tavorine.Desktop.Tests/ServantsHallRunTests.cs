using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's servants' hall played headless from the gatehouse: through the gate into the millrace, down into the
/// hall, along the resting place's passage (the servant joins the hero) and east: she trails her cell by cell and the
/// cell that opens for a party of one lets the hero onto it.
/// </summary>
public class ServantsHallRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hall-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // in the millrace (100, -21): down onto its bottom-left cell and down again into the hall (100, -30), down onto
    // the passage's west cell
    private const string IntoTheHall = MillRunTests.Walk + ",down,wait:30,down,wait:90,down,wait:20";

    // east along the passage takes the servant; four more steps east, the last onto the cell she opened
    private const string AlongTheHall = ",right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:30";

    private JsonElement Run(string script)
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", script, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains("WARNING") || l.Contains("ERROR"));
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    private static JsonElement Cell(JsonElement root, int x, int y) =>
        root.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y);

    [Fact]
    public void The_servant_rests_and_the_locked_cell_is_a_hole_until_the_hero_walks_the_passage()
    {
        var root = Run(IntoTheHall);
        Assert.Equal("Servants' Hall", root.GetProperty("area").GetString());
        Assert.Equal("Servant", Cell(root, 101, -32).GetProperty("content").GetString());
        Assert.True(Cell(root, 105, -31).GetProperty("hidden").GetBoolean());
    }

    [Fact]
    public void The_servant_joins_her_and_trails_her_east_onto_the_cell_a_party_of_one_opens()
    {
        var root = Run(IntoTheHall + AlongTheHall);
        var hero = root.GetProperty("hero");
        Assert.Equal((105, -31), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Servant", Cell(root, 104, -31).GetProperty("content").GetString());
        Assert.False(Cell(root, 105, -31).GetProperty("hidden").GetBoolean());
        Assert.False(Cell(root, 101, -32).TryGetProperty("content", out var c) && c.GetString() == "Servant");
    }
}
