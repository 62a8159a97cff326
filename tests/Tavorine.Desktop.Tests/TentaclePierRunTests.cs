using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The Tentacle pier played through, headless and seeded: up from the Boss hall's door onto the deck, where the boss
/// wakes; across the planks its first tentacle brings back to stamp on the first eye, down the planks the second
/// tentacle mends to the second, and back down to the hall once it has sunk.
/// </summary>
public class TentaclePierRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pier-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private static string Steps(string step, int n) => string.Join(",", Enumerable.Repeat(step, n));

    // from the hall's door (230, -23): right to (236, -23), up to its door u (236, -20) and through it onto the
    // pier's foot (248, -17), then up the pier's leg to the deck (248, -10)
    public static readonly string HallToDeck = ArenaRunTests.ArenaToHall + "," + Steps("right", 6) + "," + Steps("up", 4) + ",wait:30," + Steps("up", 7);

    // the boss wakes and its first tentacle mends the deck; along it to the first eye (255, -10); the second stage's
    // planks come back below it, down to the second eye (255, -13); the boss sinks
    public static readonly string Fight = "wait:240," + Steps("right", 7) + ",wait:300," + Steps("down", 3) + ",wait:180";

    // up to the deck, along it, down the leg and through the foot back into the hall at its door (236, -20)
    public static readonly string BackToHall = Steps("up", 3) + "," + Steps("left", 7) + "," + Steps("down", 8) + ",wait:60";

    [Fact]
    public void She_wakes_the_boss_on_the_pier_stamps_on_both_eyes_as_its_tentacles_mend_the_planks_and_walks_back_to_the_hall()
    {
        var dump = Path.Combine(_dir, "pier.json");
        var trace = Path.Combine(_dir, "pier.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/arena.json",
            "--input", HallToDeck + "," + Fight + "," + BackToHall, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((236, -20), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Boss hall", root.GetProperty("area").GetString());
        Assert.True(root.GetProperty("story").GetProperty("vars").GetProperty("pier_boss_beaten").GetBoolean());
        // both tentacles' planks are back in the pier
        var mended = root.GetProperty("cells").EnumerateArray()
            .Where(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()) is (252, -10) or (253, -10) or (255, -11) or (255, -12))
            .Select(c => c.GetProperty("hidden").GetBoolean()).ToArray();
        Assert.Equal(new[] { false, false, false, false }, mended);

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        // the boss's steps in order: it wakes, the first eye is hit, the second, and the script's last hit sinks it
        string[] order = ["Boss wakes': 'Hero' came in", "Event 'Tentacle pier/3 - Other/Hit 0' runs", "Event 'Tentacle pier/3 - Other/Hit 1' runs",
            "Event 'Tentacle pier/3 - Other/Boss beaten' runs"];
        var at = order.Select(o => Array.FindIndex(lines, l => l.Contains(o))).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, string.Join("\n", lines.Where(l => l.Contains("Tentacle pier")))));
        Assert.Equal(at.OrderBy(i => i), at);
    }

    [Fact]
    public void Without_the_tentacle_the_deck_ends_at_the_gap_and_she_comes_round_to_its_start()
    {
        // she walks right along the deck before the boss has mended it: the line wraps at the gap
        var dump = Path.Combine(_dir, "gap.json");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/arena.json",
            "--input", HallToDeck + "," + Steps("right", 4), "--dump", dump], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var hero = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("hero");
        Assert.Equal((248, -10), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
    }
}
