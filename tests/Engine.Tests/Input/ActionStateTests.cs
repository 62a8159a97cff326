/*
 * Checks how input actions turn raw device state into per-frame button flags, values and
 * callbacks. Script queues device input, Frame and Frames advance the engine, and the actions are
 * then read directly, through callbacks or through Reader components. The central rule is that raw
 * state is sampled once per frame, so readers in one frame agree even if a device changes in
 * between. Actions must be enabled before they report anything, and several tests turn on exactly
 * when that happens.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class ActionStateTests : InputTest
{
    /// <summary>Reads one action's button flags wherever it runs in the frame.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// Has to be assigned before the first frame runs, since Note reads it without a null
        /// check.
        /// </summary>
        public InputAction Action = null!;
        public readonly List<(long Frame, string Where, bool Pressed, bool Held, bool Released)> Seen = new();
        /// <summary>
        /// Runs inside OnFrame right after the component has noted its own flags, so a test can
        /// alter raw input while later readers in the same frame are still to come.
        /// </summary>
        public Action? DuringFrame;

        private void Note(string where) =>
            Seen.Add((EngineHost.Current.FrameCount, where, Action.PressedThisFrame, Action.IsHeld, Action.ReleasedThisFrame));

        protected override void OnFirstFrame() => StartRoutine(Watch());
        protected override void OnFrame() { Note("frame"); DuringFrame?.Invoke(); }
        protected override void OnAfterFrame() => Note("after");

        private IEnumerator Watch()
        {
            // Notes once and then waits for the next frame, so the routine adds one reading per
            // frame beside those from OnFrame and OnAfterFrame.
            while (true) { Note("routine"); yield return null; }
        }
    }

    [Fact]
    public void Every_reader_sees_the_same_button_state_for_the_whole_frame_through_press_hold_and_release()
    {
        var asset = DefaultAsset();
        var interaction = asset["Interaction"];
        asset.FindMap("Player")!.Enable();
        var first = new SceneObject("First").AddComponent<Reader>();
        var second = new SceneObject("Second").AddComponent<Reader>();
        first.Action = second.Action = interaction;
        // A backend writing raw state in the middle of the frame must not change what later readers see.
        first.DuringFrame = () => Input.Keyboard.Raw.SetKey(Key.Space, !Input.Keyboard.Raw.IsDown(Key.Space));
        Frame();
        first.DuringFrame = null;
        // The toggle may have left Space down. Releasing it and running one more frame lets the
        // action settle, and clearing both lists keeps these warm-up readings out of the
        // comparison.
        Input.Keyboard.Raw.ReleaseAll();
        Frame();
        first.Seen.Clear();
        second.Seen.Clear();

        // Three held frames out of five leave one frame for the release flag and one with all
        // flags off, matching the five rows below.
        Script.Hold(Key.Space, 3);
        Frames(5);

        var expected = new[]
        {
            (true, true, false),    // pressed
            (false, true, false),   // held
            (false, true, false),
            (false, false, true),   // released
            (false, false, false),
        };
        var all = first.Seen.Concat(second.Seen).ToList();
        // Five frames, three places per reader and two readers make 30 readings; the exact count
        // also catches a reader that did not run.
        Assert.Equal(5 * 3 * 2, all.Count);
        // Groups the readings by frame number and sorts them, so position i in the run lines up
        // with row i of expected whatever the starting frame number is.
        foreach (var frame in all.GroupBy(s => s.Frame).OrderBy(g => g.Key).Select((g, i) => (g, i)))
            foreach (var s in frame.g)
                Assert.True(expected[frame.i] == (s.Pressed, s.Held, s.Released),
                    $"frame {frame.i}, {s.Where}: got {(s.Pressed, s.Held, s.Released)}");
    }

    [Fact]
    public void A_raw_change_in_mid_frame_waits_for_the_next_sample()
    {
        var asset = DefaultAsset();
        asset.Enable();
        var first = new SceneObject("First").AddComponent<Reader>();
        var second = new SceneObject("Second").AddComponent<Reader>();
        first.Action = second.Action = asset["Interaction"];
        first.DuringFrame = () => Input.Keyboard.Raw.SetKey(Key.E, true);
        Frame();
        // Every reading of the second component must still be false although the raw key went down
        // during this frame; the press appears only after the next Frame.
        Assert.All(second.Seen, s => Assert.False(s.Held));
        first.DuringFrame = null;
        Frame();
        Assert.True(asset["Interaction"].PressedThisFrame);
        Assert.True(Input.Keyboard.WasPressedThisFrame(Key.E));
    }

    [Fact]
    public void Performed_fires_on_press_and_cancelled_on_release_once_each()
    {
        var asset = DefaultAsset();
        var contact = asset["CoreInput/GestureContact"];
        var log = new List<string>();
        contact.Performed += a => log.Add($"performed {Host.FrameCount} held={a.IsHeld}");
        contact.Cancelled += a => log.Add($"cancelled {Host.FrameCount} held={a.IsHeld}");
        asset.FindMap("CoreInput")!.Enable();

        Script.Drag(MouseButton.Left, new Vector2(10, 10), new Vector2(60, 10), frames: 3);
        Frames(6);
        // The drag presses in frame 1, spends three frames moving and releases in frame 5. IsHeld
        // is already false inside Cancelled, so the flags are updated before the callbacks run.
        Assert.Equal(new[] { "performed 1 held=True", "cancelled 5 held=False" }, log);

        // The touch binding raises the same callbacks.
        log.Clear();
        Script.Tap(new Vector2(5, 5), frames: 2);
        Frames(3);
        // Six frames have passed, so the tap starts in frame 7, is held through 8 and ends in 9.
        Assert.Equal(new[] { "performed 7 held=True", "cancelled 9 held=False" }, log);
    }

    [Fact]
    public void Disabling_a_held_action_cancels_it_and_a_key_held_through_enable_is_not_a_new_press()
    {
        var asset = DefaultAsset();
        var interaction = asset["Interaction"];
        int performed = 0, cancelled = 0;
        interaction.Performed += _ => performed++;
        interaction.Cancelled += _ => cancelled++;
        interaction.Enable();
        Script.KeyDown(Key.Space);
        Frame();
        Assert.Equal((1, 0), (performed, cancelled));

        asset.Disable();
        // No frame runs between Disable and this check, so Cancelled has to be raised by Disable
        // itself.
        Assert.Equal((1, 1), (performed, cancelled));
        Assert.False(interaction.IsHeld);
        Frame();
        Assert.False(interaction.IsHeld); // disabled actions read nothing

        // Space has been down since before this call. The action ignores it until it has seen the
        // key come up, which is why performed stays at 1 over the next two frames.
        interaction.Enable();
        Frames(2);
        Assert.False(interaction.IsHeld); // still the old press
        Assert.Equal(1, performed);

        // The first frame takes the release and the second the new press, so PressedThisFrame
        // holds just after Frames(2).
        Script.KeyUp(Key.Space).Wait(1).KeyDown(Key.Space);
        Frames(2);
        Assert.True(interaction.PressedThisFrame);
        Assert.Equal(2, performed);
    }

    [Fact]
    public void A_value_action_reads_the_current_state_as_soon_as_it_is_enabled()
    {
        var asset = DefaultAsset();
        Script.MoveMouse(new Vector2(120, 45));
        Frame();
        var position = asset["CoreInput/GesturePosition"];
        Assert.Equal(Vector2.Zero, position.ReadValue<Vector2>());
        // The mouse position was sampled by the earlier Frame. No frame follows Enable, so the
        // value must be read on enabling rather than at the next sample.
        position.Enable();
        Assert.Equal(new Vector2(120, 45), position.ReadValue<Vector2>());
    }

    /// <summary>
    /// The axes are summed and the result is scaled to length 1: W with D gives (1, 1), divided by
    /// the square root of 2, about 0.7071 each. W, S and D leave (1, 0), which needs no scaling.
    /// </summary>
    public static TheoryData<Key[], float, float> Composites => new()
    {
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.A }, -1f, 0f },
        { new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f },
        { new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f },
        { new[] { Key.UpArrow, Key.LeftArrow }, -0.70710677f, 0.70710677f },
        { new[] { Key.W, Key.S }, 0f, 0f },          // opposite keys cancel out
        { new[] { Key.W, Key.S, Key.D }, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Keyboard_movement_is_a_composite_and_a_diagonal_gives_equal_axes(Key[] keys, float x, float y)
    {
        var player = MakePlayer();
        foreach (var k in keys) Script.KeyDown(k);
        Frame();
        Assert.Equal("Keyboard", player.CurrentControlScheme);
        var v = player.Actions["Movement"].ReadValue<Vector2>();
        Assert.True(Vector2.Distance(new Vector2(x, y), v) < 1e-6f, $"got {v}");
        // The distance check allows a small error; this one demands exactly equal sizes on both
        // axes. The x test leaves out W with S, which is no diagonal.
        if (keys.Length == 2 && x != 0f) Assert.Equal(MathF.Abs(v.X), MathF.Abs(v.Y));
    }

    [Fact]
    public void The_stronger_binding_wins_and_reading_the_wrong_type_is_refused()
    {
        var asset = DefaultAsset();
        var move = asset["Movement"];
        move.Enable();
        var pad = Script.AddGamepad();
        // The dead zone of the stick runs from 0.125 to 0.925, so 0.525 becomes (0.525 - 0.125) /
        // 0.8 = 0.5, shorter than the key's vector of length 1.
        Script.KeyDown(Key.D).MoveStick(pad, GamepadStick.Left, new Vector2(0f, 0.525f));
        Frame();
        Assert.Equal(new Vector2(1, 0), move.ReadValue<Vector2>()); // the key (1) beats the half-way stick (0.5)
        Assert.Same(Input.Keyboard, move.ActiveDevice);

        var ex = Assert.Throws<InvalidOperationException>(() => move.ReadValue<float>());
        Assert.Contains("Player/Movement", ex.Message);
        Assert.Equal(0f, asset["Interaction"].ReadValue<float>());
    }
}
