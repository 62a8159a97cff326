using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The village's garden played as a new player would, headless and seeded: past the guards, bumping the slime in
/// two and pushing its parts back together against the hedgehog, and on east into the cottage.
/// </summary>
public class VillageRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("village-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the door (0, 2): right along the guards' row to (4, 2); down twice, the second a bump into the slime,
    // which splits to (3, 4) and (5, 4); left along row 3 to its west end and down into row 4; right four times: the
    // west part closes up on the east one, held by the hedgehog, and is pushed into it (the slime is whole again);
    // up into row 3 and right along it, out through its east end into the cottage
    public const string Garden = "wait:20,right,right,right,right,down,down,wait:20,"
        + "left,wait:20,left,wait:20,left,wait:20,left,wait:20,down,wait:20,"
        + "right,wait:20,right,wait:20,right,wait:20,right,wait:40,"
        + "up,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:60";

    // from the ruins' door (0, 1): right along its row to (9, 1), down onto the door D (9, 4) and through it
    public const string RuinsToVillage = "right,right,right,right,right,right,right,right,right,down,down,down,right,wait:120";

    // from the garden's door (0, 2): down into row 3 and right along it into the cottage, on along the cottage's middle
    // row to its east end and up into its far corner, through its door into the arena and on to the demo's end there
    public const string VillageToTheEnd = "down,right,right,right,right,right,right,right,right,right,right,right,wait:60,"
        + "right,right,right,right,right,right,up,up,right,wait:120," + ArenaRunTests.ArenaToTheEnd;

    private static readonly (int X, int Y)[] CatYard = { (140, -20), (141, -20), (143, -20), (144, -20), (140, -21), (141, -21), (142, -21), (143, -21), (144, -21) };

    [Fact]
    public void She_crosses_the_garden_the_slime_splits_and_merges_and_she_leaves_for_the_cottage()
    {
        var dump = Path.Combine(_dir, "8a.json");
        var trace = Path.Combine(_dir, "8a.txt");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/village.json",
            "--input", Garden, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((152, -22), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Cottage", root.GetProperty("area").GetString());
        var at = root.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("content").ValueKind == JsonValueKind.String)
            .ToLookup(c => c.GetProperty("content").GetString()!, c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()));

        // the creatures that move by themselves stand where they may
        Assert.Contains(Assert.Single(at["Cat"]), CatYard);
        Assert.Contains(Assert.Single(at["Villager"]), new[] { (153, -20), (154, -20) });
        Assert.Contains(Assert.Single(at["Guard (every move)"]), new[] { (143, -21), (143, -22), (143, -23) });
        Assert.Contains(Assert.Single(at["Rabbit"]), new[] { (140, -24), (141, -24) });
        // the slime is whole again, and no part of it is left about
        Assert.Single(at["Slime"]);
        Assert.Empty(at["Slime Part"]);

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
    }

    // from the garden's door into the cottage as above, right along its middle row under the stone (5, -1) and up three
    // times: the stone pushed into the closet cracks it (and stays in it), she steps up, and her own push opens it
    public const string Closet = "wait:20,down,right,right,right,right,right,right,right,right,right,right,right,wait:60,"
        + "right,right,right,right,right,wait:30,up,wait:90,up,wait:30";

    [Theory]
    [InlineData("", "Closet (cracked)")]
    [InlineData(",up,wait:60", "Closet (open)")]
    public void The_stone_pushed_up_cracks_the_cottage_closet_and_the_next_push_opens_it(string more, string closet)
    {
        var dump = Path.Combine(_dir, "8c.json");
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/village.json",
            "--input", Closet + more, "--dump", dump], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var cells = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("cells").EnumerateArray();
        var top = cells.Single(c => c.GetProperty("x").GetInt32() == 157 && c.GetProperty("y").GetInt32() == -20);
        Assert.Equal(closet, top.GetProperty("content").GetString());
        Assert.DoesNotContain(cells, c => c.GetProperty("content").ValueKind == JsonValueKind.String && c.GetProperty("content").GetString() == "Stone");
    }

    // into the cottage as above, right, down twice into the bottom row and right twice: she pushes the net's row east
    // through the firefly hovering next to it, and the net, on the move, catches it
    public const string NetSweep = "wait:20,down,right,right,right,right,right,right,right,right,right,right,right,wait:60,"
        + "right,down,wait:20,down,wait:20,right,wait:30,right,wait:30";

    [Fact]
    public void The_cottage_net_swept_through_a_firefly_catches_it()
    {
        var trace = Path.Combine(_dir, "8n.txt");
        // with this seed a firefly hovers by the net as she sweeps it
        int code = Runner.Run(["--headless", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/village.json",
            "--input", NetSweep, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.Contains("Net catches Firefly"));
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
    }
}
