/*
 * Teleports the hero from the meadow to the lake, and restores a saved hat, by stepping the
 * running game frame by frame. Teleporter builds a mover whose listeners write to _steps through
 * Step, and Watch adds to the same list what it sees of the grid and the cover on each frame until
 * the test's condition holds. NewGame has to come first, because Teleporter needs the meadow and
 * Master in place; Execute and then Watch follow. The lake's record may land after the mover is
 * gone, so SceneRecordLands waits for it separately. The hat test uses none of this and writes its
 * records to the store before loading the main scene.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Persistence;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Tests.Flow;

public class HeroFlowTests : FlowTest
{
    private readonly List<string> _steps = new();

    private void Step(string s)
    {
        // Compares with the last entry only, so a state seen on fifty frames in a row is stored
        // once, while moving, covered, moving stays three entries. A test that wants first
        // occurrences must still apply Distinct.
        if (_steps.Count == 0 || _steps[^1] != s) _steps.Add(s);
    }

    /// <summary>A teleport from the meadow, with a follow-up event in the main scene when <paramref name="withEvent"/>.</summary>
    private MoveYorna Teleporter(string target, bool dream, bool withEvent, float delay)
    {
        var obj = new SceneObject("Standing stone");
        // The stone starts as part of the valley's meadow, the scene that the teleport leaves
        // behind.
        obj.Transform.SetParent(AreaNamed("Meadow").other!, keepWorld: false);
        var mover = obj.AddComponent<MoveYorna>();
        mover.scene = LakePath;
        mover.reference = new CrossSceneRef(target);
        mover.is_dream = dream;
        mover.delay_before_event = delay;
        // The label records whether the lake was already loaded when the callback ran. The
        // expected list holds plain "mid" before "load", so a callback that came too late would
        // fail the comparison.
        mover.OnMidTransition.AddListener(() => Step(SceneFlow.IsLoaded(LakePath) ? "mid after load" : "mid"));
        if (withEvent)
        {
            var holder = new SceneObject("After the teleport");
            // Placed under Master, in the main scene, so the event's object is still there to be
            // found by its id once the valley is unloaded.
            holder.Transform.SetParent(Master.Transform, false);
            holder.AddComponent<PersistentId>().Id = "after-teleport";
            var ev = holder.AddComponent<GenericEvent>();
            // The block count is read at the moment the event runs, which shows whether the grid
            // was still held for it.
            ev.OnExecute.AddListener(() => Step(SlotLine.instance!.movement_block_count > 0 ? "event, held" : "event, released"));
            mover.event_reference = new CrossSceneRef("after-teleport");
        }
        // Filtered by path because the change loads the lake's scenery scene as well.
        SceneFlow.SceneLoaded += (s, _) => { if (s.Path == LakePath) Step("load"); };
        return mover;
    }

    /// <summary>Steps until the lake's scene record is in the store; the write runs beside the frames, so a loaded machine gets seconds.</summary>
    private void SceneRecordLands()
    {
        var name = SaveBlobNames.Scene(Master.current_slot_index, Lake);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!SaveManager2.InMemoryHas(name) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The frame lets the game move its save along, and the short sleep gives the writer
            // time between frames.
            Frame();
            Thread.Sleep(2);
        }
        Assert.True(SaveManager2.InMemoryHas(name), $"{name} was never written");
    }

    /// <summary>
    /// Records the visible state after each frame and returns once done holds. The condition is
    /// checked last, so the states of the final frame are in the list too. After 30 seconds it
    /// fails with the steps gathered so far.
    /// </summary>
    private void Watch(MoveYorna mover, Func<bool> done)
    {
        var line = SlotLine.instance!;
        var cover = Transition.instance!;
        // the scene loads beside the frames, so a loaded machine is given seconds rather than a count of frames
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Frame();
            if (line.on_movement) Step("moving");
            // Red tells the two covers apart: white has red 1 and counts as "covered white", black
            // has red 0 and counts as "covered black". The uncovered state needs the lake loaded,
            // so the held frames before the cover comes up are not mistaken for it.
            if (cover.on_transition) Step(cover.center!.Color.R > 0.5f ? "covered white" : "covered black");
            else if (SceneFlow.IsLoaded(LakePath) && line.movement_block_count > 0) Step("uncovered, held");
            // Requires the lake as well, since the grid is also free before the teleport begins.
            // The label can change from "released" to "released, saved" when the record lands, and
            // the test folds both into one.
            if (line.movement_block_count == 0 && SceneFlow.IsLoaded(LakePath))
                Step(SaveManager2.InMemoryHas(SaveBlobNames.Scene(Master.current_slot_index, Lake)) ? "released, saved" : "released");
            // Checked after the release, so if both happen within one frame they are listed as
            // released, then destroyed.
            if (!mover.IsAlive()) Step("destroyed");
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.Fail("the teleport never ended: " + string.Join(", ", _steps));
    }

    [Theory]
    [InlineData(false, "covered black")]
    [InlineData(true, "covered white")]
    public void A_teleport_holds_the_grid_covers_loads_waits_uncovers_runs_its_event_then_releases_saves_and_goes(bool dream, string cover)
    {
        NewGame();
        var mover = Teleporter("lake-pier-door", dream, withEvent: true, delay: 0.25f);
        var line = SlotLine.instance!;
        // Starts a slide to the right, so that the teleport is asked for while the grid is moving
        // and "moving" becomes the first step.
        line.last_input_direction = MathX.Right;
        line.movement_blocked_this_frame = false;
        line.MoveInit(Hero.mySlot!, MathX.Right, true);
        Assert.True(SlotLine.instance!.on_movement);
        mover.Execute();
        // Execute has taken the mover out from under the meadow, so the meadow's objects can go
        // without taking it along as their child.
        Assert.Null(mover.Transform.Parent);
        Assert.Equal(1, line.movement_block_count);
        Watch(mover, () => !mover.IsAlive());

        // each step as it first happened; the scene's record is written after the release, without waiting for it
        Assert.Equal(new[] { "moving", cover, "mid", "load", "uncovered, held", "event, held", "released", "destroyed" },
            _steps.Select(s => s.StartsWith("released", StringComparison.Ordinal) ? "released" : s).Distinct().ToArray());
        SceneRecordLands();
        Assert.Same(Cell(40, -22), Hero.mySlot);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
    }

    [Fact]
    public void Without_a_resolvable_event_it_still_releases_saves_and_destroys_itself()
    {
        NewGame();
        var mover = Teleporter("lake-pier-door", dream: false, withEvent: false, delay: 0f);
        // The reference is set but no object carries this id, so the teleport has to finish
        // without running an event.
        mover.event_reference = new CrossSceneRef("nothing-here");
        mover.Execute();
        Watch(mover, () => !mover.IsAlive());
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.False(Transition.instance!.on_transition);
        SceneRecordLands();
    }

    [Fact]
    public void A_target_the_new_scene_lacks_is_told_and_she_still_arrives_with_the_screen_and_grid_given_back()
    {
        NewGame();
        var mover = Teleporter("no-such-stone", dream: false, withEvent: false, delay: 0f);
        mover.Execute();
        Watch(mover, () => !mover.IsAlive());
        // The log must name the missing target in quotes. The checks after it ask only that she
        // stands on some cell, not which one.
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'no-such-stone'", StringComparison.Ordinal));
        Assert.NotNull(Hero.mySlot);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.False(Transition.instance!.on_transition);
    }

    [Fact]
    public void A_teleport_cut_short_gives_the_screen_and_the_grid_back()
    {
        NewGame();
        var mover = Teleporter("lake-pier-door", dream: false, withEvent: false, delay: 0f);
        mover.Execute();
        // Waits until the cover is up, so that the mover is destroyed while it still has a screen
        // and a grid to give back.
        RunUntil(() => Transition.instance!.on_transition);
        SceneObject.Destroy(mover.SceneObject);
        // Thirty frames leave time for the clean-up to play out before the state is read.
        Frames(30);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.False(Transition.instance!.on_transition);
    }

    [Theory]
    [InlineData(2, "hat_ok")]
    [InlineData(1, "hat_nook")]
    [InlineData(0, "yorna")]
    public void The_hat_of_a_saved_game_comes_back_on_continue_and_the_next_save_keeps_it(int hat, string form)
    {
        var record = new SaveManager2.GeneralData
        {
            dialogue_system_saved_data = "{}", last_saved_scene = Valley, yorna_pos_x = 3, yorna_pos_y = -2, yorna_has_hat = hat,
        };
        // Both records of slot 1 must be in the store before LoadMain, which continues from them.
        // The general record names the valley, so the scene record is stored for the valley too.
        SaveManager2.InMemoryWrite(SaveBlobNames.General(1), record.ToUtf8Bytes());
        StoreScene(1, Valley);
        LoadMain();
        RunUntilPlaying();
        var toggle = Hero.GetComponent<ToggleChar>()!;
        // The form is recognised by the name of its parent object: index 2 must show a form under
        // "hat_ok", 1 under "hat_nook" and 0 under "yorna".
        Assert.Equal(form, toggle.CurrentForm()!.Transform.Parent!.SceneObject.Name);
        Assert.Equal(hat, Hero.GetComponent<YornaHat>()!.current_hat_index);

        // Captures into a fresh record, so the value compared comes from the running game and not
        // from the record that was loaded.
        var again = new SaveManager2.GeneralData();
        new GameSaveState().CaptureGeneral(again);
        Assert.Equal(hat, again.yorna_has_hat);
    }
}
