using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Build = Tavorine.Shell.Flow.GameMasterManager.build_type;

namespace Tavorine.Tests.Flow;

public class BootAndBuildTypeTests : FlowTest
{
    /// <summary>Boots and returns the game time at which the main scene had loaded.</summary>
    private double BootToMain()
    {
        var boot = SceneFlow.LoadSingle(Boot);
        Frame();
        Assert.Null(boot.Error);
        double start = Host.Time;
        RunUntil(() => SceneFlow.IsLoaded("scenes/main.json"), maxFrames: 900);
        return Host.Time - start;
    }

    [Theory]
    // the first boot of a process: platform logo, studio logo, sound credit
    [InlineData(false, false, 9.0, true)]
    // after the end of a demo: the studio logo and the credit again, the platform logo not
    [InlineData(true, false, 6.0, false)]
    // after save and quit: straight to the main scene
    [InlineData(true, true, 0.0, false)]
    public void The_splash_takes_its_time_by_what_came_before(bool platformLogoShown, bool skip, double seconds, bool borderless)
    {
        SplashIntro.orbaluxShown = platformLogoShown;
        SplashIntro.ignore_next = skip;
        Screen.FullScreen = false;
        Screen.FullScreenMode = FullScreenMode.Windowed;

        double took = BootToMain();

        Assert.InRange(took, seconds - 0.02, seconds + 0.1);
        // the window stays as the player chose it; full screen, when chosen, is borderless
        Assert.False(Screen.FullScreen);
        Assert.Equal(borderless ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed, Screen.FullScreenMode);
        Assert.True(SplashIntro.orbaluxShown);
        Assert.True(SplashIntro.ignore_next); // the next boot skips the logos unless a demo end clears it
        Assert.Equal(new[] { "scenes/main.json" }, LoadedPaths().Take(1));
    }

    [Fact]
    public void The_first_boot_shows_the_platform_logo_then_slides_the_studio_logo_through_and_fades_the_credit()
    {
        SceneFlow.LoadSingle(Boot);
        Frame();
        var scene = SceneFlow.GetSceneByBuildIndex(Boot);
        UIImage Image(string id) => scene.FindById(id)!.GetComponent<UIImage>()!;
        var (overlay, platform, logo, credit) = (Image("overlay"), Image("orbalux"), Image("logo"), Image("audio_logo"));
        var samples = new List<(double T, float Platform, float Overlay, float LogoX, float Credit)>();
        double start = Host.Time;
        while (scene.IsLoaded)
        {
            samples.Add((Host.Time - start, platform.Color.A, overlay.Color.A, logo.Rect.AnchoredPosition.X, credit.Color.A));
            Assert.True(samples.Count < 60 * 60, "the splash was still showing after a minute");
            Frame();
        }
        (double T, float Platform, float Overlay, float LogoX, float Credit) At(double t) => samples.First(x => x.T >= t);

        Assert.Equal((1f, 1f, -2000f, 0f), (At(0.9).Platform, At(0.9).Overlay, At(0.9).LogoX, At(0.9).Credit));
        Assert.Equal(1f, At(1.9).Overlay);
        Assert.Equal(0f, At(2.1).Platform);
        Assert.Equal(0f, At(3.1).Overlay);
        Assert.Equal(-2000f, At(3.9).LogoX);
        var middle = samples.MinBy(x => Math.Abs(x.LogoX));
        Assert.InRange(middle.T, 5.9, 6.2);
        Assert.InRange(middle.LogoX, -1f, 10f);
        Assert.Equal(2000f, At(7.1).LogoX);
        var brightest = samples.MaxBy(x => x.Credit);
        Assert.InRange(brightest.T, 7.4, 7.6);
        Assert.True(brightest.Credit > 0.95f);
        Assert.Equal(0f, At(8.1).Credit);
        Assert.True(samples[^1].Overlay > 0.95f);
        Assert.Contains(SoundSystem.Current.Recording.Entries, e => e.Path == "event:/SFX/story_shard");
    }

    [Theory]
    [InlineData(Build.full_game, 1)]
    [InlineData(Build.demo, -1)]
    [InlineData(Build.demo_quenvra, -1)]
    [InlineData(Build.demo_event, -1)]
    [InlineData(Build.trailer, -1)]
    public void The_quick_start_plays_the_full_game_in_slot_1_and_every_other_build_in_the_throw_away_slot(Build build, int slot)
    {
        NewGame(() => Master.current_build_type = build);
        Assert.Equal(slot, Master.current_slot_index);
        Assert.True(Master.playSlotSelected);
        Assert.Equal(build is Build.demo or Build.demo_quenvra or Build.demo_event, Master.IsDemo());
        Assert.Equal(build is Build.demo_quenvra or Build.demo_event, Master.HasTimer());
    }

    [Fact]
    public void Slot_0_is_no_save_slot_the_quick_start_plays_in_slot_1_and_nothing_is_written_for_slot_0()
    {
        NewGame(() => SceneQuery.FindFirst<QuickStart>()!.slot = 0);
        Assert.Equal(1, Master.current_slot_index);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("slot 0 is not a player slot"));

        Master.current_slot_index = 0;
        Saves.SaveGeneralData();
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("slot 0 is not a save slot"));
        Assert.DoesNotContain(SaveManager2.InMemoryBlobNames, n => n.StartsWith("TavorineSavedData0", StringComparison.Ordinal));
    }

    // the player holds the direction on the keyboard; the facade reads it from the next frame on
    private static void Hold(Vector2 direction)
    {
        var keys = InputSystem.Current.Keyboard.Raw;
        keys.SetKey(Key.RightArrow, direction.X > 0);
        keys.SetKey(Key.LeftArrow, direction.X < 0);
        keys.SetKey(Key.UpArrow, direction.Y > 0);
        keys.SetKey(Key.DownArrow, direction.Y < 0);
    }

    [Fact]
    public void The_demo_end_screen_ignores_input_for_5_seconds_then_any_input_returns_to_the_boot_scene()
    {
        NewGame(() => Master.current_build_type = Build.demo);
        SplashIntro.ignore_next = true;
        Master.EndEventBuild();
        var end = Master.event_build_ui!;
        Assert.True(end.ActiveSelf);
        Assert.True(SlotLine.instance!.isBusy());
        Seconds(1.05f);
        Assert.Equal(1f, end.GetComponent<UIGroup>()!.Alpha);

        Hold(Vector2.UnitX);
        Seconds(3.5f);
        Assert.True(SceneFlow.IsLoaded("scenes/main.json"));
        Assert.False(Master.event_build_press_any!.ActiveSelf);
        Hold(Vector2.Zero);
        Seconds(0.6f);
        Assert.True(Master.event_build_press_any.ActiveSelf);

        Saves.SaveGeneralData(); // the throw-away slot of a demo goes with its main scene
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(-1)));
        Hold(Vector2.UnitX);
        Frames(2);
        Assert.Equal(new[] { "scenes/boot.json" }, LoadedPaths());
        Assert.False(SplashIntro.ignore_next);
        Assert.Null(Area.loaded_scenery_scene_path);
        Assert.DoesNotContain(SaveManager2.InMemoryBlobNames, n => n.StartsWith("TavorineSavedData-1", StringComparison.Ordinal));
    }

    // one frame of a key: the facade sees it pressed (and held) in the next frame
    private void Tap(Key key)
    {
        InputSystem.Current.Keyboard.Raw.SetKey(key, true);
        Frame();
        InputSystem.Current.Keyboard.Raw.SetKey(key, false);
        Frame();
    }

    [Theory]
    [InlineData(Key.Escape)]    // the menu button
    [InlineData(Key.Q)]         // the quest-log button
    [InlineData(Key.Space)]     // interact
    [InlineData(Key.Backspace)] // cancel
    public void Every_button_counts_as_input_for_the_idle_timer_and_on_the_end_screen(Key key)
    {
        NewGame(() => Master.current_build_type = Build.demo_event);
        var timer = SceneQuery.FindFirst<EventBuildTimer>()!;
        Seconds(60f, dt: 0.1f);
        Tap(key);
        Assert.True(timer.current < 0.1f, $"idle for {timer.current} s after a press");

        Master.EndEventBuild();
        Seconds(3f);
        Tap(key);
        Assert.True(SceneFlow.IsLoaded("scenes/main.json"));
        Seconds(2.5f);
        Tap(key);
        Assert.Equal(new[] { "scenes/boot.json" }, LoadedPaths());
    }

    [Fact]
    public void The_demo_end_screen_returns_to_the_boot_scene_by_itself_after_30_seconds()
    {
        NewGame(() => Master.current_build_type = Build.demo_event);
        Master.EndEventBuild();
        Seconds(29.5f, dt: 0.1f);
        Assert.True(SceneFlow.IsLoaded("scenes/main.json"));
        Seconds(1f, dt: 0.1f);
        Assert.True(SceneFlow.IsLoaded("scenes/boot.json"));
    }

    [Fact]
    public void The_full_game_has_no_demo_end()
    {
        NewGame();
        Master.EndEventBuild();
        Assert.False(Master.event_end_start_timer);
        Assert.False(Master.event_build_ui!.ActiveSelf);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
    }

    [Theory]
    [InlineData(Build.demo_event, true)]
    [InlineData(Build.demo_quenvra, true)]
    [InlineData(Build.demo, false)]
    [InlineData(Build.full_game, false)]
    public void The_idle_timer_of_the_timed_demos_ends_the_demo_once_after_120_seconds_without_input(Build build, bool ends)
    {
        NewGame(() => Master.current_build_type = build);
        var timer = SceneQuery.FindFirst<EventBuildTimer>()!;
        Hold(Vector2.UnitY);
        Seconds(200f, dt: 0.1f);
        Assert.Equal(0f, timer.current);
        Hold(Vector2.Zero);
        Seconds(119.5f, dt: 0.1f);
        Assert.False(Master.event_end_start_timer);

        Seconds(0.7f, dt: 0.1f);
        Assert.Equal(ends, Master.event_end_start_timer);
        Assert.Equal(!ends, timer.Enabled);
        if (ends) Assert.Equal(1, SlotLine.instance!.movement_block_count);
    }

    [Theory]
    [InlineData(Build.demo, true, false, true)]
    [InlineData(Build.demo_event, true, false, true)]
    [InlineData(Build.demo_quenvra, true, false, false)]
    [InlineData(Build.demo_quenvra, false, true, true)]
    [InlineData(Build.demo, false, true, false)]
    [InlineData(Build.full_game, true, true, false)]
    public void A_demo_end_point_acts_only_in_the_builds_its_flags_name(Build build, bool general, bool quenvra, bool ends)
    {
        NewGame(() => Master.current_build_type = build);
        var point = new SceneObject("End point");
        var trigger = point.AddComponent<EventBuildEndTrigger>();
        trigger.demo_general = general;
        trigger.demo_quenvra = quenvra;

        trigger.OnTriggerEnter(new TriggerContact(Hero.GetComponent<BoxCollider>()!, Hero.SceneObject));

        Assert.Equal(ends, Master.event_end_start_timer);
        Assert.Equal(!ends, point.ActiveSelf);
    }

    [Fact]
    public void The_demo_goes_on_through_the_ruins_turning_hall_and_the_village_and_ends_in_the_arenas_boss_hall()
    {
        // played as a player does: through the dunes door to the pier, through the reed bank's door to the mill, the
        // gate open, along the millrace and through its east door to the ruins, across the courtyard (its crates on
        // both switches) and through their door into the Turning Hall, its far corner's door to the village, the
        // cottage's far corner's door to the arena, then the Boss hall's east end, where the end point's zone has to
        // feel the hero arrive (no call of its own hook)
        NewGame(() => Master.current_build_type = Build.demo);
        WalkTo(6, -23);
        Slide(1, 0);
        Assert.Same(Cell(40, -22), Hero.mySlot);
        // the reed bank lies over the water, off the pier: its door is taken as the raft's passenger would
        var millDoor = Host.AllObjects(includeInactive: true).Select(o => o.GetComponent<SlotLink>())
            .Single(l => l != null && l.scene == "scenes/demo/mill");
        Master.LoadConnectedScene(millDoor!);
        RunUntil(() => SlotUtils.GetSlot(new Vector3(80, -22, 0)) is { } door && Hero.mySlot == door && !Area.active_area!.currently_loading
            && !Tavorine.Presentation.Transition.instance!.transition_running, 900);
        Tavorine.Story.StoryVariables.SetBool("has_key", true);
        for (int i = 0; i < 10; i++) Slide(1, 0);
        Assert.Same(Cell(100, -21), Hero.mySlot);
        for (int i = 0; i < 5; i++) Slide(1, 0);
        RunUntil(() => SlotUtils.GetSlot(new Vector3(120, -21, 0)) is { } door && Hero.mySlot == door && !Area.active_area!.currently_loading
            && !Tavorine.Presentation.Transition.instance!.transition_running, 900);
        // the courtyard: the arrows (and twice against them), the disk's edge, the crates onto the switches, their door,
        // then along the bottom row east into the hall
        foreach (var step in "URRLLRRDDDRRRUURRRRRDDDRRRRRRRRDRR")
            Slide(step switch { 'R' => 1, 'L' => -1, _ => 0 }, step switch { 'U' => 1, 'D' => -1, _ => 0 });
        Assert.Same(Cell(100, -42), Hero.mySlot);
        foreach (var step in "RRRRDD") Slide(step == 'R' ? 1 : 0, step == 'D' ? -1 : 0);
        Assert.Same(Cell(104, -44), Hero.mySlot);
        Assert.False(Master.event_end_start_timer);

        // the hall's far corner is the door on to the village, whose cottage's far corner is the door on to the arena;
        // the Boss hall beyond the Worm arena's exit ends the demo in its east column
        Door(LinkAt(104, -44), 140, -22);
        WalkTo(158, -20);
        Assert.False(Master.event_end_start_timer);
        Door(LinkAt(158, -20), 220, -23);
        // the Worm arena's exit hole opens only with its worm beaten (here by the level scripts' way to its ending); a
        // hole has no collider to be found by
        var exit = Host.AllObjects(includeInactive: true).Select(o => o.GetComponent<Slot>())
            .Single(c => c != null && c.Transform.Position == new Vector3(226, -23, 0))!;
        Assert.True(exit.IsHidden());
        WalkTo(225, -23);
        Host.AllObjects(includeInactive: true).Select(o => o.GetComponent<Tavorine.Level.Bosses.WormMovement>()).Single(w => w != null)!.DiscreteKill();
        RunUntil(() => !exit.IsHidden() && SlotLine.instance!.movement_block_count == 0, 900);
        Slide(1, 0);
        Slide(1, 0);
        Assert.Same(Cell(230, -23), Hero.mySlot);
        WalkTo(238, -23);
        Assert.False(Master.event_end_start_timer);
        Slide(1, 0);
        Assert.Same(Cell(239, -23), Hero.mySlot);
        Assert.True(Master.event_end_start_timer);
    }

    /// <summary>Through a door into the next scene, waiting until the hero stands on the far door's cell at (x, y).</summary>
    private void Door(SlotLink door, int x, int y)
    {
        Master.LoadConnectedScene(door);
        RunUntil(() => SlotUtils.GetSlot(new Vector3(x, y, 0)) is { } cell && Hero.mySlot == cell && !Area.active_area!.currently_loading
            && !Tavorine.Presentation.Transition.instance!.transition_running, 900);
    }

    /// <summary>A line move from the hero's cell as the input pass starts one, played to its end (and to the end of a scene change).</summary>
    private void Slide(int x, int y)
    {
        var dir = new Vector3(x, y, 0);
        var line = SlotLine.instance!;
        line.last_input_direction = dir;
        line.movement_blocked_this_frame = false;
        line.MoveInit(Hero.mySlot!, dir, true);
        Frames(2);
        RunUntil(() => Area.active_area.IsAlive() && !Area.active_area!.currently_loading && !SlotLine.instance!.on_movement
            && !Tavorine.Presentation.Transition.instance!.transition_running, 900);
        Frames(2);
    }

    [Fact]
    public void A_demo_end_point_ignores_everything_but_the_hero_and_its_manual_form_ignores_tags()
    {
        NewGame(() => Master.current_build_type = Build.demo);
        var point = new SceneObject("End point");
        var trigger = point.AddComponent<EventBuildEndTrigger>();
        trigger.demo_general = true;
        var box = Cell(2, -1).myContenido!;

        trigger.OnTriggerEnter(new TriggerContact(box.GetComponent<BoxCollider>()!, box.SceneObject));
        Assert.False(Master.event_end_start_timer);
        trigger.ManualTrigger();
        Assert.True(Master.event_end_start_timer);
        Assert.True(point.ActiveSelf);
    }

    [Fact]
    public void Save_and_quit_restarts_without_logos_and_the_next_start_continues_where_the_hero_was()
    {
        SplashIntro.orbaluxShown = true; // this process has booted once
        NewGame();
        WalkTo(20, -3);
        WalkTo(24, -2);
        Saves.QuitSave();
        SplashIntro.ignore_next = true;
        Area.loaded_scenery_scene_path = null;
        double quit = Host.Time;
        SceneFlow.LoadSingle(Boot);
        ClearTrace();
        Frame();
        Assert.Equal(new[] { "scenes/boot.json" }, LoadedPaths());

        RunUntil(() => SceneFlow.IsLoaded("scenes/main.json"));
        Assert.True(Host.Time - quit < 0.1);
        RunUntilPlaying();

        Assert.Contains("-- LOADS LAST SAVED SCENE --", LoadTrace);
        Assert.Same(Cell(24, -2), Hero.mySlot);
        Assert.Same(AreaNamed("Quarry"), Area.active_area);
        Assert.Equal(Hills, Area.loaded_scenery_scene_path);
    }

    [Fact]
    public void The_development_loader_loads_its_scenes_one_after_the_other_then_tells_its_start()
    {
        var overlay = new SceneObject("Overlay").AddComponent<UIGroup>();
        overlay.Alpha = 0f;
        var rig = new SceneObject("Rig").AddComponent<Tavorine.Presentation.CameraFollow>();
        rig.Enabled = false;
        var loader = new SceneObject("Loader").AddComponent<SceneLoader>();
        loader.ground_level_scene_indexes = new List<int> { Lake, Valley };
        loader.cameraFollow = rig;
        loader.loading_overlay = overlay;
        var seen = new List<(string[] Loaded, bool RigOn, float Alpha)>();
        SceneLoader.OnStart += () => seen.Add((LoadedPaths(), rig.Enabled, overlay.Alpha));

        Frame();
        Assert.Equal(1f, overlay.Alpha);
        RunUntil(() => seen.Count > 0);

        Assert.Single(seen);
        Assert.Equal(new[] { LakePath, ValleyPath }, seen[0].Loaded.Skip(seen[0].Loaded.Length - 2));
        Assert.True(seen[0].RigOn);
        Assert.Equal(1f, seen[0].Alpha);
        Assert.Equal(0f, overlay.Alpha);
    }
}
