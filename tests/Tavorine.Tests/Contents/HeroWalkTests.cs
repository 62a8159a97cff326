/*
 * Follows the hero's walk animation through whole moves: which step plays, which way she faces and
 * when she falls back to idle. HeroLooks.MakeWalker attaches a YornaAnim and records the animator
 * states in a list, which the tests clear after setup so that it holds just what the tested action
 * caused. The flag to_the_right carries the alternation between moves: true means WalkA is due,
 * false WalkB. Most tests drive it through Move, one calls WalkAnim directly, and the last test
 * covers the push back.
 */
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class HeroWalkTests : MoveTest
{
    /// <summary>
    /// Up and down keep the facing she had, so after "left" she stays flipped until "right".
    /// </summary>
    public static TheoryData<string[], bool[]> Walks => new()
    {
        // moves in order, the facing (flipped = left) after each
        { new[] { "right", "right", "left" }, new[] { false, false, true } },
        { new[] { "left", "up", "down", "right" }, new[] { true, true, true, false } },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Each_move_that_carries_her_plays_the_next_step_by_turns_and_turns_her_sideways_only(string[] moves, bool[] facing)
    {
        var g = Room("....", ".H..", "....");
        var states = new List<string>();
        var anim = HeroLooks.MakeWalker(g.Hero!, states);
        Frame();
        states.Clear();
        var steps = new List<string>();
        for (int i = 0; i < moves.Length; i++)
        {
            // The cell is read anew for each move, since the previous one has carried her
            // elsewhere.
            Move(g, (int)g.Hero!.Transform.Position.X, (int)g.Hero.Transform.Position.Y, Dir(moves[i]));
            Assert.False(anim.myAnimator!.GetBool(YornaAnim.Walking));
            Assert.Equal(facing[i], g.Hero.rendererContenido!.FlipX);
        }
        // Idle states come between the steps, so the walk states are picked out before the order
        // is compared.
        steps.AddRange(states.Where(s => s.StartsWith("walk", StringComparison.Ordinal)));
        // Moves 0, 2 and so on play WalkA and the odd ones WalkB, whatever the direction.
        Assert.Equal(moves.Select((_, i) => i % 2 == 0 ? YornaAnim.WalkA : YornaAnim.WalkB), steps);
    }

    [Fact]
    public void A_move_of_another_line_plays_no_step_but_still_ends_the_walk()
    {
        var g = Room("B...", "H...");
        var states = new List<string>();
        var anim = HeroLooks.MakeWalker(g.Hero!, states);
        Frame();
        // The flag is set by hand because a move of the other row would not set it; seeing it
        // cleared proves that the end of any line's move ends the walk. The due step must stay
        // WalkA.
        anim.myAnimator!.SetBool(YornaAnim.Walking, true);
        states.Clear();
        Move(g, 0, 0, MathX.Right);
        Assert.DoesNotContain(states, s => s.StartsWith("walk", StringComparison.Ordinal));
        Assert.False(anim.myAnimator.GetBool(YornaAnim.Walking));
        Assert.True(anim.to_the_right);
    }

    public static TheoryData<string, bool> RaftEdges => new()
    {
        // the move off the raft's edge, whether she faces left after it
        { "left", true },
        { "up", false },
    };

    /// <summary>
    /// From (0, 0) left and up lead to no cell, while right leads to (1, 0). The first call may
    /// turn her but must neither play a state nor spend the due step, which the later move right
    /// then plays.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaftEdges))]
    public void At_the_edge_of_a_raft_she_only_turns_and_the_due_step_stays_due(string dir, bool faceLeft)
    {
        var g = Room("H..");
        g[0, 0].is_raft_slot = true;
        var states = new List<string>();
        var anim = HeroLooks.MakeWalker(g.Hero!, states);
        Frame();
        // Makes WalkB due, so a step wrongly spent at the edge would show as WalkA in the last
        // move.
        anim.to_the_right = false;
        states.Clear();
        anim.WalkAnim(Dir(dir));
        Assert.Empty(states);
        Assert.False(anim.myAnimator!.GetBool(YornaAnim.Walking));
        Assert.False(anim.to_the_right);
        Assert.Equal(faceLeft, g.Hero!.rendererContenido!.FlipX);
        Move(g, 0, 0, MathX.Right);
        Assert.Contains(YornaAnim.WalkB, states);
    }

    [Fact]
    public void After_control_passes_to_another_content_she_idles_and_ignores_moves_and_a_walker_there_walks()
    {
        var g = Room("H.B.");
        var hers = new List<string>();
        var anim = HeroLooks.MakeWalker(g.Hero!, hers);
        var box = g.Content(2, 0);
        var its = new List<string>();
        var other = HeroLooks.MakeWalker(box, its);
        Frame();
        // Puts her in the middle of a step, so that losing control has a state to leave. She gets
        // exactly one idle, and the box's later move adds nothing to her list.
        anim.myAnimator!.Play(YornaAnim.WalkB);
        hers.Clear();
        its.Clear();
        g.Line.ChangeMainObject(box);
        Assert.Equal(new[] { ActorAnimation.IdleState }, hers);
        Move(g, 2, 0, MathX.Right);
        Assert.Equal(new[] { ActorAnimation.IdleState }, hers);
        Assert.True(anim.to_the_right);
        Assert.Contains(YornaAnim.WalkA, its);
        // The box has its own alternation: it has used WalkA, so WalkB is due there, while hers is
        // unspent.
        Assert.False(other.to_the_right);
    }

    [Fact]
    public void A_hidden_animator_is_kept_and_restarted_at_a_random_idle_phase_before_the_step()
    {
        var g = Room("H..");
        var states = new List<string>();
        var anim = HeroLooks.MakeWalker(g.Hero!, states);
        anim.override_animation_speed = 1.5f;
        Frame();
        var animator = anim.myAnimator!;
        animator.SceneObject.SetActive(false);
        states.Clear();
        Move(g, 0, 0, MathX.Right);
        Assert.Same(animator, anim.myAnimator);
        // The order matters: the restart to idle comes first and the step follows, or the idle
        // would overwrite the walk.
        Assert.Equal(new[] { ActorAnimation.IdleState, YornaAnim.WalkA }, states.Take(2));
        // Restarting must bring back the override speed as well.
        Assert.Equal(1.5f, animator.Speed);
    }

    [Fact]
    public void Without_an_animator_or_an_actor_the_walk_and_idle_do_not_fail_and_init_switches_itself_off()
    {
        // a walker of no animator and no actor: a box the player steers
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        var anim = box.SceneObject.AddComponent<YornaAnim>();
        g.Line.ChangeMainObject(box);
        Frame();
        anim.ToIdle();
        // Two moves are made, yet the missing animator is reported a single time because the
        // component has switched itself off.
        Move(g, 0, 0, MathX.Right);
        Move(g, 1, 0, MathX.Right);
        Assert.Null(anim.myAnimator);
        Assert.False(anim.Enabled);
        Assert.Single(LogSink.Entries, e => e.Message.Contains("no animator", StringComparison.Ordinal));
    }

    /// <summary>
    /// The step is the start minus the last direction. After "right" x goes from 1 to 0; after "up"
    /// y goes from -1 to -2. A zero direction leaves her in place.
    /// </summary>
    public static TheoryData<string, float, float> PushesBack => new()
    {
        // the last completed move, where she ends from (1, -1)
        { "right", 0, -1 },
        { "left", 2, -1 },
        { "up", 1, -2 },
        { "down", 1, 0 },
        { "none", 1, -1 },
    };

    [Theory]
    [MemberData(nameof(PushesBack))]
    public void Push_back_steps_her_one_cell_against_the_last_move(string last, float x, float y)
    {
        var g = Room("...", ".H.", "...");
        Frame();
        g.Line.last_completed_direction = last == "none" ? System.Numerics.Vector3.Zero : Dir(last);
        g.Hero!.SceneObject.AddComponent<PushYornaBack>().Execute();
        Seconds(1f);
        Assert.Equal(new System.Numerics.Vector3(x, y, 0), g.Hero.Transform.Position);
        // She steps left here, so she also turns left, although her last move went right.
        if (last == "right") Assert.True(g.Hero.rendererContenido!.FlipX);
    }
}
