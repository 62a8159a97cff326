using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// Scripted walks through the demo world's grid pieces, played with the arrow keys as a player would: the lake's
/// crumbling plank, raft and water passage; the quarry's hidden bridge and portal pair; the meadow's companion.
/// </summary>
[Collection(ProcessWide.Name)]
public class DemoWorldWalkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("demo-walk").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private string Dump => Path.Combine(_dir, "grid.json");

    private JsonElement Walk(string scene, params string[] steps)
    {
        var script = string.Join(",", steps.SelectMany(s => new[] { s, "wait:20" }));
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--dump", Dump, "--trace", Path.Combine(_dir, "trace.txt"),
            "--scene", scene, "--input", "wait:30," + script + ",wait:40"], null, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain("ERROR", File.ReadAllText(Path.Combine(_dir, "trace.txt")));
        return JsonDocument.Parse(File.ReadAllText(Dump)).RootElement;
    }

    private static (int, int) Hero(JsonElement d) => (d.GetProperty("hero").GetProperty("x").GetInt32(), d.GetProperty("hero").GetProperty("y").GetInt32());

    private static JsonElement Cell(JsonElement d, int x, int y) =>
        d.GetProperty("cells").EnumerateArray().First(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y);

    private static IEnumerable<(int, int)> Holding(JsonElement d, string content) =>
        d.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("content").ValueKind == JsonValueKind.String && c.GetProperty("content").GetString() == content)
            .Select(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()));

    private static string[] Times(int n, string step) => Enumerable.Repeat(step, n).ToArray();

    [Fact]
    public void On_the_lake_a_plank_gives_way_the_raft_floats_and_the_water_link_carries_the_hero_to_the_reed_bank()
    {
        var d = Walk("scenes/demo/lake.json",
            [ "down", "right", "right", "wait:100",      // onto the plank at (43, -23): it opens, she is put back
              "up", .. Times(3, "right"),                  // along the pier onto the raft
              .. Times(4, "right"), "up", "wait:100",       // over the water into the link: the passage
              .. Times(4, "right") ]);                      // the reed raft floats on, and she steps ashore

        Assert.True(Cell(d, 43, -23).GetProperty("hidden").GetBoolean());
        Assert.False(Cell(d, 42, -23).GetProperty("hidden").GetBoolean());
        Assert.Equal((64, -22), Hero(d));
        Assert.Equal("Reed Bank", d.GetProperty("area").GetString());
    }

    [Fact]
    public void In_the_quarry_pressing_on_from_the_rows_end_raises_the_bridge_and_she_walks_onto_it()
    {
        var d = Walk("scenes/demo/valley.json",
            [ "down", .. Times(7, "right"),                // across the meadow into the quarry
              "up", .. Times(6, "right"),                  // to the end of the bridge row
              "right", "right" ]);                         // the bridge rises; then onto it
        foreach (var x in new[] { 27, 28, 29 }) Assert.False(Cell(d, x, -2).GetProperty("hidden").GetBoolean());
        Assert.Equal((27, -2), Hero(d));
    }

    [Fact]
    public void In_the_quarry_the_portal_pair_carries_her_from_the_bottom_row_to_the_row_beside_the_other_portal()
    {
        var d = Walk("scenes/demo/valley.json",
            ["down", .. Times(7, "right"), "down", "down", .. Times(6, "right")]);
        // the far portal was carried to (20, -2) by the column moves and re-linked there
        Assert.Contains((20, -2), Holding(d, "Portal"));
        Assert.Equal((21, -2), Hero(d));
    }

    [Fact]
    public void In_the_meadow_the_bell_post_calls_the_companion_whose_row_then_moves_with_the_hero()
    {
        // along the row to its end, up into the bell post, then one step back left
        var d = Walk("scenes/demo/valley.json", [.. Times(6, "right"), "up", "left"]);
        Assert.Equal((6, -2), Hero(d));
        Assert.Equal(new[] { (2, -4) }, Holding(d, "Companion"));
    }
}
