using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Platform;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Story;

namespace Tavorine.Shell.Flow;

/// <summary>
/// The game-flow controller of the main scene. It starts a game from a save slot, re-applies saved data after every
/// scene load, places the contents of a loaded scene, connects its room links and raises the four load-phase events
/// through which the rest of the game sets itself up. While playing it changes game scenes (room links into other
/// scenes, scripted hero moves, fast travel) and, in demo builds, ends the demo.
/// </summary>
public sealed partial class GameMasterManager : SceneSingleton<GameMasterManager>
{
    public delegate void NewSceneLoaded();

    public enum build_type { full_game = 0, demo = 1, demo_quenvra = 2, demo_event = 3, trailer = 4 }

    /// <summary>The first game scene; boot is 0 and main is 1.</summary>
    public const int FirstGameScene = 2;

    private sealed class PerHost
    {
        public IPlatformManager? PlatformManager;
        public IAchievementManager? AchievementManager;
        public bool PerformanceMode;
        public int FullScreenWidth, FullScreenHeight;
        public NewSceneLoaded? SceneLoaded, SaveDataLoaded, ActiveAreaSelected, RefreshAreas;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public static IPlatformManager? platformManager { get => _host.Value.PlatformManager; set => _host.Value.PlatformManager = value; }
    public static IAchievementManager? achievementManager { get => _host.Value.AchievementManager; set => _host.Value.AchievementManager = value; }
    public static bool performanceMode { get => _host.Value.PerformanceMode; set => _host.Value.PerformanceMode = value; }
    public static int fullScreenWidth { get => _host.Value.FullScreenWidth; set => _host.Value.FullScreenWidth = value; }
    public static int fullScreenHeight { get => _host.Value.FullScreenHeight; set => _host.Value.FullScreenHeight = value; }
    public static event NewSceneLoaded? _1_SceneLoaded { add => _host.Value.SceneLoaded += value; remove => _host.Value.SceneLoaded -= value; }
    public static event NewSceneLoaded? _2_SaveDataLoaded { add => _host.Value.SaveDataLoaded += value; remove => _host.Value.SaveDataLoaded -= value; }
    public static event NewSceneLoaded? _3_ActiveAreaSelected { add => _host.Value.ActiveAreaSelected += value; remove => _host.Value.ActiveAreaSelected -= value; }
    public static event NewSceneLoaded? _4_RefreshAreas { add => _host.Value.RefreshAreas += value; remove => _host.Value.RefreshAreas -= value; }

    public SceneObject? menu_emitter;
    public build_type current_build_type;
    public SceneObject? fast_travel_menu;
    public int current_slot_index;
    public bool playSlotSelected;
    public SaveManager2? save_manager;
    public bool use_save_data;
    public bool game_started;
    public bool custom_point;
    public bool apply_loaded_data;
    public bool hard_mode;
    public SceneObject? tracking_info;
    public bool quest_log_available = true;
    public bool ignore_vibration;
    public bool allow_touchscreen_UI = true;
    public bool show_touchscreen_UI = true;
    public float ui_scale;
    public SceneObject? event_build_ui;
    public SceneObject? event_build_press_any;
    public bool hide_questlog_prompt;
    public float brightness = 1f;
    public bool screenshake = true;
    public float performanceModeScreenResPercent = 0.8f;
    public bool event_end_start_timer;
    public float min_time_event_wait = 5f;
    public float max_time_event_wait = 30f;
    public float current_time_event_wait;
    public UIImage? loading_overlay;

    /// <summary>
    /// The comic a new game opens with, once the game is on; never on Continue, a scene change or a start in a chosen
    /// room. Without one a new game goes straight into play (the flow tests clear it that way).
    /// </summary>
    public ComicCinematic? new_game_comic;

    // a start runs from StartGame until the game is on; a second press in between does nothing
    private bool _starting;
    // counts starts; an apply routine begun before the current start (the main scene's own load) starts nothing
    private int _startSerial;
    // the movement blocker held over the start, so nothing (pause, moves) gets in between
    private bool _startBlocker;
    // the start under way is a new game: no save read, the story from its defaults, the first scene
    private bool _newGame;

    protected override void OnInstanceCreate()
    {
        Transform.SetParent(null, keepWorld: true);
        if (fullScreenHeight == 0)
        {
            fullScreenHeight = Screen.Height;
            fullScreenWidth = Screen.Width;
        }
        if (platformManager == null)
        {
            platformManager = new DefaultPlatformManager();
            platformManager.Init();
        }
        if (achievementManager == null)
        {
            achievementManager = new OrbaluxAchievementManager();
            achievementManager.Init();
        }
        Tavorine.Shell.Menus.AchievementsPanel.Register();
    }

    protected override void OnEnable() => SceneFlow.SceneLoaded += ApplyLoadedData;

    protected override void OnDisable() => SceneFlow.SceneLoaded -= ApplyLoadedData;

    private SaveManager2? Saves => save_manager.IsAlive() ? save_manager : null;

    private static Contenido? Hero => SlotLine.instance.IsAlive() && SlotLine.instance.mainObj.IsAlive() ? SlotLine.instance.mainObj : null;

    private bool SaveWaitPending()
    {
        var s = Saves;
        return s != null && (!string.IsNullOrEmpty(s.conflictedSlotId) || SaveManager2.loadingCloudFile);
    }

    private bool ConflictPending() => Saves is { } s && !string.IsNullOrEmpty(s.conflictedSlotId);

    private void ClearConflictChoice()
    {
        if (Saves is { } s) s.currentConflictChoice = SaveManager2.CloudConflictChoice.None;
    }

    // ---- build types ----

    public bool IsDemo() => current_build_type is build_type.demo or build_type.demo_quenvra or build_type.demo_event;

    public bool HasTimer() => current_build_type is build_type.demo_quenvra or build_type.demo_event;

    // ---- game start ----

    /// <summary>Starts the game in <see cref="current_slot_index"/>. A start already under way, or a game already on, ignores it.</summary>
    public void StartGame()
    {
        if (_starting || game_started)
        {
            Log.Info("StartGame ignored: a game is already starting or running.", this);
            return;
        }
        StartRoutine(StartGameRoutine());
    }

    /// <summary>A start is under way: from <see cref="StartGame"/> until the game is on.</summary>
    public bool IsStarting => _starting;

    // a new game in a chosen game scene instead of the first (a designer jumping into a room)
    private int? _startScene;

    /// <summary>
    /// Starts a new game in the game scene <paramref name="buildIndex"/>: no saved game is read, the hero starts on
    /// that scene's start cell. The slot stays <see cref="current_slot_index"/> (the throw-away slot for a trial run).
    /// </summary>
    public SceneOperation? StartNewGameIn(int buildIndex)
    {
        if (_starting || game_started)
        {
            Log.Info("StartNewGameIn ignored: a game is already starting or running.", this);
            return null;
        }
        _startScene = buildIndex;
        _startSceneLoad = null;
        StartRoutine(StartGameRoutine());
        return _startSceneLoad;
    }

    private SceneOperation? _startSceneLoad;

    private IEnumerator StartGameRoutine()
    {
        _starting = true;
        _startSerial++;
        _newGame = false;
        ClearConflictChoice();
        if (menu_emitter.IsAlive()) menu_emitter.SetActive(false);
        apply_loaded_data = true;
        HoldStartBlocker();
        SetLoadingScreen(true);
        Log.Info("--[1]--> GLOBAL LOAD STARTS");

        var hero = Hero;
        var heroCell = hero != null ? SlotUtils.GetSlotAnyZ(hero.Transform.Position) : null;
        custom_point = heroCell != null;

        if (SceneFlow.LoadedCount > 1) UnloadOtherGameScenes(heroCell);

        if (custom_point)
        {
            Log.Info("-- STARTING FROM MANUALLY PLACED POSITION --");
            StartRoutine(ApplyRoutine());
            yield break;
        }

        if (_startScene is int chosen)
        {
            _startScene = null;
            use_save_data = false;
            Log.Info("-- LOADS THE CHOSEN SCENE --");
            // a designer's room may be big: it builds behind the bar, a step a frame
            _startSceneLoad = SceneFlow.LoadAdditiveAsync(chosen);
            yield return FillLoadingBar(_startSceneLoad);
            yield break;
        }

        Log.Info("-- LOAD SAVED DATA --");
        yield return null;
        var saves = Saves;
        if (saves != null) yield return saves.LoadGeneralDataRoutine(current_slot_index);
        yield return null;
        while (SaveWaitPending()) yield return null;

        saves = Saves;
        use_save_data = saves != null && saves.LoadGeneralData();
        if (current_build_type != build_type.full_game) use_save_data = false;
        else if (!use_save_data && saves != null && saves.SaveCouldNotBeRead(current_slot_index))
        {
            // a save that does not read is no empty slot: no new game is started over it
            Log.Error($"Slot {current_slot_index}: its save could not be read; the game does not start, and the slot page says so.", this);
            RefuseStart();
            yield break;
        }

        if (use_save_data)
        {
            var general = saves!.general_data!;
            Log.Info("-- APPLYING THE DIALOGUE SYSTEM'S SAVED STATE --");
            // data only, read over the database's values (not over a game played before in this run); a damaged
            // state is logged and the story starts from those values
            var story = StoryLayer.System.SaveState;
            story.ResetToDefaults();
            story.Apply(general.dialogue_system_saved_data, keepLoaded: true);
            int scene = general.last_saved_scene;
            if (IsGameScene(scene))
            {
                Log.Info("-- LOADS LAST SAVED SCENE --");
                yield return FillLoadingBar(SceneFlow.LoadAdditiveAsync(scene));
                yield break;
            }
            // a record naming no game scene (boot, main, past the list): start at the first scene, keep the story
            Log.Warning($"The saved game names scene {scene}, which is not a game scene; it starts in scene {FirstGameScene}.", this);
            use_save_data = false;
            Log.Info("-- LOADS FIRST SCENE --");
            SceneFlow.LoadAdditive(FirstGameScene);
            yield break;
        }

        Log.Info("-- LOADS FIRST SCENE --");
        Saves?.DeleteSavedData(current_slot_index);
        _newGame = true;
        SceneFlow.LoadAdditive(FirstGameScene);
    }

    /// <summary>The loading bar follows the load until it is done.</summary>
    private IEnumerator FillLoadingBar(SceneOperation op)
    {
        while (!op.IsDone)
        {
            if (loading_overlay.IsAlive()) loading_overlay.FillAmount = MathX.Clamp01(op.Progress / 0.9f);
            yield return null;
        }
        if (loading_overlay.IsAlive()) loading_overlay.FillAmount = 1f;
    }

    // the start is undone: cover off, grid blocker back, the menus take input again on the slot page
    private void RefuseStart()
    {
        apply_loaded_data = false;
        _starting = false;
        ReleaseStartBlocker();
        SetLoadingScreen(false);
        if (menu_emitter.IsAlive()) menu_emitter!.SetActive(true);
        var menus = Tavorine.Shell.Menus.MenuController.instance;
        if (!menus.IsAlive()) return;
        menus!.AllowCanvasInput();
        if (menus.slots_menu.IsAlive())
        {
            // reopened, so it reads the slots again and shows the one that could not be read
            menus.slots_menu!.SetActive(false);
            menus.OpenMenu(Tavorine.Shell.Menus.MenuType.SLOTS, null);
        }
    }

    private static bool IsGameScene(int index) => index >= FirstGameScene && index < SceneFlow.SceneCountInBuild;

    /// <summary>A start with scenes already loaded keeps only the hero's scene and its scenery.</summary>
    private static void UnloadOtherGameScenes(Slot? heroCell)
    {
        string? keep = heroCell?.SceneObject.Scene?.Path;
        string? keepScenery = heroCell != null && heroCell.myArea.IsAlive() ? heroCell.myArea.SceneryPath() : null;
        for (int i = SceneFlow.LoadedCount - 1; i >= 0; i--)
        {
            var s = SceneFlow.LoadedAt(i);
            if (s.BuildIndex < FirstGameScene) continue;
            if (heroCell != null && (s.Path == keep || s.Path == keepScenery)) continue;
            SceneFlow.UnloadAsync(s);
        }
    }

    /// <summary>Handler of the engine's scene-loaded notice: every finished scene load runs the apply routine.</summary>
    public void ApplyLoadedData(Scene scene, SceneLoadMode mode)
    {
        _ = scene; _ = mode;
        StartRoutine(ApplyRoutine());
    }

    private IEnumerator ApplyRoutine()
    {
        int serial = _startSerial;
        yield return null;
        while (SaveWaitPending()) yield return null;
        yield return null;

        if (!apply_loaded_data || serial != _startSerial) yield break;
        if (game_started)
        {
            ClearConflictChoice();
            yield break;
        }
        SetGameToStart();

        var hero = Hero;
        var saves = Saves;
        if (custom_point)
        {
            Log.Info("-- EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED // NOT THE SAVED DATA YET! --");
            Raise(_host.Value.SceneLoaded);
        }
        else if (use_save_data && saves?.general_data is { } general)
        {
            int scene = general.last_saved_scene;
            Log.Info("-- EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED // NOT THE SAVED DATA YET! --");
            Raise(_host.Value.SceneLoaded);
            Log.Info("-- MOVE YORNA TO SAVED POSITION --");
            // her colliders wait for the saved state: a zone she saved standing in, fired and switched off long
            // before, would otherwise meet her in the frames before the save switches it off again and fire twice
            var held = HoldContacts(hero);
            try
            {
                if (hero != null) hero.Transform.Position = new Vector3(general.yorna_pos_x, general.yorna_pos_y, general.yorna_pos_z);
                YornaHatCheck(general.yorna_has_hat);
                Log.Info("-- MOVE GRID OBJECTS TO SAVED POSITIONS --");
                yield return saves.LoadSceneDataRoutine(scene);
                yield return null;
                while (ConflictPending()) yield return null;
                yield return null;
                saves.LoadSceneData(scene);
            }
            finally
            {
                foreach (var c in held) if (c.IsAlive()) c.Enabled = true;
            }
        }
        else
        {
            Log.Info("-- MOVE YORNA TO INITIAL POSITION --");
            var start = SceneQuery.FindFirst<YornaCustomInitPos>();
            if (hero != null && start != null) hero.Transform.Position = start.Transform.Position;
        }

        Log.Info("--[1/2]--> EVENT THAT HAPPENS BEFORE PLACING OBJECTS BUT AFTER MOVING THEM TO THEIR SAVED POSITIONS");
        Raise(_host.Value.SaveDataLoaded);

        Slot? cell = null;
        if (hero != null) cell = SlotUtils.GetSlot(hero.Transform.Position) ?? SlotUtils.GetSlotAnyZ(hero.Transform.Position) ?? PositionYornaFix();

        Log.Info("--[2.1]--> PLACE LOADED OBJECTS IN ITS CORRESPONDENT SLOTS");
        yield return PlaceObjectsRoutine();
        Log.Info("--[2.2]--> UPDATE LINK BETWEEN ROOMS");
        UpdateInternalLinks();

        Log.Info("--[3]--> PLACE YORNA LAST SO IT DECIDES WHICH AREA IS THE CURRENT");
        if (hero != null && cell != null) hero.PlaceHere(cell);
        yield return WaitForCellsShown();
        // what she can interact with from where she now stands
        Shell.Assist.InteractionManager.instance?.Check();

        Log.Info("--[4]--> LOADING COMPLETE EVENT!");
        Raise(_host.Value.ActiveAreaSelected);
        Neighbours.ResumePlay();

        Log.Info("--[5]--> STARTS GAME!");
        SetLoadingScreen(false);
        ClearConflictChoice();
        ReleaseStartBlocker();
        _starting = false;
        if (_newGame)
        {
            _newGame = false;
            PlayNewGameComic();
        }
    }

    // the hero's colliders that were on, switched off until given back
    private static List<Collider> HoldContacts(Contenido? hero)
    {
        var held = new List<Collider>();
        if (hero == null) return held;
        foreach (var c in hero.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.Enabled) continue;
            c.Enabled = false;
            held.Add(c);
        }
        return held;
    }

    // after the start's own blocker is given back, so the comic's is the only one while it shows
    private void PlayNewGameComic()
    {
        var comic = new_game_comic;
        if (!comic.IsAlive()) return;
        if (!comic!.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"The new game's comic '{comic.SceneObject.Path}' is switched off; the game goes straight into play.", this);
            return;
        }
        Log.Info($"-- A NEW GAME: THE COMIC '{comic.SceneObject.Name}' PLAYS --");
        comic.StartCutscene();
    }

    private void HoldStartBlocker()
    {
        if (_startBlocker || !SlotLine.instance.IsAlive()) return;
        SlotLine.instance.AddMovementBlocker();
        _startBlocker = true;
    }

    private void ReleaseStartBlocker()
    {
        if (!_startBlocker) return;
        _startBlocker = false;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
    }

    private void SetLoadingScreen(bool shown)
    {
        var screen = loading_overlay.IsAlive() ? loading_overlay.Transform.Parent : null;
        if (screen != null) screen.SceneObject.SetActive(shown);
    }

    /// <summary>The game is on: the tracking display shows.</summary>
    public void SetGameToStart()
    {
        game_started = true;
        if (tracking_info.IsAlive()) tracking_info.SetActive(true);
    }

    public void AreaSelectedEvent() => Raise(_host.Value.ActiveAreaSelected);

    /// <summary>Every active content without a cell, except the hero, takes the cell under it.</summary>
    public void PlaceObjects()
    {
        var all = SceneQuery.FindAll<Contenido>();
        Log.Info($"PLACING + {all.Length} OBJECTS...");
        var hero = Hero;
        foreach (var c in all)
            if (!c.mySlot.IsAlive() && c != hero) c.PlaceHere();
    }

    /// <summary>Placing a content costs about as much as showing four cells.</summary>
    public const int PlaceUnits = 4;

    /// <summary>
    /// <see cref="PlaceObjects"/> within the frame's work budget: a room of thousands of contents places them over
    /// several frames (under the loading screen and the start's blocker), a normal room in the frame it starts.
    /// </summary>
    public IEnumerator PlaceObjectsRoutine()
    {
        var all = SceneQuery.FindAll<Contenido>();
        Log.Info($"PLACING + {all.Length} OBJECTS...");
        var hero = Hero;
        foreach (var c in all)
        {
            if (!c.IsAlive() || c.mySlot.IsAlive() || c == hero) continue;
            while (!FrameBudget.TryTake(PlaceUnits)) yield return null;
            // a frame has gone by: the content may have gone or found a cell meanwhile
            if (!c.IsAlive() || c.mySlot.IsAlive()) continue;
            c.PlaceHere();
        }
    }

    // a big area shows its cells over frames; the start is over once they all are
    private static IEnumerator WaitForCellsShown()
    {
        while (Area.active_area.IsAlive() && Area.active_area.showing_cells) yield return null;
    }

    /// <summary>Connects every room link inside the loaded scenes; links into other scenes are left alone.</summary>
    public void UpdateInternalLinks()
    {
        var links = SceneQuery.FindAll<SlotLink>();
        Log.Info($"UPDATING + {links.Length} LINKS...");
        foreach (var l in links)
            if (!l.ignore && string.IsNullOrEmpty(l.scene)) l.SetConnection();
    }

    /// <summary>The cell of the start-position repair marker under the hero; none when there is no marker.</summary>
    public Slot? PositionYornaFix()
    {
        var hero = Hero;
        var p = hero != null ? hero.Transform.Position : Vector3.Zero;
        var hit = hero != null ? PhysicsQuery.OverlapPoint(new Vector2(p.X, p.Y), 1 << AreaPosFix.Layer) : null;
        var fix = hit != null ? hit.SceneObject.GetComponent<AreaPosFix>() : null;
        if (fix != null) return fix.Fix();
        Log.Warning("Yorna doesn't have a start position!", this);
        return null;
    }

    /// <summary>The hat the hero wore when the game was saved.</summary>
    public void YornaHatCheck(int hat_index)
    {
        if (hat_index <= 0) return;
        var hero = Hero;
        var hat = hero != null ? hero.GetComponent<YornaHat>() : null;
        if (hat != null) hat.Show(hat_index);
    }

    // ---- in-game scene changes ----

    /// <summary>The grid's call when a move starts through a link into a scene that is not loaded.</summary>
    public void LoadConnectedScene(SlotLink link)
    {
        if (!link.IsAlive()) return;
        if (string.IsNullOrEmpty(link.scene) || SceneFlow.BuildIndexOf(link.scene) < FirstGameScene)
        {
            Log.Error($"Room link '{link.SceneObject.Path}': scene '{link.scene}' is not a game scene of build.json; the hero stays.", link);
            return;
        }
        StartRoutine(LinkScene(link.scene!, link.slot_from_other_scene, link.SceneObject.Path));
    }

    private IEnumerator LinkScene(string scene, CrossSceneRef? target, string linkPath)
    {
        var line = SlotLine.instance;
        float half = (line.IsAlive() ? line.duracionTraslado : SlotLine.duracion_traslado_default) * 0.5f;
        if (line.IsAlive()) line.AddMovementBlocker();
        var cover = Transition.instance;
        if (cover.IsAlive()) cover.StartLocalTransition(half, false);
        try
        {
            yield return new Engine.Routines.WaitSeconds(half);
            yield return BasicLoad(scene, true);

            var hero = Hero;
            var cell = target?.Resolve<Slot>();
            if (cell == null)
            {
                Log.Error($"Room link '{linkPath}': its target '{target?.Id}' is not a cell of '{scene}'; the hero starts at the scene's start position.", this);
                cell = FallbackCell();
            }
            if (hero != null && cell != null)
            {
                hero.Transform.Position = cell.Transform.Position;
                hero.PlaceHere(cell);
                Shell.Assist.InteractionManager.instance?.Check();
            }
            Saves?.SaveGeneralData();
            while (Area.active_area.IsAlive() && Area.active_area.currently_loading) yield return null;
        }
        finally
        {
            // also when cut short: the screen uncovers and the grid takes input again
            if (Transition.instance.IsAlive()) Transition.instance.EndLocalTransition(half, false);
            if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
        }
    }

    /// <summary>Where the hero goes when a scene change names no cell: the repair marker, else the start marker.</summary>
    private Slot? FallbackCell()
    {
        var hero = Hero;
        if (hero == null) return null;
        var start = SceneQuery.FindFirst<YornaCustomInitPos>();
        if (start != null) hero.Transform.Position = start.Transform.Position;
        return SlotUtils.GetSlot(hero.Transform.Position) ?? SlotUtils.GetSlotAnyZ(hero.Transform.Position) ?? PositionYornaFix();
    }

    /// <summary>A scene change, then the two completion events. Used by room links and fast travel.</summary>
    public IEnumerator BasicLoad(string? scene, bool waitOnSave)
    {
        yield return LoadScene(scene, waitOnSave);
        Log.Info("--[5]--> EVENT TO LET THINGS KNOW THAT THE LOADING HAS BEEN COMPLETED");
        Raise(_host.Value.ActiveAreaSelected);
        Log.Info("--[6]--> ANOTHER EVENT EXCLUSIVELY TO REFRESH AREAS (only used when changing scenes in game)");
        Raise(_host.Value.RefreshAreas);
    }

    /// <summary>
    /// Saves and unloads the hero's game scene, loads <paramref name="scene"/> next to the main scene, applies the
    /// slot's record of it, places its contents and connects its links. None: the wanted scene is loaded already.
    /// </summary>
    public IEnumerator LoadScene(string? scene, bool waitOnSave)
    {
        if (scene == null)
        {
            Log.Info("--[2]--> EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED");
            Raise(_host.Value.SceneLoaded);
            yield return PlaceAndLink();
            yield break;
        }
        int index = SceneFlow.BuildIndexOf(scene);
        if (index < FirstGameScene)
        {
            Log.Error($"Scene change to '{scene}': it is not a game scene of build.json; nothing changes.", this);
            yield break;
        }
        string path = SceneFlow.GetBuildPath(index);

        Log.Info("--[0]--> UNLOADING STUFF FIRST");
        var hero = Hero;
        var old = hero?.SceneObject.Scene;
        if (hero != null) hero.Transform.SetParent(Transform, keepWorld: true);

        yield return Area.ForceUnloadSceneryScene();

        if (old != null && old.IsLoaded && old.BuildIndex >= FirstGameScene)
        {
            Log.Info("//// unloading old game scene ////");
            var active = Area.active_area;
            bool blocked = active.IsAlive() && active.saving_block.IsAlive() && active.saving_block.SceneObject.ActiveInHierarchy;
            if (!blocked && Saves is { } saves)
            {
                saves.SaveSceneData(old.BuildIndex, waitOnSave);
                if (waitOnSave)
                {
                    yield return null;
                    while (SaveManager2.savingCloudFile) yield return null;
                }
            }
            var unload = SceneFlow.UnloadAsync(old);
            while (!unload.IsDone) yield return null;
        }

        Log.Info("--[1]--> LOADING NEW SCENE: " + path);
        var load = SceneFlow.LoadAdditiveAsync(path);
        while (!load.IsDone) yield return null;

        Log.Info("--[2]--> EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED");
        Raise(_host.Value.SceneLoaded);

        Log.Info("--[3]--> LOADING POSITIONS OF SAVED OBJECTS");
        if (Saves is { } s)
        {
            yield return s.LoadSceneDataRoutine(index);
            yield return null;
            while (ConflictPending()) yield return null;
        }
        use_save_data = Saves is { } loaded && loaded.LoadSceneData(index);
        if (use_save_data)
        {
            Log.Info("--[3/4]--> EVENT TO LET KNOW THAT LOADING HAS BEEN COMPLETED");
            Raise(_host.Value.SaveDataLoaded);
        }
        yield return PlaceAndLink();
    }

    private IEnumerator PlaceAndLink()
    {
        Log.Info("--[4.1]--> PLACING OBJECTS ON GRID");
        yield return PlaceObjectsRoutine();
        Log.Info("--[4.2]--> UPDATE LINK BETWEEN ROOMS");
        UpdateInternalLinks();
    }

    /// <summary>
    /// A scripted move of the hero to a cell of another scene: the mover survives under the grid controller, the
    /// scene changes, the hero stands on the object <paramref name="reference"/> names, then the completion events.
    /// The cover, the blocker and the new scene's record are the mover's.
    /// </summary>
    public IEnumerator MoveYornaLoad(string scene, Component mover, CrossSceneRef? reference)
    {
        if (mover.IsAlive() && SlotLine.instance.IsAlive()) mover.Transform.SetParent(SlotLine.instance.Transform, keepWorld: true);
        yield return LoadScene(scene, false);
        Log.Info("--[4]--> PLACE YORNA IN NEW POSITION");
        var hero = Hero;
        var target = reference?.Resolve();
        if (target == null) Log.Error($"Scripted move to '{scene}': its target '{reference?.Id}' is not in the scene; the hero starts at the scene's start position.", this);
        if (hero != null)
        {
            Slot? cell;
            if (target != null)
            {
                hero.Transform.Position = target.Transform.Position;
                cell = SlotUtils.GetSlotAnyZ(hero.Transform.Position);
            }
            else cell = FallbackCell();
            if (cell != null) hero.PlaceHere(cell);
            yield return WaitForCellsShown();
            Shell.Assist.InteractionManager.instance?.Check();
        }
        Saves?.SaveGeneralData();
        Log.Info("--[5]--> EVENT TO LET THINGS KNOW THAT THE LOADING HAS BEEN COMPLETED");
        Raise(_host.Value.ActiveAreaSelected);
        Log.Info("--[6]--> ANOTHER EVENT EXCLUSIVELY TO REFRESH AREAS (only used when changing scenes in game)");
        Raise(_host.Value.RefreshAreas);
    }

    // ---- the end of demo builds ----

    /// <summary>A demo ends: the grid stops and the end screen fades in.</summary>
    public void EndEventBuild()
    {
        if (!IsDemo()) return;
        Log.Info("The demo has ended: the end screen comes up.", this);
        event_end_start_timer = true;
        current_time_event_wait = 0f;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.AddMovementBlocker();
        if (!event_build_ui.IsAlive()) return;
        event_build_ui.SetActive(true);
        var group = event_build_ui.GetComponent<UIGroup>();
        if (group != null) UITweens.Fade(group, 1f, 1f);
    }

    /// <summary>Back to the boot scene, which shows the studio logos again.</summary>
    public void QuitEventBuild()
    {
        event_end_start_timer = false;
        SplashIntro.ignore_next = false;
        if (AudioController.instance.IsAlive()) AudioController.instance.StopAll();
        Area.loaded_scenery_scene_path = null;
        SceneFlow.LoadSingle(0);
    }

    /// <summary>Any direction or button of the player: a held direction, interact or cancel, a press of the menu or quest-log button.</summary>
    public bool AnyKey() => AnyKeyHeld();

    internal static bool AnyKeyHeld()
    {
        var p = MyPlayerInput.instance;
        if (!p.IsAlive()) return false;
        return p.direction.LengthSquared() >= 1e-10f || p.action_a || p.action_b || p.menu_down || p.questlog_down;
    }

    protected override void OnFrame()
    {
        if (!IsDemo() || !event_end_start_timer) return;
        if (current_time_event_wait < max_time_event_wait)
        {
            current_time_event_wait += EngineHost.Current.DeltaTime;
            if (current_time_event_wait > min_time_event_wait)
            {
                if (event_build_press_any.IsAlive() && !event_build_press_any.ActiveSelf) event_build_press_any.SetActive(true);
                if (AnyKey()) QuitEventBuild();
            }
        }
        else QuitEventBuild();
    }

    private static void Raise(NewSceneLoaded? e) => SafeEvents.Raise(e, static l => l());

    internal static void RaiseSceneLoaded() => Raise(_host.Value.SceneLoaded);
    internal static void RaiseSaveDataLoaded() => Raise(_host.Value.SaveDataLoaded);
    internal static void RaiseActiveAreaSelected() => Raise(_host.Value.ActiveAreaSelected);
    internal static void RaiseRefreshAreas() => Raise(_host.Value.RefreshAreas);
}
