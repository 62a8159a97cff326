using System.Numerics;
using Engine.Core;
using Engine.Input;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Input;

/// <summary>The grid's input pass: keys, a pad and the mouse through the facade, a frame of 1/60 s.</summary>
public class DirectionInputTests : InputTest
{
    private const float Slow = 0.5f;
    private const float Fast = 2f;

    private readonly record struct MoveSeen(long Frame, Vector3 Dir, float Scale, bool Cancelled);

    private readonly List<MoveSeen> _moves = new();
    private readonly List<long> _ends = new();
    private TestGrid _g = null!;
    private MyPlayerInput _facade = null!;

    private SlotLine Line => _g.Line;
    private Vector3 HeroAt => _g.Hero!.mySlot!.Transform.Position;

    /// <summary>A started room with the facade and the grid's two speeds set apart, every move start and cancel recorded.</summary>
    private TestGrid Room(params string[] rows)
    {
        _g = TestGrid.Build(rows);
        _facade = MakeFacade().Facade;
        Line.slow_timeScale = Slow;
        Line.fast_timeScale = Fast;
        SlotLine.OnMovementStart += d => _moves.Add(new(Host.FrameCount, d, Line.master_tween!.TimeScale, false));
        SlotLine.OnMovementCancelled += d => _moves.Add(new(Host.FrameCount, d, Line.master_tween!.TimeScale, true));
        SlotLine.OnMovementEnd_SecondEndPass += () => _ends.Add(Host.FrameCount);
        return _g;
    }

    private IEnumerable<Vector3> Dirs => _moves.Select(m => m.Dir);

    /// <summary>Steps until the script is played and the grid has stood still for a few frames (a gesture ends a frame late).</summary>
    private void WaitForRest(int limit = 300)
    {
        int n = 0, still = 0;
        while (still < 3 && ++n < limit)
        {
            Frame();
            still = Line.on_movement || Script.Pending ? 0 : still + 1;
        }
        Assert.True(n < limit, "the grid never came to rest");
    }

    // ---- the cleaned direction ----

    public static TheoryData<Vector2, Vector2> Sticks => new()
    {
        { new Vector2(0.6f, 0.2f), new Vector2(1, 0) },
        { new Vector2(-0.6f, 0.59f), new Vector2(-1, 0) },
        { new Vector2(0.2f, -0.51f), new Vector2(0, -1) },
        { new Vector2(0.5f, 0.1f), Vector2.Zero }, // the dead zone is strict
        { new Vector2(0.1f, 0.45f), Vector2.Zero },
        { new Vector2(0.7f, 0.7f), Vector2.Zero }, // equal axes give nothing
        { new Vector2(-0.9f, 0.9f), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_direction_keeps_its_dominant_axis_past_the_dead_zone(Vector2 stick, Vector2 expected)
    {
        Room("H");
        _facade.direction = stick;
        Line.AnalogUpdate(out float x, out float y);
        Assert.Equal(expected, new Vector2(x, y));
    }

    [Fact]
    public void A_pad_stick_moves_the_hero_along_its_dominant_axis_and_a_diagonal_moves_nothing()
    {
        Room(".....", "..H..", ".....");
        var pad = Script.AddGamepad();
        Script.MoveStick(pad, GamepadStick.Left, Vector2.Normalize(new Vector2(1, 1)), frames: 30);
        Frames(40);
        Assert.Empty(_moves);

        Script.MoveStick(pad, GamepadStick.Left, new Vector2(0.9f, -0.3f), frames: 2);
        WaitForRest();
        Assert.Equal(new[] { MathX.Right }, Dirs);
        Assert.Equal(new Vector3(3, -1, 0), HeroAt);
    }

    [Theory]
    [InlineData(Key.RightArrow, -1, 0)]
    [InlineData(Key.LeftArrow, 1, 0)]
    [InlineData(Key.UpArrow, 0, -1)]
    [InlineData(Key.S, 0, 1)]
    public void Hard_mode_turns_every_direction_round(Key key, int x, int y)
    {
        Room(".....", "..H..", ".....");
        _g.Master.hard_mode = true;
        Script.Press(key);
        WaitForRest();
        Assert.Equal(new[] { new Vector3(x, y, 0) }, Dirs);
    }

    [Fact]
    public void In_hard_mode_a_held_direction_is_never_held_so_every_repeat_comes_from_the_buffer_at_the_fast_speed()
    {
        Room("...........H");
        _g.Master.hard_mode = true;
        Script.Hold(Key.RightArrow, 60);
        Frames(70);
        Assert.True(_moves.Count >= 3);
        Assert.All(_moves, m => Assert.Equal(MathX.Left, m.Dir));
        Assert.Equal(Slow, _moves[0].Scale);
        Assert.All(_moves.Skip(1), m => Assert.Equal(Fast, m.Scale));
    }

    // ---- refused input ----

    public static TheoryData<string, bool> Refusals => new()
    {
        { "no area", false },
        { "loading", false },
        { "paused", true },
        { "blocker", true },
        { "conversation", true },
        { "mover stop", true },
        { "assistance stop", true },
    };

    private void Refuse(string why, bool on)
    {
        switch (why)
        {
            case "no area": Area.active_area = on ? null : _g.Area; break;
            case "loading": _g.Area.currently_loading = on; break;
            case "paused": MenuController.onPause = on; break;
            case "blocker": if (on) Line.AddMovementBlocker(); else Line.RemoveMovementBlocker(); break;
            case "conversation": DialogueMainHandler.IsConversationActive = on; break;
            case "mover stop": Line.mover_force_stop = on; break;
            case "assistance stop": Line.assistance_force_stop = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_press_while_input_is_refused_is_dropped_not_kept_for_later(string why, bool resetsSlide)
    {
        Room(".....", "..H..", ".....");
        Line.duracionTraslado = 0.5f; // stretched by a scripted pull
        Refuse(why, true);
        Script.Press(Key.RightArrow);
        Frames(3);
        Assert.Empty(_moves);
        Assert.Equal(resetsSlide ? 0.125f : 0.5f, Line.duracionTraslado);

        Refuse(why, false);
        Frames(30);
        Assert.Empty(_moves);

        Script.Press(Key.UpArrow);
        WaitForRest();
        Assert.Equal(new[] { MathX.Up }, Dirs);
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("no area")]
    [InlineData("conversation")]
    public void A_direction_buffered_during_a_slide_is_dropped_when_input_is_refused_before_the_slide_ends(string why)
    {
        Room(".....", "..H..", ".....");
        Line.slow_timeScale = 0.25f; // a first move slides for 0.5 s
        Script.Press(Key.RightArrow).Wait(10).Press(Key.UpArrow);
        Frames(12);
        Assert.Equal(new Vector3(0, 1, 0), Line.next_buffer_input_direction);
        Refuse(why, true);
        Frames(5);
        Assert.Equal(Vector3.Zero, Line.next_buffer_input_direction);
        WaitForRest();
        Refuse(why, false);
        Frames(20);
        Assert.Equal(new[] { MathX.Right }, Dirs);
    }

    /// <summary>Runs a check each frame after the grid's update and before its late pass.</summary>
    public sealed class AfterGridHook : Component
    {
        public Action? Run;

        protected override void OnFrame() => Run?.Invoke();
    }

    [Fact]
    public void A_press_in_the_frame_a_blocker_is_taken_does_not_wait_for_the_blocker_to_go()
    {
        Room(".....", "..H..", ".....");
        var release = new SceneObject("Before grid").AddComponent<FrameHook>();
        // an interaction taking a blocker in the frame the arrow went down, given back early in the next frame
        new SceneObject("After grid").AddComponent<AfterGridHook>().Run = () =>
        {
            if (!Input.Keyboard.WasPressedThisFrame(Key.RightArrow)) return;
            Line.AddMovementBlocker();
            release.Run = () => { Line.RemoveMovementBlocker(); release.Run = null; };
        };
        Script.Press(Key.RightArrow);
        Frame();
        Assert.Equal(Vector3.Zero, Line.next_buffer_input_direction);
        Frames(20);
        Assert.Empty(_moves);
        Assert.Equal(0, Line.movement_block_count);
    }

    [Fact]
    public void With_no_hero_on_a_cell_a_press_moves_nothing_and_breaks_nothing()
    {
        Room(".....", "..H..", ".....");
        Line.mainObj = null;
        Script.Press(Key.RightArrow);
        Frames(5);
        Assert.Empty(_moves);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    // ---- the buffer and the speeds ----

    [Fact]
    public void A_direction_tapped_during_a_slide_plays_right_after_it_at_the_fast_speed()
    {
        Room(".......", "...H...", ".......");
        Script.Press(Key.RightArrow).Wait(6).Press(Key.DownArrow);
        WaitForRest();
        Assert.Equal(new[] { MathX.Right, MathX.Down }, Dirs);
        Assert.Equal(new[] { Slow, Fast }, _moves.Select(m => m.Scale));
        // the waiting direction sped the running slide up, and its move started in the frame the slide ended
        Assert.Equal(_ends[0], _moves[1].Frame);
        Assert.True(_ends[0] - _moves[0].Frame < 15, "the first slide kept its slow speed");
        Assert.Equal(new Vector3(4, -2, 0), HeroAt);
    }

    [Theory]
    [InlineData(24, true)] // pressed 0.1 s before the slide ends: still waiting
    [InlineData(8, false)] // pressed 0.35 s before: gone by then
    [InlineData(23, true)] // the earliest press that is still waiting, 8 frames (just over 0.125 s) of waiting
    [InlineData(22, false)] // one frame earlier it has aged past the eighth of a second
    public void The_buffer_keeps_one_direction_for_an_eighth_of_a_second(int pressAt, bool plays)
    {
        Room(".......", "...H...", ".......");
        Line.slow_timeScale = Line.fast_timeScale = 0.25f; // every slide takes 0.5 s
        Script.Press(Key.RightArrow).Wait(pressAt).Press(Key.UpArrow);
        WaitForRest();
        Assert.Equal(plays ? new[] { MathX.Right, MathX.Up } : new[] { MathX.Right }, Dirs);
    }

    [Fact]
    public void Only_one_direction_waits_and_a_direction_held_through_a_slide_is_not_buffered()
    {
        Room(".......", "...H...", ".......");
        Script.Press(Key.RightArrow).Wait(3).Press(Key.UpArrow).Wait(2).Press(Key.LeftArrow);
        WaitForRest();
        Assert.Equal(new[] { MathX.Right, MathX.Up }, Dirs);

        // held from the first move on: no buffer, the next move starts from the held input
        _moves.Clear();
        Frames(20);
        Script.Hold(Key.DownArrow, 20);
        Frames(3);
        Assert.Equal(Vector3.Zero, Line.next_buffer_input_direction);
        WaitForRest();
        Assert.Equal(MathX.Down, Dirs.Distinct().Single());
        Assert.True(_moves.Count >= 2);
        Assert.All(_moves.Skip(1), m => Assert.Equal(Slow, m.Scale));
    }

    [Fact]
    public void Held_repeats_keep_the_speed_of_the_move_before_once_then_slow_down()
    {
        Room("H...........");
        // a tap, then the same key pressed again during the slide and held: the second move is buffered
        Script.Press(Key.RightArrow).Wait(4).Hold(Key.RightArrow, 90);
        Frames(100);
        var scales = _moves.Select(m => m.Scale).ToArray();
        Assert.True(scales.Length >= 6, $"only {scales.Length} moves");
        Assert.Equal(new[] { Slow, Fast, Fast, Fast, Slow }, scales[..5]);
        Assert.All(scales[5..], s => Assert.Equal(Slow, s));
    }

    [Fact]
    public void Standing_still_for_the_stop_time_makes_the_next_move_a_slow_first_move()
    {
        Room(".......", "...H...", ".......");
        Script.Press(Key.RightArrow).Wait(6).Press(Key.LeftArrow);
        WaitForRest();
        Assert.Equal(Fast, _moves[^1].Scale);

        Frames(3); // less than the stop time: the last speed holds
        Assert.False(Line.full_stop);
        Script.Press(Key.UpArrow);
        WaitForRest();
        Assert.Equal(Fast, _moves[^1].Scale);

        Frames(9); // 0.15 s at rest
        Assert.True(Line.full_stop);
        Assert.True(Line.first_move);
        Script.Press(Key.DownArrow);
        WaitForRest();
        Assert.Equal(Slow, _moves[^1].Scale);
    }

    [Fact]
    public void The_stop_timer_counts_an_eighth_of_a_second_at_rest_from_the_end_of_the_move()
    {
        Room(".......", "...H...", ".......");
        Script.Press(Key.RightArrow);
        Frame();
        Assert.True(Line.on_movement);
        int guard = 0;
        while (Line.on_movement) { Frame(); Assert.True(++guard < 120, "the move never ended"); }
        Assert.False(Line.full_stop);

        // the frame the move ended and the seven after it add up eight frames of 1/60 s, past 0.125 s;
        // the next frame sees it and stops the hero
        for (int frame = 1; frame <= 7; frame++)
        {
            Frame();
            Assert.False(Line.full_stop, $"stopped after {frame} frame(s) at rest");
        }
        Frame();
        Assert.True(Line.full_stop);
        Assert.True(Line.first_move);
    }

    // ---- the release gate ----

    [Fact]
    public void After_a_bump_the_held_direction_does_nothing_until_it_is_released_or_changed()
    {
        Room(".....", ".HP..", ".....");
        Script.Hold(Key.RightArrow, 60);
        Frames(55);
        Assert.Equal(new[] { true }, _moves.Select(m => m.Cancelled));
        Assert.True(Line.release_required);
        Frames(10);

        Script.Press(Key.RightArrow);
        WaitForRest();
        Assert.Equal(2, _moves.Count(m => m.Cancelled));

        // held into the pillar again, then turned up without letting go in between
        Script.KeyDown(Key.RightArrow).Wait(30).KeyUp(Key.RightArrow).KeyDown(Key.UpArrow).Wait(1).KeyUp(Key.UpArrow);
        WaitForRest();
        Assert.Equal(3, _moves.Count(m => m.Cancelled));
        Assert.Equal(MathX.Up, _moves[^1].Dir);
        Assert.False(_moves[^1].Cancelled);
    }

    [Fact]
    public void At_the_front_end_of_her_line_the_held_direction_stops_and_a_fresh_press_wraps_her()
    {
        Room("H....");
        Script.Hold(Key.RightArrow, 120);
        Frames(125);
        Assert.Equal(4, _moves.Count);
        Assert.Equal(new Vector3(4, 0, 0), HeroAt);

        Script.Press(Key.RightArrow);
        WaitForRest();
        Assert.Equal(5, _moves.Count);
        Assert.Equal(new Vector3(0, 0, 0), HeroAt);
    }

    [Fact]
    public void Alone_in_her_line_every_wrap_needs_a_fresh_press()
    {
        Room(".", "H", ".");
        Script.Hold(Key.LeftArrow, 60);
        Frames(65);
        Assert.Single(_moves);
        Script.Press(Key.LeftArrow);
        WaitForRest();
        Assert.Equal(2, _moves.Count);
        Assert.Equal(new Vector3(0, -1, 0), HeroAt);
    }

    // ---- a directional trigger ----

    /// <summary>A zone that takes the input when it acts; counts how often it was asked.</summary>
    public sealed class FakeTrigger : DirectionalOnTrigger
    {
        public bool acts = true;
        public int calls;

        public override bool Execute()
        {
            calls++;
            onTrigger.Invoke();
            return acts;
        }
    }

    [Fact]
    public void A_directional_trigger_takes_a_matching_direction_and_lets_the_others_through()
    {
        Room(".....", "..H..", ".....");
        var zone = new SceneObject("Zone").AddComponent<FakeTrigger>();
        zone.checkDir = new Direccion(new_right: true, new_left: false, new_up: true, new_down: false);
        Line.current_directional_trigger = zone;
        var setups = new List<Vector3>();
        SlotLine.OnBeforeLineSetup += setups.Add;

        Script.Press(Key.RightArrow);
        Frames(5);
        Assert.Equal(1, zone.calls);
        Assert.Empty(setups); // no move event at all
        Assert.Equal(MathX.Right, Line.last_input_direction);

        Script.Press(Key.DownArrow);
        WaitForRest();
        Assert.Equal(1, zone.calls);
        Assert.Equal(new[] { MathX.Down }, setups);

        // a zone whose condition fails lets the move go on
        zone.acts = false;
        Line.movement_blocked_this_frame = true; // a veto left over from an earlier move does not count
        Script.Press(Key.UpArrow);
        WaitForRest();
        Assert.Equal(2, zone.calls);
        Assert.Equal(new[] { MathX.Down, MathX.Up }, setups);
    }

    [Theory]
    [InlineData("object off")]
    [InlineData("component off")]
    [InlineData("destroyed")]
    public void A_directional_trigger_switched_off_or_gone_takes_no_input(string how)
    {
        Room(".....", "..H..", ".....");
        var zone = new SceneObject("Zone").AddComponent<FakeTrigger>();
        zone.checkDir = new Direccion(new_right: true, new_left: true, new_up: true, new_down: true);
        Line.current_directional_trigger = zone;
        // a one-shot zone switches itself off from its own event
        zone.onTrigger.AddListener(() =>
        {
            if (how == "object off") zone.SceneObject.SetActive(false);
            else if (how == "component off") zone.Enabled = false;
            else SceneObject.Destroy(zone.SceneObject);
        });
        var setups = new List<Vector3>();
        SlotLine.OnBeforeLineSetup += setups.Add;

        Script.Press(Key.RightArrow);
        Frames(5);
        Assert.Empty(setups);

        Script.Press(Key.RightArrow);
        WaitForRest();
        Assert.Equal(new[] { MathX.Right }, setups);
        Assert.Equal(1, zone.calls);
    }

    // ---- raft cells ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_raft_cell_a_press_moves_the_raft_unless_the_fishing_game_runs(bool fishing)
    {
        // nothing lies left of the hero's cell: the raft has only the border to bump against
        Room(".....", "H....", ".....");
        _g[0, -1].is_raft_slot = true;
        Line.is_fishing = fishing;
        var setups = new List<Vector3>();
        SlotLine.OnBeforeLineSetup += setups.Add;
        Script.Press(Key.LeftArrow);
        WaitForRest();
        Assert.Equal(fishing ? new[] { MathX.Left } : Array.Empty<Vector3>(), setups);
        Assert.Equal(fishing ? new Vector3(4, -1, 0) : new Vector3(0, -1, 0), HeroAt);
    }

    // ---- the mouse ----

    [Fact]
    public void Mouse_swipes_slide_the_hero_rows_and_columns()
    {
        Room(".....", "..H..", ".....");
        var start = new Vector2(600, 300);
        Script.Drag(MouseButton.Left, start, start + new Vector2(90, 0), frames: 3);
        WaitForRest();
        Assert.Equal(new Vector3(3, -1, 0), HeroAt);

        Script.Drag(MouseButton.Left, start, start + new Vector2(-10, -80), frames: 3);
        WaitForRest();
        Assert.Equal(new[] { MathX.Right, MathX.Down }, Dirs);
        Assert.Equal(new Vector3(3, -2, 0), HeroAt);
    }
}
