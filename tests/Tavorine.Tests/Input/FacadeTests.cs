/*
 * Scripted key, mouse, touch and pad events are played into a game host to check what the input
 * facade reports for them. A test builds the facade with MakeFacade, queues events on Script, then
 * steps frames, since queued events take effect only as frames run. Readers on the facade's object
 * record its state within a frame: FrameHook and FacadeProbe run at order -75, LateReader at 200,
 * so a test can tell what an early reader and a late one see. Expected lists hold one entry per
 * frame, which makes frame counts part of what is checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Input;

public class FacadeTests : InputTest
{
    /// <summary>
    /// The short button names are keys shared with Flags and ButtonOf. "quest" has no arm of its
    /// own in either switch and is reached through the default, so a misspelt name would be read as
    /// the quest log rather than fail.
    /// </summary>
    public static TheoryData<Key, string> Buttons => new()
    {
        { Key.Space, "a" }, { Key.Enter, "a" }, { Key.E, "a" },
        { Key.Backspace, "b" },
        { Key.Escape, "menu" },
        { Key.Q, "quest" },
    };

    /// <summary>
    /// Menu and quest log have no held flag read here, so their middle value is fixed at false and
    /// the tests expect false for it too.
    /// </summary>
    private static (bool Down, bool Held, bool Up) Flags(MyPlayerInput f, string button) => button switch
    {
        "a" => (f.action_a_down, f.action_a, f.action_a_up),
        "b" => (f.action_b_down, f.action_b, f.action_b_up),
        "menu" => (f.menu_down, false, f.menu_up),
        _ => (f.questlog_down, false, f.questlog_up),
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_is_pressed_held_and_released_once_each_as_the_bindings_say(Key key, string button)
    {
        var (facade, _) = MakeFacade();
        var seen = new List<(bool, bool, bool)>();
        // The hook adds one tuple per frame after the facade's refresh, so the index in the list
        // is the frame number.
        facade.SceneObject.AddComponent<FrameHook>().Run = () => seen.Add(Flags(facade, button));
        // Held for three frames, the key gives down in frame 0, held through 1 and 2, up in 3 and
        // nothing in 4; the fifth frame proves the release lasts one frame only.
        Script.Hold(key, 3);
        Frames(5);

        // Only "a" and "b" report a held state; for the other two the middle value stays false
        // while the key is down.
        bool hasHeld = button is "a" or "b";
        Assert.Equal(new[]
        {
            (true, hasHeld, false), (false, hasHeld, false), (false, hasHeld, false), (false, false, true), (false, false, false),
        }, seen);
    }

    /// <summary>A reader after the screens: it sees what a screen left of the frame's presses.</summary>
    [ExecutionOrder(200)]
    private sealed class LateReader : Component
    {
        /// <summary>
        /// At order 200 this runs after a FrameHook in the same frame, so it sees the flags as they
        /// stand once the hook has called Use.
        /// </summary>
        public Action? Run;
        protected override void OnFrame() => Run?.Invoke();
    }

    /// <summary>
    /// Takes the same names as Flags, with the same fall-through to the quest log; the two switches
    /// must change together or a test would use one button and read another.
    /// </summary>
    private static MyPlayerInput.Button ButtonOf(string button) => button switch
    {
        "a" => MyPlayerInput.Button.Interact,
        "b" => MyPlayerInput.Button.Cancel,
        "menu" => MyPlayerInput.Button.Menu,
        _ => MyPlayerInput.Button.QuestLog,
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_press_a_screen_used_is_gone_for_every_later_reader_down_to_its_release_and_the_next_press_is_whole(Key key, string button)
    {
        var (facade, _) = MakeFacade();
        var early = new List<(bool, bool, bool)>();
        var late = new List<(bool, bool, bool)>();
        int frame = 0;
        // a screen acts on the first press as it goes down; the second press it leaves alone
        facade.SceneObject.AddComponent<FrameHook>().Run = () =>
        {
            // Recording comes before Use, so the first early entry still shows the whole press
            // while the late entry of that frame is already empty.
            early.Add(Flags(facade, button));
            // The counter goes up on every run but equals zero only on the first, so Use is called
            // once and the second press stays untouched.
            if (frame++ == 0) facade.Use(ButtonOf(button));
        };
        facade.SceneObject.AddComponent<LateReader>().Run = () => late.Add(Flags(facade, button));
        // Wait counts from the start of the first hold, not from its end: that press covers frames
        // 0 and 1 with its release in 2, and the second goes down in frame 3 and up in 4.
        Script.Hold(key, 2).Wait(3).Hold(key, 1);
        Frames(6);

        bool h = button is "a" or "b";
        var none = (false, false, false);
        // the screen saw the press go down; after that nobody saw it, not even its release
        Assert.Equal(new[] { (true, h, false), none, none, (true, h, false), (false, false, true), none }, early);
        // Late readers lose the used press from frame 0 on, yet get the second press complete with
        // its release, so the used mark must end with the press it belongs to.
        Assert.Equal(new[] { none, none, none, (true, h, false), (false, false, true), none }, late);
    }

    [Fact]
    public void A_release_used_is_gone_for_later_readers_and_a_press_right_after_it_counts()
    {
        var (facade, _) = MakeFacade();
        var late = new List<(bool, bool, bool)>();
        facade.SceneObject.AddComponent<FrameHook>().Run = () =>
        {
            // Use is called only in a frame that carries a release, here frames 1 and 3, so both
            // presses reach the late reader whole and neither release does.
            if (facade.action_a_up) facade.Use(MyPlayerInput.Button.Interact);
        };
        facade.SceneObject.AddComponent<LateReader>().Run = () => late.Add(Flags(facade, "a"));
        Script.Press(Key.Space).Wait(2).Press(Key.Space);
        Frames(4);

        Assert.Equal(new[] { (true, true, false), (false, false, false), (true, true, false), (false, false, false) }, late);
        // A button used on its release must not stay marked, or the next press would be swallowed.
        Assert.False(facade.IsUsed(MyPlayerInput.Button.Interact));
    }

    [Fact]
    public void Arrows_and_keys_give_the_direction_and_the_menu_press_is_gone_once_the_frame_is_over()
    {
        var (facade, probe) = MakeFacade();
        // The arrow covers frames 0 and 1, frame 2 is idle, and W and Escape both go down in frame
        // 3, because Hold does not move the script's time forward.
        Script.Hold(Key.RightArrow, 2).Wait(3).Hold(Key.W, 1).Press(Key.Escape);
        Frames(2);
        // Read between frames: the direction keeps its last value after a frame ends, unlike
        // menu_down, which is checked below.
        Assert.Equal(new Vector2(1, 0), facade.direction);
        Frames(4);
        Assert.Equal(new[] { new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 1) }, probe.Moves);

        Assert.Contains(true, probe.MenuDown); // seen during the frame...
        Assert.False(facade.menu_down); // ...and cleared after its updates
    }

    [Fact]
    public void On_screen_menu_buttons_hold_their_value_until_the_next_refresh()
    {
        var (facade, _) = MakeFacade();
        Frame();
        // Called between frames, as an on-screen button would be; the value shows up at once in
        // the release flags and the next refresh overwrites it.
        facade.Menu_Button(true);
        facade.Questlog_Button(true);
        Assert.True(facade.menu_up);
        Assert.True(facade.questlog_up);
        Frame();
        Assert.False(facade.menu_up);
        Assert.False(facade.questlog_up);
    }

    // ---- gamepad flag and scheme ----

    [Fact]
    public void The_gamepad_flag_and_the_scheme_follow_the_device_last_used()
    {
        var (facade, _) = MakeFacade();
        var pad = Script.AddGamepad("Pad A");
        Frame();
        // Connecting a pad is not using it: the scheme stays on the keyboard until a pad button is
        // pressed.
        Assert.False(facade.isGamepad);
        Assert.Equal("Keyboard", facade.GetCurrentScheme());

        Script.Press(pad, GamepadButton.South);
        Frame();
        Assert.True(facade.isGamepad);
        Assert.Equal("Gamepad", facade.GetCurrentScheme());

        // a keyboard player after a gamepad gets keyboard prompts again
        Frame();
        Script.Press(Key.LeftArrow);
        Frame();
        Assert.False(facade.isGamepad);
        Assert.Equal("Keyboard", facade.GetCurrentScheme());

        Script.Press(pad, GamepadButton.Start);
        Frames(2);
        Assert.True(facade.isGamepad);
        // One frame is enough to switch, since the start of the touch counts and not its end.
        Script.Tap(new Vector2(300, 200), frames: 3);
        Frame();
        Assert.False(facade.isGamepad);
        Assert.Equal("Touch", facade.GetCurrentScheme());

        // Lets the three-frame tap run out first, so that the pad press is the latest input and no
        // touch is still down.
        Frames(4);
        Script.Press(pad, GamepadButton.North);
        Frames(2);
        Assert.True(facade.isGamepad);
        Script.Disconnect(pad);
        // Losing the pad clears the flag by itself, with no input from another device.
        Frame();
        Assert.False(facade.isGamepad);
    }

    [Fact]
    public void Moving_the_mouse_alone_keeps_a_gamepad_player_on_the_gamepad()
    {
        var (facade, _) = MakeFacade();
        // The pad has to be the device in use before the mouse moves, or the final check would
        // have nothing to preserve.
        PadInUse();
        Script.MoveMouse(new Vector2(10, 10)).Wait(1).MoveMouse(new Vector2(400, 300));
        Frames(3);
        Assert.True(facade.isGamepad);
    }

    /// <summary>
    /// The dead zone rescales a push to (push - 0.125) / 0.8. So 0.2 becomes about 0.094 and stays
    /// under 0.1, while 0.25 becomes about 0.156 and passes; the raw limit lies near 0.205.
    /// </summary>
    public static TheoryData<float, bool> StickPushes => new()
    {
        // the default radial dead zone (0.125..0.925) comes first, then the 0.1 actuation
        { 0.15f, false },
        { 0.2f, false },
        { 0.25f, true },
        { 1f, true },
    };

    [Theory]
    [MemberData(nameof(StickPushes))]
    public void A_stick_pushed_past_a_tenth_after_its_dead_zone_picks_up_the_pad(float push, bool picked)
    {
        var (facade, _) = MakeFacade();
        var pad = Script.AddGamepad();
        Script.MoveStick(pad, GamepadStick.Right, new Vector2(0, push));
        Frames(2);
        Assert.Equal(picked, facade.isGamepad);
    }

    // ---- touch gestures from the mouse ----

    private static readonly Vector2 Start = new(400, 300);

    /// <summary>The facade with a grid under it, held busy (a blocker) so taps stand for the interact button.</summary>
    private (MyPlayerInput, FacadeProbe, SlotLine) BusyFacade(bool busy)
    {
        // The line is returned so that a caller can start from an idle grid with busy false and
        // then set one state of its own.
        var line = TestGrid.Build("H").Line;
        if (busy) line.AddMovementBlocker();
        var (f, p) = MakeFacade();
        return (f, p, line);
    }

    [Fact]
    public void A_slow_drag_becomes_a_swipe_that_the_grid_reads_every_frame_until_release()
    {
        var (facade, probe) = MakeFacade();
        // The travel is mostly sideways, so the 20 pixels of height are dropped and the direction
        // is exactly (1, 0).
        Script.Drag(MouseButton.Left, Start, Start + new Vector2(100, 20), frames: 30);
        Frames(40);

        // not before the swipe time (0.2 s), then every frame the button is down, then nothing
        int first = probe.Directions.FindIndex(d => d != Vector2.Zero);
        int last = probe.Directions.FindLastIndex(d => d != Vector2.Zero);
        // At 60 frames a second 0.2 s is 12 frames; the range leaves two frames of slack for when
        // the time is noticed.
        Assert.InRange(first, 12, 14);
        // The range from first to last includes any zero in between, so a single frame without
        // direction would fail here.
        Assert.All(probe.Directions.GetRange(first, last - first + 1), d => Assert.Equal(new Vector2(1, 0), d));
        Assert.InRange(last, 30, 33);
        Assert.Equal(Vector2.Zero, facade.direction);
        Assert.DoesNotContain(probe.Interact, i => i.Down || i.Held || i.Up);
    }

    [Fact]
    public void A_swipe_brought_back_near_its_start_stops_giving_a_direction_while_the_finger_stays_down()
    {
        var (facade, probe) = MakeFacade();
        var mouse = Input.Mouse.Raw;
        // The position is set before the button so that the contact begins at Start. The pointer
        // is 80 pixels away from frame 3, back within 10 at frame 20, and the button stays down
        // until 30.
        Script.At(0, () => { mouse.Position = Start; mouse.SetButton(MouseButton.Left, true); })
            .At(3, () => mouse.Position = Start + new Vector2(80, 0))
            .At(20, () => mouse.Position = Start + new Vector2(10, 0))
            .At(30, () => mouse.SetButton(MouseButton.Left, false));
        Frames(40);

        int last = probe.Directions.FindLastIndex(d => d != Vector2.Zero);
        // The direction has to end around frame 20, when the pointer returns, and not around 30,
        // when the button comes up.
        Assert.InRange(last, 15, 21);
        Assert.All(probe.Directions.Take(last + 1).Where(d => d != Vector2.Zero), d => Assert.Equal(new Vector2(1, 0), d));
        Assert.Equal(Vector2.Zero, facade.direction);
        Assert.DoesNotContain(probe.Interact, i => i.Down || i.Held || i.Up);
    }

    /// <summary>
    /// The left button goes down at the start point, the pointer jumps by <paramref name="travel"/> after
    /// <paramref name="frames"/> frames and the button comes up in the frame after that.
    /// </summary>
    private void Contact(Vector2 travel, int frames)
    {
        var mouse = Input.Mouse.Raw;
        // Contact((0, 33), 3) presses in frame 0, jumps in 3 and releases in 4, well inside the 12
        // frames of the swipe time. With 40 or 90 frames the contact outlasts it.
        Script.At(0, () => { mouse.Position = Start; mouse.SetButton(MouseButton.Left, true); })
            .At(frames, () => mouse.Position = Start + travel)
            .At(frames + 1, () => mouse.SetButton(MouseButton.Left, false));
    }

    /// <summary>
    /// The larger of the two absolute distances picks the axis and its sign the direction: (-40,
    /// 10) gives (-1, 0). The 33 sits just past the 32 pixel limit, which the tap test below probes
    /// from the other side.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Flicks => new()
    {
        { new Vector2(0, 33), new Vector2(0, 1) },
        { new Vector2(0, -40), new Vector2(0, -1) },
        { new Vector2(-40, 10), new Vector2(-1, 0) },
        { new Vector2(30, 30), new Vector2(1, 0) }, // a tie goes to the horizontal
        { new Vector2(-30, -30), new Vector2(-1, 0) },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void A_quick_flick_gives_its_dominant_axis_to_the_grid_for_exactly_one_frame(Vector2 travel, Vector2 expected)
    {
        var (_, probe) = MakeFacade();
        Contact(travel, frames: 3);
        Frames(12);
        // Moves holds one entry per frame with a direction, so a list of one proves both the value
        // and that it lasted a single frame.
        Assert.Equal(new[] { expected }, probe.Moves);
    }

    [Theory]
    [InlineData(32f, 3)] // a flick must go further than 32 pixels
    [InlineData(20f, 3)]
    [InlineData(0f, 1)] // a click
    [InlineData(0f, 90)] // a long press without travel, however long
    [InlineData(16f, 40)] // held past the swipe time but never further than the swipe distance
    public void A_contact_that_never_travels_far_enough_is_a_tap_pressed_held_and_released_one_frame_each(float travel, int frames)
    {
        // The grid must be busy, because a tap reaches the interact flags only then.
        var (_, probe, _) = BusyFacade(busy: true);
        Contact(new Vector2(travel, 0), frames);
        // The button comes up in frame frames + 1; the rest leaves room for the press and release
        // frames of the tap, and for a stray second tap to show.
        Frames(frames + 8);

        Assert.Empty(probe.Moves);
        // Idle frames are dropped, so the check fixes the order and number of active frames but
        // not when the tap arrives.
        var taps = probe.Interact.Where(i => i.Down || i.Held || i.Up).ToArray();
        Assert.Equal(new[] { (true, true, false), (false, false, true) }, taps);
    }

    [Fact]
    public void A_tap_while_the_hero_can_move_does_not_press_the_interact_button()
    {
        var (_, probe, _) = BusyFacade(busy: false);
        // Nothing blocks the grid here, so the same click that would count as a tap on a busy grid
        // must leave all three interact flags false.
        Script.Click(MouseButton.Left, Start);
        Frames(6);
        Assert.DoesNotContain(probe.Interact, i => i.Down || i.Held || i.Up);
    }

    [Theory]
    [InlineData("conversation", true)]
    [InlineData("paused", true)]
    [InlineData("sliding", true)]
    [InlineData("blocker and skip mode", false)] // skip mode and rune drawing read the button itself
    [InlineData("blocker and rune", false)]
    public void A_tap_stands_for_the_interact_button_only_while_the_grid_is_busy_outside_skip_mode_and_runes(string state, bool reaches)
    {
        // Starts with no blocker, so each case below is the only reason for the grid to be busy.
        // The last two add a blocker, which alone would let the tap through, and then the state
        // that holds it back.
        var (_, probe, line) = BusyFacade(busy: false);
        switch (state)
        {
            case "conversation": DialogueMainHandler.IsConversationActive = true; break;
            case "paused": MenuController.onPause = true; break;
            case "sliding": line.on_movement = true; break;
            case "blocker and skip mode":
                line.AddMovementBlocker();
                new SceneObject("Skip").AddComponent<SkipMaster>().skip_on = true;
                break;
            case "blocker and rune":
                line.AddMovementBlocker();
                line.on_rune = true;
                break;
        }
        Script.Click(MouseButton.Left, Start);
        Frames(6);
        Assert.Equal(reaches, probe.Interact.Any(i => i.Down));
    }

    [Fact]
    public void A_finger_on_the_touch_screen_swipes_like_the_mouse()
    {
        var (_, probe) = MakeFacade();
        // 60 pixels in three frames is past the flick distance and inside the swipe time, so it
        // gives one frame of direction, as a mouse flick does.
        Script.Swipe(Start, Start + new Vector2(0, -60), frames: 3);
        Frames(10);
        Assert.Equal(new[] { new Vector2(0, -1) }, probe.Moves);
    }

    [Fact]
    public void Gestures_are_ignored_when_the_touch_interface_is_off()
    {
        // With the flag on, this drag of 80 pixels in three frames would count as a flick and give
        // (1, 0), so an empty list shows the flag at work.
        TestGrid.Build("H").Master.allow_touchscreen_UI = false;
        var (facade, probe) = MakeFacade();
        Script.Drag(MouseButton.Left, Start, Start + new Vector2(80, 0), frames: 3);
        Frames(10);
        Assert.Empty(probe.Moves);
        Assert.False(facade.isGesturing);
    }

    [Fact]
    public void A_gesture_cut_short_leaves_no_direction_behind()
    {
        var (facade, probe) = MakeFacade();
        Script.Drag(MouseButton.Left, Start, Start + new Vector2(0, 100), frames: 30);
        Frames(20);
        Assert.Equal(new Vector2(0, 1), facade.direction);
        // Switched off in the middle of the swipe, with the mouse button still down. The probe
        // sits on the same object and stops recording as well.
        facade.SceneObject.SetActive(false);
        Frame();
        facade.SceneObject.SetActive(true);
        // Drops the directions recorded before the cut, so that only frames after the return are
        // judged.
        probe.Clear();
        // Only 24 of the drag's 30 frames have passed by the end, so the button is still held and
        // the old swipe must not resume from it.
        Frames(3);
        Assert.Empty(probe.Moves);
    }

    // ---- the error pop-up ----

    [Fact]
    public void Closing_the_error_popup_gives_back_one_blocker_it_never_took_and_never_goes_below_zero()
    {
        var g = TestGrid.Build("H");
        var menus = new SceneObject("Menus");
        var controller = menus.AddComponent<MenuController>();
        controller.master_canvas_group = menus.AddComponent<UIGroup>();
        var popup = new SceneObject("Popup");
        popup.SetActive(false);
        var (facade, _) = MakeFacade();
        facade.confirm_popup = popup;

        facade.ShowError();
        Assert.True(popup.ActiveSelf);
        Assert.False(controller.master_canvas_group.Interactable);
        Assert.False(controller.master_canvas_group.BlocksPointer);
        // Showing the error locks the menus through the canvas group alone and leaves the blocker
        // count as it was.
        Assert.Equal(0, g.Line.movement_block_count);

        facade.ReturnError();
        Assert.False(popup.ActiveSelf);
        Assert.True(controller.master_canvas_group.Interactable);
        Assert.True(controller.master_canvas_group.BlocksPointer);
        // ReturnError takes one blocker away even though ShowError added none; from zero the count
        // has to stay at zero.
        Assert.Equal(0, g.Line.movement_block_count);

        g.Line.AddMovementBlocker();
        g.Line.AddMovementBlocker();
        facade.ShowError();
        facade.ReturnError();
        // Two blockers stay two through ShowError and drop to one in ReturnError, so the count is
        // not restored to what it was before the pop-up.
        Assert.Equal(1, g.Line.movement_block_count);
    }

    [Fact]
    public void With_a_pad_the_error_popup_takes_the_selection_a_frame_later_and_gives_it_back()
    {
        var (facade, _) = MakeFacade();
        Script.AddGamepad();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        // Each button hangs under the canvas, and the selection checks below compare these very
        // objects.
        UISelectable Button(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvas.Transform, keepWorld: false);
            return o.AddComponent<UIButton>();
        }
        var before = Button("Settings");
        var ok = Button("Ok");
        facade.confirm_default = ok;
        Frame();
        UISystem.Current.Select(before);

        facade.ShowError();
        // The selection has not moved yet right after the call; it passes to confirm_default
        // during the next frame.
        Assert.Same(before, UISystem.Current.Selected);
        Frame();
        Assert.Same(ok, UISystem.Current.Selected);

        facade.ReturnError();
        // The way back needs no frame: ReturnError selects the earlier button at once and forgets
        // it, so a later pop-up starts with no stale selection.
        Assert.Same(before, UISystem.Current.Selected);
        Assert.Null(facade.current_selected);
    }
}
