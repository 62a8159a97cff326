using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The villager's errand played headless: she gives it at the end of her first talk, the log is opened and shut,
/// the dunes' key crate is fitted into its socket and the hero goes through the door to the lake; saved and quit,
/// the game continues on the pier, where its end completes the errand and gives a floor tile. The dump carries
/// the quests with their entries.
/// </summary>
[Collection(ProcessWide.Name)]
public class QuestRunTests : IDisposable
{
    // title -> slots -> new game and its comic; up beside the villager; her talk, to its end (the errand's announcement runs its course)
    private const string Talk = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,right,down,wait:30,up,left,left,up,up,"
        + "interact,interact,interact,interact,interact,interact,wait:700,quest,wait:60,quest,wait:30";

    // down through the meadow's south link; in the dunes the hero comes into the crate's row from its west end and
    // pushes the crate right into the socket (pushed left it would wrap into the burrow's link); the door east of
    // the dunes' fourth row leads to the lake's pier
    private const string Solve = "down,down,right,right,down,down,down,down,wait:30,left,left,left,down,right,right,right,right,wait:600,"
        + "down,down,right,right,wait:10,right,wait:400";

    private const string SaveAndQuit = "pause,wait:30,down,down,down,down,interact,wait:60";

    private readonly string _dir = Directory.CreateTempSubdirectory("runner-quest").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>Notes, from inside the run, the rows shown while the quest log's panel is open.</summary>
    public sealed class LogWatch : Component
    {
        public readonly HashSet<string> Shown = new();
        public readonly HashSet<string> VillagerStates = new();
        public readonly List<(string What, long Frame)> Changes = new();
        private bool _open, _paused;

        protected override void OnFrame()
        {
            bool open = SceneQuery.FindFirst<Tavorine.Story.QuestManager>() is { PanelOpen: true };
            if (open != _open) Changes.Add((open ? "log" : "closed", EngineHost.Current.FrameCount));
            if (Tavorine.Shell.Menus.MenuController.onPause != _paused) Changes.Add((_paused ? "resumed" : "paused", EngineHost.Current.FrameCount));
            (_open, _paused) = (open, Tavorine.Shell.Menus.MenuController.onPause);

            if (SceneQuery.FindByName("Villager")?.GetComponentInChildren<Engine.Animation.Animator>() is { CurrentStateName: { } state })
                VillagerStates.Add(state);
            if (SceneQuery.FindFirst<Tavorine.Story.QuestManager>() is not { PanelOpen: true, quest_log_root: { } rows }) return;
            for (int i = 0; i < rows.ChildCount; i++)
                if (rows.GetChild(i).SceneObject.ActiveSelf) Shown.Add(rows.GetChild(i).Name);
        }
    }

    private LogWatch? _watch;

    private (string[] Trace, JsonElement Story) Play(string name, string script)
    {
        string trace = Path.Combine(_dir, name + ".txt"), dump = Path.Combine(_dir, name + ".json");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--trace", trace, "--dump", dump],
            ctx =>
            {
                GameBoot.Start(ctx);
                var o = new SceneObject("log watch");
                SceneFlow.KeepAlive(o);
                _watch = o.AddComponent<LogWatch>();
            }, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING: --input") || l.Contains("ERROR") || l.Contains("DIDNT REACH"));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (lines, doc.RootElement.GetProperty("story").Clone());
    }

    private static string Quest(JsonElement story) =>
        story.GetProperty("quests").GetProperty("Bring the crate key") is var q
            ? q.GetProperty("state").GetString() + " " + string.Join(",", q.GetProperty("entries").EnumerateArray().Select(e => e.GetString()))
            : "";

    [Fact]
    public void Escape_on_the_open_log_closes_it_and_only_the_next_escape_pauses()
    {
        Play("escape", $"{Talk},quest,wait:60,pause,wait:30,pause,wait:30");
        var last = _watch!.Changes.TakeLast(3).ToArray();
        Assert.Equal(new[] { "log", "closed", "paused" }, last.Select(c => c.What));
        Assert.True(last[2].Frame - last[1].Frame >= 30, $"paused at frame {last[2].Frame}, on the press that closed the log at {last[1].Frame}");
    }

    [Fact]
    public void The_villagers_errand_is_taken_solved_across_scenes_and_finished_after_a_save_and_quit()
    {
        var (trace, story) = Play("first", $"{Talk},{Solve},{SaveAndQuit}");
        Assert.Contains(trace, l => l.Contains("Come and see me again after."));
        // the villager idles and talks with her own animator: a new game through her talk warns of nothing
        Assert.DoesNotContain(trace, l => l.Contains("WARNING"));
        Assert.Equal(new[] { "Idle", "Talk" }, _watch!.VillagerStates.Order(StringComparer.Ordinal));
        Assert.Contains(trace, l => l.Contains("GENERAL DATA SAVED!"));
        // the new game's comic, once: not again on the way into the lake's scene
        Assert.Single(trace, l => l.Contains("Comic 'Opening Comic': opens"));
        // the key is in its socket, the way to the lake found, the pier's end still ahead
        Assert.Equal("active success,success,active", Quest(story));
        // the flowers she asked the hero to listen to are granted beside her errand, so the log shows both
        Assert.Contains("Listen to the flowers", _watch!.Shown);
        Assert.Contains("Listen to the flowers|1", _watch.Shown);
        Assert.Contains("Bring the crate key", _watch.Shown);
        Assert.Equal("active", story.GetProperty("quests").GetProperty("Listen to the flowers").GetProperty("state").GetString());
        Assert.False(story.GetProperty("vars").GetProperty("bring_key").GetBoolean());

        // on from the door along the pier, then up onto its north-east plank
        var (again, after) = Play("second", "interact,interact,interact,wait:120,right,right,right,right,up,wait:400");
        Assert.Contains(again, l => l.Contains("-- APPLYING THE DIALOGUE SYSTEM'S SAVED STATE --"));
        Assert.DoesNotContain(again, l => l.Contains("Comic 'Opening Comic'"));
        Assert.Contains(again, l => l.Contains("TASK COMPLETE pier_end"));
        Assert.Equal("success success,success,success", Quest(after));
        Assert.Equal(1, after.GetProperty("vars").GetProperty("tile_count").GetInt32());
    }
}
