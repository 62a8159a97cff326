using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The ruins' Rope walk played headless from the courtyard, as a new player would: she joins the rune lines from
/// the east stone, catches the fish from the pier, leads the line root's end to its target, which opens the gate,
/// and leaves through it into the Rope Shed, pushing the crate that lays a trail.
/// </summary>
public class RopeWalkRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rope-walk-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private static string Times(string step, int n) => string.Concat(Enumerable.Repeat(step + ",", n));

    // from the courtyard's door (0, 1): down to row 3, whose west end runs on through the link into the Rope walk's
    // row, so a step left comes out at its east end; one more left to column 11 and up beside stone B; the stick down then left runs the lines together over
    // the static blocks; down to the pier row's edge, left to the rod, three steps up reel in the fish; down into the
    // root's row, left to column 2 and right nine times to the target; through the open gate into the shed, up and
    // right twice pushing the crate
    private const string ToStoneB = "wait:30,down,down,left,left,";

    public static readonly string Walk =
        ToStoneB + "up,up,up,wait:10,"
        + "interact,wait:10,key:downarrow:4,wait:60,key:leftarrow:4,wait:200,"
        + "down,down,down," + Times("left", 5) + "interact,wait:10,up,up,up,wait:40,"
        + "down,down," + Times("left", 4) + Times("right", 9) + "wait:30,"
        + "right,right,up,right,right,wait:30";

    private (JsonElement Root, string[] Trace) Play(string script)
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/ruins.json",
            "--input", script, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        return (JsonDocument.Parse(File.ReadAllText(dump)).RootElement, File.ReadAllLines(trace));
    }

    private static string? ContentAt(JsonElement root, int x, int y)
    {
        foreach (var c in root.GetProperty("cells").EnumerateArray())
            if (c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
                return c.TryGetProperty("content", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        throw new Xunit.Sdk.XunitException($"no cell at ({x}, {y})");
    }

    [Fact]
    public void She_joins_the_runes_catches_the_fish_leads_the_line_to_its_target_and_leaves_by_the_gate()
    {
        var (root, lines) = Play(Walk);
        var hero = root.GetProperty("hero");
        Assert.Equal((162, -31), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Rope Shed", root.GetProperty("area").GetString());
        Assert.Null(ContentAt(root, 142, -31)); // the static blocks are gone
        Assert.Null(ContentAt(root, 150, -31));
        Assert.Null(ContentAt(root, 152, -32)); // and the gate
        Assert.Equal("Pillar", ContentAt(root, 140, -32)); // the line's post stays
        Assert.Equal("Fish", ContentAt(root, 146, -31)); // landed on the pier, then slid up its column
        Assert.Equal("Box", ContentAt(root, 165, -31)); // the crate pushed on twice
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Equal(2, lines.Count(l => l.Contains("The rune lines clear 'Static Block'", StringComparison.Ordinal)));
    }

    // a first try gone wrong: she uses the stone and pushes the stick up (both lines bump at the top edge), gives up
    // with the stone, starts again and pushes left (her own line stops on her at once, the other runs up to her),
    // gives up again and walks off
    public static readonly string Wrong =
        ToStoneB + "up,up,up,wait:10,"
        + "interact,wait:10,key:uparrow:4,wait:60,interact,wait:20,"
        + "interact,wait:10,key:leftarrow:4,wait:240,interact,wait:20,down,wait:20";

    [Fact]
    public void Lines_that_bump_and_are_given_up_keep_the_static_blocks_and_give_the_grid_back()
    {
        var (root, lines) = Play(Wrong);
        var hero = root.GetProperty("hero");
        Assert.Equal((151, -31), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32())); // she moves again
        Assert.Equal("Static Block", ContentAt(root, 142, -31));
        Assert.Equal("Static Block", ContentAt(root, 150, -31));
        Assert.Equal("Pillar", ContentAt(root, 152, -32));
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR") || l.Contains("The rune lines clear"));
    }
}
