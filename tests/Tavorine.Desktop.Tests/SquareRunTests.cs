using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The village Square, north of the garden, played headless and seeded as a new player would; a game saved there is
/// continued in a second run.
/// </summary>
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

    // in the Square from its door H (140, -12): right, and right again runs into the footman (he joins as she next
    // moves); up twice onto the passage's east cell b, left onto a: the maid comes from her rest cell R. Down twice
    // back to H, nine times right along its row (the gardener's places lie on the row above) and up onto the lock's
    // east cell (149, -11), open for two, the two trailing her
    public const string TakeTheServants = "right,wait:20,right,wait:30,up,wait:30,up,wait:30,left,wait:30";
    public const string ToTheLock = "down,wait:20,down,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,"
        + "right,wait:20,right,wait:20,right,wait:20,right,wait:20,up,wait:30";
    public const string SquareToTheLock = TakeTheServants + "," + ToTheLock;

    // the pause page here: Resume, Settings, Save and Quit, Achievements (no reset, no fast travel)
    public const string SaveAndQuit = "pause,wait:30,down,down,interact,wait:60";

    private (JsonElement Dump, string[] Trace) Play(string input, params string[] more)
    {
        var dump = Path.Combine(_dir, "sq.json");
        var trace = Path.Combine(_dir, "sq.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), .. more,
            "--input", input, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        return (JsonDocument.Parse(File.ReadAllText(dump)).RootElement, lines);
    }

    private (JsonElement Dump, string[] Trace) PlaySquare(string input) => Play(input, "--scene", "scenes/demo/village.json");

    private static (int, int) Hero(JsonElement d) => (d.GetProperty("hero").GetProperty("x").GetInt32(), d.GetProperty("hero").GetProperty("y").GetInt32());

    private static string? At(JsonElement d, int x, int y) =>
        d.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
            .GetProperty("content") is { ValueKind: JsonValueKind.String } n ? n.GetString() : null;

    private static bool Hidden(JsonElement d, int x, int y) =>
        d.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
            .GetProperty("hidden").GetBoolean();

    private static string[] Party(JsonElement d) => d.GetProperty("party").EnumerateArray().Select(p => p.GetString()!).ToArray();

    private static IEnumerable<(int, int)> Holding(JsonElement d, string content) =>
        d.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("content").ValueKind == JsonValueKind.String && c.GetProperty("content").GetString() == content)
            .Select(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()));

    [Theory]
    [InlineData("", "Square", 140, -12)]
    [InlineData(",left,wait:60", "Garden", 150, -24)]
    public void She_walks_from_the_garden_into_the_square_and_back(string more, string area, int x, int y)
    {
        var (dump, _) = PlaySquare(GardenToSquare + more);
        Assert.Equal((x, y), Hero(dump));
        Assert.Equal(area, dump.GetProperty("area").GetString());
    }

    [Fact]
    public void The_maid_rests_the_footman_waits_and_the_lock_is_a_hole_until_she_has_two_with_her()
    {
        var (dump, _) = PlaySquare(GardenToSquare);
        Assert.Empty(Party(dump));
        Assert.Equal("Maid", At(dump, 143, -10));
        Assert.Equal("Footman", At(dump, 142, -12));
        Assert.True(Hidden(dump, 148, -10));
        Assert.True(Hidden(dump, 149, -11));
        // the stall stands only while she has company
        Assert.Empty(Holding(dump, "Stall"));
    }

    [Theory]
    [InlineData("", "Square", 149)]                      // onto the lock's east cell, open for the two
    [InlineData(",wait:20,right,wait:120", "Orchard", 152)] // and on through it, the robin flying ahead
    public void She_takes_the_footman_and_the_maid_and_walks_them_through_the_open_lock(string more, string area, int x)
    {
        var (dump, trace) = PlaySquare(GardenToSquare + "," + SquareToTheLock + more);
        Assert.Equal(new[] { "Footman", "Maid" }, Party(dump));
        Assert.Equal(area, dump.GetProperty("area").GetString());
        Assert.Equal((x, -11), Hero(dump));
        // they trail her, in joining order: up from the row below the lock, and on through it
        Assert.Equal("Footman", At(dump, 149, x == 149 ? -12 : -11));
        Assert.Equal("Maid", At(dump, x == 149 ? 148 : 149, -12));
        Assert.False(Hidden(dump, 148, -10));
        Assert.False(Hidden(dump, 149, -11));
        Assert.Null(At(dump, 143, -10));
        Assert.Single(Holding(dump, "Stall"));
        if (area == "Orchard") Assert.Contains(trace, l => l.Contains("Robin's flight ends"));
    }

    [Fact]
    public void The_ducklings_trail_their_mother_and_she_never_leaves_the_pen()
    {
        // from H down into the bottom row, then west four times: the row wraps round under the ducks
        var (dump, _) = PlaySquare(GardenToSquare + ",down,wait:20,down,wait:20,left,wait:30,left,wait:30,left,wait:30,left,wait:30");
        var mother = Assert.Single(Holding(dump, "Mother Duck"));
        Assert.Contains(mother, new[] { (145, -14), (146, -14), (147, -14) });
        var young = Holding(dump, "Duckling").ToArray();
        Assert.Equal(2, young.Length);
        // each one cell from the one ahead of it: the chain holds together
        Assert.Contains(young, d => Math.Abs(d.Item1 - mother.Item1) + Math.Abs(d.Item2 - mother.Item2) == 1);
        Assert.Equal(1, Math.Abs(young[0].Item1 - young[1].Item1) + Math.Abs(young[0].Item2 - young[1].Item2));
    }

    // a new game from the title (Play, its slot, the comic) walked through the demo world as its end run does, into
    // the garden (140, -22)
    private const string TitleToTheGarden = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,down,down,down,down,down,down,"
        + "right,right,right,right,wait:10,right,right,right,right,right,wait:10,up,right,right,right,right,wait:120,"
        + "right,right,right,wait:10,up,right,right,wait:10,right,wait:10,right,wait:120,"
        + MillRunTests.Walk + ",right,right,right,right,right,wait:120," + RuinsRunTests.ToHall + ",right,right,right,right,down,down,right,wait:120";

    [Fact]
    public void A_game_saved_in_the_square_continues_with_the_party_restored_and_trailing_her()
    {
        var (first, trace) = Play(TitleToTheGarden + "," + GardenToSquare + "," + SquareToTheLock + "," + SaveAndQuit);
        Assert.Contains(trace, l => l.Contains("GENERAL DATA SAVED!"));
        Assert.Equal(JsonValueKind.Null, first.GetProperty("party").ValueKind); // back on the title, no party in play

        // Play and its slot: the game continues where it was saved, the two with her again; a step down and they follow
        var (again, againTrace) = Play("interact,interact,interact,wait:120");
        // she was saved standing in the robin's lock zone, which had fired and switched itself off: it stays off, and
        // the robin stays on its perch in the Orchard
        Assert.DoesNotContain(againTrace, l => l.Contains("Zone 'Robin Lock Zone'", StringComparison.Ordinal));
        Assert.DoesNotContain(againTrace, l => l.Contains("Robin flies", StringComparison.Ordinal));
        Assert.Equal("Robin", At(again, 157, -10));
        Assert.Equal("Square", again.GetProperty("area").GetString());
        Assert.Equal((149, -11), Hero(again));
        Assert.Equal(new[] { "Footman", "Maid" }, Party(again));
        Assert.False(Hidden(again, 149, -11));
        // the stall looks for itself as the game comes back: she has company, so it stands
        Assert.Single(Holding(again, "Stall"));
        Assert.Equal("Footman", At(again, 149, -12));
        Assert.Equal("Maid", At(again, 148, -12));
        var (on, _) = Play("interact,interact,interact,wait:120,left,wait:30");
        Assert.Equal((148, -11), Hero(on));
        Assert.Equal("Footman", At(on, 149, -11));
        Assert.Equal("Maid", At(on, 149, -12));
    }
}
