using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Grid;
using Tavorine.Platform;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Story;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The demo world's story sequences played headless: the villager's zone, the quarry's cutscene under the bars,
/// the stuck traveller, the dunes' rune stone and the pier's map; the trace shows each hold given back.
/// </summary>
public class StorySequenceRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("story-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>Notes from inside the run what the story overlays did.</summary>
    public sealed class StoryWatch : Component
    {
        public readonly HashSet<string> Seen = new();
        public int MaxBlockers;

        protected override void OnFrame()
        {
            if (CinematicBars.instance is { is_on: true }) Seen.Add("bars");
            if (CloseUpControl.instance is { is_shown: true }) Seen.Add("close-up");
            if (ShowRuneText2.instance is { showing_rune: true }) Seen.Add("rune");
            if (GameplayCutscene.pause_cutscene) Seen.Add("paused");
            if (DialogueMainHandler.IsConversationActive) Seen.Add("talk");
            if (InteractionManager.instance?.interaction is { } i) Seen.Add("target " + i.SceneObject.Name);
            if (SlotLine.instance is { } line) MaxBlockers = Math.Max(MaxBlockers, line.movement_block_count);
            if (SceneQuery.FindByName("Villager Icon")?.GetComponent<SomethingToSayController>() is { } icon)
                Seen.Add(icon.showing ? "icon on" : "icon off");

        }
    }

    private (StoryWatch Watch, string Trace, JsonElement Dump) Play(string scene, string script)
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        StoryWatch? watch = null;
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", scene,
            "--input", script, "--trace", trace, "--dump", dump], ctx =>
        {
            GameBoot.Start(ctx);
            var o = new SceneObject("story watch");
            SceneFlow.KeepAlive(o);
            watch = o.AddComponent<StoryWatch>();
        }, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var text = File.ReadAllText(trace);
        Assert.DoesNotContain("ERROR", text);
        // a run started in a room with --scene is no new game of the player's: no opening comic
        Assert.DoesNotContain("Comic 'Opening Comic'", text);
        return (watch!, text, JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone());
    }

    [Fact]
    public void The_pier_map_opens_as_a_close_up_that_holds_moves_until_dismissed()
    {
        var (watch, trace, dump) = Play("scenes/demo/lake.json", "wait:30,up,wait:30,interact,wait:150,interact,wait:100,down,wait:30");
        Assert.True(watch.Seen.Contains("target Pier Map"), string.Join(" / ", watch.Seen));
        Assert.True(watch.Seen.Contains("close-up"), string.Join(" / ", watch.Seen));
        Assert.Contains("Close-up: dismissed, moves given back (1).", trace);
        Assert.Equal(-22, dump.GetProperty("hero").GetProperty("y").GetInt32());
    }

    [Fact]
    public void In_the_valley_she_calls_the_hero_over_and_the_quarry_shows_its_portal_under_bars_to_a_traveller_s_remarks()
    {
        // in front of the villager: she calls out; one press finishes her line, then the choice, "I'll listen", the end
        const string villager = "wait:30,up,up,wait:60,interact,wait:5,interact,wait:5,interact,wait:5,interact,wait:5,interact,wait:20";
        // back down and east into the quarry, one step on: the cutscene; then two moves for the traveller
        const string quarry = "down,down,down,right,right,right,right,right,right,right,wait:20,right,wait:400,up,wait:20,down,wait:20";
        var (watch, trace, dump) = Play("scenes/demo/valley.json", villager + "," + quarry);
        Assert.Contains("icon on", watch.Seen);
        Assert.Contains("icon off", watch.Seen);
        Assert.Contains("bars", watch.Seen);
        Assert.Contains("\"Quarry/Portal\" entry 1", trace);
        Assert.Contains("Cutscene 'Quarry Entry Cutscene': over, moves given back.", trace);
        Assert.Contains("\"Stuck Traveller\" barks: I've been stuck here since the rain.", trace);
        Assert.Equal("Quarry", dump.GetProperty("area").GetString());
        Assert.Equal((21, -3), (dump.GetProperty("hero").GetProperty("x").GetInt32(), dump.GetProperty("hero").GetProperty("y").GetInt32()));
    }

    [Fact]
    public void The_dunes_rune_stone_is_read_line_by_line_and_gives_the_grid_back_when_closed()
    {
        // south into the dunes, to the column beside the stone, down to its row; five presses read its five lines
        const string script = "wait:30,right,right,down,down,down,down,wait:80,left,left,down,down,down,down,wait:30,"
            + "interact,wait:90,interact,wait:30,interact,wait:30,interact,wait:30,interact,wait:30,interact,wait:60,up,wait:30";
        var (watch, trace, dump) = Play("scenes/demo/valley.json", script);
        Assert.Contains("rune", watch.Seen);
        Assert.Contains("Rune: \"Rune/Dunes\" opened, 5 lines; moves held.", trace);
        Assert.Contains("Rune: \"Rune/Dunes\" closed; moves given back.", trace);
        Assert.Equal(-23, dump.GetProperty("hero").GetProperty("y").GetInt32());
    }
}
