using System.Collections;
using Engine.Scenes;
using Engine.Core;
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
        if (context.Options.BuildType is { } build) OverrideBuildType(build);

        string scene;
        if (context.Options.ScenePath is { } path)
        {
            scene = ContentRelative(path, context.ContentDirectory);
            if (SceneFlow.BuildIndexOf(scene) < 0)
                throw new ArgumentException($"--scene {scene}: the scene is not listed in {Path.Combine(context.ContentDirectory, "build.json")}.");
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

    /// <summary>
    /// The game would take input now: a menu page is up (the title, the pause menu), or the grid would take a
    /// direction (no splash, an active area that is not loading, nothing busy), or the demo's end screen waits
    /// for a key (it holds the grid's blocker, so the grid alone would look busy until the screen gives up).
    /// </summary>
    private static bool IsIdle()
    {
        if (SceneFlow.PendingOperationCount > 0) return false;
        var master = GameMasterManager.instance;
        if (master.IsAlive() && master.IsDemo() && master.event_end_start_timer)
            return master.current_time_event_wait > master.min_time_event_wait;
        var menus = MenuController.instance;
        if (menus.IsAlive() && menus.current.IsAlive() && menus.current.ActiveInHierarchy)
            return menus.master_canvas_group is not { } group || group.Interactable && group.Alpha >= 0.99f;
        var line = SlotLine.instance;
        if (!line.IsAlive()) return SceneQuery.FindFirst<SplashIntro>() == null;
        var area = Area.active_area;
        return !line.isBusy() && area.IsAlive() && !area.currently_loading;
    }

    /// <summary>Every main scene that loads in this run plays as the given build, whatever the scene says.</summary>
    private static void OverrideBuildType(GameMasterManager.build_type build)
    {
        SceneFlow.SceneLoaded += (scene, _) =>
        {
            var master = GameMasterManager.instance;
            if (master.IsAlive() && master.SceneObject.Scene == scene) master.current_build_type = build;
        };
    }

    /// <summary>The end of a run: what the options ask to be written about the game's last state.</summary>
    public static void Finish(GameBootContext context)
    {
        // a save issued in the last frames lands before the process ends
        if (!SaveManager2.WaitForPendingWrites(QuitWritesLimit))
            Log.Error($"Not every save had landed {QuitWritesLimit.TotalSeconds:0} s after the run ended.");
        if (context.Options.DumpPath is { } dump)
        {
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
