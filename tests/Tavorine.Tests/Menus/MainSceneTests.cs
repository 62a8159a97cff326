/*
 * Loads the game's main scene through SceneFlow and plays it with scripted mouse and keyboard, so
 * menus, saving and scene changes run together. The constructor registers sprites and loads the
 * scene; tests then reach entries by path from the live MenuController. Saving and quitting goes
 * through the boot scene and loads the main scene again, so the helpers look the managers up at
 * each use. Waits of unknown length step the host until a condition holds.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Input;

namespace Tavorine.Tests.Menus;

/// <summary>The menus of the real main scene over the demo world, from the title to a saved game and back.</summary>
public class MainSceneTests : InputTest
{
    public MainSceneTests()
    {
        // Registered before the load, so the names exist when the scene is built. Names already in
        // the registry are skipped, which lets several tests run in one process.
        foreach (var n in MenuTest.UiSprites.Append("rail-track"))
            if (!SpriteRegistry.Contains(n)) SpriteRegistry.Register(new Sprite(n, 96, 40));
        SceneFlow.LoadSingle(1);
        Frames(3);
    }

    /// <summary>
    /// Read anew on each use: a controller kept in a field would be the dead one after the scene
    /// reloads.
    /// </summary>
    private static MenuController Menus => MenuController.instance!;

    private static GameMasterManager Master => GameMasterManager.instance!;

    /// <summary>
    /// Also finds hidden objects, which lets a test read ActiveSelf as false on a Continue entry. A
    /// wrong path fails here with a null reference.
    /// </summary>
    private SceneObject Entry(string path) => Menus.SceneObject.Transform.Find(path)!.SceneObject;

    private void Click(string path)
    {
        // The frame between move and press lets the interface see the pointer on the entry before
        // the button goes down.
        var at = UIRect.Of(Entry(path)).ScreenRect.Center; // the mouse reports y up
        Script.MoveMouse(at);
        Frame();
        Script.Click(MouseButton.Left, at);
        Frames(3);
    }

    /// <summary>
    /// The limit of 900 turns a load that never ends into a failed test instead of a hang.
    /// </summary>
    private void RunUntil(Func<bool> done) => Assert.True(Host.StepUntil(done, 900), "gave up waiting");

    /// <summary>
    /// The order of the conditions matters: the managers may be missing during a load, so each is
    /// checked for life before its state is read.
    /// </summary>
    private void RunUntilPlaying() =>
        RunUntil(() => GameMasterManager.instance.IsAlive() && Master.game_started && Area.active_area.IsAlive()
            && !Area.active_area!.currently_loading && !Tavorine.Grid.SlotLine.instance!.MovementBlocked());

    /// <summary>A new game opens with its comic: each panel, once it has dropped in, is turned with confirm.</summary>
    private void TurnTheComic()
    {
        var comic = Master.new_game_comic!;
        for (int panel = 0; panel < comic.Transform.ChildCount; panel++)
        {
            // Waits for the panel to finish dropping in, so that one press turns one panel.
            RunUntil(() => comic.on_cutscene && !comic.is_showing);
            Script.Press(Key.E);
            Frames(3);
        }
        // The comic must end after exactly as many presses as it has child objects.
        Assert.False(comic.on_cutscene);
    }

    [Fact]
    public void The_main_scene_waits_on_the_title_with_its_music_and_no_game()
    {
        // Thirty idle frames give a game that starts by itself, or a late error, time to show.
        Frames(30);
        Assert.Same(Menus.main_menu, Menus.current);
        Assert.False(Master.game_started);
        Assert.Equal(1, SceneFlow.LoadedCount);
        Assert.True(Screen.CursorVisible);
        Assert.Single(Host.AllObjects(includeInactive: true).SelectMany(o => o.GetComponents<Orbalux.Games.SdkProvider>()));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The three rows fit 2^(brightness - 1): 1 gives 1, 0 gives 0.5 and -1 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.25f)]
    public void The_brightness_setting_scales_the_picture_through_the_main_scenes_volume(float brightness, float factor)
    {
        // Both must be the same volume, or the factor read below would belong to another one.
        Assert.Same(PostProcessVolume.FindFirst(), Master.brightnessSetting);
        GameMasterManager.SetBrightness(brightness);
        Assert.Equal(factor, PostProcessVolume.FindFirst()!.ColorFactor, 4);
    }

    [Fact]
    public void A_new_game_in_a_slot_saves_on_quit_and_the_title_then_offers_to_continue_it()
    {
        Click("Title Page/Panel/Play");
        Click("Slots Page/Panel/Slots/Games/Slot 2/New Game");
        Click("New Game Page/Panel/Start");
        TurnTheComic();
        RunUntilPlaying();
        Assert.Equal(2, Master.current_slot_index);
        Assert.Contains("-- LOADS FIRST SCENE --", LogSink.Messages());
        Assert.False(Menus.main_menu!.ActiveSelf);
        Assert.Equal(0f, Menus.master_canvas_group!.Alpha);

        Script.Press(Key.Escape);
        Frames(3);
        Assert.True(MenuController.onPause);
        Click("Pause Page/Panel/Save and Quit");
        // Boot is awaited first: the main scene being left could otherwise satisfy the next wait
        // at once.
        RunUntil(() => SceneFlow.IsLoaded("scenes/boot.json"));
        RunUntil(() => SceneFlow.IsLoaded("scenes/main.json") && MenuController.instance.IsAlive());
        Frames(3);

        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(2)));
        Assert.False(MenuController.onPause);
        Assert.Same(Menus.main_menu, Menus.current);
        Click("Title Page/Panel/Play");
        Assert.True(Entry("Slots Page/Panel/Slots/Games/Slot 2/Continue").ActiveSelf);
        Assert.False(Entry("Slots Page/Panel/Slots/Games/Slot 1/Continue").ActiveSelf);

        // Cleared so that the message found below comes from this continue, not from the first
        // run.
        LogSink.Clear();
        Click("Slots Page/Panel/Slots/Games/Slot 2/Continue");
        RunUntilPlaying();
        Assert.Contains("-- LOADS LAST SAVED SCENE --", LogSink.Messages());
        Assert.Equal(2, Master.current_slot_index);
    }
    [Fact]
    public void The_wrap_hints_lie_on_the_floor_toward_the_edge_they_wrap_over_under_whatever_stands_there()
    {
        var hints = Tavorine.Grid.ShowLoopingOptions.instance!;
        var hero = Tavorine.Grid.SlotLine.instance!.mainObj!.SceneObject;
        // Hidden renderers count too, as they may be shown later.
        int lowestContent = hero.GetComponentsInChildren<Renderer>(includeInactive: true).Min(r => r.SortingLayerIndex);
        int tiles = SortingLayers.IndexOf(GameTypes.TilesLayer);
        foreach (var (arrow, way) in new[] { (hints.up, MathX.Up), (hints.down, MathX.Down), (hints.right, MathX.Right), (hints.left, MathX.Left) })
        {
            var sprite = arrow!.Transform.GetChild(0);
            var r = sprite.SceneObject.GetComponent<SpriteRenderer>()!;
            // Both ends are inclusive, so the hint lies strictly between the two: with tiles on 3
            // and content from 6, only 4 and 5 pass.
            Assert.InRange(r.SortingLayerIndex, tiles + 1, lowestContent - 1);
            // The dot product measures the offset along the arrow's own direction; a hint on the
            // opposite side gives a negative number and fails.
            Assert.True(System.Numerics.Vector3.Dot(sprite.LocalPosition, way) >= 0.3f, $"{arrow.Name} sits at {sprite.LocalPosition}");
        }
    }
}
