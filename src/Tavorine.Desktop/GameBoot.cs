using Engine.Scenes;
using Engine.Core;
using Tavorine;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;

namespace Tavorine.Desktop;

/// <summary>
/// The one place a run sets up the game, after the host, sprites and window exist and before the first frame.
/// The game's own start-up (bindings, saves, flow, <see cref="GameIdle.Check"/>) goes here.
/// </summary>
public static class GameBoot
{
    /// <summary>What a run starts in without --scene.</summary>
    public const string FirstScene = "scenes/first_room.json";

    /// <summary>How long the end of a run waits for the saves still on their way.</summary>
    public static readonly TimeSpan QuitWritesLimit = TimeSpan.FromSeconds(30);

    public static void Start(GameBootContext context)
    {
        GameTypes.Register();
        SpriteRoomBuilder.Register();
        var scene = context.Options.ScenePath is { } path ? ContentRelative(path, context.ContentDirectory) : FirstScene;
        if (SceneFlow.BuildIndexOf(scene) < 0)
            throw new ArgumentException($"--scene {scene}: the scene is not listed in {Path.Combine(context.ContentDirectory, "build.json")}.");
        // the load runs in the first frame; a room that cannot be built leaves nothing to play
        SceneFlow.LoadSingle(scene).Completed += op =>
        {
            if (op.Error != null) { context.Fail(op.Error); return; }
            // until the game has its boot and main scenes, a room with a game master starts playing at once
            GameMasterManager.instance?.StartGame();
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
