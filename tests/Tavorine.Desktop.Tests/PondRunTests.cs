using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's pond played as a player would, headless: down from the Chasm, the box pushed onto the goo and
/// freed, the raft called, ridden on the currents through the water link to the far pond and back, the flower's
/// float over the gap, and out through the pivot door into the pond shed.
/// </summary>
public class PondRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pond-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // into the Chasm (80, -42), east along its row to (84, -42) and down its column off the bottom row (84, -44)
    // into the pond's west shore (80, -52)
    public const string ToPond = ChasmRunTests.ToChasm + "right,right,right,right,down,down,down,wait:30";

    // the pond's row: left twice brings the box onto the goo, which holds it for three pushes; the fourth frees it,
    // two more bring her under the call post (81, -52)
    public const string Goo = "left,left,left,left,left,left,left,left";

    // the call, up onto the raft, east twice onto the currents (they carry her on to (85, -51)), up and west into the
    // link; in the far pond round and up into its link, back at the pond west along the top and down to the shore
    public const string Raft = "interact,wait:10,up,right,right,up,left,wait:60,down,right,up,wait:60,left,left,left,down,down";

    // down the shore's column to the flower (81, -54), the float: east over the logs and the remote, on over the gap,
    // up onto (86, -53); down, and east through the pivot door into the shed
    public const string Float = "down,down,interact,wait:10,key:rightArrow:2,wait:14,key:rightArrow:2,wait:14,key:rightArrow:2,wait:14,"
        + "key:rightArrow:2,wait:14,key:rightArrow:2,wait:14,key:upArrow:2,wait:20,down,right,right,wait:30";

    [Fact]
    public void She_frees_the_box_from_the_goo_rides_the_raft_through_the_link_and_back_floats_over_the_gap_and_leaves_by_the_door()
    {
        var dump = Path.Combine(_dir, "6d.json");
        var trace = Path.Combine(_dir, "6d.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", string.Join(",", ToPond, Goo, Raft, Float), "--trace", trace, "--dump", dump], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((100, -56), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Pond Shed", root.GetProperty("area").GetString());
        string? At(int x, int y) => root.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
            .Select(c => c.GetProperty("content").GetString()).FirstOrDefault();
        Assert.Null(At(82, -52)); // the goo's cell
        Assert.Equal("Box", At(85, -52));

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        string[] order =
        {
            "Goo 'Pond/3 - Other/Goo' holds 'Box'.",
            "Goo 'Pond/3 - Other/Goo' lets go.",
            "'Pond/3 - Other/Raft Call Post' calls 'Pond Raft'.",
            "The raft floats through 'Water Link to the Far Pond' to 'Water Link to the Pond'.",
            "The raft floats through 'Water Link to the Pond' to 'Water Link to the Far Pond'.",
            "'Pond/3 - Other/Floating Flower' lifts the hero off her cell.",
            "'Pond/3 - Other/Floating Flower' sets the hero down where she floated to.",
            "Door 'Pond/3 - Other/Pivot Door' swings open.",
        };
        int at = 0;
        foreach (var line in lines)
            if (at < order.Length && line.Contains(order[at])) at++;
        Assert.True(at == order.Length, $"the trace stopped at \"{(at < order.Length ? order[at] : "")}\"");
        Assert.Equal(2, lines.Count(l => l.Contains("The raft floats through")));
    }

    [Fact]
    public void The_shore_way_up_takes_her_back_to_the_Chasm_cell_she_came_down_from()
    {
        var dump = Path.Combine(_dir, "back.json");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", ToPond + ",up,wait:30", "--dump", dump], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((84, -44), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Chasm", root.GetProperty("area").GetString());
    }
}
