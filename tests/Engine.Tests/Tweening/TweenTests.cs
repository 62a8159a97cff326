/*
 * Covers single tweens on transforms and on values behind a getter and setter: where they end,
 * when they read their start, and how delays, loops, pausing, time scales, kills and dead owners
 * affect them. A test creates a tween, steps the host, then reads the transform or the tween's
 * state flags; nothing moves between steps. Tables of delegates feed the theories, so each tween
 * is created inside the running test. The remaining tests deal with callbacks, errors, routines
 * that wait on a tween, refused arguments and the default ease.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Color = Engine.Core.Color;

namespace Engine.Tests.Tweening;

public class TweenTests : HostTest
{
    private const float Dt = 0.1f;

    private readonly SceneObject _obj;
    private Transform T => _obj.Transform;

    public TweenTests() { _obj = new SceneObject("mover"); }

    private sealed class Waiter : Component { }

    /// <summary>
    /// Columns are label, tween maker, value reader and expected end. The test puts the transform
    /// at (1, 2, 0), so one-axis rows keep the other two numbers and the relative move gives (1, 2,
    /// 0) + (1, 1, 0) = (2, 3, 0). Punches and shakes must return to their start. Values travel
    /// boxed, so an angle has to be written 90f: an int 90 would not equal the float.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>, Func<Transform, object>, object> EndStates() => new()
    {
        { "move", t => Tweens.Move(t, new Vector3(3, 4, 5), 0.5f), t => t.Position, new Vector3(3, 4, 5) },
        { "move x", t => Tweens.MoveX(t, 3, 0.5f), t => t.Position, new Vector3(3, 2, 0) },
        { "move y", t => Tweens.MoveY(t, 3, 0.5f), t => t.Position, new Vector3(1, 3, 0) },
        { "move z", t => Tweens.MoveZ(t, 3, 0.5f), t => t.Position, new Vector3(1, 2, 3) },
        { "move by", t => Tweens.Move(t, new Vector3(1, 1, 0), 0.5f).SetRelative(), t => t.Position, new Vector3(2, 3, 0) },
        { "local move", t => Tweens.LocalMove(t, new Vector3(-1, 0, 0), 0.5f), t => t.LocalPosition, new Vector3(-1, 0, 0) },
        { "local move x", t => Tweens.LocalMoveX(t, 7, 0.5f), t => t.LocalPosition, new Vector3(7, 2, 0) },
        { "local move y", t => Tweens.LocalMoveY(t, 7, 0.5f), t => t.LocalPosition, new Vector3(1, 7, 0) },
        { "rotate", t => Tweens.Rotate(t, 90, 0.5f), t => t.Rotation, 90f },
        { "rotate euler", t => Tweens.Rotate(t, new Vector3(0, 0, 45), 0.5f), t => t.Rotation, 45f },
        { "rotate by", t => Tweens.Rotate(t, 360, 0.5f).SetRelative(), t => t.Rotation, 360f },
        { "local rotate", t => Tweens.LocalRotate(t, -30, 0.5f), t => t.LocalRotation, -30f },
        { "scale", t => Tweens.Scale(t, new Vector3(2, 3, 1), 0.5f), t => t.LocalScale, new Vector3(2, 3, 1) },
        { "scale uniform", t => Tweens.Scale(t, 0f, 0.5f), t => t.LocalScale, Vector3.Zero },
        { "scale x", t => Tweens.ScaleX(t, 2, 0.5f), t => t.LocalScale, new Vector3(2, 1, 1) },
        { "scale y", t => Tweens.ScaleY(t, 2, 0.5f), t => t.LocalScale, new Vector3(1, 2, 1) },
        { "punch scale", t => Tweens.PunchScale(t, new Vector3(0.25f, 0.25f, 0), 0.5f), t => t.LocalScale, Vector3.One },
        { "punch position", t => Tweens.PunchPosition(t, new Vector3(0.3f, 0, 0), 0.375f, 20, 0.25f), t => t.LocalPosition, new Vector3(1, 2, 0) },
        { "punch rotation", t => Tweens.PunchRotation(t, 10, 1f), t => t.LocalRotation, 0f },
        { "shake position", t => Tweens.ShakePosition(t, 0.5f, 0.5f), t => t.LocalPosition, new Vector3(1, 2, 0) },
        { "shake rotation", t => Tweens.ShakeRotation(t, 15, 0.5f), t => t.LocalRotation, 0f },
        { "zero duration", t => Tweens.Move(t, new Vector3(9, 9, 9), 0f), t => t.Position, new Vector3(9, 9, 9) },
    };

    [Theory]
    [MemberData(nameof(EndStates))]
    public void Every_transform_tween_ends_exactly_on_its_end_value(string kind, Func<Transform, Tween> make, Func<Transform, object> read, object expected)
    {
        T.LocalPosition = new Vector3(1, 2, 0);
        bool completed = false;
        var tween = make(T).OnComplete(() => completed = true);
        Frames(4, Dt);
        // At 0.4 s the 0.5 s tweens must still run. The two exempt rows last 0 and 0.375 s and
        // have rightly ended.
        Assert.False(kind != "zero duration" && kind != "punch position" && tween.IsFinished, $"{kind} ended early");
        // Brings the total to 1.1 s, enough for the longest row, the rotation punch of 1 s.
        Frames(7, Dt);
        Assert.True(completed, kind);
        Assert.True(tween.IsComplete && tween.IsFinished && !tween.IsActive, kind);
        // Compared without a tolerance: the last update has to write the end value itself, not a
        // sum of small steps.
        Assert.Equal(expected, read(T));
    }

    public static TheoryData<string, object> ValueKinds() => new()
    {
        { "float", 5f },
        { "vector2", new Vector2(1, -2) },
        { "vector3", new Vector3(1, -2, 3) },
        { "color", new Color(0, 0, 0, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void Value_tweens_end_on_their_value_through_the_setter(string kind, object end)
    {
        // One boxed variable stands in for a property of any kind. It must start with the same
        // type as the end value, or the getter's unboxing cast would throw.
        object value = end switch { float => 0f, Vector2 => Vector2.Zero, Vector3 => Vector3.Zero, _ => Color.White };
        var target = new object();
        // Each arm unboxes the end value so that the compiler picks the matching To overload.
        Tween tween = end switch
        {
            float f => Tweens.To(target, () => (float)value, v => value = v, f, 0.3f),
            Vector2 v2 => Tweens.To(target, () => (Vector2)value, v => value = v, v2, 0.3f),
            Vector3 v3 => Tweens.To(target, () => (Vector3)value, v => value = v, v3, 0.3f),
            _ => Tweens.To(target, () => (Color)value, v => value = v, (Color)end, 0.3f),
        };
        Frames(4, Dt);
        Assert.True(tween.IsComplete, kind);
        Assert.Equal(end, value);
        Assert.Same(target, tween.Target);
    }

    [Fact]
    public void A_tween_starts_at_the_next_tween_update_from_the_value_it_finds_then()
    {
        var tween = Tweens.LocalMoveX(T, 10, 1f).SetEase(Ease.Linear);
        T.LocalPosition = new Vector3(5, 0, 0); // moved again before the first update: the start is read later
        Assert.False(tween.HasStarted);
        Frame(0.5f);
        Assert.True(tween.HasStarted);
        // Halfway from 5 to 10. A start read at creation would have given 5.
        Assert.Equal(7.5f, T.LocalPosition.X, 4);
    }

    [Fact]
    public void An_absolute_turn_takes_the_short_way_and_lands_on_the_angle_asked_for()
    {
        // The short way from 350 to 10 is up through 360, 20 degrees in all. The last update then
        // writes 10 itself, not the equal angle 370 that the path leads to.
        T.Rotation = 350;
        Tweens.Rotate(T, 10, 1f).SetEase(Ease.Linear);
        Frame(0.5f);
        Assert.Equal(360f, T.Rotation, 3); // halfway along the 20 degrees, not the 340
        Frame(0.5f);
        Assert.Equal(10f, T.Rotation);
    }

    [Fact]
    public void A_relative_turn_turns_the_full_amount()
    {
        T.LocalRotation = 90;
        Tweens.LocalRotate(T, -270, 1f).SetRelative().SetEase(Ease.Linear);
        Frame(0.5f);
        // 90 - 135 = -45: the amount is neither shortened to a smaller turn nor wrapped into 0 to
        // 360.
        Assert.Equal(-45f, T.LocalRotation, 3);
        Frame(0.5f);
        Assert.Equal(-180f, T.LocalRotation);
    }

    [Fact]
    public void A_one_axis_tween_leaves_the_other_axes_to_other_tweens()
    {
        // Both run on one transform at once, so each may write its own axis only; writing a whole
        // position from a remembered start would undo the other.
        Tweens.MoveX(T, 4, 0.4f);
        Tweens.MoveY(T, -4, 0.4f);
        Frames(4, Dt);
        Assert.Equal(new Vector3(4, -4, 0), T.Position);
    }

    [Fact]
    public void World_moves_follow_the_parent_and_local_moves_do_not_care()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        T.SetParent(parent.Transform, keepWorld: false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Tweens.Move(T, new Vector3(12, 4, 0), 0.2f);
        Tweens.LocalMove(child.Transform, new Vector3(1, 2, 0), 0.2f);
        Frames(2, Dt);
        // With the parent at x = 10 and scale 2, world (12, 4) is local ((12 - 10) / 2, 4 / 2) =
        // (1, 2). The sibling reaches the same local point without regard to the parent.
        Assert.Equal(new Vector3(12, 4, 0), T.Position);
        Assert.Equal(new Vector3(1, 2, 0), T.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_runs_out()
    {
        // The third frame reaches 0.3 s, and the 0.05 s beyond the delay already counts as play.
        // The fourth frame makes that 0.15 s, and the fifth passes the 0.2 s duration.
        var tween = Tweens.LocalMoveX(T, 10, 0.2f).SetDelay(0.25f);
        Frames(2, Dt);
        Assert.False(tween.HasStarted);
        Assert.Equal(0f, T.LocalPosition.X);
        T.LocalPosition = new Vector3(4, 0, 0);
        Frame(Dt);
        Assert.True(tween.HasStarted);
        Assert.InRange(T.LocalPosition.X, 4.01f, 9.99f); // on its way from where it stood when the delay ran out
        Frame(Dt);
        Assert.True(tween.IsActive);
        Frame(Dt);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, T.LocalPosition.X);
    }

    /// <summary>
    /// Restart at 0.5 s is two whole loops plus half of the third, so x = 5. A yoyo ends where its
    /// last loop leads: back at 0 after two loops, at 10 after three.
    /// </summary>
    public static TheoryData<int, LoopType, float, float> LoopCases() => new()
    {
        // loops, type, seconds played (0.2 s per loop), x after that (0 -> 10)
        { 3, LoopType.Restart, 0.5f, 5f },
        { 3, LoopType.Restart, 0.6f, 10f },
        { 2, LoopType.Yoyo, 0.3f, 5f },
        { 2, LoopType.Yoyo, 0.4f, 0f },
        { 3, LoopType.Yoyo, 0.6f, 10f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_come_back(int loops, LoopType type, float seconds, float x)
    {
        var tween = Tweens.LocalMoveX(T, 10, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type);
        T.LocalPosition = Vector3.Zero;
        // Rounded before the cast, because a float quotient slightly under a whole number would be
        // cut to one frame too few.
        int frames = (int)MathF.Round(seconds / 0.05f);
        Frames(frames, 0.05f);
        Assert.Equal(x, T.LocalPosition.X, 3);
        // The small margin keeps rounding in loops * 0.2f from turning an exact end into an
        // unfinished one.
        Assert.Equal(seconds >= loops * 0.2f - 1e-4f, tween.IsComplete);
    }

    [Fact]
    public void An_endless_yoyo_keeps_going_and_completing_it_finishes_the_current_loop()
    {
        float alpha = 0;
        var glow = Tweens.To(null, () => alpha, a => alpha = a, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        Frames(15, Dt); // 1.5 s: on the way back down
        Assert.True(glow.IsPlaying);
        Assert.Equal(0.5f, alpha, 3);
        // There is no last loop to jump to, so completing ends the one in progress. That one runs
        // from 1 down to 0, hence alpha 0 and not 1.
        glow.Complete();
        Assert.True(glow.IsComplete);
        Assert.Equal(0f, alpha);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_fires_only_OnKill_while_complete_jumps_to_the_end()
    {
        var log = new List<string>();
        var other = new SceneObject("other").Transform;
        var killed = Tweens.LocalMoveX(T, 10, 1f).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a kill"));
        var completed = Tweens.LocalMoveX(other, 10, 1f).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b kill"));
        Frames(3, Dt);
        float x = T.LocalPosition.X;
        killed.Kill();
        completed.Kill(complete: true);
        killed.Kill(); // a second kill does nothing
        Frames(10, Dt);
        // The killed tween logs no completion and its second kill adds no entry, while the
        // completed one logs both, in that order.
        Assert.Equal(new[] { "a kill", "b done", "b kill" }, log);
        Assert.Equal(x, T.LocalPosition.X);
        Assert.Equal(10f, other.LocalPosition.X);
        Assert.True(killed.IsKilled && killed.IsFinished && !killed.IsComplete);
        Assert.True(completed.IsComplete);
    }

    [Fact]
    public void Completion_fires_OnComplete_then_OnKill_once()
    {
        var log = new List<string>();
        // The kill handler is registered first on purpose, to show that the order between the two
        // events is fixed. Handlers of the same event add up and run in the order they were added.
        Tweens.Scale(T, 2, 0.2f).OnKill(() => log.Add("kill")).OnComplete(() => log.Add("done")).OnComplete(() => log.Add("done 2"));
        Frames(5, Dt);
        Assert.Equal(new[] { "done", "done 2", "kill" }, log);
    }

    [Fact]
    public void Kill_by_target_follows_a_changed_target_and_tweens_that_ended_or_joined_a_sequence()
    {
        var other = new SceneObject("other").Transform;
        var moved = Tweens.LocalMoveX(T, 10, 1f).SetTarget(other); // made for T, killed through other
        var nested = Tweens.LocalMoveX(T, 5, 1f);
        // Inserting hands the tween to the sequence, so from here a kill by its target no longer
        // finds it.
        Tweens.Sequence().Insert(0f, nested);
        // Shorter than one frame, so it is over before the target is searched.
        var brief = Tweens.Scale(T, 2, 0.05f);
        Frame(Dt);
        Assert.True(brief.IsComplete);
        Assert.False(Tweens.IsTweening(T));   // the nested one is left to its sequence, the brief one is over
        Assert.Equal(0, Tweens.Kill(T));
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(1, Tweens.Kill(other));
        Assert.True(moved.IsKilled && nested.IsPlaying);

        // a target tweened again after all its tweens left the list is found again
        var again = Tweens.LocalMoveX(T, 1, 1f);
        Assert.True(Tweens.IsTweening(T));
        Assert.Equal(1, Tweens.Kill(T));
        Assert.True(again.IsKilled);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens_with_or_without_completing()
    {
        var other = new SceneObject("other").Transform;
        var material = new object();
        float f = 0;
        var a = Tweens.LocalMoveX(T, 10, 1f);
        var b = Tweens.Scale(T, 3, 1f);
        var c = Tweens.LocalMoveX(other, 10, 1f);
        var d = Tweens.To(material, () => f, v => f = v, 1f, 1f);
        Frame(Dt);

        Assert.Equal(2, Tweens.Kill(T));
        // Completing through the target writes the end value first, which is why the float reads 1
        // after a single frame.
        Assert.Equal(1, Tweens.Kill(material, complete: true));
        Assert.True(a.IsKilled && b.IsKilled && c.IsPlaying && d.IsComplete);
        Assert.Equal(1f, f);
        Assert.False(Tweens.IsTweening(T));
        Assert.True(Tweens.IsTweening(other));
        // Two were killed and one completed above, so a single tween is left to count.
        Assert.Equal(1, Tweens.KillAll());
        Assert.True(c.IsKilled);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_is_killed_quietly_at_the_next_update()
    {
        var child = new SceneObject("child");
        child.Transform.SetParent(T);
        int kills = 0, completes = 0;
        var tween = Tweens.PunchScale(child.Transform, Vector3.One, 1f).OnKill(() => kills++).OnComplete(() => completes++);
        // The setter throws once the child is dead, so any late write would show up as a logged
        // error in the last assertion.
        var completedLate = Tweens.To(child.Transform, () => 0f, _ => { if (!child.IsAlive()) throw new InvalidOperationException("touched a dead target"); }, 1f, 1f)
            .OnKill(() => kills++).OnComplete(() => completes++);
        Frame(Dt);
        SceneObject.Destroy(_obj); // the parent: the child dies with it
        // Comes after the destroy and before any update, the moment when a completing kill could
        // still write to the dead child.
        Tweens.Kill(child.Transform, complete: true); // completing a dead target's tween kills it instead
        Frames(12, Dt);
        Assert.True(tween.IsKilled && completedLate.IsKilled);
        Assert.Equal((2, 0), (kills, completes));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_value_tween_bound_to_a_component_dies_with_the_component()
    {
        var owner = _obj.AddComponent<Waiter>();
        float v = 0;
        var tween = Tweens.To(owner, () => v, x => v = x, 1f, 1f);
        // Its target is a plain object with no lifetime, so only the link can end this one. The
        // tween above it gets the same effect from having the component as its target.
        var linked = Tweens.To(new object(), () => v, x => v = x, 1f, 1f).LinkLifetime(owner);
        Frame(Dt);
        // Destroys the component alone. The object lives on, so the tweens have to watch the
        // component itself.
        SceneObject.Destroy(owner);
        Frame(Dt);
        Assert.True(tween.IsKilled && linked.IsKilled);
    }

    [Fact]
    public void Tweens_on_inactive_objects_keep_running()
    {
        var tween = Tweens.LocalMoveX(T, 2, 0.3f);
        _obj.SetActive(false);
        Frames(3, Dt);
        Assert.True(tween.IsComplete);
        Assert.Equal(2f, T.LocalPosition.X);
    }

    [Fact]
    public void Own_time_scale_and_unscaled_time_set_the_pace()
    {
        // In ten frames the first tween gets 0.5 s of its 1 s and needs twenty in all. The second
        // makes up for the slow host with 0.5 * 2 = 1, and the third ignores the host's scale.
        Host.TimeScale = 0.5f;
        var scaled = Tweens.LocalMoveX(T, 1, 1f);
        var fast = Tweens.LocalMoveX(new SceneObject("b").Transform, 1, 1f).SetTimeScale(2f);
        var real = Tweens.LocalMoveX(new SceneObject("c").Transform, 1, 1f).SetUnscaledTime();
        Frames(10, Dt); // 1 s of real time, 0.5 s of game time
        Assert.True(scaled.IsPlaying);
        Assert.True(fast.IsComplete);
        Assert.True(real.IsComplete);
        Frames(10, Dt);
        Assert.True(scaled.IsComplete);
    }

    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        var tween = Tweens.LocalMoveX(T, 1, 0.2f).SetEase(Ease.Linear);
        Frame(Dt);
        tween.Pause();
        // Time spent paused must not be caught up later: x stays at 0.5, and one more frame of
        // play finishes the second half.
        Frames(5, Dt);
        Assert.Equal(0.5f, T.LocalPosition.X, 4);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Frame(Dt);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_throwing_callback_or_setter_is_logged_and_the_other_tweens_go_on()
    {
        int calls = 0;
        // The completion handler throws, yet the kill handler still has to run, since others may
        // rely on it to release what they hold.
        Tweens.Interval(0.1f).OnComplete(() => throw new InvalidOperationException("callback broke")).OnKill(() => calls++);
        var broken = Tweens.To(null, () => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var fine = Tweens.LocalMoveX(T, 1, 0.1f);
        Frame(Dt);
        Assert.Equal(1, calls);
        // A setter that throws ends its tween, so the error does not repeat in every later frame.
        Assert.True(broken.IsKilled);
        Assert.True(fine.IsComplete);
        Assert.True(LogSink.Contains("callback broke", LogLevel.Error));
        Assert.True(LogSink.Contains("setter broke", LogLevel.Error));
    }

    [Fact]
    public void A_tween_created_in_a_callback_starts_at_the_next_update()
    {
        Tween? next = null;
        Tweens.Interval(0.1f).OnComplete(() => next = Tweens.LocalMoveX(T, 1, 0.1f));
        Frame(Dt);
        Assert.NotNull(next);
        // The new tween is not picked up by the update that is still running, even though its 0.1
        // s would have fitted in that frame.
        Assert.False(next!.HasStarted);
        Frame(Dt);
        Assert.True(next.IsComplete);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_it_ends_even_if_the_field_is_reassigned()
    {
        var owner = _obj.AddComponent<Waiter>();
        Tween current = Tweens.LocalMoveX(T, 1, 0.3f);
        long resumedAt = -1;
        // The variable is read when the yield runs. StartRoutine gets that far at once, so
        // assigning the 5 s tween afterwards does not change what is awaited.
        IEnumerator Wait()
        {
            yield return current;
            resumedAt = Host.FrameCount;
        }
        owner.StartRoutine(Wait());
        current = Tweens.LocalMoveY(T, 1, 5f); // the routine still waits on the first one
        Frames(2, Dt);
        Assert.Equal(-1, resumedAt);
        Frame(Dt);
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void A_killed_tween_releases_a_waiting_routine_too()
    {
        var owner = _obj.AddComponent<Waiter>();
        var tween = Tweens.LocalMoveX(T, 1, 5f);
        bool resumed = false;
        IEnumerator Wait() { yield return tween; resumed = true; }
        owner.StartRoutine(Wait());
        Frame(Dt);
        // Killed between frames with most of its 5 s left; the wait has to end on any finish, not
        // only on completion.
        tween.Kill();
        Frame(Dt);
        Assert.True(resumed);
    }

    /// <summary>
    /// No row steps a frame, so the refusal has to come from the call that was given the bad value,
    /// not from a later update.
    /// </summary>
    public static TheoryData<string, Action> BadInput() => new()
    {
        { "negative duration", () => Tweens.Move(new SceneObject("x").Transform, Vector3.One, -1f) },
        { "NaN duration", () => Tweens.Scale(new SceneObject("x").Transform, 2f, float.NaN) },
        { "null transform", () => Tweens.Move(null!, Vector3.One, 1f) },
        { "null setter", () => Tweens.To(null, () => 0f, null!, 1f, 1f) },
        { "zero loops", () => Tweens.Interval(1f).SetLoops(0) },
        { "negative delay", () => Tweens.Interval(1f).SetDelay(-0.5f) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_arguments_are_refused_at_once(string what, Action make)
    {
        // ThrowsAny also accepts derived types, so a null or out-of-range exception passes as
        // well.
        var ex = Assert.ThrowsAny<ArgumentException>(make);
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Fact]
    public void The_default_ease_is_settable_per_host_and_Default_picks_it()
    {
        Tweens.DefaultEase = Ease.Linear;
        var tween = Tweens.LocalMoveX(T, 1, 1f);
        Assert.Equal(Ease.Linear, tween.Ease);
        Assert.Equal(Ease.InCubic, Tweens.Interval(1).SetEase(Ease.InCubic).Ease);
        // Ease.Default is resolved when it is set: reading the property back gives the host's
        // current ease, not the marker.
        Assert.Equal(Ease.Linear, Tweens.Interval(1).SetEase(Ease.Default).Ease);
        // A separate system still has the project's ease, so the assignment above changed only
        // this host's.
        Assert.Equal(Eases.ProjectDefault, new TweenSystem().DefaultEase);
    }
}
