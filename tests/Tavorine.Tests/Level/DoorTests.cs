/*
 * Builds small rooms, puts one prop into each and checks what the cells, the input block and the
 * sounds look like afterwards. The helpers fill a component's fields and then run a frame, so it
 * starts up with them set. Most tests finish by reading movement_block_count, a counter on the
 * line shared by whatever holds input: each block taken must be given back, or the player would
 * stay locked. Timed effects are stepped with Seconds, and checks between the steps pin the order
 * in which things happen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Doors, blockades that clear when their enemies are gone, and the small reset verbs, on small rooms.</summary>
public class DoorTests : MoveTest
{
    /// <summary>
    /// An OpenDoor left alone has focus on, as the tests that build it by hand rely on. Here focus
    /// is off unless asked for, so that a change takes effect without the two-second hold.
    /// </summary>
    private OpenDoor Door(TestGrid g, int x, int y, bool open, bool focus = false, bool onlyOnce = false)
    {
        var o = new SceneObject("Door");
        o.Transform.Position = new Vector3(x, y, 0);
        var d = o.AddComponent<OpenDoor>();
        d.is_open = open;
        d.focus = focus;
        d.only_once = onlyOnce;
        Frame();
        return d;
    }

    [Theory]
    // presses of the toggle, the door's start state, only_once; the states after each press
    [InlineData(false, false, "open,closed,open")]
    [InlineData(true, false, "closed,open,closed")]
    [InlineData(false, true, "open,open,open")]
    [InlineData(true, true, "closed,closed,closed")]
    public void The_toggle_opens_and_closes_the_cell_and_an_only_once_door_keeps_its_first_change(bool open, bool onlyOnce, string expected)
    {
        var g = Room("H...", "....");
        var d = Door(g, 2, -1, open, onlyOnce: onlyOnce);
        // completely_hidden on the cell is the reverse of is_open, and that must hold from the
        // first frame, before any press.
        Assert.Equal(!open, g[2, -1].completely_hidden);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // An only_once door spends its single change on the first press: from closed it goes
            // to open, and presses two and three leave it there, giving "open,open,open".
            d.Execute();
            Frame();
            seen.Add(d.is_open ? "open" : "closed");
            Assert.Equal(!d.is_open, g[2, -1].completely_hidden);
        }
        Assert.Equal(expected, string.Join(",", seen));
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void The_first_change_with_focus_holds_input_two_seconds_behind_its_camera_and_the_next_is_instant()
    {
        var g = Room("H...", "....");
        var o = new SceneObject("Door");
        o.Transform.Position = new Vector3(2, -1, 0);
        // The camera is a child of the door and starts switched off, so finding it active later
        // proves that the door turned it on for the hold.
        var cam = new SceneObject("Focus");
        cam.AddComponent<Engine.CameraRig.VirtualCamera>();
        cam.Transform.SetParent(o.Transform, keepWorld: false);
        cam.SetActive(false);
        var d = o.AddComponent<OpenDoor>();
        Frame();
        Assert.True(g[2, -1].completely_hidden);

        d.Execute();
        Frame();
        Assert.True(cam.ActiveSelf);
        Assert.Equal(1, g.Line.movement_block_count);
        // The cell changes in the middle of the hold: still hidden at about 0.9 seconds, shown
        // with its sound at about 1.1. Input stays blocked past that point, until the camera goes
        // off at about two seconds.
        Seconds(0.9f);
        Assert.True(g[2, -1].completely_hidden);
        Seconds(0.2f);
        Assert.False(g[2, -1].completely_hidden);
        Assert.Contains("event:/SFX/tile_appear", OneShots());
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(1f);
        Assert.False(cam.ActiveSelf);
        Assert.True(d.is_open);
        Assert.Equal(0, g.Line.movement_block_count);

        // No frame is run after this press. The later change must be finished inside the call and
        // must take no block.
        d.Execute();
        Assert.False(d.is_open);
        Assert.True(g[2, -1].completely_hidden);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_discrete_change_skips_the_focus_later_and_a_hidden_back_takes_its_colour_at_the_first_opening()
    {
        var g = Room("H...", "....");
        var o = new SceneObject("Door");
        o.Transform.Position = new Vector3(2, -1, 0);
        var back = o.AddComponent<Engine.Rendering.SpriteRenderer>();
        var d = o.AddComponent<OpenDoor>();
        // With start_hidden the back is fully transparent after the first frame, and back_color
        // waits for a first change that goes through Open.
        d.start_hidden = true;
        d.back_color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Frame();
        Assert.Equal("Back", back.SortingLayerName);
        Assert.Equal(new Color(0, 0, 0, 0), back.Color);

        // OpenDiscrete changes the cell at once and counts as a change, which uses up both the
        // focus and the colouring of the back: the Open further down gets neither.
        d.OpenDiscrete();
        Assert.True(d.is_open);
        Assert.False(g[2, -1].completely_hidden);
        Assert.Equal(1, d.TimesChanged);
        d.CloseDiscrete();
        Assert.True(g[2, -1].completely_hidden);
        d.Open(); // focus is on, but the first change has happened: at once
        Assert.True(d.is_open);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(new Color(0, 0, 0, 0), back.Color); // only the very first change shows the back's colour

        var o2 = new SceneObject("Second door");
        o2.Transform.Position = new Vector3(3, -1, 0);
        var freshBack = o2.AddComponent<Engine.Rendering.SpriteRenderer>();
        var fresh = o2.AddComponent<OpenDoor>();
        fresh.start_hidden = true;
        // Focus would delay the change, so it is turned off to let the colour be read straight
        // after Open.
        fresh.focus = false;
        fresh.back_color = d.back_color;
        Frame();
        fresh.Open();
        Assert.Equal(d.back_color, freshBack.Color);
    }

    [Fact]
    public void A_focus_change_cut_short_gives_the_camera_and_the_input_back()
    {
        var g = Room("H...", "....");
        var d = Door(g, 2, -1, open: false, focus: true);
        d.Execute();
        Seconds(0.5f);
        Assert.Equal(1, g.Line.movement_block_count);
        // Half a second in, the cell has not changed yet and one block is held. Switching the
        // object off stops the sequence midway, and the block must be returned all the same.
        d.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    [InlineData("closes under her")]
    [InlineData("she ends a move on the closed cell")]
    public void A_door_that_would_shut_on_the_hero_opens_and_sends_her_line_back_once(string how)
    {
        var g = Room("HB..", "....");
        OpenDoor d;
        if (how == "closes under her")
        {
            // Moving the row right turns "HB.." into ".HB.", which puts the hero on the open
            // door's cell before Close is called.
            d = Door(g, 1, 0, open: true);
            Move(g, 0, 0, MathX.Right);
            Assert.Equal(".HB.", Contents(g)[0]);
            int starts = 0;
            // Subscribed after her own move, so the one start expected below is the push back. The
            // other branch subscribes before her move and therefore expects two.
            Tavorine.Grid.SlotLine.OnMovementStart += _ => starts++;
            // The refusal is settled inside the call: the door reads as open and its cell is
            // visible before any frame has run. The push back follows in later frames.
            d.Close();
            Assert.True(d.is_open);
            Assert.False(g[1, 0].completely_hidden);
            Frames(3);
            RunToEnd(g);
            Seconds(1.5f); // long past the grid's own rewind off a hole
            RunToEnd(g);
            Assert.Equal("HB..", Contents(g)[0]);
            Assert.Equal(1, starts);
            // The door ends as it began, yet two changes are counted: the close, and the opening
            // that undid it.
            Assert.Equal(2, d.TimesChanged);
        }
        else
        {
            g[1, 0].hidden_but_active = true; // a closed door whose cell still takes part in lines
            d = Door(g, 1, 0, open: false);
            int starts = 0;
            Tavorine.Grid.SlotLine.OnMovementStart += _ => starts++;
            // The same refusal reached from the other side: the door was closed all along, and it
            // is her arrival at the end of the slide that opens it.
            Move(g, 0, 0, MathX.Right);
            Assert.True(d.is_open);
            Frames(3);
            RunToEnd(g);
            Seconds(1.5f);
            Assert.Equal("HB..", Contents(g)[0]);
            Assert.Equal(2, starts); // her own move and the push back
        }
        Assert.Equal(0, g.Line.movement_block_count);
        // the next press is swallowed, the one after closes the door
        d.Execute();
        Assert.True(d.is_open);
        d.Execute();
        Assert.False(d.is_open);
    }

    [Fact]
    public void A_door_over_no_cell_says_which_object_and_changes_nothing()
    {
        var g = Room("H..");
        // (5, 5) lies outside the room's single row, so the door finds no cell to act on. Focus is
        // on to show that not even the input block is taken and kept.
        var d = Door(g, 5, 5, open: false, focus: true);
        d.Execute();
        // Longer than the two-second hold, so a change or a block that came late would still be
        // seen.
        Seconds(2.5f);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Door'") && e.Message.Contains("no cell"));
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(d.is_open);
    }

    /// <summary>
    /// An empty enemies array is allowed; the test that passes one starts the clearing itself
    /// through Clear.
    /// </summary>
    private OpenOnKill Blockade(TestGrid g, Contenido[] enemies, params Contenido[] blockades)
    {
        var o = new SceneObject("Blockade");
        var k = o.AddComponent<OpenOnKill>();
        k.enemies = enemies;
        k.blockades = blockades;
        k.wait_until_clear = true;
        Frame();
        return k;
    }

    [Fact]
    public void The_blockades_clear_after_the_move_in_which_the_last_enemy_is_gone_and_the_watcher_switches_off()
    {
        var g = Room("H.BB", "....", "P.P.");
        var rumble = g.Line.SceneObject.AddComponent<Tavorine.Shell.Input.RumbleControl>();
        var k = Blockade(g, new[] { g.Content(2, 0), g.Content(3, 0) }, g.Content(0, -2), g.Content(2, -2));
        int started = 0, completed = 0;
        k.OnStart.AddListener(() => started++);
        k.OnComplete.AddListener(() => completed++);

        g.Content(2, 0).EliminarContenido();
        // The middle row is empty, so this move shifts nothing. It only gives the watcher the end
        // of a move at which to look, and with one enemy left it must not start.
        Move(g, 0, -1, MathX.Right);
        Frames(5);
        Assert.Equal(0, started);
        g.Content(3, 0).EliminarContenido();
        Move(g, 0, -1, MathX.Right);
        // The watcher's object is already off while the blockades are still being cleared, so the
        // clearing has to carry on without it. The input block and the static texture stay held
        // until it is finished.
        Assert.False(k.SceneObject.ActiveSelf);
        Assert.Equal(1, started);
        Assert.Equal(1, g.Line.movement_block_count);
        Assert.Equal(1, AudioController.instance!.play_static_texture_count);
        Seconds(1.5f);
        Assert.Equal(new[] { "H...", "....", "...." }, Contents(g));
        Assert.Equal(1, completed);
        Assert.Equal(0, AudioController.instance!.play_static_texture_count);
        // One sound for each of the two blockades.
        Assert.Equal(2, OneShots().Count(s => s == "event:/SFX/static_clear"));
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Without_enemies_the_blockades_clear_when_the_watcher_s_own_content_takes_a_combination()
    {
        var g = Room("HKL.", "P...");
        var lockObj = g.Content(2, 0).SceneObject;
        // The watcher sits on the lock itself and has no enemies, so a combination on its own
        // content is what sets it off.
        var k = lockObj.AddComponent<OpenOnKill>();
        k.blockades = new[] { g.Content(0, -1) };
        Frame();
        Move(g, 1, -1, MathX.Right); // a move without a combination clears nothing
        Seconds(1f);
        Assert.True(g.Content(0, -1).SceneObject.ActiveSelf);
        // The hero pushes the key into the lock. The key is used up and she steps into its place,
        // so "HKL." becomes ".HL.", and the blockade in the row below goes with it.
        Move(g, 0, 0, MathX.Right);
        Seconds(1f);
        Assert.Equal(new[] { ".HL.", "...." }, Contents(g));
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blockades_flying_into_a_point_each_end_their_own_explosion_and_grow_the_point(bool oneDropsOut)
    {
        var g = Room("H...", "P.P.P");
        var point = new SceneObject("Point");
        point.Transform.Position = new Vector3(6, 3, 0);
        // make_bigger shows on the point's child, not on the point, so the scale is read from
        // here.
        var grow = new SceneObject("Grow");
        grow.Transform.SetParent(point.Transform, keepWorld: false);
        var k = Blockade(g, Array.Empty<Contenido>(), g.Content(0, -1), g.Content(2, -1), g.Content(4, -1));
        k.move_on_clear_point = point.Transform;
        k.make_bigger = true;
        int shakes = 0;
        ShakeSO.Instance.OnTimedShake += (_, _) => shakes++;

        k.Clear();
        Frame();
        if (oneDropsOut) g.Content(2, -1).SceneObject.SetActive(false); // listed, then gone before its turn
        Seconds(3f);
        Assert.Equal(".....", Contents(g)[1]);
        foreach (var x in new[] { 0, 2, 4 }) Assert.False(g.Content(x, -1).SceneObject.ActiveSelf);
        int arrived = oneDropsOut ? 2 : 3;
        // Each arrival adds 0.025 to the scale: three give 1.075, two give 1.05. The blockade that
        // dropped out adds no growth, shake or sound, but it must not stall the others or leave
        // input blocked.
        Assert.Equal(1f + 0.025f * arrived, grow.Transform.LocalScale.X, 4);
        Assert.Equal(arrived, shakes);
        Assert.Equal(arrived, OneShots().Count(s => s == "event:/SFX/static_clear"));
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_local_task_runs_once_and_resets_send_contents_back_to_their_start_cells()
    {
        var g = Room("HB..", "....");
        var task = new SceneObject("Task").AddComponent<LocalTask>();
        int ran = 0;
        task.OnExecute.AddListener(() => ran++);
        task.Execute();
        // The first call switched the task's object off, and the second must not run the list
        // again.
        task.Execute();
        Assert.Equal(1, ran);
        Assert.False(task.SceneObject.ActiveSelf);

        // "HB.." becomes ".HB." and then "..HB"; the second move starts at (1, 0) because that is
        // where she stands by then.
        Move(g, 0, 0, MathX.Right);
        Move(g, 1, 0, MathX.Right);
        Assert.Equal("..HB", Contents(g)[0]);
        var reset = new SceneObject("Reset");
        var mark = new SceneObject("Mark");
        mark.Transform.SetParent(reset.Transform, keepWorld: false);
        // The mark lies over the last cell, where the box is now. Execute sends back what stands
        // under the marks, so the box returns to (1, 0) and the hero stays at (2, 0), giving
        // ".BH.".
        mark.Transform.Position = new Vector3(3, 0, 0);
        var r = reset.AddComponent<ResetChilds>();
        r.Execute();
        Assert.Equal(".BH.", Contents(g)[0]);
        // The list names contents directly and needs no mark: she goes back to (0, 0) from
        // wherever she is.
        r.contenido_list = new[] { g.Hero! };
        r.ExecuteForList();
        Assert.Equal("HB..", Contents(g)[0]);
    }

    [Theory]
    [InlineData(QuestState.Unassigned, false)]
    [InlineData(QuestState.Active, true)]
    public void A_content_over_a_forbidden_place_goes_back_to_its_cell_once_the_quest_is_given(QuestState state, bool fixes)
    {
        var g = Room("HB..", "....");
        var box = g.Content(1, 0);
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(".HB.", Contents(g)[0]);
        var forbidden = new SceneObject("Forbidden") { Layer = ResetObjectFix.ForbiddenLayer };
        // The collider covers the one cell at (2, 0), where the move has just put the box.
        forbidden.Transform.Position = new Vector3(2, 0, 0);
        forbidden.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        var fix = new SceneObject("Fix").AddComponent<ResetObjectFix>();
        fix.quest = "the_mill";
        // The box is sent to the cell paired with it here, (3, -1), and not to (1, 0) where it
        // started.
        fix.all = new[] { new ResetObjectFix.contenido_slot { c = box, s = g[3, -1] } };
        Frame();
        // The state is set before the area event because that event triggers the check. While the
        // quest is unassigned the box stays on the forbidden place.
        StoryLayer.System.Quests.SetState("the_mill", state);
        g.Master.AreaSelectedEvent();
        Assert.Equal(fixes ? ".H.." : ".HB.", Contents(g)[0]);
        Assert.Equal(fixes, g[3, -1].myContenido == box);
        Assert.Equal(fixes ? null : box, g[2, 0].myContenido);
    }
}
