using System.Collections;
using Engine.Scenes;
using Engine.Core;
using Engine.Rendering;
using Orbalux.Games;
using Tavorine;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Desktop;

/// <summary>
/// The one place a run sets up the game, after the host, sprites and window exist and before the first frame.
/// The game's own start-up (bindings, saves, flow, <see cref="GameIdle.Check"/>) goes here.
/// </summary>
public static class GameBoot
{
    /// <summary>What a run starts in without --scene: the boot scene, whose splash loads the main scene.</summary>
    public const int BootScene = 0;

    /// <summary>How long the end of a run waits for the saves still on their way.</summary>
    public static readonly TimeSpan QuitWritesLimit = TimeSpan.FromSeconds(30);

    public static void Start(GameBootContext context)
    {
        GameTypes.Register();
        SpriteRoomBuilder.Register();
        // an --input script waits for the game to take input: before its first step and after each move
        GameIdle.Check = IsIdle;
        // a scene file that does not load shows what is wrong, and the run ends with an error
        LoadFailureScreen.Watch();
        SceneFlow.LoadFailed += op => context.Report(op.Error ?? new ContentException(op.Scene.Path, $"{op.Scene.Path}: the scene could not be loaded."));
        context.OfferedLanguages = LanguageSettings.Offered;
        if (context.Options.BuildType is { } build) OverrideBuildType(build);
        Tavorine.Shell.Tools.DevTools.development = context.Options.DevTools;
        // the level-scripting overlay lives through every scene change; F3 shows it in any run
        var zones = new SceneObject("Trigger zone overlay");
        SceneFlow.KeepAlive(zones);
        zones.AddComponent<Tavorine.Level.TriggerZoneOverlay>().shown = context.Options.Zones;
        // the window comes up as the player left it, before the first frame: no splash in a window that then jumps
        Screen.FullScreenMode = FullScreenMode.FullScreenWindow;
        Screen.FullScreen = SavedFullScreen();

        string scene;
        if (context.Options.ScenePath is { } path)
        {
            scene = ContentRelative(path, context.ContentDirectory);
            int index = SceneFlow.BuildIndexOf(scene);
            if (index < 0)
                throw new ArgumentException($"--scene {scene}: the scene is not listed in {Path.Combine(context.ContentDirectory, "build.json")}.");
            if (IsRoomOfTheGame(context.ContentDirectory, scene))
            {
                StartInRoom(context, scene, index);
                return;
            }
        }
        else scene = SceneFlow.GetBuildPath(BootScene);

        // the load runs in the first frame; a scene that cannot be built leaves nothing to play
        SceneFlow.LoadSingle(scene).Completed += op =>
        {
            if (op.Error != null) { context.Fail(op.Error); return; }
            // a room with its own game master and the hero on a cell starts playing at once
            if (context.Options.ScenePath != null && GameMasterManager.instance is { } master) master.StartRoutine(StartStraightAway(master));
        };
    }

    /// <summary>
    /// A game started without the title's slot page: once the settings record has set the last slot, it plays
    /// there, or in the throw-away slot when the record names none the saves know.
    /// </summary>
    private static IEnumerator StartStraightAway(GameMasterManager master)
    {
        while (master.save_manager.IsAlive() && !master.save_manager!.ConfigApplied) yield return null;
        if (!SaveBlobNames.IsValidSlot(master.current_slot_index)) master.current_slot_index = SaveBlobNames.ThrowAwaySlot;
        master.StartGame();
    }

    /// <summary>How long a run started in a room waits for the hero to stand on her start cell.</summary>
    public const int RoomStartFrames = 900;

    /// <summary>
    /// A game scene of rooms (areas) that leaves the managers, camera and hero to the main scene: it cannot run
    /// alone. Scenes with their own game master or camera, and scenes without rooms (the boot and main scenes,
    /// sceneries, test rooms of sprites), load on their own.
    /// </summary>
    public static bool IsRoomOfTheGame(string contentDirectory, string scene)
    {
        string file = Path.Combine(contentDirectory, scene);
        var types = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            CollectTypes(doc.RootElement, types);
        }
        // a file that does not read is the scene loader's to report, with its place in the file
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException) { return false; }
        return types.Contains(nameof(Area)) && !types.Contains(nameof(GameMasterManager)) && !types.Contains(nameof(Engine.Rendering.Camera));
    }

    private static void CollectTypes(System.Text.Json.JsonElement e, HashSet<string> types)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "type" && p.Value.ValueKind == System.Text.Json.JsonValueKind.String) types.Add(p.Value.GetString()!);
                    else CollectTypes(p.Value, types);
                }
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) CollectTypes(v, types);
                break;
        }
    }

    /// <summary>
    /// A designer's jump into a room: the main scene (managers, camera, hero, menus) and a new game in the room,
    /// in the throw-away slot, the hero on the room's start cell. A room that cannot be started fails the run.
    /// </summary>
    private static void StartInRoom(GameBootContext context, string scene, int index)
    {
        string main = SceneFlow.GetBuildPath(SplashIntro.MainScene);
        void Fail(string why) => context.Fail(new InvalidOperationException($"--scene {scene}: the game cannot start there: {why}."));
        SceneFlow.LoadSingle(SplashIntro.MainScene).Completed += op =>
        {
            if (op.Error != null) { context.Fail(op.Error); return; }
            var master = GameMasterManager.instance;
            if (!master.IsAlive()) { Fail($"the main scene {main} has no game master"); return; }
            master!.current_slot_index = SaveBlobNames.ThrowAwaySlot;
            master.playSlotSelected = false;
            var load = master.StartNewGameIn(index);
            if (load == null) { Fail("a game was already starting"); return; }
            load.Completed += room =>
            {
                if (room.Error != null) { context.Fail(room.Error); return; }
                var watch = new SceneObject("Room start watch");
                SceneFlow.KeepAlive(watch);
                watch.AddComponent<RoomStartWatch>().Init(Fail);
            };
        };
    }

    /// <summary>Fails the run when the hero is not on a cell of the room some time after it loaded.</summary>
    private sealed class RoomStartWatch : Component
    {
        private Action<string>? _fail;
        private int _frames;

        public void Init(Action<string> fail) => _fail = fail;

        protected override void OnFrame()
        {
            var line = SlotLine.instance;
            var hero = line.IsAlive() ? line!.mainObj : null;
            if (hero.IsAlive() && hero!.mySlot.IsAlive() && Area.active_area.IsAlive())
            {
                SceneObject.Destroy(SceneObject);
                return;
            }
            if (++_frames < RoomStartFrames) return;
            _fail?.Invoke(!hero.IsAlive() ? "the main scene has no hero"
                : SceneQuery.FindFirst<YornaCustomInitPos>() == null ? "it has no hero start (a YornaCustomInitPos object on a cell)"
                : "the hero start is on no cell of a room");
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// The game would take input now: a menu page is up (the title, the pause menu) or a box over it, or the grid would take a
    /// direction (no splash, an active area that is not loading, nothing busy), or the demo's end screen waits
    /// for a key (it holds the grid's blocker, so the grid alone would look busy until the screen gives up).
    /// </summary>
    public static bool IsIdle()
    {
        if (SceneFlow.PendingOperationCount > 0) return false;
        var master = GameMasterManager.instance;
        // the save conflict menu waits for the player's choice, even while a start waits behind it
        if (master.IsAlive() && master!.save_manager.IsAlive() && master.save_manager!.ConflictMenuShown) return true;
        // a game on its way in (the title may still show under the cover) takes nothing yet
        if (master.IsAlive() && master!.IsStarting) return false;
        if (master.IsAlive() && master!.IsDemo() && master.event_end_start_timer)
            return master.current_time_event_wait > master.min_time_event_wait;
        var menus = MenuController.instance;
        if (menus.IsAlive() && menus!.current.IsAlive() && menus.current!.ActiveInHierarchy)
        {
            // a box over a page (a confirmation, an error) takes input through its own group while the canvas does not
            if (menus.current.GetComponent<Engine.UI.UIGroup>() is { IgnoreParentGroups: true } own)
                return own.Interactable && own.Alpha >= 0.99f;
            return menus.master_canvas_group is not { } group || group.Interactable && group.Alpha >= 0.99f;
        }
        // skip mode hops on a push
        if (Tavorine.Shell.Assist.SkipMaster.instance is { skip_on: true }) return true;
        var line = SlotLine.instance;
        // a conversation waits for the interact button: it takes input, unless a sequence around it (a cutscene
        // speaking a line) holds moves and ends the line itself
        if (Tavorine.Story.DialogueMainHandler.IsConversationActive && !(line.IsAlive() && line!.MovementBlocked())) return true;
        if (!line.IsAlive()) return SceneQuery.FindFirst<SplashIntro>() == null;
        var area = Area.active_area;
        return !line!.isBusy() && area.IsAlive() && !area!.currently_loading;
    }

    /// <summary>The Fullscreen setting of the saved settings record; a first launch (no record) plays in a window.</summary>
    public static bool SavedFullScreen()
    {
        try
        {
            var read = SdkProvider.GetSdk().GetBlobStoreApi().ReadPlayerBlob(SaveBlobNames.Config).GetAwaiter().GetResult();
            if (read.Error != null || read.Data?.BlobContainer?.Blob is not { Length: > 0 } bytes) return false;
            if (SaveRecordJson.TryRead<SaveManager2.ConfigData>(bytes, out var record, out var error, SaveBlobNames.Config)) return record!.fullscreen;
            Log.Warning($"The saved settings cannot be read ({error}); the game opens in a window.");
        }
        catch (Exception ex) { Log.Warning($"The saved settings cannot be read ({ex.Message}); the game opens in a window."); }
        return false;
    }

    /// <summary>Every main scene that loads in this run plays as the given build, whatever the scene says.</summary>
    private static void OverrideBuildType(GameMasterManager.build_type build)
    {
        SceneFlow.SceneLoaded += (scene, _) =>
        {
            var master = GameMasterManager.instance;
            if (master.IsAlive() && master!.SceneObject.Scene == scene) master.current_build_type = build;
        };
    }

    /// <summary>The end of a run: what the options ask to be written about the game's last state.</summary>
    public static void Finish(GameBootContext context)
    {
        // closing the window or quitting keeps what changed since the settings were last written (a language picked
        // on a page still open, F11); the record is written only when it differs from the stored one
        // (a run started in a room writes nothing it was not asked to)
        var master = GameMasterManager.instance;
        if (context.Options.ScenePath == null && master.IsAlive() && master!.save_manager.IsAlive())
        {
            try { master.save_manager!.SaveConfigData(); }
            catch (Exception ex) { Log.Exception(ex, "GameBoot"); }
        }
        // a save issued in the last frames lands before the process ends
        if (!SaveManager2.WaitForPendingWrites(QuitWritesLimit))
            Log.Error($"Not every save had landed {QuitWritesLimit.TotalSeconds:0} s after the run ended.");
        if (context.Options.DumpPath is { } dump)
        {
            // folders are made, as for the screenshot and the recording
            if (Path.GetDirectoryName(Path.GetFullPath(dump)) is { } folder) Directory.CreateDirectory(folder);
            GridDump.Write(dump);
            Log.Info($"Grid written to {Path.GetFullPath(dump)}.");
        }
    }

    /// <summary>A scene path as the build list writes it: a file under the content folder, or already relative to it.</summary>
    public static string ContentRelative(string path, string contentDirectory)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            var rel = Path.GetRelativePath(contentDirectory, full).Replace('\\', '/');
            if (!rel.StartsWith("../", StringComparison.Ordinal) && rel != "..") return rel;
            throw new ArgumentException($"--scene {path}: the file is not under the content folder {contentDirectory}.");
        }
        return path.Replace('\\', '/');
    }
}
