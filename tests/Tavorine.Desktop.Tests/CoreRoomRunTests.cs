using System.Text;
using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The Core room played headless, up from the Boss hall's door: she lifts the floor blocks, is refused over the floor,
/// lays them across the gap and crosses; the charge pieces gather to her one by one with her remark after the third,
/// the cluster is lifted and rammed into the core until it breaks; the broken core fills the bottom row's gap and she
/// goes home that way.
/// </summary>
public class CoreRoomRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("core-room-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the hall's door (230, -23): right to (232, -23), up through the door U (232, -20) into the room (232, -17)
    public const string HallToCoreRoom = ArenaRunTests.ArenaToHall + ",right,right,up,up,up,up,wait:30";

    // up to (232, -15) beside the floor blocks and lift them; up one more, over the floor: refused; right to (235, -14),
    // the blocks over the gap: laid; right across to (238, -14), where the charge starts
    public const string Bridge = HallToCoreRoom
        + ",up,up,wait:20,interact,wait:30,up,wait:20,interact,wait:30,right,right,right,wait:20,interact,wait:30,right,right,right";

    // three presses gather three pieces; her two lines; three more presses and the closing sequence lifts the cluster
    public const string Charge = Bridge
        + ",wait:20,interact,wait:40,interact,wait:40,interact,wait:200,interact,wait:20,interact,wait:20,interact,wait:20,interact,wait:20,"
        + "interact,wait:40,interact,wait:40,interact,wait:40,interact,wait:200";

    // right along the bridge's row: the cluster's top row runs through the core at (241, -13), one hit a move from
    // (240, -14); then over to the east column, down to the bottom row, round its wrap to the door and down
    public const string RamAndHome = Charge + ",right,right,right,right,wait:30,right,down,down,down,right,right,right,down,wait:30";

    [Fact]
    public void She_bridges_the_gap_gathers_the_charge_breaks_the_core_with_it_and_goes_home_by_the_filled_gap()
    {
        var dump = Path.Combine(_dir, "core.json");
        var trace = Path.Combine(_dir, "core.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/arena.json",
            "--input", RamAndHome, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        string[] story =
        [
            "Block group 'Floor blocks' lifted.",
            "Block group 'Floor blocks' cannot be put down here.",
            "Block group 'Floor blocks' put down.",
            "Charge 'Charge': piece 3 of 6 gathered.",
            "They come to me like filings to a lodestone",
            "Three more. Then I drive the whole lot into it.",
            "Charge 'Charge': piece 4 of 6 gathered.",
            "Charge 'Charge': piece 6 of 6 gathered.",
            "Charge 'Charge' complete.",
            "Block group 'Charge' lifted.",
            "Core 'Core' hit 1 of 3.",
            "Core 'Core' hit 2 of 3.",
            "Core 'Core' hit 3 of 3.",
            "Block group 'Charge' broken.",
        ];
        int at = -1;
        foreach (var s in story)
        {
            int next = Array.FindIndex(lines, at + 1, l => l.Contains(s, StringComparison.Ordinal));
            Assert.True(next > at, $"'{s}' is missing or out of order");
            at = next;
        }
        Assert.Single(lines, l => l.Contains("Block group 'Charge' broken.", StringComparison.Ordinal));

        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((232, -20), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Boss hall", root.GetProperty("area").GetString());

        // the room's lattice: '#' a content, ' ' no cell; the bridge's row is whole (its blocks rode round to the west
        // end), the blocks' and the charge's own cells left with them, the pit stays, the bottom row is whole
        var cells = root.GetProperty("cells").EnumerateArray()
            .Select(c => (X: c.GetProperty("x").GetInt32(), Y: c.GetProperty("y").GetInt32(), Full: c.GetProperty("content").ValueKind != JsonValueKind.Null))
            .Where(c => c.X is >= 230 and <= 243 && c.Y is >= -17 and <= -12)
            .ToDictionary(c => (c.X, c.Y), c => c.Full);
        var rows = new List<string>();
        for (int y = -12; y >= -17; y--)
        {
            var sb = new StringBuilder();
            for (int x = 230; x <= 243; x++) sb.Append(cells.TryGetValue((x, y), out bool full) ? full ? '#' : '.' : ' ');
            rows.Add(sb.ToString());
        }
        Assert.Equal(
        [
            "......  ......",
            "......  ... ..",
            "##............",
            "...  .  ..   .",
            "......  ..   .",
            "..............",
        ], rows);
    }
}
