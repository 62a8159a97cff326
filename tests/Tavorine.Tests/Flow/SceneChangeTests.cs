/*
 * Takes the hero from the dunes to the lake, by a door link or by a scripted move, and checks the
 * order of the load steps, the loaded scenes, the cover, the saves and where she ends up. Most
 * tests begin with AtTheDunesDoor, which also clears the trace so that it holds the change alone.
 * Those that follow a link then call LoadConnectedScene and RunChange, which steps to the end and
 * watches each frame. Other tests break one part, such as the target cell or the scene name, and
 * check that the screen and the grid are free afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Tests.Flow;

public class SceneChangeTests : FlowTest
{
    /// <summary>A new game, the hero walked to the dunes' door east to the lake.</summary>
    private SlotLink AtTheDunesDoor()
    {
        NewGame();
        WalkTo(3, -20);
        // The first walk ends on the dunes cell behind the meadow's south door, the second on the
        // dunes' east door.
        WalkTo(6, -23);
        ClearTrace();
        return LinkAt(6, -23);
    }

    /// <summary>Steps until the change is over, checking every frame what is loaded and that the screen stays covered while the new area loads.</summary>
    private List<string[]> RunChange()
    {
        // One entry for each check of the condition, so a test can examine the scenes loaded
        // during the change as well as at its end.
        var loadedEachFrame = new List<string[]>();
        int uncoveredWhileLoading = 0;
        RunUntil(() =>
        {
            loadedEachFrame.Add(LoadedPaths());
            // The area is tested for life first because the active one dies with its scene halfway
            // through the change.
            if (Area.active_area.IsAlive() && Area.active_area!.currently_loading && !Transition.instance!.transition_running) uncoveredWhileLoading++;
            // Over when the grid is free and the cover has finished. Both are also true before a
            // change starts, so call this only after the change has raised the cover.
            return SlotLine.instance!.movement_block_count == 0 && !Transition.instance!.transition_running;
        });
        Assert.Equal(0, uncoveredWhileLoading);
        return loadedEachFrame;
    }

    [Fact]
    public void A_room_link_saves_and_unloads_the_old_scene_loads_the_new_one_under_the_cover_and_puts_the_hero_on_the_linked_cell()
    {
        var door = AtTheDunesDoor();
        var dunes = AreaNamed("Dunes");
        Area? previous = null;
        Area.OnAreaChange += (old, _) => previous = old;
        // Each flag starts at the value that would fail its assertion, so a handler that never
        // runs cannot let the test pass.
        bool coveredAtLoad = false, heroOnNewCellAtAreaSelected = true;
        SceneFlow.SceneLoaded += (s, _) => { if (s.Path == LakePath) coveredAtLoad = Transition.instance!.transition_running; };
        GameMasterManager._3_ActiveAreaSelected += () => heroOnNewCellAtAreaSelected = Hero.mySlot.IsAlive();

        Master.LoadConnectedScene(door);
        Assert.True(Transition.instance!.transition_running);
        Assert.True(SlotLine.instance!.isBusy());
        var frames = RunChange();

        // Compared whole and in order. No save-data step appears, as the slot has no record of the
        // lake yet; the return trip in the next test does show one.
        Assert.Equal(new[]
        {
            "--[0]--> UNLOADING STUFF FIRST",
            "//// force-unloading old scenery ////",
            "//// unloading old game scene ////",
            "--[1]--> LOADING NEW SCENE: scenes/demo/lake.json",
            "--[2]--> EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED", "_1_SceneLoaded",
            "--[3]--> LOADING POSITIONS OF SAVED OBJECTS",
            "--[4.1]--> PLACING OBJECTS ON GRID", "PLACING + 3 OBJECTS...",
            "--[4.2]--> UPDATE LINK BETWEEN ROOMS", "UPDATING + 2 LINKS...",
            "--[5]--> EVENT TO LET THINGS KNOW THAT THE LOADING HAS BEEN COMPLETED", "_3_ActiveAreaSelected",
            "--[6]--> ANOTHER EVENT EXCLUSIVELY TO REFRESH AREAS (only used when changing scenes in game)", "_4_RefreshAreas",
            "OnAreaChange(-, Pier)",
        }, LoadTrace);
        Assert.Same(dunes, previous); // told as the previous area, though its scene is gone
        Assert.False(previous.IsAlive());
        Assert.True(coveredAtLoad);
        Assert.False(heroOnNewCellAtAreaSelected); // a link places the hero after the completion events
        // The record is that of the valley, the scene just left, whereas the general record
        // checked below already names the lake.
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.Scene(1, Valley)));
        // told once the store has confirmed it
        Assert.True(SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        // The confirmation is traced on a frame, so one more has to run after the store has
        // finished.
        Frame();
        Assert.Contains("GENERAL DATA SAVED!", Trace);
        var general = SaveRecordJson.Read<SaveManager2.GeneralData>(SaveManager2.InMemoryRead(SaveBlobNames.General(1)));
        Assert.Equal(Lake, general.last_saved_scene);

        Assert.Same(Cell(40, -22), Hero.mySlot);
        // The hero's object itself has moved into the lake's scene.
        Assert.Equal(Lake, Hero.SceneObject.Scene!.BuildIndex);
        Assert.Same(AreaNamed("Pier"), Area.active_area);
        Assert.Equal(new[] { "scenes/main.json", LakePath, Lakeside }, LoadedPaths());
        // Holds for each recorded frame: main stays loaded and first, and there is never more than
        // one game scene or one scenery scene, so the old one goes before the new one comes.
        Assert.All(frames, loaded =>
        {
            Assert.Equal("scenes/main.json", loaded[0]);
            Assert.True(loaded.Count(p => p.StartsWith("scenes/demo/", StringComparison.Ordinal)) <= 1, string.Join(", ", loaded));
            Assert.True(loaded.Count(p => p.StartsWith("scenes/scenery/", StringComparison.Ordinal)) <= 1, string.Join(", ", loaded));
        });
    }

    [Fact]
    public void Coming_back_to_a_scene_the_slot_has_a_record_of_raises_save_data_loaded()
    {
        var door = AtTheDunesDoor();
        // This first trip writes the valley's record, which the way back needs. The trace is then
        // cleared so that only the return is examined.
        Master.LoadConnectedScene(door);
        RunChange();
        ClearTrace();

        // The pier cell she arrived on links back to the door at (6, -23).
        Master.LoadConnectedScene(LinkAt(40, -22));
        RunChange();

        Assert.Contains("--[3/4]--> EVENT TO LET KNOW THAT LOADING HAS BEEN COMPLETED", LoadTrace);
        var i = LoadTrace.ToList();
        // Saved data must be announced after the scene is loaded and before objects are placed on
        // the grid, so that placing works with the restored positions.
        Assert.True(i.IndexOf("_1_SceneLoaded") < i.IndexOf("_2_SaveDataLoaded") && i.IndexOf("_2_SaveDataLoaded") < i.IndexOf("--[4.1]--> PLACING OBJECTS ON GRID"));
        Assert.Same(Cell(6, -23), Hero.mySlot);
        Assert.Equal(new[] { "scenes/main.json", ValleyPath, Desert }, LoadedPaths());
    }

    [Fact]
    public void The_old_scene_stays_until_its_waited_save_has_finished_and_the_cover_lasts_half_a_slide_first()
    {
        var door = AtTheDunesDoor();
        // Stretches the save over several frames, so there are frames in which an early unload
        // could be caught.
        Saves.write_frames = 6;
        double asked = Host.Time;
        var unloadedWhileSaving = false;
        var savingFrames = 0;
        Master.LoadConnectedScene(door);
        RunUntil(() =>
        {
            if (SaveManager2.savingCloudFile)
            {
                savingFrames++;
                // Once true it stays true, so a single frame with the valley gone during the save
                // is enough to fail.
                unloadedWhileSaving |= !SceneFlow.IsLoaded(ValleyPath);
            }
            return SceneFlow.IsLoaded(LakePath);
        });

        // Proves that the save really was observed; without it the next check could pass with no
        // saving frame seen.
        Assert.True(savingFrames >= 5);
        Assert.False(unloadedWhileSaving);
        // The time from the request to the first unload step must be at least half a slide: 0.2
        // seconds if a slide took 0.4. The tiny allowance absorbs rounding.
        Assert.True(TimeOf("--[0]--> UNLOADING STUFF FIRST") - asked >= SlotLine.instance!.duracionTraslado * 0.5 - 1e-6);
    }

    [Fact]
    public void An_area_with_an_active_saving_block_leaves_no_record_of_its_scene()
    {
        var door = AtTheDunesDoor();
        var dunes = AreaNamed("Dunes");
        var block = new SceneObject("No saving here");
        // The block hangs in the dunes' own scene and is set before the change, since the save is
        // decided while leaving.
        block.Transform.SetParent(dunes.other!, keepWorld: false);
        dunes.saving_block = block.Transform;

        Master.LoadConnectedScene(door);
        RunChange();

        // Only the record is left out; the change itself still ends at the pier.
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.Scene(1, Valley)));
        Assert.Same(AreaNamed("Pier"), Area.active_area);
    }

    [Fact]
    public void A_link_whose_target_cell_is_missing_still_arrives_at_the_start_marker_and_gives_the_screen_and_grid_back()
    {
        var door = AtTheDunesDoor();
        // Replaced on the live link after the walk, so the scene is still valid and only the cell
        // cannot be found.
        door.slot_from_other_scene = new CrossSceneRef("no-such-cell");

        Master.LoadConnectedScene(door);
        RunChange();

        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("its target 'no-such-cell' is not a cell of 'scenes/demo/lake'"));
        // This is the fallback, one cell east of (40, -22), where the intact link would have put
        // her.
        Assert.Same(Cell(41, -22), Hero.mySlot);
        Assert.False(Transition.instance!.transition_running);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.False(Area.active_area!.currently_loading);
    }

    /// <summary>
    /// The first path is not a scene that can be entered, while the second is the main scene, which
    /// is loaded but is not a game scene. Both must be turned down in the same way.
    /// </summary>
    [Theory]
    [InlineData("scenes/nowhere")]
    [InlineData("scenes/main")]
    public void A_link_into_a_scene_that_is_no_game_scene_changes_nothing(string scene)
    {
        var door = AtTheDunesDoor();
        door.scene = scene;

        Master.LoadConnectedScene(door);
        // A fixed number of frames, because no change starts and RunChange would return at once.
        Frames(10);

        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"scene '{scene}' is not a game scene"));
        Assert.False(Transition.instance!.transition_running);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.Same(Cell(6, -23), Hero.mySlot);
        Assert.Equal(new[] { "scenes/main.json", ValleyPath, Desert }, LoadedPaths());
    }

    [Fact]
    public void A_scripted_hero_move_places_her_before_the_completion_events_and_its_mover_survives_the_change()
    {
        AtTheDunesDoor();
        var mover = new SceneObject("Mover").AddComponent<AreaChangePoint>();
        // Put into the scene that is about to be unloaded, so it survives only if the move takes
        // it elsewhere.
        mover.Transform.SetParent(AreaNamed("Dunes").other!, keepWorld: false);
        // Filled in by the handler, so it holds her cell at the moment of the event and not the
        // one at the end.
        Slot? cellAtAreaSelected = null;
        GameMasterManager._3_ActiveAreaSelected += () => cellAtAreaSelected = Hero.mySlot;

        Master.StartRoutine(Master.MoveYornaLoad(LakePath, mover, new CrossSceneRef("lake-pier-door")));
        RunUntil(() => LoadTrace.Contains("_4_RefreshAreas"));

        // Takes the five lines after the links are updated. Here the hero is placed before the
        // completion events, whereas a door link places her after them.
        var trace = LoadTrace.SkipWhile(l => l != "UPDATING + 2 LINKS...").Skip(1).Take(5);
        Assert.Equal(new[]
        {
            "--[4]--> PLACE YORNA IN NEW POSITION",
            "--[5]--> EVENT TO LET THINGS KNOW THAT THE LOADING HAS BEEN COMPLETED", "_3_ActiveAreaSelected",
            "--[6]--> ANOTHER EVENT EXCLUSIVELY TO REFRESH AREAS (only used when changing scenes in game)", "_4_RefreshAreas",
        }, trace);
        Assert.Same(Cell(40, -22), cellAtAreaSelected);
        Assert.True(mover.IsAlive());
        // The mover now hangs on the grid's line, which outlives the valley.
        Assert.Same(SlotLine.instance!.Transform, mover.Transform.Parent);
        // the old scene's record is written without holding up the change: it lands once the store has answered
        // the steps before it, which on a busy machine can be after the change is done
        for (int i = 0; i < 20 && !SaveManager2.InMemoryHas(SaveBlobNames.Scene(1, Valley)); i++)
        {
            // Each round lets the store answer and then runs a frame, so that the next step of the
            // save can follow. The loop gives up after 20 rounds and the assertion below decides.
            SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(1));
            Frame();
        }
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.Scene(1, Valley)));
    }

    [Fact]
    public void A_scripted_hero_move_to_a_spot_the_new_scene_lacks_still_places_her_and_ends_the_change()
    {
        AtTheDunesDoor();
        var mover = new SceneObject("Mover").AddComponent<AreaChangePoint>();
        mover.Transform.SetParent(AreaNamed("Dunes").other!, keepWorld: false);

        Master.StartRoutine(Master.MoveYornaLoad(LakePath, mover, new CrossSceneRef("no-such-spot")));
        // Waits for the area's loading flag as well, so the checks below see a change that has
        // ended and not one still finishing.
        RunUntil(() => LoadTrace.Contains("_4_RefreshAreas") && !Area.active_area!.currently_loading);

        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("its target 'no-such-spot' is not in the scene"));
        Assert.Same(Cell(41, -22), Hero.mySlot);
        Assert.Contains("_3_ActiveAreaSelected", LoadTrace);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.False(Transition.instance!.transition_running);
        // Scenery scenes are filtered out, so the result does not depend on whether the lake's
        // scenery is loaded at that moment.
        Assert.Equal(new[] { "scenes/main.json", LakePath }, LoadedPaths().Where(p => !p.StartsWith("scenes/scenery/", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_change_to_the_scene_already_loaded_only_tells_that_it_loaded_and_places_and_links()
    {
        NewGame();
        ClearTrace();
        // No frame runs between this call and the comparison, so all of the expected steps must
        // happen while the routine is being started.
        Master.StartRoutine(Master.LoadScene(null, false));

        // There is no unloading, loading or completion step in the list. The counts of 22 objects
        // and 8 links belong to the valley in a new game and change with that scene's content.
        Assert.Equal(new[]
        {
            "--[2]--> EVENT TO LET THINGS KNOW THAT THE SCENE HAS BEEN LOADED", "_1_SceneLoaded",
            "--[4.1]--> PLACING OBJECTS ON GRID", "PLACING + 22 OBJECTS...",
            "--[4.2]--> UPDATE LINK BETWEEN ROOMS", "UPDATING + 8 LINKS...",
        }, LoadTrace);
        Assert.Contains(ValleyPath, LoadedPaths());
    }
}
