/*
 * Pins down how a sequence lays out, plays, ends and reuses its members. Tests build a timeline,
 * step the host by fixed frames and compare either positions or a log of callbacks stamped with
 * the frame they ran in, which checks order and timing together. The three transforms and the log
 * are shared by the helpers within a test, and xUnit constructs the class anew for each case, so
 * they start fresh. Later tests cover pooled members, reopening an ended sequence and allocation
 * counts, where frames must run between ending something and using it again.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Color = Engine.Core.Color;

namespace Engine.Tests.Tweening;

public class SequenceTests : HostTest
{
    /// <summary>
    /// With this step, frame n ends at n * 0.1 s, so a member ending at 0.3 s is logged as f3.
    /// </summary>
    private const float Dt = 0.1f;

    private sealed class Waiter : Component { }

    private readonly Transform _a, _b, _c;
    private readonly List<string> _log = new();

    public SequenceTests()
    {
        _a = new SceneObject("a").Transform;
        _b = new SceneObject("b").Transform;
        _c = new SceneObject("c").Transform;
    }

    /// <summary>
    /// Returns the plain Tween type, so callers that insert afterwards cast back to Sequence. The
    /// frame number is read when the callback runs, not when it is registered.
    /// </summary>
    private Tween Logged(Tween t, string name) =>
        t.OnComplete(() => _log.Add($"{name} done f{Host.FrameCount}")).OnKill(() => _log.Add($"{name} kill f{Host.FrameCount}"));

    [Fact]
    public void Everything_inserted_at_0_in_the_creating_frame_starts_together_and_the_longest_sets_the_end()
    {
        var seq = Logged(Tweens.Sequence(), "seq");
        // listeners of a move start add their own parts to the sequence before it plays
        ((Sequence)seq).Insert(0, Logged(Tweens.LocalMoveX(_a, 1, 0.3f), "a"))
            .Insert(0, Logged(Tweens.LocalMoveX(_b, 1, 0.5f), "b"))
            .Insert(0, Logged(Tweens.PunchScale(_c, new Vector3(0.25f, 0.25f, 0), 0.2f, 5), "c"));
        // The length is the latest member end: max(0.3, 0.5, 0.2) = 0.5.
        Assert.Equal(0.5f, seq.Duration);
        Frame(Dt);
        Assert.True(_a.LocalPosition.X > 0 && _b.LocalPosition.X > 0 && _c.LocalScale != Vector3.One);
        Frames(4, Dt);
        // In the shared last frame the member's callbacks come before the sequence's own, and
        // completion comes before kill for each.
        Assert.Equal(new[] { "c done f2", "c kill f2", "a done f3", "a kill f3", "b done f5", "b kill f5", "seq done f5", "seq kill f5" }, _log);
        Assert.Equal((1f, 1f, Vector3.One), (_a.LocalPosition.X, _b.LocalPosition.X, _c.LocalScale));
    }

    [Fact]
    public void Append_join_intervals_and_callbacks_lay_out_the_timeline()
    {
        // Append starts at the current end and Join at the start of the member appended last, so c
        // runs beside b from 0.2. The interval then counts from the end of b at 0.5, not from the
        // end of c. InsertCallback takes an absolute time and leaves the length alone here, since
        // 0.4 lies inside it.
        var seq = Tweens.Sequence()
            .Append(Logged(Tweens.LocalMoveX(_a, 1, 0.2f), "a"))   // 0 .. 0.2
            .Append(Logged(Tweens.LocalMoveX(_b, 1, 0.3f), "b"))   // 0.2 .. 0.5
            .Join(Logged(Tweens.LocalMoveY(_c, 1, 0.1f), "c"))     // 0.2 .. 0.3
            .AppendInterval(0.2f)                                   // .. 0.7
            .InsertCallback(0.4f, () => _log.Add($"call f{Host.FrameCount}"))
            .AppendCallback(() => _log.Add($"last f{Host.FrameCount}"));
        Logged(seq, "seq");
        Assert.Equal(0.7f, seq.Duration, 5);
        Frames(8, Dt);
        Assert.Equal(new[]
        {
            "a done f2", "a kill f2", "c done f3", "c kill f3", "call f4", "b done f5", "b kill f5",
            "last f7", "seq done f7", "seq kill f7",
        }, _log);
    }

    [Fact]
    public void An_empty_sequence_completes_at_its_first_update()
    {
        // Even with a length of 0 nothing ends inside the creating call, which leaves the caller
        // time to add members and callbacks.
        var seq = Logged(Tweens.Sequence(), "seq");
        Assert.True(seq.IsActive);
        Frame(Dt);
        Assert.Equal(new[] { "seq done f1", "seq kill f1" }, _log);
    }

    [Fact]
    public void Changing_the_time_scale_mid_play_changes_the_pace_of_the_rest()
    {
        var seq = Tweens.Sequence().Insert(0, Tweens.LocalMoveX(_a, 1, 1f).SetEase(Ease.Linear));
        Frames(5, Dt);
        Assert.Equal(0.5f, _a.LocalPosition.X, 4);
        seq.TimeScale = 2.5f; // the other half now takes 0.2 s
        Frame(Dt);
        // One frame now covers 0.1 * 2.5 = 0.25 of the timeline, taking x from 0.5 to 0.75. The
        // time already played is not rescaled.
        Assert.Equal(0.75f, _a.LocalPosition.X, 4);
        Frame(Dt);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, _a.LocalPosition.X);
    }

    [Fact]
    public void Tweens_outside_a_fast_sequence_keep_the_normal_pace()
    {
        // Two frames give the sequence 0.2 * 2 = 0.4 s, its whole length, while the lone tween is
        // only halfway.
        var seq = Tweens.Sequence().Insert(0, Tweens.LocalMoveX(_a, 1, 0.4f)).SetTimeScale(2f);
        var alone = Tweens.LocalMoveX(_b, 1, 0.4f);
        Frames(2, Dt);
        Assert.True(seq.IsComplete);
        Assert.True(alone.IsPlaying);
    }

    [Fact]
    public void A_routine_waiting_on_the_sequence_resumes_in_the_frame_it_ends()
    {
        var owner = new SceneObject("grid").AddComponent<Waiter>();
        Sequence master = Tweens.Sequence().Insert(0, Tweens.LocalMoveX(_a, 1, 0.3f));
        var ends = new List<long>();
        IEnumerator Wait()
        {
            // The iterator captures the variable, not its value, and reads it when this line runs.
            // StartRoutine has to run the body up to here at once; otherwise both waiters would
            // see the second sequence and both resume at frame 10.
            yield return master;
            ends.Add(Host.FrameCount);
        }
        owner.StartRoutine(Wait());
        master = Tweens.Sequence().Insert(0, Tweens.LocalMoveX(_b, 1, 1f)); // the waiter keeps the first one
        owner.StartRoutine(Wait());
        Frames(12, Dt);
        Assert.Equal(new long[] { 3, 10 }, ends);
    }

    [Fact]
    public void A_tween_joining_a_running_sequence_starts_from_its_elapsed_time()
    {
        var seq = Logged(Tweens.Sequence(), "seq");
        ((Sequence)seq).Insert(0, Tweens.LocalMoveX(_a, 1, 0.5f));
        Frames(3, Dt);
        // Time 0 is already past, so the member is placed at the playhead: it runs from 0.3 to 0.3
        // + 0.5 = 0.8, and the sequence grows to match.
        var late = Tweens.LocalMoveX(_b, 1, 0.5f).SetEase(Ease.Linear);
        ((Sequence)seq).Insert(0, late); // a nested move joins the running slide
        Assert.Equal(0.3f, ((Sequence)seq).Playhead, 4);
        Assert.Equal(0.8f, seq.Duration, 4);
        Frame(Dt);
        Assert.Equal(0.2f, _b.LocalPosition.X, 4); // one frame into its own 0.5 s, not 0.4 s in
        Frames(3, Dt);
        Assert.Empty(_log);
        Frame(Dt);
        Assert.True(late.IsComplete);
        Assert.Equal(new[] { "seq done f8", "seq kill f8" }, _log);
    }

    [Fact]
    public void A_member_added_by_a_callback_in_the_last_frame_keeps_the_sequence_going()
    {
        var seq = Tweens.Sequence();
        // The callback runs in frame 2 with the playhead at the end. The new member joins there
        // and moves the end to 0.4, so the sequence has to look at its length again after running
        // callbacks, before it decides that it is done.
        seq.Insert(0, Tweens.LocalMoveX(_a, 1, 0.2f).OnComplete(() => seq.Insert(0, Tweens.LocalMoveX(_b, 1, 0.2f))));
        Frames(2, Dt);
        Assert.True(seq.IsActive);
        Frames(2, Dt);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, _b.LocalPosition.X);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_unfinished_members_and_completing_it_finishes_them()
    {
        var killed = Tweens.Sequence()
            .Insert(0, Logged(Tweens.LocalMoveX(_a, 1, 0.1f), "a"))
            .Insert(0, Logged(Tweens.LocalMoveX(_b, 1, 1f), "b"))
            .InsertCallback(0.5f, () => _log.Add("call"));
        Logged(killed, "seq");
        Frames(2, Dt);
        float bx = _b.LocalPosition.X;
        killed.Kill();
        Frames(10, Dt);
        // The finished member is not killed a second time, the unfinished one is killed before the
        // sequence reports its own end, and the callback at 0.5 never runs.
        Assert.Equal(new[] { "a done f1", "a kill f1", "b kill f2", "seq kill f2" }, _log);
        Assert.Equal(bx, _b.LocalPosition.X);

        _log.Clear();
        var completed = Tweens.Sequence()
            .Insert(0, Logged(Tweens.LocalMoveY(_c, 5, 1f), "c"))
            .InsertCallback(0.5f, () => _log.Add("call"));
        Frame(Dt);
        // Completing plays out what is left instead of dropping it: the member jumps to 5 and the
        // callback still ahead at 0.5 runs as well. The frame is 2 + 10 + 1 = 13, since the count
        // goes on from the first half.
        completed.Kill(complete: true);
        Assert.Equal(new[] { "c done f13", "c kill f13", "call" }, _log);
        Assert.True(completed.IsComplete);
        Assert.Equal(5f, _c.LocalPosition.Y);
    }

    [Fact]
    public void Kill_by_target_leaves_nested_tweens_to_their_sequence()
    {
        var nested = Tweens.LocalMoveX(_a, 1, 0.3f);
        var seq = Tweens.Sequence().Insert(0, nested);
        var alone = Tweens.Scale(_a, 2, 0.3f);
        Frame(Dt);
        // Both tweens work on the same transform, but only the standalone one is counted and
        // killed. Ending a member by target would leave a hole in a timeline that somebody else
        // owns.
        Assert.Equal(1, Tweens.Kill(_a));
        Assert.True(alone.IsKilled);
        Frames(2, Dt);
        Assert.True(nested.IsComplete && seq.IsComplete);
        Assert.Equal(1f, _a.LocalPosition.X);
    }

    [Fact]
    public void A_sequence_bound_to_a_target_is_killed_by_it()
    {
        // The sequence's target is separate from its members' targets: the move works on one
        // transform, and killing by another ends it all.
        var seq = Tweens.Sequence().Insert(0, Tweens.LocalMoveX(_a, 1, 1f)).SetTarget(_c);
        Frame(Dt);
        Assert.Equal(1, Tweens.Kill(_c));
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void A_member_whose_object_dies_or_is_killed_drops_out_and_the_rest_play_on()
    {
        var doomed = new SceneObject("doomed").Transform;
        var seq = Logged(Tweens.Sequence(), "seq");
        var dies = Logged(Tweens.LocalMoveX(doomed, 1, 0.4f), "dies");
        var killed = Logged(Tweens.LocalMoveX(_b, 1, 0.4f), "killed");
        ((Sequence)seq).Insert(0, dies).Insert(0, killed).Insert(0, Tweens.LocalMoveX(_a, 1, 0.4f));
        Frame(Dt);
        // Destruction is noticed at the next update, so this member's kill is logged in f2, while
        // the direct Kill below reports at once in f1.
        SceneObject.Destroy(doomed.SceneObject);
        killed.Kill(); // a move cut short still gives back what it holds, through OnKill
        float bx = _b.LocalPosition.X;
        Frames(4, Dt);
        // Neither dropped member logs a completion, and the sequence still runs its full 0.4 s.
        Assert.Equal(new[] { "killed kill f1", "dies kill f2", "seq done f4", "seq kill f4" }, _log);
        Assert.Equal(bx, _b.LocalPosition.X);
        Assert.Equal(1f, _a.LocalPosition.X);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Restart_loops_replay_the_members_and_callbacks_from_their_start()
    {
        var color = Color.White;
        int flashes = 0;
        // The tweens have no target and reach the colour through the captured local. One pass
        // lasts 0.2 s, so three passes take six frames.
        var flash = Tweens.Sequence()
            .Append(Tweens.To(null, () => color, c => color = c, Color.Red, 0.1f))
            .Append(Tweens.To(null, () => color, c => color = c, Color.White, 0.1f))
            .InsertCallback(0, () => flashes++)
            .SetLoops(3);
        // 0.3 s is one whole pass plus 0.1 s, the end of the red half. The callback at time 0 has
        // by then run once in each of two passes.
        Frames(3, Dt);
        Assert.Equal(Color.Red, color); // second pass, red again
        Assert.Equal(2, flashes);
        Frames(3, Dt);
        Assert.True(flash.IsComplete);
        Assert.Equal(3, flashes);
        Assert.Equal(Color.White, color);
    }

    [Fact]
    public void An_ease_on_the_sequence_shapes_the_whole_timeline()
    {
        var seq = Tweens.Sequence().Insert(0, Tweens.LocalMoveX(_a, 1, 1f).SetEase(Ease.Linear)).SetEase(Ease.InOutQuad);
        Frame(0.25f);
        // The sequence's ease bends the playhead before the linear member sees it: in-out quad at
        // 0.25 gives 2 * 0.25 * 0.25 = 0.125, and at 0.5 it gives 0.5.
        Assert.Equal(0.125f, _a.LocalPosition.X, 4);
        Frame(0.25f);
        Assert.Equal(0.5f, _a.LocalPosition.X, 4);
        Frame(0.5f);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, _a.LocalPosition.X);
    }

    [Fact]
    public void A_delay_on_a_member_or_on_the_sequence_pushes_its_start()
    {
        // The member ends at 0.1 + 0.1 + 0.2 = 0.4 on the timeline. The sequence's own delay comes
        // before the timeline, for 0.5 in full.
        var seq = Tweens.Sequence().Insert(0.1f, Tweens.LocalMoveX(_a, 1, 0.2f).SetDelay(0.1f)).SetDelay(0.1f);
        Assert.Equal(0.4f, seq.Duration, 5);      // the member's delay counts, the sequence's own does not
        Assert.Equal(0.5, seq.FullDuration, 5);
        // After 0.3 s the sequence's delay, the insert time and the member's delay have just been
        // used up, so x has not moved yet.
        Frames(3, Dt);
        Assert.Equal(0f, _a.LocalPosition.X);
        Frame(Dt);
        Assert.True(_a.LocalPosition.X > 0);
        Frame(Dt);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, _a.LocalPosition.X);
    }

    [Fact]
    public void A_sequence_inside_a_looping_sequence_replays_with_it()
    {
        var inner = Tweens.Sequence()
            .Append(Tweens.LocalMoveX(_a, 1, 0.1f))
            .Append(Tweens.LocalMoveX(_a, 2, 0.1f));
        // The inner sequence lasts 0.2 and the other move 0.3, so each pass ends with 0.1 s in
        // which the inner one rests at x = 2.
        var outer = Tweens.Sequence().Insert(0, inner).Insert(0, Tweens.LocalMoveY(_b, 1, 0.3f)).SetLoops(2);
        Assert.Equal(0.3f, outer.Duration, 5);
        Frames(7, 0.05f); // 0.05 s into the second pass: the inner sequence starts over from x = 0
        Assert.True(inner.IsComplete); // members end once, the first time the playhead passes their end
        Assert.InRange(_a.LocalPosition.X, 0.01f, 0.99f);
        // Twelve frames of 0.05 s make 0.6 s, the two passes of 0.3.
        Frames(5, 0.05f);
        Assert.True(outer.IsComplete);
        Assert.Equal((2f, 1f), (_a.LocalPosition.X, _b.LocalPosition.Y));
    }

    /// <summary>
    /// Rows hold delegates, so no tween is made until the test body calls them, with a new sequence
    /// to insert into. The first row steps the host itself, because a tween counts as playing on
    /// its own only after an update.
    /// </summary>
    public static TheoryData<string, Func<Sequence, Sequence>> BadInserts() => new()
    {
        { "a tween already playing on its own", s => { var t = Tweens.Interval(1); EngineHost.Current.Step(0.1f); return s.Insert(0, t); } },
        { "an endless tween", s => s.Insert(0, Tweens.Interval(1).SetLoops(-1)) },
        { "a tween of another sequence", s => { var t = Tweens.Interval(1); Tweens.Sequence().Insert(0, t); return s.Insert(0, t); } },
        { "the sequence itself", s => s.Insert(0, s) },
        { "into an ended sequence", s => { s.Kill(); return s.Insert(0, Tweens.Interval(1)); } },
        { "a killed tween", s => { var t = Tweens.Interval(1); t.Kill(); return s.Insert(0, t); } },
    };

    [Theory]
    [MemberData(nameof(BadInserts))]
    public void Bad_inserts_are_refused_with_a_clear_error(string what, Func<Sequence, Sequence> insert)
    {
        // Throws matches the exact exception type, so an ArgumentException or a derived type would
        // fail here.
        var ex = Assert.Throws<InvalidOperationException>(() => insert(Tweens.Sequence()));
        // Intervals and bare sequences have no target, so the description of the tween in the
        // message contains these words.
        Assert.True(ex.Message.Contains("no target"), $"{what}: the message should name the tween: {ex.Message}");
    }

    public static TheoryData<string, Action<Sequence>> FirstSequenceEnds => new()
    {
        { "killed halfway", q => q.Kill() },
        { "completed early", q => q.Complete() },
    };

    [Theory]
    [MemberData(nameof(FirstSequenceEnds))]
    public void Unheld_moves_and_punches_used_again_start_fresh_and_never_touch_their_old_targets(string _, Action<Sequence> end)
    {
        var first = Tweens.Sequence();
        Tweens.InsertMoveUnheld(first, _a, new Vector3(10, 0, 0), 1f);
        Tweens.PunchScaleUnheld(_b, new Vector3(1, 1, 0), 0.2f);
        Frames(5, Dt);
        end(first);
        // Read after the ending, because the two cases differ: a kill leaves the transform
        // partway, while completing puts it at x = 10. Either way it must stay there from now on.
        var aAtEnd = _a.Position;
        Frames(3, Dt); // the ended tweens leave the lists and go back to the pool
        Assert.Equal(Vector3.One, _b.LocalScale); // the punch ended on its start
        // The ended sequence still reports its one member after that member has gone back for
        // reuse.
        Assert.Equal(1, first.Count);

        // the same kinds again, on other targets: they play from their own start to their own end
        _c.Position = new Vector3(0, 2, 0);
        var second = Tweens.Sequence();
        Tweens.InsertMoveUnheld(second, _c, new Vector3(0, 5, 0), 0.3f);
        Tweens.PunchScaleUnheld(_c, new Vector3(2, 2, 0), 0.3f);
        Frame(Dt);
        Assert.True(_c.Position.Y > 2f && _c.Position.Y < 5f);
        Frames(4, Dt);
        Assert.True(second.IsComplete);
        // Start, end and duration must all be set afresh on a reused tween: a leftover duration of
        // 1 s would still be playing, and a leftover end would land elsewhere.
        Assert.Equal(new Vector3(0, 5, 0), _c.Position);
        Assert.Equal(Vector3.One, _c.LocalScale);
        Assert.Equal(aAtEnd, _a.Position);
        Assert.Equal(Vector3.One, _b.LocalScale);
    }

    [Fact]
    public void A_sequence_made_after_another_ended_plays_on_its_own_while_the_ended_one_keeps_its_count_and_length()
    {
        // Gives each sequence two entries, a move and a callback at the very end of it, so the log
        // shows the frame in which the timeline ran out.
        Sequence Slide(Transform t, float x, float duration, string name)
        {
            var q = Tweens.Sequence();
            Tweens.InsertMoveUnheld(q, t, new Vector3(x, 0, 0), duration);
            q.InsertCallback(duration, () => _log.Add($"{name} f{Host.FrameCount}"));
            return q;
        }
        var first = Slide(_a, 1, 0.2f, "first");
        var longer = Slide(_b, 2, 0.6f, "longer");
        Frames(3, Dt);
        Assert.True(first.IsComplete && longer.IsActive);

        // a new one while the longer one plays; the first one's holder still stops it, as a move's routine may
        var next = Slide(_c, 3, 0.2f, "next");
        // Ending an ended sequence does nothing. If the new sequence shared its object or members,
        // these two calls would stop it and its callback would be missing from the log.
        first.Kill();
        first.Complete();
        Frames(5, Dt);

        // The third slide is made after frame 3 and lasts 0.2 s, hence f5, one frame ahead of the
        // 0.6 s one.
        Assert.Equal(new[] { "first f2", "next f5", "longer f6" }, _log);
        Assert.Equal((1f, 2f, 3f), (_a.Position.X, _b.Position.X, _c.Position.X));
        Assert.True(next.IsComplete && longer.IsComplete);
        Assert.Equal((2, 0.2f), (first.Count, first.Duration));
    }

    [Fact]
    public void An_ended_sequence_reopens_only_once_its_update_has_let_it_go_and_then_plays_like_a_new_one()
    {
        var q = Tweens.Sequence();
        Tweens.InsertMoveUnheld(q, _a, new Vector3(1, 0, 0), 0.2f);
        // Refused although nothing has played: a sequence that is still being built is not an
        // ended one, and reopening would throw away its member.
        Assert.False(q.TryReopen()); // not yet started
        Frames(3, Dt);
        Assert.True(q.IsComplete);
        Assert.True(q.TryReopen());
        Assert.True(q.IsActive && !q.HasStarted);
        // Reopening empties the timeline and rewinds it, so old members cannot play again and new
        // ones are placed from 0.
        Assert.Equal((0, 0f, 0f), (q.Count, q.Duration, q.Playhead));

        Tweens.InsertMoveUnheld(q, _b, new Vector3(2, 0, 0), 0.2f);
        q.InsertCallback(0.2f, () => _log.Add($"again f{Host.FrameCount}"));
        Frame(Dt);
        Assert.False(q.TryReopen()); // playing
        Frames(2, Dt);
        Assert.Equal(new[] { "again f5" }, _log);
        // The first transform stays at 1, which shows that the second round no longer reaches the
        // first round's move.
        Assert.Equal((1f, 2f), (_a.Position.X, _b.Position.X));

        // killed outside the update, the system still lists it until its next update
        Assert.True(q.TryReopen());
        q.Kill();
        Assert.False(q.TryReopen());
        Frame(Dt);
        Assert.True(q.TryReopen());

        // a sequence inside another belongs to it, ended or not
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        Tweens.InsertMoveUnheld(inner, _c, new Vector3(3, 0, 0), 0.1f);
        outer.Insert(0f, inner);
        Frames(3, Dt);
        Assert.True(inner.IsComplete && outer.IsComplete);
        // Its outer sequence may still refer to it, so having ended is not enough to make it free
        // for reuse.
        Assert.False(inner.TryReopen());
    }

    [Fact]
    public void A_routine_waiting_on_a_sequence_reopened_before_it_looks_resumes_as_at_its_end()
    {
        var owner = new SceneObject("grid").AddComponent<Waiter>();
        var q = Tweens.Sequence();
        Tweens.InsertMoveUnheld(q, _a, new Vector3(1, 0, 0), 0.2f);
        IEnumerator Reopener()
        {
            // resumes before the waiter in the same pass, and starts the next round at once
            yield return new Engine.Routines.WaitUntil(() => q.IsFinished);
            Assert.True(q.TryReopen());
            Tweens.InsertMoveUnheld(q, _b, new Vector3(5, 0, 0), 1f);
            _log.Add($"reopened f{Host.FrameCount}");
        }
        IEnumerator Waiter()
        {
            yield return q;
            _log.Add($"waiter f{Host.FrameCount}");
        }
        // The start order matters: the reopener is started first and so runs first in the pass.
        // When the waiter is looked at, the sequence is active again, so a wait that only asked
        // whether it is finished now would hang for another second.
        owner.StartRoutine(Reopener());
        owner.StartRoutine(Waiter());
        Frames(4, Dt);
        Assert.Equal(new[] { "reopened f2", "waiter f2" }, _log);
        Assert.True(q.IsPlaying);
    }

    [Fact]
    public void A_sequence_reopened_for_one_slide_after_another_allocates_nothing_once_warm()
    {
        var q = Tweens.Sequence();
        // One full round of reopen, fill and play, returning what it allocated. The moves aim one
        // unit past the current position, so every round has real movement.
        long Slide()
        {
            long before = AllocationCount.Now;
            Assert.True(q.TryReopen());
            Tweens.InsertMoveUnheld(q, _a, _a.Position + Vector3.UnitX, 0.2f);
            Tweens.InsertMoveUnheld(q, _b, _b.Position + Vector3.UnitX, 0.2f);
            q.InsertCallback(0.2f, Nothing);
            Frames(4, Dt);
            Assert.True(q.IsComplete);
            return AllocationCount.Now - before;
        }
        // The empty sequence has to end in an update first, because TryReopen refuses one that has
        // not started.
        Frame(Dt);
        for (int i = 0; i < 5; i++) Slide();
        using var exact = AllocationCount.Exact();
        Assert.Equal(0, Slide());
    }

    [Fact]
    public void Unheld_moves_and_punches_allocate_nothing_once_the_pool_is_warm()
    {
        // the same sequence with three entries either way: three unheld tweens, or three callbacks that allocate nothing
        long Slide(bool tweens)
        {
            long before = AllocationCount.Now;
            var q = Tweens.Sequence();
            if (tweens)
            {
                Tweens.InsertMoveUnheld(q, _a, _a.Position + Vector3.UnitX, 0.2f);
                Tweens.InsertMoveUnheld(q, _b, _b.Position + Vector3.UnitX, 0.2f);
                Tweens.PunchScaleUnheld(_c, new Vector3(0.1f, 0.1f, 0), 0.2f);
                q.InsertCallback(0.2f, Nothing);
            }
            else
                for (int i = 0; i < 3; i++) q.InsertCallback(0.2f, Nothing);
            Frames(4, Dt);
            return AllocationCount.Now - before;
        }
        for (int i = 0; i < 5; i++) { Slide(true); Slide(false); }
        using var exact = AllocationCount.Exact();
        // Arguments are evaluated left to right, so the callback-only round is measured first and
        // serves as the expected value.
        Assert.Equal(Slide(false), Slide(true));
    }

    [Fact]
    public void Killing_under_a_holder_ends_its_tweens_and_its_childrens_inside_sequences_too_and_the_rest_plays_on()
    {
        // a holder with a sprite child, fading and moving in a sequence beside a tween on something else
        var holder = new SceneObject("holder").Transform;
        var child = new SceneObject("child");
        child.Transform.SetParent(holder, keepWorld: false);
        var sprite = child.AddComponent<Engine.Rendering.SpriteRenderer>();
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        Engine.Tweening.RenderTweens.InsertFadeUnheld(inner, sprite, 0f, 0.4f);
        outer.Insert(0, inner);
        Tweens.InsertMoveUnheld(outer, holder, new Vector3(4, 0, 0), 0.4f);
        Tweens.InsertMoveUnheld(outer, _a, new Vector3(4, 0, 0), 0.4f);
        // This one stands alone, outside any sequence, so the kill has to search both the list of
        // running tweens and the nested timelines.
        Tweens.LocalMoveUnheld(child.Transform, new Vector3(0, 4, 0), 0.4f);
        Tweens.LocalMoveUnheld(_b, new Vector3(0, 4, 0), 0.4f);
        Frame(Dt);
        // The child is read in local space, so that the holder's own movement does not show up in
        // its numbers.
        var (at, alpha, childAt) = (holder.Position, sprite.Color.A, child.Transform.LocalPosition);

        // Three are the sprite's fade two sequences deep, the holder's move and the child's own
        // move. Unlike a kill by target, this one reaches inside sequences, but it leaves the
        // sequences themselves running for the other members.
        Assert.Equal(3, Tweens.KillUnder(holder));
        Frames(5, Dt);
        Assert.Equal((at, alpha, childAt), (holder.Position, sprite.Color.A, child.Transform.LocalPosition));
        Assert.Equal(new Vector3(4, 0, 0), _a.Position);
        Assert.Equal(new Vector3(0, 4, 0), _b.LocalPosition);
        Assert.True(outer.IsComplete);
        Assert.Equal(0, Tweens.KillUnder(holder));
    }

    /// <summary>
    /// One delegate kept in a static field and capturing nothing, so passing it in a measured round
    /// adds no allocation of its own.
    /// </summary>
    private static readonly Action Nothing = static () => { };
}
