using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's yard played as a new player would, headless, from the gatehouse: up its west column and round its
/// top row into the yard, back to the entrance over the pad, the box pushed onto the switch (the door opens), three
/// pebbles from the chest, a floor tile picked up and spent on the hole, the knights struck by the sword rock, and
/// out through the door into the shed, whose blockade has cleared.
/// </summary>
public class YardRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("yard-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // up twice and left: the gatehouse's top row wraps her round into the yard's middle row (89, -12); left five and
    // down onto the pad, which fades her back to the entrance (80, -12); up into the box's row and right four times
    // pushes the box onto the switch (the door's first opening is shown); up three times runs into the chest; down,
    // right three and down onto a floor tile (87, -13); right to the hole's edge and spend the tile; up four times
    // then right onto the cell she brought back and down into the bottom row, where eight pushes left drive the sword
    // rock into both knights (the shed's blockade clears); right five and up five through the door into the shed;
    // west twice: the first step nudges the shed's crate along its row, the corner's spring sends her up
    public const string Yard = "wait:30,up,up,left,left,left,left,left,left,down,wait:90,up,right,right,right,right,wait:180," +
        "up,wait:90,up,wait:90,up,wait:90,down,right,right,right,down,right,wait:30,interact,wait:30," +
        "right,down,left,wait:30,left,wait:30,left,wait:30,left,wait:30,left,wait:30,left,wait:30,left,wait:30,left,wait:300," +
        "right,right,right,right,right,up,up,up,up,up,wait:120,left,wait:30,left,wait:90";

    [Fact]
    public void She_opens_the_door_with_the_box_takes_the_pebbles_spends_a_tile_clears_the_blockade_and_leaves_by_the_door()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Yard, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((86, -5), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Shed", root.GetProperty("area").GetString());
        JsonElement Cell(int x, int y) =>
            root.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y);
        Assert.Equal("box", Cell(85, -11).GetProperty("tag").GetString());
        Assert.False(Cell(89, -13).GetProperty("hidden").GetBoolean());
        // the yard's and the shed's cells only: the pond has a pebble of its own
        static bool InYardOrShed(JsonElement c) => c.GetProperty("x").GetInt32() is >= 80 and <= 91 && c.GetProperty("y").GetInt32() is >= -14 and <= -3;
        Assert.Equal(3, root.GetProperty("cells").EnumerateArray().Count(c => InYardOrShed(c) && c.GetProperty("tag").GetString() == "pebble"));
        Assert.DoesNotContain(root.GetProperty("cells").EnumerateArray(), c => c.GetProperty("tag").GetString() is "enemy" or "pillar");
        // the flower came up where the blockade's first pillar stood and went round with the crate's row and the spring's column
        Assert.Equal("Flower", Cell(86, -6).GetProperty("content").GetString());
        Assert.Equal("Box", Cell(87, -4).GetProperty("content").GetString());

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        Assert.Single(lines, l => l.Contains("ToggleON", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Zone 'Yard/3 - Other/Yard Pad'", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Door 'Yard/2 - Scenery/Yard Door' opens", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Tile unlock 'Yard/3 - Other/Tile Unlock'", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Blockade 'Yard/3 - Other/Shed Blockade' clears", StringComparison.Ordinal));
    }
}
