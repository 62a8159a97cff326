using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Persistence;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's Chasm saved and quit mid-fold and continued, headless: the folded cells and the open bridge come back,
/// and she unfolds the cells. Two runs over one data folder, so it keeps the process's saves to itself.
/// </summary>
[Collection(ProcessWide.Name)]
public class ChasmSaveRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chasm-save-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // continued at the Chasm's door (80, -42): right twice, up onto the bridge's cell and over its hole (it folds
    // out), on up round the column and back to the door's row, left twice; down twice folds the two cells under the
    // cursor one after the other; then save and quit from the pause page (Resume, Settings, Save and Quit)
    private const string Continue = "interact,interact,interact,wait:120,";
    private const string FoldAndQuit = Continue + "right,right,up,up,wait:10,up,up,up,left,left,down,down,wait:30,pause,wait:30,down,down,interact,wait:200";

    // continued again: up twice unfolds the two cells, the last folded first
    private const string Unfold = Continue + "up,up,wait:30";

    [Fact]
    public void Saved_and_quit_mid_fold_the_game_continues_with_the_cells_folded_and_the_bridge_open_and_she_unfolds_them()
    {
        var data = Path.Combine(_dir, "data");
        var blobs = Directory.CreateDirectory(Path.Combine(data, "blobs")).FullName;
        // a slot an earlier session left at the Chasm's door
        var record = new SaveManager2.GeneralData { dialogue_system_saved_data = "", last_saved_scene = 4, yorna_pos_x = 80, yorna_pos_y = -42 };
        File.WriteAllBytes(Path.Combine(blobs, SaveBlobNames.General(1) + ".blob"), record.ToUtf8Bytes());

        (JsonElement Root, string[] Trace) Play(string name, string script)
        {
            string dump = Path.Combine(_dir, name + ".json"), trace = Path.Combine(_dir, name + ".txt");
            int code = Runner.Run(["--headless", "--data-dir", data, "--input", script, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);
            Assert.True(code == Runner.ExitOk, _err.ToString());
            var lines = File.ReadAllLines(trace);
            Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
            return (JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone(), lines);
        }

        static bool Hidden(JsonElement root, int x, int y) => root.GetProperty("cells").EnumerateArray()
            .Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y).GetProperty("hidden").GetBoolean();

        var (_, first) = Play("fold", FoldAndQuit);
        Assert.Equal(2, first.Count(l => l.Contains("Stack 'Chasm/3 - Other/Folding Cursor' folds a cell.")));
        Assert.Contains(first, l => l.Contains("GENERAL DATA SAVED!"));

        var (root, again) = Play("unfold", Unfold);
        Assert.Equal(2, again.Count(l => l.Contains("Stack 'Chasm/3 - Other/Folding Cursor' unfolds a cell.")));
        Assert.False(Hidden(root, 80, -43) || Hidden(root, 80, -44), "the folded cells did not unfold");
        Assert.False(Hidden(root, 82, -40), "the open bridge came back folded");
        Assert.Equal("Chasm", root.GetProperty("area").GetString());
    }
}
