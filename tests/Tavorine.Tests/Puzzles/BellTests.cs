/*
 * Rings bells by sliding the boxes that carry them, and checks the answer of the controller that
 * counts them. Belfry builds the grid from rows of 'b' and 'c' boxes, then a controller with three
 * blocks, three indicators and its sounds, and ties the bells to it. The tests slide a row, let
 * time pass and read the log, the block heights, the lights and the hold on movement. One or two
 * bells in a move give a passing answer; three open the gate and switch the controller off.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Bells on contents rung by slides, counted per move by their controller, which answers and at last opens its gate.</summary>
public class BellTests : MoveTest
{
    // 'b' a box with a bell, 'c' a box with the cat's bell
    private static readonly IReadOnlyDictionary<char, LegendEntry> BellLegend = new Dictionary<char, LegendEntry>(Legend)
    {
        ['b'] = Belled("Bell box", false),
        ['c'] = Belled("Cat box", true),
    };

    /// <summary>
    /// The box is off while the bell is added, so the cat flag is set before the bell becomes
    /// active.
    /// </summary>
    private static LegendEntry Belled(string name, bool cat) => new(Content: "templates/contents/box", SetUp: c =>
    {
        c.SceneObject.Name = name;
        c.SceneObject.SetActive(false);
        c.SceneObject.AddComponent<Bell>().is_cat_bell = cat;
        c.SceneObject.SetActive(true);
    });

    /// <summary>
    /// Stands in for the gate's rumble and notes how far it got. Ended is set in a finally block,
    /// so it turns true when the three seconds run out, and also if the routine is disposed midway.
    /// </summary>
    private sealed class RecordingRumble : EffectSO
    {
        public bool Started, Ended;

        public override IEnumerator ExecuteRoutine(Component caller)
        {
            Started = true;
            try { yield return new WaitSeconds(3f); }
            finally { Ended = true; }
        }
    }

    /// <summary>
    /// Cuts the bare event name out of the log lines, in the order they sounded: from after the
    /// last slash, less the closing quote and the one character behind it, so 'event:/SFX/bell_1'
    /// gives "bell_1".
    /// </summary>
    private string[] Sounded() => LogSink.Messages().Where(m => m.Contains(" sounds 'event:/"))
        .Select(m => m[(m.LastIndexOf('/') + 1)..^2]).ToArray();

    /// <summary>
    /// Order matters here: the grid starts first so that its bells exist to be found, and the gate
    /// object stays off until its blocks, indicators, sounds and bells are wired. The blocks start
    /// at height 5, which the later height checks build on.
    /// </summary>
    private (TestGrid G, BellController C, Transform[] Blocks) Belfry(params string[] rows)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: BellLegend).Start();
        var o = new SceneObject("Bell gate");
        o.SetActive(false);
        var c = o.AddComponent<BellController>();
        // The pattern for the ring effect, kept off; the tests count children whose names start
        // with "Wave", so the name must stay.
        var wave = new SceneObject("Wave");
        wave.SetActive(false);
        var parent = new SceneObject("Blocks");
        var blocks = Enumerable.Range(0, 3).Select(i =>
        {
            var b = new SceneObject("Block " + i);
            b.Transform.SetParent(parent.Transform, keepWorld: false);
            b.Transform.Position = new Vector3(10 + i, 5, 0);
            return b.Transform;
        }).ToArray();
        c.blocks_parent = parent.Transform;
        var indicators = Enumerable.Range(0, 3).Select(i =>
        {
            var ind = new SceneObject("Indicator " + i);
            new SceneObject("frame").Transform.SetParent(ind.Transform, keepWorld: false);
            var light = new SceneObject("light");
            // The light must be added after the frame, because Lit looks at the second child.
            light.Transform.SetParent(ind.Transform, keepWorld: false);
            light.SetActive(false);
            return ind.Transform;
        }).ToArray();
        (c.side_1, c.center_2, c.side_3) = (indicators[0], indicators[1], indicators[2]);
        c.cat_bell = new("event:/SFX/cat_bell");
        c.bell_1 = new("event:/SFX/bell_1");
        c.bell_2 = new("event:/SFX/bell_2");
        c.bell_3 = new("event:/SFX/bell_3");
        c.gate_partial = new("event:/SFX/gate_partial");
        foreach (var bell in SceneQueryBells())
        {
            bell.master = c;
            bell.particles = wave;
        }
        o.SetActive(true);
        Frame();
        return (g, c, blocks);
    }

    private static IEnumerable<Bell> SceneQueryBells() => Engine.Scenes.SceneQuery.FindAll<Bell>();

    private bool Lit(BellController c, int i) => (i switch { 0 => c.side_1, 1 => c.center_2, _ => c.side_3 })!.GetChild(1).SceneObject.ActiveSelf;

    /// <summary>
    /// Cat bells and plain bells are answered apart while the gate stays shut: "cb.." gives
    /// cat_bell and then bell_1, not bell_2. With three bells the kinds no longer matter, and
    /// "bcb." sounds just bell_3, without the partial gate sound.
    /// </summary>
    public static TheoryData<string, string[]> Answers => new()
    {
        // the row that slides (the bells on it ring) and the sounds of the answer
        { "b...", new[] { "bell_1", "gate_partial" } },
        { "c...", new[] { "cat_bell", "gate_partial" } },
        { "bb..", new[] { "bell_2", "gate_partial" } },
        { "cb..", new[] { "cat_bell", "bell_1", "gate_partial" } },
        { "bbb.", new[] { "bell_3" } },
        { "bcb.", new[] { "bell_3" } },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_bells_rung_in_one_move_give_their_answer(string row, string[] sounds)
    {
        var (g, c, _) = Belfry(row, "....", "...H");
        // The push starts on the row's empty last cell, yet the whole row slides, so the bells on
        // it ring.
        Move(g, 3, 0, Dir("right"));
        Assert.True(sounds.SequenceEqual(Sounded()), string.Join(", ", Sounded()));
        // Expects one wave per belled box, summed over all cells, so a bell ringing twice would
        // show.
        Assert.Equal(row.Count(ch => ch != '.'), g.Cells.Sum(s => s.myContenido.IsAlive() ? s.myContenido.Transform.ChildCount(t => t.Name.StartsWith("Wave")) : 0));
        _ = c;
    }

    [Fact]
    public void A_partial_answer_raises_as_many_blocks_and_lowers_them_a_second_later_unless_renewed()
    {
        var (g, c, blocks) = Belfry("bb..", "b...", "...H");
        Move(g, 3, 0, Dir("right"));
        Seconds(0.6f);
        // Two bells lift two blocks by a quarter unit, from 5 to 5.25, and leave the third where
        // it was.
        Assert.Equal(new[] { 5.25f, 5.25f, 5f }, blocks.Select(b => MathF.Round(b.Position.Y, 2)));
        Assert.True(Lit(c, 0) && Lit(c, 1) && !Lit(c, 2));
        Move(g, 3, 0, Dir("right")); // the same count again, within the second: no second gate sound
        Assert.Single(Sounded(), s => s == "gate_partial");
        Assert.Equal(2, Sounded().Count(s => s == "bell_2"));
        // Now over a second has passed since the first answer but only 0.6 since the second, so
        // blocks still raised prove that the lowering was put off.
        Seconds(0.6f);
        Assert.Equal(5.25f, MathF.Round(blocks[1].Position.Y, 2)); // rescheduled: still up
        Seconds(1.2f);
        Assert.All(blocks, b => Assert.Equal(5f, MathF.Round(b.Position.Y, 2)));
        Assert.False(Lit(c, 0));
        Move(g, 3, -1, Dir("right")); // one bell, the next move: the counts never add up
        Assert.Equal("bell_1", Sounded()[^2]);
        Assert.Equal("gate_partial", Sounded()[^1]);
        Assert.False(c.complete);
    }

    [Fact]
    public void All_bells_in_one_move_open_the_gate_for_good_and_the_rumble_outlives_the_controller()
    {
        var (g, c, blocks) = Belfry("bbb.", "....", "...H");
        var rumble = new RecordingRumble();
        c.rumble_effect = rumble;
        var focus = new SceneObject("Focus");
        focus.SetActive(false);
        c.camera_focus = focus;
        int opened = 0;
        c.OnMaxSound.AddListener(() => opened++);
        Move(g, 3, 0, Dir("right"));
        Assert.True(c.complete);
        // Checked in the middle of the opening: the camera's focus is on and movement is held. By
        // 3.1 seconds both must be undone and the controller's object off.
        Seconds(0.9f);
        Assert.True(focus.ActiveSelf);
        Assert.True(g.Line.movement_block_count > 0);
        Seconds(2.2f);
        Assert.Equal(1, opened);
        Assert.False(focus.ActiveSelf);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.False(blocks[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.True(rumble.Started);
        // The rumble lasts three seconds and may outlast the opening, so it gets one more second
        // to finish after the controller has gone.
        Seconds(1f);
        Assert.True(rumble.Ended, "the rumble was cut short with the controller");
    }

    [Fact]
    public void A_restored_gate_replays_the_whole_opening_once()
    {
        var (g, c, _) = Belfry("b...", "....", "...H");
        int opened = 0;
        c.OnMaxSound.AddListener(() => opened++);
        // No bell is rung here: the opening comes from this call alone, and the second call must
        // add neither another event nor another sound.
        c.DiscreteComplete();
        c.DiscreteComplete();
        Frame();
        Assert.True(g.Line.movement_block_count > 0); // the opening holds the input as it plays
        Seconds(3.5f);
        Assert.Equal(1, opened);
        Assert.Equal(new[] { "bell_3", "puzzle_completed" }, Sounded());
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void The_shared_solved_puzzle_sound_is_in_the_bank_and_plays_through_the_sound_controller()
    {
        Room("..H");
        AudioController.instance!.PuzzleCompleted();
        Assert.Contains("event:/SFX/puzzle_completed", OneShots());
        // Looks the event up in the bank without playing it.
        Assert.True(SoundSystem.Current.TryGetEvent(new SoundEventRef("event:/SFX/bell_3"), out _));
    }

    [Fact]
    public void A_bell_whose_controller_is_off_rings_and_counts_nothing()
    {
        var (g, c, _) = Belfry("bbb.", "....", "...H");
        c.SceneObject.SetActive(false);
        var bell = g.Content(0, 0);
        Move(g, 3, 0, Dir("right"));
        Assert.Empty(Sounded());
        Assert.Equal(0, c.amount_bells);
        // The bell's own wave does not depend on the controller, so it still appears although
        // nothing is counted or sounded.
        Assert.Equal(1, g.Content(0, 0).Transform.ChildCount(t => t.Name.StartsWith("Wave")));
        _ = bell;
    }
}

/// <summary>
/// Counts only direct children that pass the test; the ChildCount without brackets in the loop is
/// the transform's own property, not this method.
/// </summary>
internal static class TransformCounts
{
    public static int ChildCount(this Transform t, Func<Transform, bool> which)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (which(t.GetChild(i))) n++;
        return n;
    }
}
