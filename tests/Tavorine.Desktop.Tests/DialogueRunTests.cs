using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The meadow's story played headless through the runner: the flower bed barks as the hero passes, the
/// villager asks and the hero promises, the game is saved and quit; a second run continues it and the villager
/// remembers. The dump carries the story variables.
/// </summary>
[Collection(ProcessWide.Name)]
public class DialogueRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-dialogue").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private (string[] Trace, JsonElement Vars) Play(string name, string script)
    {
        string trace = Path.Combine(_dir, name + ".txt"), dump = Path.Combine(_dir, name + ".json");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--trace", trace, "--dump", dump],
            GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING: --input") || l.Contains("ERROR"));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (lines, doc.RootElement.GetProperty("story").GetProperty("vars").Clone());
    }

    [Fact]
    public void The_villager_remembers_the_promise_across_a_save_and_quit()
    {
        // title -> slots -> new game and its comic; past the flower bed (two right, one down), back and up beside the villager;
        // talk: start, finish the typing, on to the choice, "I'll listen", finish, end; then pause -> Save and Quit: the keys select Resume, Settings, then Save and Quit
        const string first = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,wait:30,up,left,left,up,up,"
            + "interact,interact,interact,interact,interact,interact,wait:10,pause,wait:30,down,down,down,interact,wait:60";
        var (trace, vars) = Play("first", first);
        Assert.Contains(trace, l => l.Contains("-- A NEW GAME: THE COMIC 'Opening Comic' PLAYS --"));
        Assert.DoesNotContain(trace, l => l.Contains("WARNING"));
        // the opening comic is the game's first step of its first-time experience
        Assert.Contains("\"stepName\":\"FinishedIntroDream\"", File.ReadAllText(Path.Combine(_dir, "data", "telemetry.jsonl")));
        Assert.Contains(trace, l => l.Contains("\"Flower Bed\" barks: Psst! Over here!"));
        Assert.Contains(trace, l => l.Contains("Morning! The flowers by the path have started to talk."));
        Assert.Contains(trace, l => l.Contains("Come and see me again after."));
        Assert.Contains(trace, l => l.Contains("GENERAL DATA SAVED!"));
        Assert.True(vars.GetProperty("promised_flowers").GetBoolean());
        Assert.Equal(1, vars.GetProperty("villager_visits").GetInt32());

        // title -> slots -> the saved game continues where she stood, in front of her: she calls out at once; one
        // press ends her line
        var (again, after) = Play("second", "interact,interact,interact,wait:120,interact,wait:10");
        Assert.Contains(again, l => l.Contains("-- APPLYING THE DIALOGUE SYSTEM'S SAVED STATE --"));
        Assert.Contains(again, l => l.Contains("Back again! Did the flowers say anything kind?"));
        Assert.DoesNotContain(again, l => l.Contains("Morning!"));
        Assert.DoesNotContain(again, l => l.Contains("Comic 'Opening Comic'"));
        Assert.True(after.GetProperty("met_villager").GetBoolean());
        Assert.Equal(2, after.GetProperty("villager_visits").GetInt32());
    }
}
