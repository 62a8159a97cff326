using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Flow;

/// <summary>
/// The game's own scenes (boot 0, main 1, the valley 2, the lake 3, scenery after them) with a trace that holds the
/// flow's log lines and the load-phase and area events in the order they happened.
/// </summary>
public abstract class FlowTest : GridTest
{
    public const int Boot = 0, Main = 1, Valley = 2, Lake = 3;
    public const string ValleyPath = "scenes/demo/valley.json", LakePath = "scenes/demo/lake.json";
    public const string Hills = "scenes/scenery/hills.json", Desert = "scenes/scenery/desert.json", Lakeside = "scenes/scenery/lakeside.json";

    private readonly TraceSink _trace = new();

    // sprites of the demo world beyond the grid's placeholders
    private static readonly string[] MoreSprites = { "rail-track", "ui-panel", "ui-button" };

    protected FlowTest()
    {
        foreach (var n in MoreSprites)
            if (!Engine.Rendering.SpriteRegistry.Contains(n)) Engine.Rendering.SpriteRegistry.Register(new Engine.Rendering.Sprite(n, 100, 100));
        Log.AddSink(_trace);
        GameMasterManager._1_SceneLoaded += () => _trace.Add("_1_SceneLoaded");
        GameMasterManager._2_SaveDataLoaded += () => _trace.Add("_2_SaveDataLoaded");
        GameMasterManager._3_ActiveAreaSelected += () => _trace.Add("_3_ActiveAreaSelected");
        GameMasterManager._4_RefreshAreas += () => _trace.Add("_4_RefreshAreas");
        Area.OnAreaChange += (old, now) => _trace.Add($"OnAreaChange({(old.IsAlive() ? old!.SceneObject.Name : "-")}, {now.SceneObject.Name})");
        StartMainScenesAtOnce();
    }

    /// <summary>
    /// Every main scene of this host starts its game at once, as the quick start does, instead of waiting on the title
    /// menu; a new game goes straight into play without its opening comic unless <see cref="KeepNewGameComic"/>.
    /// </summary>
    protected void StartMainScenesAtOnce() => SceneFlow.SceneLoaded += (scene, _) =>
    {
        if (scene.BuildIndex != Main) return;
        foreach (var quick in SceneQuery.FindAll<QuickStart>(includeInactive: true)) quick.Enabled = true;
        if (KeepNewGameComic) return;
        foreach (var master in SceneQuery.FindAll<GameMasterManager>(includeInactive: true)) master.new_game_comic = null;
    };

    /// <summary>A new game opens with the main scene's comic, as the player's does.</summary>
    protected bool KeepNewGameComic { get; set; }

    /// <summary>Everything in order: log lines and events.</summary>
    protected IReadOnlyList<string> Trace => _trace.Lines;

    /// <summary>The load trace: the flow's numbered and marked lines and the events.</summary>
    protected IReadOnlyList<string> LoadTrace => _trace.Lines.Where(IsFlowLine).ToArray();

    private static bool IsFlowLine(string l) =>
        l.StartsWith("--", StringComparison.Ordinal) || l.StartsWith("PLACING + ", StringComparison.Ordinal)
        || l.StartsWith("UPDATING + ", StringComparison.Ordinal) || l.StartsWith("////", StringComparison.Ordinal)
        || l.StartsWith('_') || l.StartsWith("OnAreaChange", StringComparison.Ordinal);

    /// <summary>The game time at which a line first appeared.</summary>
    protected double TimeOf(string line) => _trace.TimeOf(line);

    protected void ClearTrace() => _trace.Clear();

    protected static GameMasterManager Master => GameMasterManager.instance!;
    protected static SaveManager2 Saves => Master.save_manager!;
    protected static Contenido Hero => SlotLine.instance!.mainObj!;

    /// <summary>Loads the main scene; <paramref name="beforeFirstFrame"/> runs once its objects exist, before their first frame.</summary>
    protected void LoadMain(Action? beforeFirstFrame = null)
    {
        var op = SceneFlow.LoadSingle(Main);
        Frame();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        beforeFirstFrame?.Invoke();
    }

    /// <summary>Steps until the game has started and its area has finished loading.</summary>
    protected void RunUntilPlaying(int maxFrames = 600)
    {
        bool ok = Host.StepUntil(() => GameMasterManager.instance.IsAlive() && Master.game_started
            && Area.active_area.IsAlive() && !Area.active_area!.currently_loading && !SlotLine.instance!.MovementBlocked(), maxFrames);
        Assert.True(ok, "the game did not start: " + string.Join(" | ", LoadTrace));
    }

    protected void RunUntil(Func<bool> done, int maxFrames = 600, float dt = 1f / 60f) =>
        Assert.True(Host.StepUntil(done, maxFrames, dt), "gave up waiting; trace: " + string.Join(" | ", LoadTrace));

    /// <summary>A new game of the demo world, playing in the meadow.</summary>
    protected void NewGame(Action? beforeFirstFrame = null)
    {
        LoadMain(beforeFirstFrame);
        RunUntilPlaying();
    }

    /// <summary>Paths of the loaded scenes in load order.</summary>
    protected static string[] LoadedPaths() =>
        Enumerable.Range(0, SceneFlow.LoadedCount).Select(i => SceneFlow.LoadedAt(i).Path).ToArray();

    protected static Slot Cell(int x, int y) =>
        SlotUtils.GetSlot(new Vector3(x, y, 0)) ?? throw new Xunit.Sdk.XunitException($"no cell at ({x}, {y})");

    protected static Area AreaNamed(string name) =>
        SceneQuery.FindAll<Area>(includeInactive: true).Single(a => a.SceneObject.Name == name);

    /// <summary>The room link on the cell at (x, y).</summary>
    protected static SlotLink LinkAt(int x, int y) => Cell(x, y).GetComponent<SlotLink>()!;

    /// <summary>Puts the hero on the cell at (x, y) as a move into it would, and waits for its area.</summary>
    protected void WalkTo(int x, int y)
    {
        var cell = Cell(x, y);
        Hero.Transform.Position = cell.Transform.Position;
        Hero.PlaceHere(cell);
        RunUntil(() => !Area.active_area!.currently_loading);
    }

    /// <summary>A slot's general record in the store, as an earlier session left it.</summary>
    protected static void StoreGeneral(int slot, int scene, Vector3 hero, bool hardMode = false)
    {
        var record = new SaveManager2.GeneralData
        {
            dialogue_system_saved_data = "{}", last_saved_scene = scene, hard_mode = hardMode,
            yorna_pos_x = hero.X, yorna_pos_y = hero.Y, yorna_pos_z = hero.Z,
        };
        SaveManager2.InMemoryWrite(SaveBlobNames.General(slot), record.ToUtf8Bytes());
    }

    protected static void StoreScene(int slot, int scene) =>
        SaveManager2.InMemoryWrite(SaveBlobNames.Scene(slot, scene), new SaveManager2.SavedData().ToUtf8Bytes());

    private sealed class TraceSink : ILogSink
    {
        private readonly List<(string Line, double Time)> _lines = new();

        public IReadOnlyList<string> Lines => _lines.Select(l => l.Line).ToArray();

        public void Write(in LogEntry entry) => Add(entry.Message);

        public void Add(string line) => _lines.Add((line, EngineHost.Current.Time));

        public double TimeOf(string line) => _lines.First(l => l.Line == line).Time;

        public void Clear() => _lines.Clear();
    }
}
