using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine;

/// <summary>
/// Makes the game's component and data types known to scene files, installs the grid's room builder and the
/// sorting layers the game draws on, and has every new engine host start with clean game statics.
/// Runs once per process (the assembly's module initializer calls it; a boot may call it again).
/// </summary>
public static class GameTypes
{
    /// <summary>Room kind whose ASCII rows build cells with tiles and contents.</summary>
    public const string GridRoomKind = "grid";

    /// <summary>Sorting layer of floor tiles and zone markings, behind everything else.</summary>
    public const string TilesLayer = "Tiles";

    /// <summary>Sorting layer of the parallax backgrounds, behind the tiles.</summary>
    public const string BackLayer = "Back";

    /// <summary>Sorting layer of marks on the floor, just above the tiles.</summary>
    public const string BackSceneryLayer = "BackScenery";

    /// <summary>Drawn over everything of the grid: an item popping up as it is handed out.</summary>
    public const string FrontLayer = "Front";

    private static readonly object Gate = new();
    private static bool _registered;

    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
            TypeRegistry.Register(typeof(GameTypes).Assembly);
            RoomBuilders.Register(GridRoomKind, new GridRoomBuilder());
            GridSceneChecks.Register();
            Contents.HeroSceneChecks.Register();
            Contents.BehaviourSceneChecks.Register();
            Level.LevelSceneChecks.Register();
            Level.Floors.FloorSceneChecks.Register();
            Level.PuzzleSceneChecks.Register();
            Level.Puzzles.LineSceneChecks.Register();
            Level.Followers.FollowerSceneChecks.Register();
            Level.Bosses.BreakStaticSceneChecks.Register();
            Level.Bosses.BossBodySceneChecks.Register();
            Level.Bosses.WormSceneChecks.Register();
            Level.Bosses.TentacleSceneChecks.Register();
            Level.Creatures.BirdSceneChecks.Register();
        }
        EnsureSortingLayers();
        GameMaterials.RegisterDefaults();
    }

    /// <summary>The game's layers, added to whatever table is in force (another layer may redefine it).</summary>
    public static void EnsureSortingLayers()
    {
        if (!SortingLayers.Contains(TilesLayer)) SortingLayers.Insert(0, TilesLayer);
        if (!SortingLayers.Contains(BackLayer)) SortingLayers.Insert(0, BackLayer);
        // floor marks laid over the tiles, under everything standing on them (trails)
        if (!SortingLayers.Contains(BackSceneryLayer)) SortingLayers.Insert(SortingLayers.IndexOf(TilesLayer) + 1, BackSceneryLayer);
        if (!SortingLayers.Contains(FrontLayer)) SortingLayers.Insert(SortingLayers.Count, FrontLayer);
    }
}
