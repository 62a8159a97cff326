using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The ruins' courtyard played as a new player would, headless, from its door to the millrace: out to the mill and
/// back; up and right past the one-way arrows, which will not let her back; down the disk's right edge, turning it;
/// a crate pushed along the middle row onto the first switch and through the revolving door; up past the door
/// again, another crate along the top row past the spikes onto the second switch; and out by the switches' door
/// east into the belfry.
/// </summary>
public class RuinsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ruins-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the door (0, 1): out left to the millrace and back; up into the top row; right twice over the arrows (2, 0),
    // left twice against them (refused, but the spikes flip each time); right twice to (4, 0); down three times along the disk's right edge to (4, 3); right three
    // times: the crate (6, 3) onto the switch (9, 3), through the revolving door; up twice past it to (7, 1); right five
    // times: the crate (5, 1) onto the switch (10, 1), past the spike (8, 1) while it is down; down three times in column
    // 1 to (1, 4); right eight times to the open door (9, 4), and twice more, east into the belfry
    public const string Walk = "wait:30,left,wait:90,right,wait:90," + Courtyard + ",right,right,wait:90";

    /// <summary>The courtyard from its door to the switches' door (129, -24), opened on the way.</summary>
    public const string Courtyard = "up,right,right,wait:10,left,wait:10,left,wait:10,right,right,down,down,down,"
        + "right,right,right,up,up,right,right,right,right,right,down,down,down,"
        + "right,right,right,right,right,right,right,right,wait:20";

    /// <summary>On from the switches' door: down, and right twice along the bottom row into the Turning Hall (140, -22).</summary>
    public const string ToHall = Courtyard + ",down,right,right,wait:60";

    [Fact]
    public void She_passes_the_arrows_turns_the_disk_pushes_through_the_door_puts_crates_on_both_switches_and_leaves_by_their_door()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/ruins.json",
            "--input", Walk, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((150, -22), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Belfry", root.GetProperty("area").GetString());
        string? At(int x, int y) => root.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
            .Select(c => c.TryGetProperty("content", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null).FirstOrDefault();
        Assert.Equal("Box", At(130, -21));
        Assert.Equal("Box", At(129, -23));

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Contains(lines, l => l.Contains("LOADING NEW SCENE: scenes/demo/mill.json", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Disk 'Courtyard/3 - Other/Disk' turns", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Revolving door 'Courtyard/3 - Other/Revolving Door' turns", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("the move is undone", StringComparison.Ordinal));
        int on = lines.Count(l => l.Contains("Switches/Switch': ToggleON.", StringComparison.Ordinal));
        Assert.True(on >= 2, $"{on} switches went on");
    }
}
