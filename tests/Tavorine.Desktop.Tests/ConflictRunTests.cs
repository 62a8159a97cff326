using System.Text.Json;
using System.Text.Json.Nodes;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// Another device's copy of a save lies beside the slot in the data folder: Continue asks which one to keep, and
/// with the cloud's chosen the game goes on from it, the other copy gone.
/// </summary>
[Collection(ProcessWide.Name)]
public class ConflictRunTests : IDisposable
{
    // title (Play selected) -> slots -> new game and its comic; two steps right and two down in the meadow; pause -> save and quit
    private const string PlayAndSave = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,down,wait:30,pause,wait:30,down,down,down,interact,wait:200";
    // title (Continue selected) -> the slot; the conflict menu: the keys' first press selects its first button, the next the cloud's
    private const string ContinueWithCloud = "interact,wait:10,interact,wait:60,down,wait:10,down,wait:10,interact,wait:200";

    private readonly string _dir = Directory.CreateTempSubdirectory("conflict-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private string Data => Path.Combine(_dir, "data");
    private string Blobs => Path.Combine(Data, "blobs");

    private (string Trace, JsonElement Dump) Run(string script, string name)
    {
        string dump = Path.Combine(_dir, name + ".json"), trace = Path.Combine(_dir, name + ".txt");
        int code = Runner.Run(["--headless", "--data-dir", Data, "--input", script, "--trace", trace, "--dump", dump], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, $"{name} ended with {code}: {_err}");
        return (File.ReadAllText(trace), JsonDocument.Parse(File.ReadAllText(dump)).RootElement);
    }

    [Fact]
    public void Continue_over_another_devices_copy_asks_and_goes_on_from_the_cloud_copy()
    {
        Run(PlayAndSave, "first");

        // the other device stopped one cell higher
        string general = Path.Combine(Blobs, "TavorineSavedData1_general.blob"), remote = Path.Combine(Blobs, "TavorineSavedData1_general.remote");
        var record = JsonNode.Parse(File.ReadAllText(general))!;
        Assert.Equal(-4, record["yorna_pos_y"]!.GetValue<int>());
        int x = record["yorna_pos_x"]!.GetValue<int>();
        record["yorna_pos_y"] = -3;
        File.WriteAllText(remote, record.ToJsonString());
        File.SetLastWriteTimeUtc(general, new DateTime(2026, 12, 20, 9, 15, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(remote, new DateTime(2026, 12, 27, 21, 40, 0, DateTimeKind.Utc));

        var (trace, second) = Run(ContinueWithCloud, "second");

        Assert.Contains("the player chooses which copy of TavorineSavedData1_general to keep (this device: 2026-12-20 09:15:00 UTC, cloud: 2026-12-27 21:40:00 UTC)", trace, StringComparison.Ordinal);
        Assert.Contains("TavorineSavedData1_general keeps the cloud's copy.", trace, StringComparison.Ordinal);
        Assert.True(trace.IndexOf("keeps the cloud's copy", StringComparison.Ordinal) < trace.IndexOf("GENERAL LOAD ENDS --> SAVED DATA FOUND!", StringComparison.Ordinal));
        var hero = second.GetProperty("hero");
        Assert.Equal((x, -3), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Meadow", second.GetProperty("area").GetString());
        Assert.False(File.Exists(remote));
        Assert.Equal(record["yorna_pos_y"]!.GetValue<int>(), JsonNode.Parse(File.ReadAllText(general))!["yorna_pos_y"]!.GetValue<int>());
    }
}
