using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// A scripted walk from the meadow through the dunes' link behind the socket into the burrow, played with the arrow
/// keys: the fox eats the carrot, the corner pipe slides onto the mole, the lamp cart rolls up beside the shade, the
/// windmill wraps round, and the sword rock strikes the knight out of play.
/// </summary>
[Collection(ProcessWide.Name)]
public class BurrowRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("burrow-walk").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    public static readonly string[] Script =
    {
        "wait:30", "down", "right", "right", "down", "down", "down", "wait:40", // the meadow, down into the dunes
        "right", "right", "right", "down", "right", "wait:150",                 // behind the socket and through the link
        "down",                                                                  // the fox eyes the carrot
        "right",                                                                 // the corner pipe slides onto the mole; the fox eats
        "down", "right",                                                         // the lamp cart beside the shade; the windmill wraps round
        "down", "down", "right", "right", "right", "right", "wait:60",           // the sword rock against the knight, three strikes
    };

    private static IEnumerable<string> Holding(JsonElement d, int x, int y) =>
        d.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y && c.GetProperty("content").ValueKind == JsonValueKind.String)
            .Select(c => c.GetProperty("content").GetString()!);

    private static IEnumerable<string> Everything(JsonElement d) =>
        d.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("content").ValueKind == JsonValueKind.String).Select(c => c.GetProperty("content").GetString()!);

    [Fact]
    public void Through_the_link_behind_the_socket_the_burrows_creatures_answer_the_heros_moves()
    {
        string dump = Path.Combine(_dir, "grid.json"), trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, "--trace", trace,
            "--scene", "scenes/demo/valley.json", "--input", string.Join(",", Script)], null, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain("ERROR", File.ReadAllText(trace));
        var d = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal("Burrow", d.GetProperty("area").GetString());
        Assert.Equal(new[] { "Fox" }, Holding(d, 25, -20));              // on the carrot's cell, the carrot eaten
        Assert.DoesNotContain("Carrot", Everything(d));
        Assert.DoesNotContain("Knight", Everything(d));                  // three strikes of the sword rock
        Assert.Equal(new[] { "Sword Rock" }, Holding(d, 25, -25));
        Assert.Equal(new[] { "Lamp Cart" }, Holding(d, 25, -23));
        Assert.Equal(new[] { "Windmill" }, Holding(d, 20, -23));         // wrapped round the row
        Assert.Single(Everything(d), n => n == "Rabbit");                // hopped off every line, never lost
        Assert.DoesNotContain("Mole", Everything(d));                    // it rides inside the corner pipe
    }
}
