using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The arena played as a new player would, headless and seeded: from the village's door into the Worm arena, where
/// the worm wakes and the door closes; the worm pulled along and struck on its tail in each of its three stages; and
/// out by the exit hole its end opens, into the Boss hall.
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

    // From the village's door E (0, 3), as the fight goes in the Worm arena (origin 220, -20):
    // stage 1: right into the arena, which wakes the worm on W (3, 2) and closes E; right twice to below the head and
    // down three times, pulling it down its column (the body grows a part a move, the tail piece last, and the third
    // pull wraps her round to the top, right above the tail): strike the tail
    public const string Stage1 = "wait:30,right,wait:200,right,right,down,down,down,wait:20,interact,wait:150";

    // stage 2 (five long): three pulls more down the column, then round by the bottom row to the right of the head and
    // two pulls east along the middle row (the second over its wrap-around); up, right and down the third column to
    // beside the tail in the bottom row: strike
    public const string Stage2 = "down,down,down,right,up,right,right,up,right,down,down,down,wait:20,interact,wait:150";

    // stage 3 (seven long): along the bottom row and up the fifth column to the left of the head, three pulls west
    // along the middle row; up and right to above it, four pulls up the third column (the last over its wrap-around);
    // round by the fifth column, over its wrap-around, to above the tail: strike, and the worm is beaten
    public const string Stage3 = "right,right,up,up,left,left,left,up,right,up,up,up,up,right,right,down,down,down,down,right,wait:20,interact,wait:300";

    /// <summary>The Worm arena from its door to the Boss hall's door (230, -23): the worm beaten, down and out by the exit hole X (6, 3).</summary>
    public const string ArenaToHall = Stage1 + "," + Stage2 + "," + Stage3 + ",down,right,right,wait:60";

    // on from the hall's door: right along its row to the end (239, -23)
    public const string ArenaToTheEnd = ArenaToHall + ",right,right,right,right,right,right,right,right,right,wait:30";

    [Fact]
    public void She_beats_the_worm_in_three_stages_and_leaves_by_the_exit_hole_it_opens_into_the_boss_hall()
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
        var cells = root.GetProperty("cells").EnumerateArray().ToList();
        JsonElement Cell(int x, int y) => cells.Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y);
        // the exit hole is open and the way back to the village with it; no piece of the worm is left
        Assert.False(Cell(226, -23).GetProperty("hidden").GetBoolean());
        Assert.False(Cell(220, -23).GetProperty("hidden").GetBoolean());
        Assert.DoesNotContain(cells, c => c.GetProperty("content").ValueKind == JsonValueKind.String && c.GetProperty("content").GetString()!.StartsWith("Worm", StringComparison.Ordinal));

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Equal(new[] { 1, 2, 3 }, lines.Where(l => l.Contains("parts long", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("stage ", StringComparison.Ordinal) + 6)] - '0').ToArray());
        Assert.Contains(lines, l => l.Contains("Worm 'Worm arena/0 - Slots/Slot/Worm' is beaten", StringComparison.Ordinal));
    }

    // into the arena, which wakes the worm; up, right and up twice to the top row, out of the zone over the middle
    // rows; after ten seconds there her next interaction, wherever she stands, is the hint
    public const string HangBack = "wait:30,right,wait:200,up,right,up,up,wait:500,interact,wait:30,wait:200,interact,wait:60";

    [Fact]
    public void A_hero_who_hangs_back_at_the_arenas_edge_is_given_the_hint_by_her_next_interaction()
    {
        var trace = Path.Combine(_dir, "hint.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/arena.json",
            "--input", HangBack, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        // not yet after eight seconds out there; after ten, the hint
        var hints = lines.Where(l => l.Contains("barks: Pull its head round to its tail", StringComparison.Ordinal)).ToList();
        Assert.Single(hints);
        int wake = Frame(lines.First(l => l.Contains("stage 1, 3 parts long", StringComparison.Ordinal)));
        Assert.True(Frame(hints[0]) - wake > 600, hints[0]);
    }

    private static int Frame(string line) => int.Parse(line[(line.IndexOf(' ') + 1)..line.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
}
