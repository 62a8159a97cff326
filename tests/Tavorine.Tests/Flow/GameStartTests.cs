/*
 * Runs the game's start sequence in the test host and checks what it logs, raises, loads and
 * leaves behind for new, saved, conflicting and odd starting states. Most tests store records
 * first, then load the main scene, whose quick start begins the game at once, and step frames
 * until play is reached. Records must therefore exist before the load, and settings on the scene's
 * objects go into the callback that runs before the first frame. The resulting order is compared
 * with the filtered load trace, whose tail PlaceAndStart supplies. A few tests skip this path and
 * call the master's start, placing or repair step directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Flow;

public class GameStartTests : FlowTest
{
    /// <summary>The apply routine from its event before placing to the start, for a scene of that many contents and links.</summary>
    private static string[] PlaceAndStart(int contents, int links, string? areaChangeAfterHero = null)
    {
        // The callers compare this list with the whole load trace, so its order is asserted line
        // by line. Log lines without one of the flow's prefixes are filtered out beforehand, but a
        // new line starting with "--" in the start routine must be added here too.
        var lines = new List<string>
        {
            "--[1/2]--> EVENT THAT HAPPENS BEFORE PLACING OBJECTS BUT AFTER MOVING THEM TO THEIR SAVED POSITIONS",
            "_2_SaveDataLoaded",
            "--[2.1]--> PLACE LOADED OBJECTS IN ITS CORRESPONDENT SLOTS",
            $"PLACING + {contents} OBJECTS...",
            "--[2.2]--> UPDATE LINK BETWEEN ROOMS",
            $"UPDATING + {links} LINKS...",
            "--[3]--> PLACE YORNA LAST SO IT DECIDES WHICH AREA IS THE CURRENT",
        };
        // an area without a scenery scene is active before the placing call returns
        if (areaChangeAfterHero != null) lines.Add(areaChangeAfterHero);
        // With null, nothing stands between steps 3 and 4, and a caller whose area has scenery
        // appends the area change after step 5 instead.
        lines.AddRange(new[] { "--[4]--> LOADING COMPLETE EVENT!", "_3_ActiveAreaSelected", "--[5]--> STARTS GAME!" });
        return lines.ToArray();
    }

    [Fact]
    public void A_new_game_raises_no_scene_loaded_event_and_places_the_hero_last_at_the_start_marker()
    {
        (Area? Active, Area? HeroArea)? atAreaSelected = null;
        // The pair is captured inside the event because after NewGame both values would have
        // settled anyway. It starts as null, so an event that never fires fails the last
        // assertion.
        GameMasterManager._3_ActiveAreaSelected += () => atAreaSelected = (Area.active_area, Hero.mySlot?.myArea);
        NewGame();

        // The 46 includes the hero, since placing counts her among the active contents. The area
        // change is announced after step 5, although the active area is already the meadow at
        // _3_ActiveAreaSelected.
        var expected = new[] { "--[1]--> GLOBAL LOAD STARTS", "-- LOAD SAVED DATA --", "-- LOADS FIRST SCENE --", "-- MOVE YORNA TO INITIAL POSITION --" }
            .Concat(PlaceAndStart(46, 9)).Append("OnAreaChange(-, Meadow)");
        Assert.Equal(expected, LoadTrace);
        Assert.Equal(new[] { "scenes/main.json", ValleyPath, Hills }, LoadedPaths());
        Assert.Same(Cell(1, -2), Hero.mySlot);
        Assert.Same(AreaNamed("Meadow"), Area.active_area);
        Assert.Equal(1, Master.current_slot_index);
        // This line has none of the flow's prefixes, so it is looked up in the full trace;
        // LoadTrace would drop it.
        Assert.Contains("SAVED DATA DELETED!", Trace);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        // the hero's cell has made its area the active one by the time the loading is complete
        Assert.Equal((AreaNamed("Meadow"), AreaNamed("Meadow")), atAreaSelected);
    }

    [Fact]
    public void A_saved_game_raises_scene_loaded_before_moving_the_hero_and_save_data_loaded_after_the_scene_record()
    {
        // The general record picks the scene and the hero's position, while the scene record below
        // is what fills cloudLoadedSceneData.
        StoreGeneral(1, Lake, new Vector3(43, -21, 0), hardMode: true);
        StoreScene(1, Lake);
        Vector3? heroAtSceneLoaded = null;
        bool recordReadAtSaveData = false;
        GameMasterManager._1_SceneLoaded += () => heroAtSceneLoaded = Hero.Transform.Position;
        GameMasterManager._2_SaveDataLoaded += () => recordReadAtSaveData = Saves.cloudLoadedSceneData != null;
        var fills = new List<float>();
        LoadMain();
        // The stop condition doubles as a sampler and notes the bar's fill at each check. Its
        // result is ignored because RunUntilPlaying asserts the outcome.
        Host.StepUntil(() => { fills.Add(Master.loading_overlay!.FillAmount); return Master.game_started; }, 300);
        RunUntilPlaying();

        var expected = new[]
        {
            "--[1]--> GLOBAL LOAD STARTS", "-- LOAD SAVED DATA --", "-- APPLYING THE DIALOGUE SYSTEM'S SAVED STATE --",
            "-- LOADS LAST SAVED SCENE --",
            "-- EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED // NOT THE SAVED DATA YET! --", "_1_SceneLoaded",
            "-- MOVE YORNA TO SAVED POSITION --", "-- MOVE GRID OBJECTS TO SAVED POSITIONS --",
        }.Concat(PlaceAndStart(3, 2)).Append("OnAreaChange(-, Pier)");
        Assert.Equal(expected, LoadTrace);
        // At the event the hero still stands at (0, 40), not at the saved (43, -21), which proves
        // that the event comes before the move.
        Assert.Equal(new Vector3(0, 40, 0), heroAtSceneLoaded);
        Assert.True(recordReadAtSaveData);
        Assert.Equal(new[] { "scenes/main.json", LakePath, Lakeside }, LoadedPaths());
        Assert.Same(Cell(43, -21), Hero.mySlot);
        Assert.True(Master.hard_mode);
        // the bar follows the load and is full at 90 % of it
        Assert.Contains(0.5f, fills);
        // An exact maximum of 1 means that the bar got full and that no sample went beyond it.
        Assert.Equal(1f, fills.Max());
    }

    [Fact]
    public void A_slot_without_a_general_record_starts_a_new_game_and_loses_its_old_scene_records()
    {
        // Without a general record the scene record alone does not make a saved game, and starting
        // new deletes it.
        StoreScene(1, Lake);
        NewGame();
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.Scene(1, Lake)));
        Assert.Contains(ValleyPath, LoadedPaths());
    }

    [Theory]
    [InlineData(GameMasterManager.build_type.demo)]
    [InlineData(GameMasterManager.build_type.demo_event)]
    [InlineData(GameMasterManager.build_type.trailer)]
    public void Builds_other_than_the_full_game_start_new_in_the_throw_away_slot_and_leave_the_player_slots_alone(GameMasterManager.build_type build)
    {
        // The throw-away slot gets a complete save naming the lake, so a start that continued it
        // would load the wrong scene and raise _1_SceneLoaded.
        StoreGeneral(-1, Lake, new Vector3(43, -21, 0), hardMode: true);
        StoreScene(-1, Lake);
        StoreGeneral(1, Lake, new Vector3(43, -21, 0));
        // The build type has to change before the first frame, or the quick start would run with
        // the scene's own value.
        NewGame(() => Master.current_build_type = build);

        Assert.Equal(-1, Master.current_slot_index);
        Assert.Contains(ValleyPath, LoadedPaths());
        Assert.DoesNotContain("_1_SceneLoaded", LoadTrace);
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.General(-1)));
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.Scene(-1, Lake)));
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(1)));
        // the record's flags still apply, though the game starts new
        Assert.True(Master.hard_mode);
    }

    [Fact]
    public void Pressing_start_again_while_a_start_runs_loads_the_game_once()
    {
        // The quick start is switched off so that the calls below are the first to start the game.
        LoadMain(() => SceneQuery.FindFirst<QuickStart>()!.Enabled = false);
        Master.current_slot_index = 2;
        // The calls cover three moments: twice before a frame passes, once a frame later, and once
        // when the game is already on. A second load would repeat the scene path and the events,
        // and add to the 278 cells (48 + 47 + 42 + 56 + 37 + 48).
        Master.StartGame();
        Master.StartGame();
        Frame();
        Master.StartGame();
        RunUntilPlaying();
        Master.StartGame();
        Frames(5);

        Assert.Equal(1, LoadedPaths().Count(p => p == ValleyPath));
        Assert.Equal(1, LoadTrace.Count(l => l == "--[1]--> GLOBAL LOAD STARTS"));
        Assert.Equal(1, LoadTrace.Count(l => l == "_3_ActiveAreaSelected"));
        // the meadow, the quarry with its bridge and ledge, the dunes, the workshop, the dream room and its corridor, the burrow
        Assert.Equal(6 * 8 + (7 * 6 + 5) + 7 * 6 + 8 * 7 + (5 * 5 + 12) + 8 * 6, SceneQuery.FindAll<Slot>(includeInactive: true).Length);
    }

    [Fact]
    public void The_grid_counts_as_busy_from_the_start_until_the_game_is_on_even_while_a_save_conflict_waits()
    {
        StoreGeneral(1, Valley, new Vector3(2, 0, 0));
        // A conflict id set before the first frame holds the start back; clearing it further down
        // lets the same start go on without another call.
        LoadMain(() => Saves.conflictedSlotId = SaveBlobNames.General(1));
        var busy = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            Frame();
            busy.Add(SlotLine.instance!.isBusy());
        }
        Assert.All(busy, Assert.True);
        Assert.False(Master.game_started);
        Assert.DoesNotContain(ValleyPath, LoadedPaths());

        Saves.conflictedSlotId = "";
        RunUntilPlaying();
        Assert.False(SlotLine.instance!.isBusy());
        Assert.Same(Cell(2, 0), Hero.mySlot);
    }

    /// <summary>
    /// 0 and 1 are the boot and main scenes, and 99 lies far beyond the valley (2) and the lake
    /// (3). The saved position (7, 7) is dropped with the scene, so the hero ends at the start
    /// marker's cell (1, -2). Unlike a slot with no general record, this one keeps its scene
    /// records.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(99)]
    public void A_saved_scene_that_is_no_game_scene_starts_in_the_first_game_scene_and_keeps_the_slot(int scene)
    {
        StoreGeneral(1, scene, new Vector3(7, 7, 0));
        StoreScene(1, Lake);
        NewGame();

        Assert.Equal(new[] { "scenes/main.json", ValleyPath, Hills }, LoadedPaths());
        Assert.Same(Cell(1, -2), Hero.mySlot);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"names scene {scene}, which is not a game scene"));
        Assert.DoesNotContain("_1_SceneLoaded", LoadTrace);
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.Scene(1, Lake)));
    }

    [Fact]
    public void A_start_from_a_hero_already_on_a_cell_raises_all_three_events_without_loading_a_scene()
    {
        var op = SceneFlow.LoadSingle(SceneFlow.BuildIndexOf("scenes/grid_test"));
        Frame();
        Assert.Null(op.Error);
        // The automatic start reacts to the main scene's build index, so this scene has to be
        // started by hand.
        Master.StartGame();
        Frames(2);

        Assert.Equal(new[]
        {
            "--[1]--> GLOBAL LOAD STARTS", "-- STARTING FROM MANUALLY PLACED POSITION --",
            "-- EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED // NOT THE SAVED DATA YET! --", "_1_SceneLoaded",
        }.Concat(PlaceAndStart(3, 1, areaChangeAfterHero: "OnAreaChange(-, Meadow)")), LoadTrace);
        Assert.Equal(1, SceneFlow.LoadedCount);
    }

    [Fact]
    public void Placing_counts_the_active_contents_and_places_only_those_without_a_cell_and_never_the_hero()
    {
        var g = TestGrid.Build("HBB");
        var (hero, kept, off) = (g.Hero!, g.Content(1, 0), g.Content(2, 0));
        // the hero off her cell; a box that keeps its cell though it stands over the hero's; a switched-off box without a cell
        g[0, 0].myContenido = null;
        // Cell and content point at each other, so both sides are cleared to take the hero off the
        // grid.
        hero.mySlot = null;
        kept.Transform.Position = g[0, 0].Transform.Position;
        g[2, 0].myContenido = null;
        off.mySlot = null;
        off.SceneObject.SetActive(false);
        ClearTrace();

        g.Master.PlaceObjects();

        // The count of 2 is the hero and the kept box; the switched-off box is left out. Being
        // counted does not mean being placed, as the hero's missing cell shows below.
        Assert.Equal(new[] { "PLACING + 2 OBJECTS..." }, LoadTrace);
        Assert.Null(g[0, 0].myContenido);
        Assert.Null(hero.mySlot);
        Assert.Same(g[1, 0], kept.mySlot);
        Assert.Same(kept, g[1, 0].myContenido);
        Assert.False(off.SceneObject.ActiveSelf);
        Assert.Null(g[2, 0].myContenido);
    }

    [Fact]
    public void A_second_game_master_removes_itself_and_the_first_keeps_working()
    {
        NewGame();
        var first = Master;
        var copy = new SceneObject("Another Game Master");
        copy.AddComponent<GameMasterManager>();
        Frame();

        Assert.False(copy.IsAlive());
        Assert.Same(first, GameMasterManager.instance);
        // Crossing from the meadow into the quarry needs a working master and area change, so it
        // would expose damage done by the copy's removal.
        WalkTo(20, -3);
        Assert.Same(AreaNamed("Quarry"), Area.active_area);
    }

    [Fact]
    public void The_hero_without_a_cell_or_repair_marker_is_reported_and_left_off_the_grid()
    {
        // Markers are removed twice: here those of the main scene, and in the handler below those
        // that arrive with the valley.
        LoadMain(() =>
        {
            foreach (var s in SceneQuery.FindAll<YornaCustomInitPos>()) SceneObject.Destroy(s.SceneObject);
        });
        // the valley's start marker is gone once it loads
        SceneFlow.SceneLoaded += (scene, _) =>
        {
            foreach (var s in SceneQuery.FindAll<YornaCustomInitPos>()) SceneObject.Destroy(s.SceneObject);
        };
        // RunUntilPlaying would not do here, because it also waits for a live active area and the
        // hero has no cell to select one.
        RunUntil(() => Master.game_started && LoadTrace.Contains("--[5]--> STARTS GAME!"));

        Assert.Contains(LogSink.Entries, e => e.Message == "Yorna doesn't have a start position!");
        Assert.False(Hero.mySlot.IsAlive());
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
    }

    [Fact]
    public void A_repair_marker_under_the_hero_puts_her_and_its_listed_contents_on_their_cells()
    {
        // With the quick start off, no start moves the hero or loads the valley, so the test loads
        // it itself and calls the repair step alone.
        LoadMain(() => SceneQuery.FindFirst<QuickStart>()!.Enabled = false);
        var valley = SceneFlow.LoadAdditive(Valley);
        Frame();
        var box = valley.Scene.FindById("m(2,1)#2")!.GetComponent<Tavorine.Contents.Contenido>()!;
        var marker = new SceneObject("Fix");
        // The marker must share the hero's position to count as under her. Its layer is not set
        // here; adding the AreaPosFix component does that, as the first assertion checks.
        marker.Transform.Position = Hero.Transform.Position;
        marker.AddComponent<Engine.Physics.BoxCollider>();
        var fix = marker.AddComponent<AreaPosFix>();
        fix.yorna_slot = Cell(6, 0);
        fix.others.Add(new AreaPosFix.content_slot { slot = Cell(0, 0), contenido = box });

        Assert.Equal(AreaPosFix.Layer, marker.Layer);
        Assert.Same(Cell(6, 0), Master.PositionYornaFix());
        Assert.Equal(new Vector3(6, 0, 0), Hero.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 0), box.Transform.Position);
    }
}
