using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Platform;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Flow;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// The demo world played, saved and quit, and continued after a restart of the game over the same data folder:
/// the hero, the contents of both scenes, the active area and the settings come back as they were. And a saved
/// game damaged on the disk: the game goes on as a new one and keeps the damaged blob until it saves.
/// </summary>
[Collection(ProcessWide.Name)]
public class RoundTripTests : FlowTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tavorine-roundtrip-" + Guid.NewGuid().ToString("N"));
    private EngineHost? _restarted;

    public RoundTripTests()
    {
        Orbalux.Games.SdkProvider.ResetForTests();
        DesktopSdk.Install(_data);
    }

    public override void Dispose()
    {
        _restarted?.Dispose();
        base.Dispose();
        DesktopSdk.Install(null);
        Orbalux.Games.SdkProvider.ResetForTests();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    private static EngineHost Current => EngineHost.Current;

    private static void Until(Func<bool> done, string what)
    {
        Assert.True(Current.StepUntil(done, 900), "gave up waiting for " + what);
    }

    private static bool Playing() =>
        GameMasterManager.instance.IsAlive() && GameMasterManager.instance!.game_started && SlotLine.instance.IsAlive()
        && Area.active_area.IsAlive() && !Area.active_area!.currently_loading && !SlotLine.instance!.isBusy()
        && !Transition.instance!.transition_running;

    /// <summary>A line move from the hero's cell as the input pass starts one, played to its end (and to the end of a scene change).</summary>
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

    /// <summary>Where each saved content of the loaded game scene stands, and whether it is out.</summary>
    private static SortedDictionary<string, string> Contents(int scene) => new(
        SceneQuery.FindAll<ContenidoSaver>(includeInactive: true)
            .Where(s => s.SceneObject.Scene?.BuildIndex == scene)
            .ToDictionary(s => s.GetId()!, s => $"{s.Transform.Position} {s.SceneObject.ActiveSelf} {s.GetComponent<Contenido>()!.mySlot.IsAlive()}"),
        StringComparer.Ordinal);

    /// <summary>The tile set of the tile on each cell of the loaded game scene.</summary>
    private static SortedDictionary<string, string> Tiles(int scene) => new(
        SceneQuery.FindAll<SlotSaver>(includeInactive: true)
            .Where(s => s.SceneObject.Scene?.BuildIndex == scene)
            .ToDictionary(s => s.GetId()!, s => s.GetComponent<Slot>()!.GetTile()?.tileSet?.Name ?? "-"),
        StringComparer.Ordinal);

    private static string Settings()
    {
        var m = GameMasterManager.instance!;
        var a = AudioController.instance!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Localization.Language} {m.brightness} {m.ui_scale} {m.screenshake} {m.ignore_vibration} {a.GetPlayerMasterVolume()} {a.GetMusicVolume()} {a.GetSfxVolume()}");
    }

    [Fact]
    public void A_game_saved_and_quit_is_continued_after_a_restart_as_it_was_left()
    {
        NewGame();
        Assert.Same(AreaNamed("Meadow"), Area.active_area);

        // the meadow: a few moves, one of them carrying the box below the hero
        Move(0, -1);
        Move(1, 0);
        Move(1, 0);
        Move(0, -1);
        Move(0, -1);
        // through the meadow's link down into the dunes: an area change
        Move(0, -1);
        Assert.Same(AreaNamed("Dunes"), Area.active_area);
        Move(1, 0);
        Move(1, 0);
        Move(1, 0);
        Move(0, -1);
        Move(0, -1);
        Move(0, -1);
        Assert.Same(Cell(6, -23), Hero.mySlot);
        var valley = Contents(Valley);
        var valleyTiles = Tiles(Valley);
        Assert.NotEmpty(valley);

        // through the dunes' door: a scene change, the valley's record written as it goes
        Move(1, 0);
        Assert.Equal(Lake, Hero.SceneObject.Scene!.BuildIndex);
        Move(1, 0);
        Move(0, -1);
        Move(1, 0);
        var lake = Contents(Lake);
        var lakeTiles = Tiles(Lake);
        var hero = Hero.Transform.Position;
        var area = Area.active_area!.SceneObject.Name;

        // the settings page: the player changes a few settings and leaves it
        var master = GameMasterManager.instance!;
        Localization.Language = "es";
        master.brightness = -0.25f;
        master.ui_scale = 0.75f;
        master.screenshake = false;
        master.ignore_vibration = true;
        AudioController.instance!.SetMusicVolume(0.3f);
        AudioController.instance.SetSFXVolume(0.6f);
        AudioController.instance.SetMasterVolume(0.8f);
        var settings = Settings();
        master.save_manager!.SaveConfigData();

        // save and quit, then the game is started again
        master.save_manager.QuitSave();
        Assert.Equal(new[] { "TavorineConfig.blob", "TavorineSavedData1_general.blob", "TavorineSavedData1_scene2.blob", "TavorineSavedData1_scene3.blob" },
            Directory.GetFiles(Path.Combine(_data, "blobs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        _restarted = new EngineHost();
        Assert.Empty(SceneQuery.FindAll<Contenido>(includeInactive: true));
        Localization.Language = "";
        StartMainScenesAtOnce();
        SceneFlow.LoadSingle(Boot);
        Until(Playing, "the continued game to start");

        Assert.Equal(hero, Hero.Transform.Position);
        Assert.Equal(Lake, Hero.SceneObject.Scene!.BuildIndex);
        Assert.Same(Hero.mySlot, SlotUtils.GetSlot(hero));
        Assert.Equal(area, Area.active_area!.SceneObject.Name);
        Assert.Equal(lake, Contents(Lake));
        Assert.Equal(lakeTiles, Tiles(Lake));
        Assert.Equal(settings, Settings());
        Assert.Equal(1, GameMasterManager.instance!.current_slot_index);

        // back through the door, the valley is as it was left
        Move(0, 1);
        Move(-1, 0);
        Move(-1, 0);
        Assert.Same(Cell(40, -22), Hero.mySlot);
        Move(-1, 0);
        Assert.Equal(Valley, Hero.SceneObject.Scene!.BuildIndex);
        Assert.Equal(valley, Contents(Valley));
        Assert.Equal(valleyTiles, Tiles(Valley));
        Assert.Empty(LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void A_damaged_saved_game_is_not_started_is_kept_beside_itself_and_a_new_game_saves_once_the_player_deletes_it()
    {
        var blobs = Directory.CreateDirectory(Path.Combine(_data, "blobs")).FullName;
        var general = Path.Combine(blobs, "TavorineSavedData1_general.blob");
        var oldScene = Path.Combine(blobs, "TavorineSavedData1_scene3.blob");
        File.WriteAllText(general, "{\"dialogue_system_saved_data\":\"{}\",\"last_saved_scene\":3,\"yorna_po");
        File.WriteAllText(oldScene, "{\"all_objects_list\":[]}");
        var damaged = File.ReadAllBytes(general);

        LoadMain();
        Frames(30);

        // no silent new game over it: the start is refused, the blob stays, a copy is kept beside it
        Assert.False(Master.game_started);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("TavorineSavedData1_general is not a valid GeneralData"));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Slot 1: its save could not be read"));
        var menus = Tavorine.Shell.Menus.MenuController.instance!;
        Assert.Same(menus.slots_menu, menus.current);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.Equal(damaged, File.ReadAllBytes(general));
        Assert.True(File.Exists(oldScene));
        var copy = Assert.Single(Directory.GetFiles(blobs, "TavorineSavedData1_general.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(copy));

        // the player deletes the slot; the new game's first save lands in it, the copy stays
        Saves.DeleteDamagedSlot(1);
        Assert.False(File.Exists(general));
        Assert.False(File.Exists(oldScene));
        Master.StartGame();
        RunUntilPlaying();
        Assert.Same(AreaNamed("Meadow"), Area.active_area);
        Move(0, -1);
        Assert.True(Saves.QuitSave());
        Assert.Equal(Valley, SaveRecordJson.Read<SaveManager2.GeneralData>(File.ReadAllBytes(general)).last_saved_scene);
        Assert.Equal(damaged, File.ReadAllBytes(copy));
    }
}
