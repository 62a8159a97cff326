/*
 * Checks goo that holds a content on its cell against line moves, and StaticNightmare, which
 * places a list of contents one by one. The goo tests make a Sticky or StickyYorna with Goo, let
 * it grab with Attach, then push the row with Move and watch its events, counters and flags.
 * PushUntilFree turns such a series of pushes into a short string that can be compared at once.
 * The dream tests start the sequence with Bump and step time to see when each content gets its
 * cell. Move blockers are counted on the shared line, so tests check that none are left.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Platform;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class GooTests : MoveTest
{
    /// <summary>
    /// The child is made before the component is added, so the goo finds its look when it starts.
    /// Tests read that child to see whether the goo is shown.
    /// </summary>
    private static T Goo<T>(int x, int y) where T : Component, new()
    {
        var o = new SceneObject("Goo");
        o.Transform.Position = new Vector3(x, y, 0);
        new SceneObject("look").Transform.SetParent(o.Transform, keepWorld: false);
        return o.AddComponent<T>();
    }

    /// <summary>Pushes the goo's row right until it moves: 'b' refused with a bounce, 's' refused silently, 'r' refused as it lets go, 'm' moved.</summary>
    private string PushUntilFree(TestGrid g, Func<int> bounces, Func<int> releases, Contenido held)
    {
        var outcome = new System.Text.StringBuilder();
        for (int i = 0; i < 8; i++)
        {
            // Counters and cell are read before the push, so each letter describes that push
            // alone. The loop stops after eight pushes, so goo that never lets go gives a string
            // without 'm' instead of hanging the test.
            int b = bounces(), r = releases();
            var before = held.mySlot;
            Move(g, 1, 0, MathX.Right);
            Frames(20);
            if (held.mySlot != before) { outcome.Append('m'); break; }
            // Release is tested before bounce, so a push that causes both is written as 'r'.
            outcome.Append(releases() > r ? 'r' : bounces() > b ? 'b' : 's');
        }
        return outcome.ToString();
    }

    /// <summary>
    /// Sticky bounces twice, refuses the third push without a bounce or a release event, and moves
    /// on the fourth. StickyYorna bounces three times, refuses the fourth while raising its release
    /// event, and moves on the fifth.
    /// </summary>
    [Theory]
    [InlineData("goo", "bbsm")]
    [InlineData("hero goo", "bbbrm")]
    public void Goo_refuses_and_counts_its_lines_pushes_then_lets_go(string kind, string expected)
    {
        if (kind == "goo")
        {
            var g = Room("B..", "H..");
            var box = g.Content(0, 0);
            // Goo switches this component off for as long as it holds the box and must switch it
            // back on when it lets go.
            var jump = box.SceneObject.AddComponent<SimpleJumpAway>();
            var goo = Goo<Sticky>(0, 0);
            int bounces = 0, releases = 0, sticks = 0;
            goo.OnBump.AddListener(() => bounces++);
            goo.OnRelease.AddListener(() => releases++);
            goo.OnStick.AddListener(() => sticks++);
            Frame();
            goo.Attach();
            Assert.True(goo.block_active);
            Assert.False(jump.Enabled);
            Assert.Equal(expected, PushUntilFree(g, () => bounces, () => releases, box));
            Assert.Equal(1, sticks);
            Assert.True(jump.Enabled);
            Assert.False(goo.block_active);
            Assert.True(goo.ignore);
            // Sticky hides its look once it is spent, whereas StickyYorna, in the other branch,
            // stays visible after releasing.
            Assert.False(goo.Transform.GetChild(0).SceneObject.ActiveSelf);
            Assert.Null(box.sticky_object);
        }
        else
        {
            var g = Room("H..", "...");
            var goo = Goo<StickyYorna>(0, 0);
            int bounces = 0, releases = 0;
            goo.OnBump.AddListener(() => bounces++);
            goo.OnRelease.AddListener(() => releases++);
            Frame();
            goo.Attach();
            // Here the held content is the hero himself, so the row being pushed is his own.
            Assert.Equal(expected, PushUntilFree(g, () => bounces, () => releases, g.Hero!));
            Assert.False(goo.block_active);
            Assert.True(goo.Transform.GetChild(0).SceneObject.ActiveSelf);
        }
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
    }

    [Fact]
    public void A_bump_from_elsewhere_counts_a_push_and_taking_the_content_out_of_play_releases_the_goo()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        var goo = Goo<Sticky>(0, 0);
        Frame();
        goo.Attach();
        // The goo counts bumps of the content it holds, even when no line was pushed. Removing
        // that content then ends the hold and sets the count back to 0.
        box.Bump(MathX.Up, false);
        Assert.Equal(1, goo.hit_count);
        box.EliminarContenido();
        Assert.False(goo.block_active);
        Assert.Equal(0, goo.hit_count);
        Move(g, 1, 0, MathX.Right);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    [InlineData("teleported")]
    [InlineData("taken off its cell")]
    public void A_goo_whose_content_left_by_another_way_lets_the_line_move_instead_of_holding_an_empty_cell(string how)
    {
        var g = Room("B..", "H..", "...");
        var box = g.Content(0, 0);
        var goo = Goo<Sticky>(0, 0);
        Frame();
        goo.Attach();
        // Neither way tells the goo that its content is gone; it has to find out when the line is
        // next pushed, and then let it through without counting a hit.
        if (how == "teleported") box.MoverDiscreto(g[2, -2]);
        else g[0, 0].myContenido = null;
        Move(g, 0, 0, MathX.Right);
        Frames(10);
        Assert.False(goo.block_active);
        Assert.Equal(0, goo.hit_count);
        Assert.Equal(new Vector3(1, 0, 0), g[1, 0].Transform.Position);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Error);
        // an empty cell is never bounced
        goo.Hit();
        Assert.Equal(1, goo.hit_count);
    }

    [Fact]
    public void A_goo_that_never_releases_still_hides_and_holds_again_only_after_it_is_switched_off_and_on()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        var goo = Goo<Sticky>(0, 0);
        goo.never_release = true;
        Frame();
        goo.Attach();
        // Four pushes are what Sticky takes to let a line move, as in "bbsm". With never_release
        // the hold flag stays set afterwards, and 'ignore' is what lets the box pass.
        for (int i = 0; i < 4; i++) { Move(g, 1, 0, MathX.Right); Frames(20); }
        Assert.True(goo.block_active);
        Assert.True(goo.ignore);
        Assert.Same(g[1, 0], box.mySlot);
        // back onto the goo: spent, it lets the box pass
        Move(g, 1, 0, MathX.Left);
        Move(g, 0, 0, MathX.Right);
        Assert.Same(g[1, 0], box.mySlot);
        Move(g, 1, 0, MathX.Left);
        // Switching the goo off and on clears 'ignore', and the next push is refused again with
        // the box still on (0, 0).
        goo.Enabled = false;
        goo.Enabled = true;
        Assert.False(goo.ignore);
        Move(g, 0, 0, MathX.Right);
        Assert.Same(g[0, 0], box.mySlot);
    }

    [Theory]
    [InlineData("key", 1)]
    [InlineData("box", 0)]
    public void A_grabbed_content_with_the_goos_tag_unlocks_its_achievement_once_per_grab(string tag, int unlocks)
    {
        GameMasterManager.achievementManager = new StubAchievementManager();
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        box.contenido_tag = tag;
        var goo = Goo<Sticky>(0, 0);
        goo.achievement_tag = "key";
        goo.achievement_trigger = goo.SceneObject.AddComponent<AchievementTrigger>();
        Frame();
        goo.Attach();
        // The box is already held, so the second call is not a new grab and must not unlock again.
        goo.Attach();
        Assert.Equal(unlocks, LogSink.Entries.Count(e => e.Message.Contains("ACHIEVEMENT COMPLETED")));
    }

    [Fact]
    public void Standing_goo_grabs_whatever_ends_a_move_on_it()
    {
        var g = Room(".B.", "H..");
        var goo = Goo<Sticky>(2, 0);
        goo.stick_on_standing = true;
        // The component was enabled before stick_on_standing was set, so it is switched off and on
        // to start again with the new value.
        goo.Enabled = false;
        goo.Enabled = true;
        Frame();
        Move(g, 1, 0, MathX.Right);
        Assert.True(goo.block_active);
        Assert.Same(g.Content(1, 0), goo.Held);
    }

    /// <summary>
    /// The interval is 0.25 - i / 80, never below 0.0025. For i = 10 that is 0.25 - 0.125 = 0.125;
    /// at i = 20 the formula reaches 0 and the floor takes over.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(10, 0.125f)]
    [InlineData(19, 0.0125f)]
    [InlineData(20, 0.0025f)]
    [InlineData(40, 0.0025f)]
    public void The_dreams_interval_shrinks_by_an_eightieth_of_a_second_per_content_down_to_a_floor(int i, float seconds) =>
        Assert.Equal(seconds, StaticNightmare.Interval(i), 5);

    /// <summary>
    /// The event comes when i / n first exceeds one half, before content i is placed. With n = 10
    /// that is i = 6, with six placed; with n = 3 it is i = 2, with two placed. With n = 2 the
    /// value only reaches 0.5, so the event never runs, which -1 stands for.
    /// </summary>
    [Theory]
    [InlineData(2, -1)]
    [InlineData(10, 6)]
    [InlineData(3, 2)]
    public void The_dream_places_its_contents_in_order_and_runs_its_event_once_past_the_half(int n, int placed_before_event)
    {
        var g = Room("H.........", "..........");
        var seq = new List<Contenido>();
        for (int i = 0; i < n; i++)
        {
            var c = Templates.Instantiate("templates/contents/box", new Vector3(i, -1, 0), 0f, null).GetComponent<Contenido>()!;
            seq.Add(c);
        }
        var cam = new SceneObject("cam3");
        cam.SetActive(false);
        var dream = new SceneObject("Dream").AddComponent<StaticNightmare>();
        dream.seq1 = seq.ToArray();
        dream.cam3 = cam;
        var at_event = new List<int>();
        dream.OnComplete.AddListener(() => at_event.Add(seq.Count(c => c.mySlot.IsAlive())));
        Frame();
        // A bump while line movement is blocked must not start the dream.
        g.Line.AddMovementBlocker();
        dream.Bump();
        Assert.False(dream.sequence_started);
        g.Line.RemoveMovementBlocker();
        dream.Bump();
        // A second bump during the run must not start it over; the event count of at most one
        // checks that.
        dream.Bump();
        Assert.True(cam.ActiveSelf);
        Assert.Same(g[0, -1], seq[0].mySlot);
        var values = new List<float> { dream.current_value };
        // Long enough for the largest case: ten contents need nine waits, 2.25 - 36 / 80 = 1.8 s
        // in all.
        Seconds(3f);
        Assert.All(seq, c => Assert.True(c.mySlot.IsAlive()));
        Assert.Equal(placed_before_event < 0 ? 0 : 1, at_event.Count);
        if (placed_before_event >= 0) Assert.Equal(placed_before_event, at_event[0]);
        Assert.Equal((n - 1f) / n, dream.current_value, 5);
    }

    [Fact]
    public void The_dream_waits_its_formula_between_placements()
    {
        var g = Room("H...", "....");
        var seq = Enumerable.Range(0, 3).Select(i =>
            Templates.Instantiate("templates/contents/box", new Vector3(i, -1, 0), 0f, null).GetComponent<Contenido>()!).ToArray();
        var dream = new SceneObject("Dream").AddComponent<StaticNightmare>();
        dream.seq1 = seq;
        Frame();
        dream.Bump();
        Assert.True(seq[0].mySlot.IsAlive());
        // The first content is placed inside Bump, and the second is due at 0.25 s, between the
        // checks at 0.23 and 0.27.
        Seconds(0.23f);
        Assert.False(seq[1].mySlot.IsAlive());
        Seconds(0.04f);
        Assert.True(seq[1].mySlot.IsAlive()); // after 0.25 s
        // The third is due at 0.25 + 0.2375 = 0.4875 s, between the checks at 0.47 and 0.53, so a
        // constant wait of 0.25 s would also pass here; the exact values are tested on Interval.
        Seconds(0.2f);
        Assert.False(seq[2].mySlot.IsAlive());
        Seconds(0.06f);
        Assert.True(seq[2].mySlot.IsAlive()); // 0.2375 s later
    }
}
