using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Platform;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// The mill's Chasm saved and quit mid-play and continued after a restart over the same data folder: the folding
/// stack's folded cells, its cursor and the fold-out bridge come back as they were left and unfold again; a bridge
/// left half revealed while its quest runs is finished by the load itself.
/// </summary>
[Collection(ProcessWide.Name)]
public class FoldingSaveTests : FlowTest
{
    private const int Mill = 4;
    private static readonly Vector3 ChasmDoor = new(80, -42, 0);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "tavorine-folding-" + Guid.NewGuid().ToString("N"));
    private EngineHost? _restarted;

    public FoldingSaveTests()
    {
        Orbalux.Games.SdkProvider.ResetForTests();
        DesktopSdk.Install(_data);
    }

    public override void Dispose()
    {
        // the continued game's own saves (an area change writes the general record) land before the hosts go
        Tavorine.Persistence.SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        _restarted?.Dispose();
        base.Dispose();
        DesktopSdk.Install(null);
        Orbalux.Games.SdkProvider.ResetForTests();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    private static EngineHost Current => EngineHost.Current;

    private static bool Playing() =>
        GameMasterManager.instance.IsAlive() && GameMasterManager.instance!.game_started && SlotLine.instance.IsAlive()
        && Area.active_area.IsAlive() && !Area.active_area!.currently_loading && !SlotLine.instance!.isBusy();

    private static void Until(Func<bool> done, string what) => Assert.True(Current.StepUntil(done, 900), "gave up waiting for " + what);

    private static void Move(int x, int y)
    {
        var dir = new Vector3(x, y, 0);
        var line = SlotLine.instance!;
        line.last_input_direction = dir;
        line.movement_blocked_this_frame = false;
        line.MoveInit(Hero.mySlot!, dir, true);
        Current.StepFrames(2);
        Until(Playing, $"the move ({x}, {y}) to end");
    }

    // a hole is out of the cell queries: found among the scene's cells by place
    private static Slot At(int x, int y) =>
        SceneQuery.FindAll<Slot>(includeInactive: true).Single(s => s.Transform.Position == new Vector3(x, y, 0));

    private static bool Hole(int x, int y) => At(x, y) is var c && (c.force_hidden || c.completely_hidden);

    private static T Named<T>(string name) where T : Component =>
        SceneQuery.FindAll<T>(includeInactive: true).Single(c => c.SceneObject.Name == name);

    /// <summary>A slot that continues at the Chasm's door, saved and quit; then the game started again over the same folder.</summary>
    private void ContinueAtTheChasm(Action play)
    {
        // as an earlier session left it on the disk
        var record = new Tavorine.Persistence.SaveManager2.GeneralData
        {
            dialogue_system_saved_data = StoryLayer.System.SaveState.Get(), last_saved_scene = Mill,
            yorna_pos_x = ChasmDoor.X, yorna_pos_y = ChasmDoor.Y, yorna_pos_z = ChasmDoor.Z,
        };
        var blobs = Directory.CreateDirectory(Path.Combine(_data, "blobs")).FullName;
        File.WriteAllBytes(Path.Combine(blobs, Tavorine.Persistence.SaveBlobNames.General(1) + ".blob"), record.ToUtf8Bytes());
        LoadMain();
        RunUntilPlaying();
        Assert.Equal("Chasm", Area.active_area!.SceneObject.Name);
        play();
        Assert.True(Saves.QuitSave(), "the save did not land");
        _restarted = new EngineHost();
        StartMainScenesAtOnce();
        SceneFlow.LoadSingle(Boot);
        Until(Playing, "the continued game to start");
        Assert.Equal("Chasm", Area.active_area!.SceneObject.Name);
    }

    [Fact]
    public void Folded_cells_the_cursor_and_an_open_bridge_come_back_with_a_continued_game_and_the_cells_unfold_again()
    {
        Vector3 cursor = default;
        ContinueAtTheChasm(() =>
        {
            // right to below the bridge, up onto its cell, up over its hole (it folds out) and on up: the column
            // comes round and she walks back down it, leaving the bridge open with nothing on it
            Move(1, 0);
            Move(1, 0);
            Move(0, 1);
            Move(0, 1);
            Move(0, 1);
            Move(0, 1);
            Move(0, 1);
            Assert.Same(Cell(82, -42), Hero.mySlot);
            Assert.False(Hole(82, -40));
            // back to the door's column; two moves down fold the two cells below the cursor (80, -43) in turn
            Move(-1, 0);
            Move(-1, 0);
            Move(0, -1);
            Move(0, -1);
            Assert.True(Hole(80, -43) && Hole(80, -44));
            cursor = Named<Plegable>("Folding Cursor").Transform.Position;
            Assert.Equal(new Vector3(80, -45, 0), new Vector3(cursor.X, cursor.Y, 0));
            Assert.Same(Cell(80, -41), Hero.mySlot);
        });

        var stack = Named<Plegable>("Folding Cursor");
        Assert.True(stack.Transform.Position == cursor, string.Join("\n", LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        Assert.Equal(new[] { At(80, -43), At(80, -44) }, stack.hidden_slots);
        Assert.True(Hole(80, -43) && Hole(80, -44));
        var bridge = Named<UnhideUpwards>("Fold-out Bridge");
        Assert.False(bridge.hidden);
        Assert.False(Hole(82, -40));
        Assert.Same(Cell(80, -41), Hero.mySlot);

        // every move up unfolds the last folded cell, and the cursor steps back
        Move(0, 1);
        Assert.False(Hole(80, -44));
        Assert.True(Hole(80, -43));
        Move(0, 1);
        Assert.False(Hole(80, -43));
        Assert.Empty(stack.hidden_slots);
        Assert.Equal(new Vector3(80, -43, 0), new Vector3(stack.Transform.Position.X, stack.Transform.Position.Y, 0));
        Assert.Empty(LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void A_bridge_saved_half_revealed_while_its_quest_runs_is_finished_as_the_game_continues()
    {
        // the exit bridge in a copy of the mill that mends it after a load while the crate key's errand runs
        var build = File.ReadAllText(Path.Combine(TestContent.GameContentRoot, "build.json"));
        var scenes = System.Text.Json.JsonDocument.Parse(build).RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray();
        using var content = new ContentCopy(scenes);
        const string Plain = "{ \"type\": \"EnableBridge\", \"fields\": { \"ordered_slots\": [ \"@ch(9,5)\", \"@ch(9,6)\" ] } }";
        var mill = File.ReadAllText(Path.Combine(content.Root, "scenes/demo/mill.json"));
        Assert.Contains(Plain, mill);
        content.Write("scenes/demo/mill.json", mill.Replace(Plain,
            "{ \"type\": \"EnableBridge\", \"fields\": { \"ordered_slots\": [ \"@ch(9,5)\", \"@ch(9,6)\" ], \"FixBridgeAfterLoad\": true, \"quest\": \"Bring the crate key\" } }"));

        ContinueAtTheChasm(() =>
        {
            StoryLayer.System.Quests.SetState("Bring the crate key", QuestState.Active);
            // the save lands between the bridge's first cell and its last
            Named<EnableBridge>("Exit Bridge").Execute();
            Assert.False(Hole(89, -45));
            Assert.True(Hole(89, -46));
        });

        Assert.Equal(QuestState.Active, StoryLayer.System.Quests.GetState("Bring the crate key"));
        Assert.False(Hole(89, -45) || Hole(89, -46));
        Assert.True(Named<EnableBridge>("Exit Bridge").already_used);
        Assert.True(!LogSink.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
    }
}
