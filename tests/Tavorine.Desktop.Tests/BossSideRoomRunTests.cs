using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The Boss hall's two side rooms down from its bottom row, played headless and seeded from the arena's start: the
/// Boss body (a fist raised to its slam, both vents capped for the rumble, the torso lurching) and the Rune pit (both
/// runes turned, the beast struck, the counting head taken, the three heads taken in one push, or in part and grown back).
/// </summary>
public class BossSideRoomRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("boss-side-rooms").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the hall's door (230, -23): two right and down through D (232, -25) into the Boss body's entry (232, -30)
    public const string HallToBody = ArenaRunTests.ArenaToHall + ",right,right,down,down,down,wait:60";

    // left to the west plates' column and a dozen up-moves round it (the fist slams); down to the switches' row, left
    // (a crate onto switch A), round to column 7 and down (the other crate onto switch B); then from the torso's plate
    // (236, -35) left, and back right once it has lurched
    public const string BodyRoute = HallToBody + ",left,left,up,up,up,up,up,up,up,up,up,up,up,up,wait:30"
        + ",down,down,down,left,down,left,left,down,wait:60,left,left,wait:70,right,wait:70";

    // from the hall's door: six right and down through d (236, -25) into the Rune pit's entry (248, -30)
    public const string HallToPit = ArenaRunTests.ArenaToHall + ",right,right,right,right,right,right,down,down,down,wait:60";

    // rune A from the west column, rune B from the east one (the beast opens, and so does the counting head); back to
    // the entry's column and down onto the beast; down to the counting head's row and right (its bane stone takes it),
    // on to column 7 and up (the third bane stone before the last head); along the beast's row and up, and the push
    public const string PitRoute = HallToPit
        + ",left,left,down,down,down,down,down,wait:20,interact,wait:60"
        + ",up,up,up,up,up,left,down,down,down,down,down,wait:20,interact,wait:60"
        + ",up,up,up,up,up,right,right,right,down,down,wait:60"
        + ",down,down,right,wait:30,right,right,right,right,up,wait:30"
        + ",left,left,left,left,left,up,right,wait:60";

    private (JsonElement Dump, string[] Trace) Play(string input)
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/arena.json",
            "--input", input, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        return (JsonDocument.Parse(File.ReadAllText(dump)).RootElement, lines);
    }

    private static string[] Named(JsonElement dump, string name) => dump.GetProperty("cells").EnumerateArray()
        .Where(c => c.GetProperty("content").ValueKind == JsonValueKind.String && c.GetProperty("content").GetString() == name)
        .Select(c => $"{c.GetProperty("x").GetInt32()},{c.GetProperty("y").GetInt32()}").Order().ToArray();

    private static int Count(string[] lines, string fragment) => lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void In_the_boss_body_her_up_moves_slam_a_fist_two_crates_cap_the_vents_for_a_rumble_and_the_torso_lurches()
    {
        var (dump, lines) = Play(BodyRoute);
        Assert.Equal("Boss body", dump.GetProperty("area").GetString());
        Assert.Equal(1, Count(lines, "Fist 'Boss body/3 - Other/Boss/Left Fist' slams"));
        Assert.Equal(0, Count(lines, "Right Fist' slams"));
        Assert.Equal(1, Count(lines, "Vent Switch A': capped."));
        Assert.Equal(1, Count(lines, "Vent Switch B': capped."));
        Assert.Equal(1, Count(lines, "Rumble 'Boss body/3 - Other/Boss/Rumble'."));
        Assert.Equal(2, Count(lines, "Torso' lurches back"));
        // the rumble comes once both vents are capped
        int capped = Array.FindLastIndex(lines, l => l.Contains("capped.", StringComparison.Ordinal));
        Assert.True(Array.FindIndex(lines, l => l.Contains("Rumble '", StringComparison.Ordinal)) > capped);
        Assert.Equal(["233,-33", "237,-33"], Named(dump, "Box"));
    }

    [Fact]
    public void In_the_rune_pit_she_turns_both_runes_strikes_the_open_beast_and_takes_the_counting_head_and_all_three_heads()
    {
        var (dump, lines) = Play(PitRoute);
        Assert.Equal("Rune pit", dump.GetProperty("area").GetString());
        // the beast opens only with the second rune's turn, and the counting head with its second count
        int open = Array.FindIndex(lines, l => l.Contains("Beast' is open", StringComparison.Ordinal));
        Assert.True(open > 0);
        Assert.Equal(1, Count(lines, "Head' opens after 2 counts."));
        Assert.Equal(1, Count(lines, "Beast' is struck."));
        Assert.Equal(1, Count(lines, "'Rune pit/3 - Other/Three Heads' has lost every head."));
        Assert.Equal(0, Count(lines, "grow back"));
        Assert.Empty(Named(dump, "Beast"));
        Assert.Empty(Named(dump, "Head"));
        Assert.Equal(4, Named(dump, "Bane Stone").Length);
    }

    [Fact]
    public void Pushing_the_heads_row_before_the_third_stone_is_in_place_takes_two_heads_that_grow_back()
    {
        var (dump, lines) = Play(HallToPit + ",down,right,wait:60");
        Assert.Equal(1, Count(lines, "'Rune pit/3 - Other/Three Heads' lost 2 of 3 heads in one move; they grow back."));
        Assert.Equal(0, Count(lines, "has lost every head"));
        // the three heads back on their cells (the counting head, below, is another)
        Assert.Equal(["250,-31", "251,-33", "252,-31", "254,-31"], Named(dump, "Head"));
    }
}
