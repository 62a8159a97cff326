using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Contents;
using Tavorine.Desktop;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Platform;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// Two runs of the game over one --data-dir: the first plays the demo world into the lake, changes settings and
/// saves and quits; the second continues the slot, and its grid, hero, area and settings are the first's.
/// </summary>
[Collection(ProcessWide.Name)]
public class RunnerDataDirTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-data").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private string Data => Path.Combine(_dir, "data");

    private static bool Playing() =>
        GameMasterManager.instance.IsAlive() && GameMasterManager.instance!.game_started && SlotLine.instance.IsAlive()
        && Area.active_area.IsAlive() && !Area.active_area!.currently_loading && !SlotLine.instance!.isBusy()
        && Transition.instance.IsAlive() && !Transition.instance!.transition_running;

    private static string Settings()
    {
        var m = GameMasterManager.instance!;
        var a = AudioController.instance!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Localization.Language} {m.brightness} {m.ui_scale} {m.screenshake} {a.GetMusicVolume()}");
    }

    /// <summary>Plays its moves one after another once the game is on, then does its last step and quits.</summary>
    public sealed class Player : Component
    {
        public readonly Queue<Vector3> moves = new();
        public Action? last;

        protected override void OnFrame()
        {
            if (!Playing()) return;
            if (moves.Count == 0)
            {
                last?.Invoke();
                last = null;
                AppState.RequestQuit();
                return;
            }
            var line = SlotLine.instance!;
            line.last_input_direction = moves.Dequeue();
            line.movement_blocked_this_frame = false;
            line.MoveInit(line.mainObj!.mySlot!, line.last_input_direction, true);
        }
    }

    private int Run(Action<Player> setUp, string dump) => Runner.Run(
        ["--headless", "--frames", "6000", "--data-dir", Data, "--dump", dump],
        ctx =>
        {
            GameBoot.Start(ctx);
            // the run starts its game at once, as the quick start does, instead of waiting on the title menu, and
            // a new game goes straight into play without its opening comic
            SceneFlow.SceneLoaded += (scene, _) =>
            {
                if (scene.BuildIndex != 1) return;
                foreach (var quick in SceneQuery.FindAll<QuickStart>(includeInactive: true)) quick.Enabled = true;
                foreach (var master in SceneQuery.FindAll<GameMasterManager>(includeInactive: true)) master.new_game_comic = null;
            };
            var o = new SceneObject("Player");
            SceneFlow.KeepAlive(o);
            setUp(o.AddComponent<Player>());
        }, _out, _err);

    private static JsonElement Grid(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement;

    [Fact]
    public void A_second_run_over_the_same_data_folder_continues_the_game_the_first_saved_and_quit()
    {
        string first = Path.Combine(_dir, "first.json"), second = Path.Combine(_dir, "second.json");
        string? settings = null;
        int code = Run(p =>
        {
            // the meadow, down into the dunes, across to their door, through it into the lake, and about the pier
            foreach (var (x, y) in new[] { (0, -1), (1, 0), (1, 0), (0, -1), (0, -1), (0, -1), (1, 0), (1, 0), (1, 0), (0, -1), (0, -1), (0, -1), (1, 0), (1, 0), (0, -1), (1, 0) })
                p.moves.Enqueue(new Vector3(x, y, 0));
            p.last = () =>
            {
                var master = GameMasterManager.instance!;
                Localization.Language = "fr";
                master.brightness = 0.5f;
                master.ui_scale = 0.25f;
                master.screenshake = false;
                AudioController.instance!.SetMusicVolume(0.4f);
                settings = Settings();
                master.save_manager!.SaveConfigData();
                master.save_manager.QuitSave();
            };
        }, first);
        Assert.Equal(Runner.ExitOk, code);
        Assert.Equal(3, Grid(first).GetProperty("scene").GetInt32()); // the lake
        Assert.Equal("Pier", Grid(first).GetProperty("area").GetString());
        Assert.Equal(new[] { "TavorineConfig.blob", "TavorineSavedData1_general.blob", "TavorineSavedData1_scene2.blob", "TavorineSavedData1_scene3.blob" },
            Directory.GetFiles(Path.Combine(Data, "blobs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        string? continued = null;
        code = Run(p => p.last = () => continued = Settings(), second);

        Assert.Equal(Runner.ExitOk, code);
        Assert.Equal(Grid(first).ToString(), Grid(second).ToString());
        Assert.Equal(settings, continued);
        Assert.Equal("", _err.ToString());
    }
}
