using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Shell.Flow;

/// <summary>
/// The game-flow controller of the main scene: it starts a game, places the contents of a loaded scene, connects
/// its room links and raises the load-phase events. Only the placing part is here so far.
/// </summary>
public sealed class GameMasterManager : Component
{
    public delegate void NewSceneLoaded();

    public enum build_type { full_game = 0, demo = 1, demo_quenvra = 2, demo_event = 3, trailer = 4 }

    public static GameMasterManager? instance;
    public static event NewSceneLoaded? _1_SceneLoaded;
    public static event NewSceneLoaded? _2_SaveDataLoaded;
    public static event NewSceneLoaded? _3_ActiveAreaSelected;
    public static event NewSceneLoaded? _4_RefreshAreas;

    public int current_slot_index = -1;
    public build_type current_build_type;
    public bool hard_mode;
    public bool ignore_vibration;
    public bool allow_touchscreen_UI = true;
    public bool game_started;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A start from the hero's own position: the scene's contents take their cells, links connect, the hero is
    /// placed last (which picks the active area) and the load-phase events follow.
    /// </summary>
    public void StartGame() => StartRoutine(ApplyLoadedData());

    private IEnumerator ApplyLoadedData()
    {
        yield return null;
        game_started = true;
        RaiseSceneLoaded();
        RaiseSaveDataLoaded();
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance!.mainObj : null;
        Slot? cell = null;
        if (hero.IsAlive()) cell = SlotUtils.GetSlot(hero!.Transform.Position) ?? SlotUtils.GetSlotAnyZ(hero.Transform.Position);
        if (hero.IsAlive() && cell == null) Log.Warning("Yorna doesn't have a start position!");
        Log.Info("--[2.1]--> PLACE LOADED OBJECTS IN ITS CORRESPONDENT SLOTS");
        PlaceObjects();
        Log.Info("--[2.2]--> UPDATE LINK BETWEEN ROOMS");
        UpdateInternalLinks();
        Log.Info("--[3]--> PLACE YORNA LAST SO IT DECIDES WHICH AREA IS THE CURRENT");
        if (hero.IsAlive()) hero!.PlaceHere(cell);
        Log.Info("--[4]--> LOADING COMPLETE EVENT!");
        AreaSelectedEvent();
    }

    /// <summary>Every active content without a cell, except the hero, takes the cell under it.</summary>
    public void PlaceObjects()
    {
        var all = SceneQuery.FindAll<Contenido>();
        Log.Info($"PLACING + {all.Length} OBJECTS...");
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance!.mainObj : null;
        foreach (var c in all)
            if (!c.mySlot.IsAlive() && c != hero) c.PlaceHere();
    }

    /// <summary>Connects every room link inside the loaded scenes.</summary>
    public void UpdateInternalLinks()
    {
        var links = SceneQuery.FindAll<SlotLink>();
        Log.Info($"UPDATING + {links.Length} LINKS...");
        foreach (var l in links)
            if (!l.ignore && string.IsNullOrEmpty(l.scene)) l.SetConnection();
    }

    /// <summary>Moves the hero through a link into a scene that is not loaded (the scene change is not built yet).</summary>
    public void LoadConnectedScene(SlotLink link) =>
        Log.Warning($"Scene changes through room links are not available yet ('{link.SceneObject.Path}' to '{link.scene}').", link.SceneObject);

    public void AreaSelectedEvent() => RaiseActiveAreaSelected();

    internal static void RaiseSceneLoaded() => Raise(_1_SceneLoaded);
    internal static void RaiseSaveDataLoaded() => Raise(_2_SaveDataLoaded);
    internal static void RaiseActiveAreaSelected() => Raise(_3_ActiveAreaSelected);
    internal static void RaiseRefreshAreas() => Raise(_4_RefreshAreas);

    private static void Raise(NewSceneLoaded? e) => SafeEvents.Raise(e, static l => l());

    internal static void ResetStatics()
    {
        instance = null;
        _1_SceneLoaded = _2_SaveDataLoaded = _3_ActiveAreaSelected = _4_RefreshAreas = null;
    }
}
