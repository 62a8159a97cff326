using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The Square's robin played as a new player would, from the title: into the Square, where it hops along the top
/// row, then onto the lock's east cell, from where it flies ahead through into the Orchard and perches; a save and
/// quit there, and a second run continuing the slot finds it on its perch. The platform's save store is the
/// process's, so the runs play alone.
/// </summary>
[Collection(ProcessWide.Name)]
public class OrchardRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orchard-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // title -> slot 1, a new game and its comic; the meadow, the dunes, the pier, the reed bank, the mill, the ruins'
    // courtyard and the Turning Hall's door, as the demo's own run goes, into the village's garden (140, -22)
    private const string NewGameToTheGarden = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,down,down,down,down,down,down,"
        + "right,right,right,right,wait:10,right,right,right,right,right,wait:10,up,right,right,right,right,wait:120,"
        + "right,right,right,wait:10,up,right,right,wait:10,right,wait:10,right,wait:120,"
        + MillRunTests.Walk + ",right,right,right,right,right,wait:120," + RuinsRunTests.ToHall
        + ",right,right,right,right,down,down,right,wait:120";

    // in the Square's west door (140, -12): the lock opens for a party of two, so she takes the footman and the maid
    // first, then right along the second row onto the lock's east cell (149, -11), and through it into the Orchard
    // (152, -11)
    private const string SquareToOrchard = SquareRunTests.TakeTheServants + ",down,wait:20,right,wait:20,right,wait:20,right,wait:20,"
        + "right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:20,right,wait:30,wait:20,right,wait:120";

    // the Orchard has no area reset, so the pause page's second row down is save and quit
    private const string SaveAndQuit = "pause,wait:30,down,down,interact,wait:200";

    private string[] Play(string name, string script)
    {
        string trace = Path.Combine(_dir, name + ".txt"), dump = Path.Combine(_dir, name + ".json");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--trace", trace, "--dump", dump],
            GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        return lines;
    }

    private JsonElement Dump(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, name + ".json"))).RootElement;

    private static string? At(JsonElement dump, int x, int y) =>
        dump.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
            .Select(c => c.GetProperty("content").ValueKind == JsonValueKind.String ? c.GetProperty("content").GetString() : null)
            .FirstOrDefault();

    [Fact]
    public void The_robin_leads_her_through_the_lock_into_the_orchard_and_is_found_on_its_perch_after_a_save_and_quit()
    {
        var first = Play("first", NewGameToTheGarden + "," + SquareRunTests.GardenToSquare + "," + SquareToOrchard + "," + SaveAndQuit);
        string[] expected =
        {
            "Zone 'Robin Start Zone': 'Hero' came in.",
            "Robin flies stretch 1 of 2 ('along the top row').",
            "Robin perches at 147, -10.",
            "Zone 'Robin Lock Zone': 'Hero' came in.",
            "Robin flies stretch 2 of 2 ('through the lock into the Orchard').",
            "Robin's flight ends at Robin Path/through the lock into the Orchard/4/Feather.",
            "GENERAL DATA SAVED!",
        };
        int at = 0;
        foreach (var line in expected)
        {
            int found = Array.FindIndex(first, at, l => l.Contains(line));
            Assert.True(found >= 0, $"'{line}' did not follow in the first run");
            at = found + 1;
        }
        // the village's record carries the robin's progress: every stretch flown, on its path
        var record = File.ReadAllText(Path.Combine(_dir, "data", "blobs", "TavorineSavedData1_scene14.blob"));
        Assert.Contains("\"uniqueId\":\"square_robin\",\"is_active\":true,\"generalData\":\"none;1;2&Robin Path;\",\"pos_x\":157,\"pos_y\":-10", record);

        var again = Play("second", "interact,interact,interact,wait:120");
        Assert.DoesNotContain(again, l => l.Contains("Robin flies"));
        var d = Dump("second");
        Assert.Equal("Orchard", d.GetProperty("area").GetString());
        Assert.Equal((152, -11), (d.GetProperty("hero").GetProperty("x").GetInt32(), d.GetProperty("hero").GetProperty("y").GetInt32()));
        Assert.Equal("Robin", At(d, 157, -10));
        Assert.Null(At(d, 145, -10));
        Assert.Null(At(d, 147, -10));
    }
}
