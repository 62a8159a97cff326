using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's Chasm played headless as a player would: she folds the bridge out over the hole and back, walks into
/// the strip, which gives way behind her, hides from the sentry behind the crate she brings down its column, and
/// leaves by the bridge the crate reveals.
/// </summary>
public class ChasmRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chasm-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the start (80, -22): up twice into the gatehouse's top row, left round into the Yard's middle row (89, -12),
    // up twice to the Yard's north-east corner and right into the Chasm (80, -42); right twice, up onto the bridge's cell, up over the hole (it folds out), down (it folds
    // back); down, right three times onto the pier, up twice into the strip, which gives way once she stands in it
    // and leaves her beyond it (88, -40); down twice, right into the sentry's column under the crate; down with the
    // crate ahead of her onto its zone (the bridge appears), and on down across the bridge to the Ledge
    public const string ToChasm = "up,up,left,wait:30,up,up,right,wait:30,";

    public const string Walk = ToChasm
        + "right,right,up,up,wait:10,down,down,right,right,right,up,up,wait:30,"
        + "down,down,right,wait:10,down,wait:30,down,down,down,down,wait:60";

    [Fact]
    public void She_folds_the_bridge_crosses_the_strip_hides_from_the_sentry_and_leaves_by_the_revealed_bridge()
    {
        var dump = Path.Combine(_dir, "6c.json");
        var trace = Path.Combine(_dir, "6c.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Walk, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((129, -50), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Ledge", root.GetProperty("area").GetString());
        var cells = root.GetProperty("cells").EnumerateArray()
            .ToDictionary(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()), c => c);
        foreach (var x in new[] { 85, 86, 87 })
            Assert.True(cells[(x, -40)].GetProperty("hidden").GetBoolean(), $"the strip's cell ({x}, -40) is not a hole");
        Assert.True(cells[(82, -40)].GetProperty("hidden").GetBoolean(), "the bridge did not fold back over its hole");
        Assert.False(cells[(89, -45)].GetProperty("hidden").GetBoolean() || cells[(89, -46)].GetProperty("hidden").GetBoolean(), "the exit bridge is not there");
        Assert.Equal("Crate", cells[(89, -46)].GetProperty("content").GetString());

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        string[] order =
        {
            "Bridge 'Chasm/2 - Scenery/Fold-out Bridge' unfolds.",
            "Bridge 'Chasm/2 - Scenery/Fold-out Bridge' folds.",
            "Floor 'Chasm/3 - Other/Strip' gives way.",
            "Zone 'Chasm/3 - Other/Crate Zone': 'Crate' came in.",
            "Bridge 'Chasm/3 - Other/Exit Bridge' appears.",
        };
        int at = 0;
        foreach (var line in lines)
            if (at < order.Length && line.Contains(order[at])) at++;
        Assert.True(at == order.Length, $"the trace stopped at \"{(at < order.Length ? order[at] : "")}\"");
        Assert.DoesNotContain(lines, l => l.Contains("sees the hero"));
    }

    // a new player: in the Chasm she goes up and right, which carries the crate out of the sentry's column, and
    // walks along the row into that column: the sentry sees her and the cell at the column's foot gives way
    private const string Careless = ToChasm
        + "up,right,down,right,right,right,right,right,right,right,right,wait:30";

    [Fact]
    public void Without_the_crate_in_the_way_the_sentry_sees_her_and_holes_the_foot_of_its_column()
    {
        var dump = Path.Combine(_dir, "seen.json");
        var trace = Path.Combine(_dir, "seen.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Careless, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((89, -42), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        var foot = root.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == 89 && c.GetProperty("y").GetInt32() == -44);
        Assert.True(foot.GetProperty("hidden").GetBoolean());
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.Contains("Sentry 'Chasm/3 - Other/Sentry' sees the hero."));
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
    }

    // on from the Ledge: down, left along its second row and out west into the Echo room; up its middle column to
    // its north exit, where a push north puts a copy of the room above it, and on up into the copy
    private const string Echo = ",down,left,left,left,left,left,left,left,left,left,wait:30,left,left,up,up,wait:10,up,up,up,wait:30";

    [Fact]
    public void Leaving_the_echo_room_northwards_puts_a_copy_of_it_twenty_units_on_and_she_walks_into_it()
    {
        var dump = Path.Combine(_dir, "echo.json");
        var trace = Path.Combine(_dir, "echo.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Walk + Echo, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((61, -32), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Echo 1", root.GetProperty("area").GetString());
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains("WARNING") || l.Contains("ERROR"));
    }

    // on up through the chain: from each room's top a push north comes round the whole chain to the Echo room's
    // foot (the rooms are one column through their links) while it puts the next room on; walked up again, the
    // third push reaches the end room, whose top cell is then linked up into the Ledge's south-west corner
    private static readonly string ToTheEnd = string.Concat(Enumerable.Repeat(",up,up,wait:10,up,wait:30", 9)) + ",wait:30";

    [Fact]
    public void Three_pushes_north_reach_the_echos_end_room_and_its_way_out_leads_up_into_the_ledge()
    {
        var dump = Path.Combine(_dir, "echo-end.json");
        var trace = Path.Combine(_dir, "echo-end.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Walk + Echo + ToTheEnd, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((120, -53), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Ledge", root.GetProperty("area").GetString());
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains("WARNING") || l.Contains("ERROR"));
    }
}
