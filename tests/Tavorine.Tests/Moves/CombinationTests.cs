/*
 * Checks what happens when a sliding content arrives on a cell whose content it can combine with.
 * Rooms are single rows built by Room from the base class MoveTest, and Move pushes the row one
 * step to the right, which carries the hero, a key and the content behind it along. The pairs are
 * recorded before the slide. The before lists run at the start, and the after lists, sounds and
 * removals follow once the lines have ended their movement. Watch turns that sequence into one
 * log, so it has to be called before the move.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class CombinationTests : MoveTest
{
    /// <summary>Writes each pair's event lists and the move events into one log.</summary>
    private static List<string> Watch(params (string Name, Contenido C)[] contents)
    {
        // The contents passed in must have combination data. The three move events belong to the
        // SlotLine type and not to one line, so they are logged whichever line raises them.
        var log = new List<string>();
        foreach (var (name, c) in contents)
        {
            c.combination_data!.BeforeCombination.AddListener(() => log.Add($"before {name}"));
            c.combination_data.AfterCombination.AddListener(() => log.Add($"after {name}"));
        }
        SlotLine.OnMovementStart += _ => log.Add("MovementStart");
        SlotLine.OnMovementEnd_InitialPass += () => log.Add("InitialPass");
        SlotLine.OnMovementEnd_AfterCombination += () => log.Add("AfterCombination");
        return log;
    }

    [Fact]
    public void A_key_arriving_on_a_lock_slides_in_and_is_taken_only_once_every_line_has_ended()
    {
        var g = Room("HKL");
        var (key, lockC) = (g.Content(1, 0), g.Content(2, 0));
        lockC.combination_data!.on_combination_sfx = AudioController.Sfx("combination");
        var rumble = g.Line.SceneObject.AddComponent<RumbleControl>();
        var log = Watch(("key", key), ("lock", lockC));
        AudioSO.Instance.OnSFX += sound => log.Add($"channel {sound.Path}");
        bool keyAtInitialPass = false;
        // Sampled inside the event, because the state is gone after the move: at the initial pass
        // the key is still in play and cell 2 names it, while at the end the same cell names the
        // lock again.
        SlotLine.OnMovementEnd_InitialPass += () => keyAtInitialPass = key.SceneObject.ActiveSelf && g[2, 0].myContenido == key;

        Move(g, 0, 0, MathX.Right);

        // the lock's sound goes out on the sound channel, after both lists
        Assert.Equal(new[] { "MovementStart", "before key", "before lock", "InitialPass", "after key", "after lock", "channel event:/SFX/combination", "AfterCombination" }, log);
        Assert.True(keyAtInitialPass);
        Assert.Equal(1, rumble.combination_count);
        Assert.Contains("event:/SFX/combination", OneShots());
        Assert.False(key.SceneObject.ActiveSelf);
        Assert.Null(key.mySlot);
        Assert.Same(lockC, g[2, 0].myContenido);
        Assert.Same(g[2, 0], lockC.mySlot);
        Assert.Equal(new[] { ".HL" }, Contents(g));
    }

    /// <summary>
    /// Keeping on both sides is not among the cases, since two contents with equal tags that both
    /// keep are not compatible and the move would be refused.
    /// </summary>
    [Theory]
    [InlineData(false, false, ".H.")] // neither keeps: both go
    [InlineData(false, true, ".HK")]  // the arriving one keeps
    [InlineData(true, false, ".HL")]
    public void Who_survives_a_combination_follows_keep_after(bool lockKeeps, bool keyKeeps, string after)
    {
        var g = Room("HKL");
        g.Content(1, 0).combination_data!.keep_after = keyKeeps;
        g.Content(2, 0).combination_data!.keep_after = lockKeeps;
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { after }, Contents(g));
        // Cell and content point at each other, and a combination has to leave both ends in
        // agreement: a cell with a live content must be the cell which that content names.
        Assert.All(g.Cells, s => Assert.True(!s.myContenido.IsAlive() || s.myContenido!.mySlot == s));
    }

    [Fact]
    public void A_post_that_takes_anything_lets_a_key_in_without_combining_yet_its_after_lists_and_sound_run()
    {
        var g = Room("HKA");
        var (key, post) = (g.Content(1, 0), g.Content(2, 0));
        post.combination_data!.on_combination_sfx = AudioController.Sfx("combination");
        var log = Watch(("key", key), ("post", post));
        // Contents would show only the key here, as ".HK", so the test looks at both objects
        // directly to prove that the post is still there.
        Move(g, 0, 0, MathX.Right);
        Assert.Contains("after post", log);
        Assert.Contains("event:/SFX/combination", OneShots());
        // both stay in play on one cell: the cell names the key, the post still names the cell
        Assert.True(key.SceneObject.ActiveSelf && post.SceneObject.ActiveSelf);
        Assert.Same(key, g[2, 0].myContenido);
        Assert.Same(g[2, 0], post.mySlot);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_veto_on_the_staying_content_sends_the_arriving_one_onto_its_cell_without_lists_sound_or_shake(bool vetoed)
    {
        var g = Room("HKL");
        var (key, lockC) = (g.Content(1, 0), g.Content(2, 0));
        var veto = lockC.SceneObject.AddComponent<AlwaysIgnore>();
        // The veto component is attached in both cases and only the vetoed one points to it. The
        // other case thus shows that its mere presence on the lock does nothing.
        if (vetoed) lockC.combination_data!.myIgnoreCombination = veto;
        lockC.combination_data!.on_combination_sfx = AudioController.Sfx("combination");
        int ignored = 0;
        veto.OnIgnore.AddListener(() => ignored++);
        var log = Watch(("key", key), ("lock", lockC));

        Move(g, 0, 0, MathX.Right);
        // One more frame lets a shake show in the tile's scale before it is compared below.
        Frame();
        Assert.Equal(vetoed ? 1 : 0, ignored);
        Assert.Equal(!vetoed, log.Contains("after key"));
        Assert.Equal(!vetoed, OneShots().Contains("event:/SFX/combination"));
        Assert.Equal(vetoed, key.SceneObject.ActiveSelf);
        Assert.Equal(vetoed, g[2, 0].myTile!.Transform.LocalScale == Vector3.One); // a real combination shakes the cell
        // The rest holds only under a veto, where the key stays in play and takes over the cell.
        // Without one it has been consumed.
        if (!vetoed) return;
        Assert.Same(g[2, 0], key.mySlot);
        Assert.Same(key, g[2, 0].myContenido);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_taken_out_of_play_while_it_slides_onto_a_lock_stays_out_and_the_lock_is_left_alone(bool vetoed)
    {
        var g = Room("HKL");
        var (key, lockC) = (g.Content(1, 0), g.Content(2, 0));
        // Undisturbed, these flags would end in ".HK". Since the key leaves play during the slide,
        // the lock has to survive although it does not keep, and the result is ".HL".
        key.combination_data!.keep_after = true; // the key would be the one to stay
        lockC.combination_data!.keep_after = false;
        if (vetoed) lockC.combination_data.myIgnoreCombination = lockC.SceneObject.AddComponent<AlwaysIgnore>();
        var log = Watch(("key", key), ("lock", lockC));
        // Start and a few frames are used in place of Move, so that the key can be removed in the
        // middle of its slide.
        Start(g, g[0, 0], MathX.Right);
        Frames(3);
        key.EliminarContenido();
        RunToEnd(g);
        Assert.False(key.SceneObject.ActiveSelf);
        Assert.Null(key.mySlot);
        Assert.DoesNotContain("after lock", log);
        Assert.Equal(new[] { ".HL" }, Contents(g));
        Assert.Same(g[2, 0], lockC.mySlot);
    }

    [Fact]
    public void Two_pairs_of_one_line_resolve_in_cell_order_under_one_rumble()
    {
        // The keys at 1 and 3 slide onto the locks at 2 and 4. Both locks stay where they are,
        // which leaves cells 0 and 3 empty: ".HL.L".
        var g = Room("HKLKL");
        var rumble = g.Line.SceneObject.AddComponent<RumbleControl>();
        var log = Watch(("key 1", g.Content(1, 0)), ("lock 2", g.Content(2, 0)), ("key 3", g.Content(3, 0)), ("lock 4", g.Content(4, 0)));
        Move(g, 0, 0, MathX.Right);
        // The filter is case-sensitive, so the move event logged as "AfterCombination" does not
        // get in among the entries of the pairs.
        Assert.Equal(new[] { "after key 1", "after lock 2", "after key 3", "after lock 4" }, log.Where(e => e.StartsWith("after")));
        Assert.Equal(1, rumble.combination_count);
        Assert.Equal(new[] { ".HL.L" }, Contents(g));
    }

    [Fact]
    public void The_pairs_are_recorded_before_the_slide_but_not_for_a_content_the_gap_rule_holds()
    {
        var g = Room("HKL");
        var line = SlotUtils.GetEntireLine(MathX.Right, g[0, 0], true);
        var md = g.Line.CreateMovementData(line, MathX.Right, true);
        g.Line.SetMovementDataUp(ref md);
        // Only the lock is marked: its tile moves on while the lock itself stays to receive the
        // key.
        Assert.Equal(new[] { false, false, true }, md.only_tile);
        var pair = Assert.Single(md.combinations);
        Assert.Same(g.Content(2, 0), pair.contenido_fijo);
        Assert.Same(g.Content(1, 0), pair.contenido_desplazado);

        // Index 1 is the key's place in the line. Both lists are emptied first, so that what is
        // found afterwards comes from the second call alone.
        md.keep_in_pos[1] = true;
        md.only_tile.Clear();
        md.combinations.Clear();
        g.Line.SetMovementDataUp(ref md);
        Assert.Empty(md.combinations);
    }

    /// <summary>A veto that always answers yes.</summary>
    public sealed class AlwaysIgnore : IgnoreCombinationCondition
    {
        /// <summary>
        /// Only gives the answer and raises nothing itself; the OnIgnore event that the veto test
        /// counts comes with the base class.
        /// </summary>
        public override bool HaveToIgnore() => true;
    }
}
