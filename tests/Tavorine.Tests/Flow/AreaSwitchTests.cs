/*
 * Checks how the game switches between areas: which rooms stay on, which scenery scene is loaded,
 * when the change is told, and how sound, screen cover and room look follow. Some tests play the
 * whole game through NewGame and WalkTo; others build two or three small rooms with TestGrid and
 * start activations by hand, so that they can overlap. The outcome is read mostly from static
 * state such as Area.active_area and Area.loaded_scenery_scene_path. Handlers on static events are
 * added after the setup, so they record just the switches under test. Activations run over frames,
 * so a test has to step frames before it checks the end state.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Flow;

public class AreaSwitchTests : FlowTest
{
    [Fact]
    public void Only_the_active_area_and_the_areas_connected_to_it_have_their_objects_on()
    {
        NewGame();
        // A room can be off altogether, or on with its cells hidden. SceneObject.ActiveSelf tells
        // the first and area_is_hidden the second, so both are checked for each neighbour.
        var (meadow, quarry, dunes) = (AreaNamed("Meadow"), AreaNamed("Quarry"), AreaNamed("Dunes"));
        // the meadow's links reach both other rooms: they stay, with their cells hidden
        Assert.True(quarry.SceneObject.ActiveSelf && quarry.area_is_hidden && Cell(22, -2).hidden);
        Assert.True(dunes.SceneObject.ActiveSelf && dunes.area_is_hidden);
        Assert.False(meadow.area_is_hidden);
        Assert.False(Cell(0, 0).hidden);

        WalkTo(20, -3);

        Assert.Same(quarry, Area.active_area);
        Assert.False(quarry.area_is_hidden || Cell(22, -2).hidden);
        Assert.True(meadow.SceneObject.ActiveSelf && meadow.area_is_hidden && Cell(0, 0).hidden);
        Assert.False(dunes.SceneObject.ActiveSelf); // not joined to the quarry
        // The meadow's object stays on because it is linked to the quarry, so its scenery and
        // camera have to be switched off separately or they would show beside the new room.
        Assert.False(meadow.scenery!.SceneObject.ActiveSelf);
        Assert.False(meadow.default_camera!.ActiveSelf);
        Assert.True(quarry.default_camera!.ActiveSelf);
    }

    [Fact]
    public void The_area_change_is_told_once_the_new_scenery_scene_has_loaded_and_the_old_one_is_gone()
    {
        NewGame();
        (bool DesertLoaded, bool HillsLoaded, bool Loading)? seen = null;
        // The handler samples the scene state at the moment of the event, since checking after the
        // walk could not tell the order. A null result would mean the event never came.
        Area.OnAreaChange += (_, now) => seen = (SceneFlow.IsLoaded(Desert), SceneFlow.IsLoaded(Hills), now.currently_loading);
        // Drops the lines written by the game's start, so the trace can be compared whole with the
        // two lines of this one switch.
        ClearTrace();

        WalkTo(3, -20);

        // The desert is in, the hills are out, and the area still counts as loading: listeners are
        // told before the activation has ended.
        Assert.Equal((true, false, true), seen);
        Assert.Equal(new[] { "//// unloading old scenery ////", "OnAreaChange(Meadow, Dunes)" }, LoadTrace);
        Assert.Equal(Desert, Area.loaded_scenery_scene_path);
        Assert.Equal(1, LoadedPaths().Count(p => p.StartsWith("scenes/scenery/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Areas_that_share_a_scenery_scene_keep_it_loaded_across_their_switches()
    {
        NewGame();
        // Keeps the scene instance, not just its path, because a scene unloaded and loaded again
        // would have the same path but be another object.
        var hills = SceneFlow.GetSceneByPath(Hills)!;
        var loads = new List<string>();
        var unloads = new List<string>();
        SceneFlow.SceneLoaded += (s, _) => loads.Add(s.Path);
        SceneFlow.SceneUnloaded += s => unloads.Add(s.Path);

        // Goes to the quarry, back to the meadow and to the quarry again, so the shared scene is
        // tested in both directions and on a second visit.
        WalkTo(20, -3);
        WalkTo(7, -3);
        WalkTo(20, -3);

        Assert.Empty(loads);
        Assert.Empty(unloads);
        Assert.Same(hills, SceneFlow.GetSceneByPath(Hills));
        // The trace is not cleared in this test, so it begins with the start of the game, where
        // the dash stands for no previous area.
        Assert.Equal(new[] { "OnAreaChange(-, Meadow)", "OnAreaChange(Meadow, Quarry)", "OnAreaChange(Quarry, Meadow)", "OnAreaChange(Meadow, Quarry)" },
            LoadTrace.Where(l => l.StartsWith("OnAreaChange", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_area_starts_its_music_on_its_layer_and_sets_its_sound_parameters_unless_a_preview_keeps_the_music()
    {
        NewGame();
        var quarry = AreaNamed("Quarry");
        // The parameter is attached after the start, while the meadow is active, so the value 1
        // read later can only be set by entering the quarry.
        var param = quarry.SceneObject.AddComponent<UpdateAudioParam>();
        param.is_global = true;
        param.param = "wind_control";
        param.value = 1;
        quarry.audio_params = new[] { param };
        // A local function rather than a stored array: each call reads the recording afresh, in
        // the order played, so Last() is the newest start.
        string[] Started() => SoundSystem.Current.Recording.Entries.Where(e => e.Kind == SoundPlayKind.Start).Select(e => e.Path).ToArray();
        Assert.Contains("event:/Music/area_outside", Started());

        WalkTo(20, -3);
        Assert.Equal("event:/Music/area_dungeon", Started().Last());
        Assert.Equal((float)AudioController.melody_layer.dungeon, SoundSystem.Current.GetGlobalParameter("layer_control"));
        Assert.Equal(1f, SoundSystem.Current.GetGlobalParameter("wind_control"));

        ShowChangeOtherArea.showing_scene_change = ShowChangeOtherArea.keep_audio_change = true;
        WalkTo(7, -3);
        // The walk back leads to the meadow, whose music was started at the beginning. With the
        // flags set no new start is recorded, so the quarry's music is still the last entry.
        Assert.Equal("event:/Music/area_dungeon", Started().Last());
    }

    /// <summary>Two areas of a test room, the second with the desert as its scenery, and the screen cover.</summary>
    private (TestGrid Grid, Transition Cover) TwoRooms(string? firstScenery = null)
    {
        var g = new TestGrid()
            .AddArea("A", new[] { "H." })
            .AddArea("B", new[] { ".." }, new Vector3(5, 0, 0));
        // Null leaves the first room without scenery, so its activation has no scene to wait for.
        g.Areas[0].scenery_scene = firstScenery;
        g.Areas[1].scenery_scene = "scenes/scenery/desert";
        g.Activate();
        // The cover is added before Start, so it already exists when the rooms begin to run.
        var cover = g.Line.SceneObject.AddComponent<Transition>();
        return (g.Start(), cover);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_activation_covers_the_screen_itself_only_when_no_cover_runs_and_lifts_only_its_own(bool coverRunning)
    {
        var (g, cover) = TwoRooms();
        Assert.False(cover.transition_running); // the first activation had no scenery: covered and lifted at once
        // Stands for a cover that somebody else has put up before the activation begins.
        if (coverRunning) cover.StartLocalTransition(0.1f, false);

        g.Areas[1].ShowArea();
        Assert.True(cover.transition_running);
        Assert.True(g.Areas[1].currently_loading);
        RunUntil(() => !g.Areas[1].currently_loading);
        Frame();

        // With no cover running before, the activation's own one is down again by now. With one
        // running, it must still be up, because the activation did not start it and may not lift
        // it.
        Assert.Equal(coverRunning, cover.transition_running);
    }

    [Fact]
    public void Overlapping_activations_keep_the_screen_covered_while_one_loads_and_one_cut_short_takes_its_cover_down()
    {
        var g = new TestGrid()
            .AddArea("A", new[] { "H." })
            .AddArea("B", new[] { ".." }, new Vector3(5, 0, 0))
            .AddArea("C", new[] { ".." }, new Vector3(9, 0, 0));
        g.Areas[0].scenery_scene = "scenes/scenery/lakeside";
        g.Areas[1].scenery_scene = "scenes/scenery/desert";
        g.Areas[2].scenery_scene = "scenes/scenery/hills";
        g.Activate();
        var cover = g.Line.SceneObject.AddComponent<Transition>();
        g.Start();
        // Room A has scenery too, so its first load must end before the overlap is set up;
        // otherwise three activations would mix.
        RunUntil(() => !g.Areas[0].currently_loading);
        Frame();
        Assert.False(cover.transition_running);

        // B covers the screen and starts on its scenery; C starts before B is done: the two overlap, and one
        // of them switches the other off mid-way
        g.Areas[1].ShowArea();
        Frame();
        Assert.True(cover.transition_running);
        // C is started through its routine instead of ShowArea, so its object is switched on by
        // hand first.
        g.Areas[2].SceneObject.SetActive(true);
        g.Areas[2].StartRoutine(g.Areas[2].ShowAreaRoutine());
        var uncoveredWhileLoading = 0;
        bool Loading() => g.Areas[1].currently_loading || g.Areas[2].currently_loading;
        // The wait condition doubles as the probe: each time it is evaluated it also counts a
        // moment when a room loads with the cover down. A check after the wait would miss such a
        // gap.
        RunUntil(() =>
        {
            if (Loading() && !cover.transition_running) uncoveredWhileLoading++;
            return !Loading();
        });
        Frames(2);
        Assert.Equal(0, uncoveredWhileLoading);
        Assert.False(cover.transition_running);
        Assert.False(Area.active_area!.currently_loading);

        // an activation stopped with nobody after it takes its cover down
        var next = g.Areas.First(a => a != Area.active_area);
        next.ShowArea();
        Assert.True(cover.transition_running && next.currently_loading);
        // Switches the object off in mid-activation. The checks follow without a frame between, so
        // the cover and the loading flag have to be cleared at once.
        next.SceneObject.SetActive(false);
        Assert.False(cover.transition_running);
        Assert.False(next.currently_loading);
    }

    /// <summary>
    /// The cases cover both orders of two different scenes, and the one where the later room wants
    /// the very scene the earlier one is already loading.
    /// </summary>
    [Theory]
    [InlineData("scenes/scenery/desert", "scenes/scenery/hills")]
    [InlineData("scenes/scenery/hills", "scenes/scenery/desert")]
    [InlineData("scenes/scenery/desert", "scenes/scenery/desert")]
    public void Of_two_overlapping_activations_the_later_one_ends_up_active_shown_and_with_its_scenery(string firstScenery, string laterScenery)
    {
        var g = new TestGrid()
            .AddArea("A", new[] { "H." })
            .AddArea("B", new[] { ".." }, new Vector3(5, 0, 0))
            .AddArea("C", new[] { ".." }, new Vector3(9, 0, 0));
        g.Areas[0].scenery_scene = "scenes/scenery/lakeside";
        g.Areas[1].scenery_scene = firstScenery;
        g.Areas[2].scenery_scene = laterScenery;
        g.Activate();
        var cover = g.Line.SceneObject.AddComponent<Transition>();
        g.Start();
        RunUntil(() => !g.Areas[0].currently_loading);
        Frame();
        var (b, c) = (g.Areas[1], g.Areas[2]);
        var changes = new List<string>();
        Area.OnAreaChange += (_, now) => changes.Add(now.SceneObject.Name);

        // B starts on its scenery; C starts before B is done
        b.ShowArea();
        Frame();
        c.SceneObject.SetActive(true);
        c.StartRoutine(c.ShowAreaRoutine());
        RunUntil(() => !b.currently_loading && !c.currently_loading);
        // Leaves time after both have finished, so that a late step of B's activation would still
        // show up in the checks below.
        Frames(70);

        Assert.Same(c, Area.active_area);
        Assert.True(c.SceneObject.ActiveSelf && !c.area_is_hidden);
        Assert.False(b.SceneObject.ActiveSelf);
        // Looks at the last change only, so B may or may not have been told before C.
        Assert.Equal("C", changes.Last());
        // The rooms name their scenery without an extension, while the loaded path is in the build
        // list's form, so the name is converted through its build index first.
        var scenery = SceneFlow.GetBuildPath(SceneFlow.BuildIndexOf(laterScenery));
        Assert.Equal(scenery, Area.loaded_scenery_scene_path);
        Assert.True(SceneFlow.IsLoaded(scenery));
        Assert.Equal(1, LoadedPaths().Count(p => p.StartsWith("scenes/scenery/", StringComparison.Ordinal)));
        Assert.False(cover.transition_running);
    }

    [Fact]
    public void Switching_to_an_area_without_scenery_unloads_the_loaded_one_and_resets_the_room_look()
    {
        var (g, _) = TwoRooms();
        // The small grid brings no tagged camera or light of its own into the test, so both are
        // made here for the reset to act on.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var light = new SceneObject("Global Light") { Tag = SetUpEffects.MainLightTag }.AddComponent<Light2D>();
        light.Kind = LightKind.Global;
        g.Areas[1].ShowArea();
        RunUntil(() => !g.Areas[1].currently_loading);
        Assert.True(SceneFlow.IsLoaded(Desert));
        // the dunes' look, as a room's look leaves it
        (light.Intensity, cam.BackgroundColor) = (0.3f, new Color(0.1f, 0.1f, 0.2f));
        ShaderGlobals.SetGlobalTexture(SetUpEffects.CloudsTexture, "clouds");
        ShaderGlobals.SetGlobalFloat(SetUpEffects.TextureTile, 0.3f);

        g.Areas[0].ShowArea();
        // One frame is enough, as there is no new scene to wait for.
        Frame();
        Assert.False(SceneFlow.IsLoaded(Desert));
        Assert.Null(Area.loaded_scenery_scene_path);
        Assert.Equal((1f, Color.White, null), (light.Intensity, cam.BackgroundColor, ShaderGlobals.GetGlobalTexture(SetUpEffects.CloudsTexture)));
        Assert.Equal(0.3f, ShaderGlobals.GetGlobalFloat(SetUpEffects.TextureTile)); // the tile size keeps its last value
    }

    // the valley's rooms by day and the dream room by night (its scenery comes last in the scene file)
    [Theory]
    [InlineData(null, null, "Meadow", false)]
    [InlineData(20, -1, "Quarry", false)]
    [InlineData(40, 0, "Workshop", false)]
    [InlineData(20, -20, "Burrow", false)]
    [InlineData(0, -20, "Dunes", false)]
    [InlineData(-20, 0, "Dream Room", true)]
    public void A_game_that_starts_in_an_area_shows_that_areas_own_look(int? x, int? y, string area, bool night)
    {
        // The row with nulls stores nothing, which makes a fresh start. The others store a hero
        // position, and the expected area is the one that position lies in.
        if (x is { } hx && y is { } hy)
        {
            StoreGeneral(1, Valley, new Vector3(hx, hy, 0));
            StoreScene(1, Valley);
        }
        NewGame();
        Assert.Equal(area, Area.active_area!.SceneObject.Name);

        // Colours are written as bytes over 255: the night sky's red is 0x14, which is 20 / 255,
        // or about 0.08.
        var (light, sky) = night ? (0.4f, new Color(0x14 / 255f, 0x0c / 255f, 0x26 / 255f)) : (1f, new Color(0x1c / 255f, 0x1f / 255f, 0x29 / 255f));
        Assert.Equal((light, sky), (SetUpEffects.MainLight()!.Intensity, Camera.Main!.BackgroundColor));
        Assert.Same(Area.active_area, SetUpEffects.current!.GetComponentInParent<Area>());
    }

    [Fact]
    public void Refreshing_areas_hides_every_shown_area_but_the_active_one()
    {
        NewGame();
        var quarry = AreaNamed("Quarry");
        // Puts the quarry by hand into a state that does not fit an inactive room, flag and
        // scenery both, so the refresh has something to undo.
        quarry.area_is_hidden = false;
        quarry.scenery!.SceneObject.SetActive(true);

        GameMasterManager.RaiseRefreshAreas();

        Assert.True(quarry.area_is_hidden);
        Assert.False(quarry.scenery.SceneObject.ActiveSelf);
        Assert.False(AreaNamed("Meadow").area_is_hidden);
    }

    [Fact]
    public void After_a_restart_the_old_active_area_is_gone_and_the_next_one_becomes_active_normally()
    {
        NewGame();
        var old = Area.active_area!;
        // as save and quit restarts, in a process that has shown its logos: straight through the boot scene
        SplashIntro.orbaluxShown = true;
        SplashIntro.ignore_next = true;
        // This path is static and outlives the scenes, so a restart has to clear it, or it would
        // name a scene that is no longer loaded.
        Area.loaded_scenery_scene_path = null;
        SceneFlow.LoadSingle(Boot);
        Frame();
        // The static reference still points to the destroyed area, so a null check does not reveal
        // that it is gone; IsAlive does.
        Assert.NotNull(Area.active_area);
        Assert.False(Area.active_area.IsAlive());
        GameMasterManager.RaiseRefreshAreas(); // no live area to compare against: nothing happens

        RunUntil(() => SceneFlow.IsLoaded("scenes/main.json"));
        RunUntilPlaying();

        Assert.NotSame(old, Area.active_area);
        Assert.Equal("Meadow", Area.active_area!.SceneObject.Name);
        // The first start wrote the same line, so only the part after the last start marker
        // counts. With the marker at index 7, Skip(8) begins right behind it.
        Assert.Contains("OnAreaChange(-, Meadow)", LoadTrace.Skip(LoadTrace.ToList().LastIndexOf("--[5]--> STARTS GAME!") + 1));
    }

    [Fact]
    public void An_area_overtaken_while_its_cells_show_over_frames_stops_there_and_stays_hidden()
    {
        // C joins B, so C's activation hides B's cells one by one and leaves B switched on
        var g = new TestGrid()
            .AddArea("A", new[] { "H." })
            .AddArea("B", new[] { "......", "......" }, new Vector3(5, 0, 0))
            .AddArea("C", new[] { ".." }, new Vector3(14, 0, 0));
        g.Start();
        var (b, c) = (g.Areas[1], g.Areas[2]);
        // The link is added on C's side only; it is what keeps B switched on once C is active.
        c.connected_with.Add(b);
        var changes = new List<string>();
        Area.OnAreaChange += (_, now) => changes.Add(now.SceneObject.Name);
        Frame();
        // B has 12 cells, too many for 4 units, so its showing spreads over frames. The budget is
        // lowered only after the first frame, to leave the start of the grid alone.
        FrameBudget.UnitsPerFrame = 4;

        b.ShowArea();
        Frame();
        // Makes sure B really is half shown when C starts; otherwise the test would pass without
        // testing the overtaking.
        Assert.True(b.showing_cells && b.currently_loading);
        c.SceneObject.SetActive(true);
        c.StartRoutine(c.ShowAreaRoutine());
        RunUntil(() => !b.currently_loading && !c.currently_loading);
        Frames(5);

        Assert.Same(c, Area.active_area);
        // B is missing here because its activation stopped before it came to tell the change.
        Assert.Equal(new[] { "C" }, changes);
        Assert.False(b.showing_cells);
        Assert.True(b.SceneObject.ActiveSelf && b.area_is_hidden);
        // Includes the cells B had already shown before it was overtaken: they must be hidden
        // again, and the five extra frames would reveal a B that went on showing.
        Assert.All(b.all_my_slots, s => Assert.True(s.hidden, $"{s.SceneObject.Name} shows"));
        Assert.All(c.all_my_slots, s => Assert.False(s.hidden));
    }
}
