/*
 * Checks the companion, a content with a TavorineFollow that moves its own line along with the
 * hero's while it is linked. The link is the field tavorine_follow on the grid's line, which the
 * tests read to tell whether it holds. CompanionTests works in toggle mode, where Interaction
 * switches the link on and off with a sound, and also covers what breaks the link and the
 * companion's own step toward the hero. CompanionHoldTests covers the mode in which the link lasts
 * as long as a button is held, and needs scripted keys for it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class CompanionTests : MoveTest
{
    private const string On = "event:/SFX/follow_on";
    private const string Off = "event:/SFX/follow_off";

    /// <summary>The default legend and 'F', the companion (a box that follows the hero's moves while linked).</summary>
    private static readonly IReadOnlyDictionary<char, LegendEntry> WithCompanion = new Dictionary<char, LegendEntry>(Legend)
    {
        ['F'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            // Build finds the companion by this name, so the two have to change together.
            c.SceneObject.Name = "Companion";
            var follow = c.SceneObject.AddComponent<TavorineFollow>();
            var tether = new SceneObject("tether");
            tether.Transform.SetParent(c.Transform, false);
            follow.line = tether.AddComponent<LineRenderer>();
            // Two points make the tether: point 1 is the hero's end, as the first test checks.
            follow.line.PositionCount = 2;
            follow.back_0 = Effect(c.Transform, "back_0");
            follow.back_1 = Effect(c.Transform, "back_1");
        }),
    };

    private static ParticleEmitter Effect(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.AddComponent<ParticleEmitter>();
    }

    /// <summary>
    /// Moves make sounds of their own; the filter leaves only those of linking and unlinking, in
    /// the order they were played.
    /// </summary>
    private IEnumerable<string> FollowShots() => OneShots().Where(s => s.Contains("follow"));

    /// <summary>
    /// Takes the first companion in cell order when the rows hold several, and throws when they
    /// hold none. The frame lets the new components start before a test uses them.
    /// </summary>
    private (TestGrid G, TavorineFollow F) Build(params string[] rows)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: WithCompanion).Start();
        var f = g.Cells.Select(s => s.myContenido).First(c => c.IsAlive() && c!.SceneObject.Name == "Companion")!.GetComponent<TavorineFollow>()!;
        Frame();
        return (g, f);
    }

    /// <summary>
    /// Starts from the hero's present cell, so it can be called repeatedly without tracking where
    /// she went.
    /// </summary>
    private void HeroMove(TestGrid g, Vector3 dir)
    {
        Start(g, g.Hero!.mySlot!, dir);
        RunToEnd(g);
    }

    [Fact]
    public void A_linked_companion_moves_its_line_with_the_hero_and_its_tether_and_effects_show_while_linked()
    {
        // Rows run downward, so the third row has y = -2 and the companion starts at (1, -2). One
        // linked step to the right takes the hero to (1, 0) and the companion to (2, -2).
        var (g, f) = Build("H...", "....", ".F..");
        f.Interaction();
        Assert.Same(f, g.Line.tavorine_follow);
        Assert.Equal(new[] { On }, FollowShots());
        Assert.True(f.back_0!.SceneObject.ActiveSelf);
        Assert.Same(g.Hero!.Transform, f.back_1!.Transform.Parent);
        Frame();
        Assert.True(f.line!.Enabled);
        Assert.Equal(g.Hero.Transform.Position, f.line.GetPosition(1));

        HeroMove(g, MathX.Right);
        Assert.Same(g[1, 0], g.Hero.mySlot);
        Assert.Same(g[2, -2], f.GetComponent<Contenido>()!.mySlot);

        f.Interaction();
        Assert.Null(g.Line.tavorine_follow);
        Assert.Equal(new[] { On, Off }, FollowShots());
        Assert.False(f.back_1.SceneObject.ActiveSelf);
        // Unlinking only switches the second effect off. It stays a child of the hero, to whom
        // linking had moved it.
        Assert.Same(g.Hero.Transform, f.back_1.Transform.Parent);
        Frame();
        Assert.False(f.line.Enabled);
        HeroMove(g, MathX.Right);
        Assert.Same(g[2, 0], g.Hero.mySlot);
        Assert.Same(g[2, -2], f.GetComponent<Contenido>()!.mySlot);
    }

    [Fact]
    public void A_companion_outside_the_active_area_ignores_its_interaction()
    {
        // The hero makes A the active area. The two areas are joined by a link, yet that is not
        // enough for the companion in B to answer.
        var g = new TestGrid().AddArea("A", new[] { "H." }, legend: WithCompanion).AddArea("B", new[] { "F." }, new Vector3(5, 0, 0), legend: WithCompanion);
        g.Link(1, 0, MathX.Right, 5, 0);
        g.Start();
        Frame();
        var f = g.Content(5, 0).GetComponent<TavorineFollow>()!;
        f.Interaction();
        Assert.Null(g.Line.tavorine_follow);
        Assert.Empty(OneShots());
    }

    [Fact]
    public void When_the_next_cells_lie_in_different_areas_the_link_breaks_at_the_move_start_yet_that_line_still_moves()
    {
        // the hero's row runs into B through a link; the companion's row stays in A
        var g = new TestGrid().AddArea("A", new[] { ".H", "F." }, legend: WithCompanion).AddArea("B", new[] { ".." }, new Vector3(5, 0, 0));
        g.Link(1, 0, MathX.Right, 5, 0);
        g.Link(6, 0, MathX.Left, 1, 0);
        g.Start();
        Frame();
        var f = g.Content(0, -1).GetComponent<TavorineFollow>()!;
        f.Enable();
        var starts = 0;
        // Checked inside the event, which shows that the link is already gone when the start is
        // announced. The count proves that two moving lines still announce a single start.
        SlotLine.OnMovementStart += _ => { starts++; Assert.Null(g.Line.tavorine_follow); };
        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(new[] { On, Off }, FollowShots());
        RunToEnd(g);
        Frames(30);
        Assert.Equal(1, starts);
        Assert.Same(g[1, -1], f.GetComponent<Contenido>()!.mySlot);

        // With the link broken, a second move of the hero's row must leave the companion where the
        // first one put it.
        Start(g, g[0, 0], MathX.Left);
        RunToEnd(g);
        Assert.Same(g[1, -1], f.GetComponent<Contenido>()!.mySlot);
    }

    [Fact]
    public void Switching_a_companion_off_unlinks_whichever_companion_is_linked_and_a_teardown_without_grid_is_quiet()
    {
        var (g, f) = Build("H..", "F.F");
        var other = g.Content(2, -1).GetComponent<TavorineFollow>()!;
        other.Enable();
        // The companion switched off here is not the linked one, yet the link of the other is
        // dropped.
        f.SceneObject.SetActive(false);
        Assert.Null(g.Line.tavorine_follow);

        // The frame lets the destruction take effect, so that switching off the second companion
        // meets a grid whose line no longer exists.
        SceneObject.Destroy(g.Line.SceneObject);
        Frame();
        other.SceneObject.SetActive(false);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_step_toward_the_hero_holds_the_blocker_until_the_move_ends_even_when_the_move_is_refused()
    {
        var (g, f) = Build("H..", "F.P");
        f.dir_to_player = MathX.Up;
        // Move acts only while the move flag is set, and clears it when it does. The first call
        // therefore adds no blocker, and the second adds exactly one.
        f.Move();
        Assert.Equal(0, g.Line.movement_block_count); // not asked for
        f.move = true;
        f.Move();
        Assert.False(f.move);
        Assert.Equal(1, g.Line.movement_block_count);
        RunToEnd(g);
        // The blocker is released in the frame after the end, not by the end itself.
        Frame();
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Same(g[0, 0], f.GetComponent<Contenido>()!.mySlot);

        // a refused move still holds it while its nudge runs
        var pillar = g.Content(2, -1);
        pillar.puede_moverse = Contenido.PuedeMoverse.no;
        f.dir_to_player = MathX.Right;
        f.move = true;
        f.Move();
        Assert.Equal(1, g.Line.movement_block_count);
        RunToEnd(g);
        Frame();
        Assert.Equal(0, g.Line.movement_block_count);
    }
}

public class CompanionHoldTests : Tavorine.Tests.Input.InputTest
{
    [Fact]
    public void In_hold_mode_the_held_button_links_silently_a_release_mid_move_unlinks_at_once_and_the_first_free_frame_is_skipped()
    {
        // A plain copy of the default legend with a companion in hold mode. It has no tether and
        // no effects, so this test also runs the component with those fields unset.
        var legend = new Dictionary<char, LegendEntry>(MoveTest.Legend)
        {
            ['F'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.AddComponent<TavorineFollow>().toggle_mode = false),
        };
        MakeFacade();
        var g = new TestGrid().AddArea("Area", new[] { "H..", "F.." }, legend: legend).Start();
        var f = g.Content(0, -1).GetComponent<TavorineFollow>()!;
        Frame();
        Script.KeyDown(Key.Space);
        Frames(2);
        Assert.Same(f, g.Line.tavorine_follow);
        Assert.DoesNotContain(SoundSystemShots(), s => s.Contains("follow"));

        // MoveInit is called directly here, so the input direction that the move rules read has to
        // be set by hand.
        g.Line.last_input_direction = MathX.Right;
        g.Line.MoveInit(g.Hero!.mySlot, MathX.Right, true);
        Frame();
        Script.KeyUp(Key.Space);
        Frames(2);
        // Makes sure the slide is still running, since otherwise the link could have been dropped
        // by the end of the move and not by the release.
        Assert.True(g.Line.on_movement);
        Assert.Null(g.Line.tavorine_follow);

        // pressed again while still moving: linked at once
        Script.KeyDown(Key.Space);
        Frames(1);
        Assert.Same(f, g.Line.tavorine_follow);
        Script.KeyUp(Key.Space);
        while (g.Line.isBusy()) Frame();
        Frames(2);
        Assert.Null(g.Line.tavorine_follow);

        // the first free frame after a busy one ignores the button
        g.Line.AddMovementBlocker();
        // The blocker makes the line busy without any move. This busy frame sets wait_frame, the
        // first free one only clears it although the key is already down, and the second free one
        // links.
        Frame();
        Assert.True(f.wait_frame);
        Script.KeyDown(Key.Space);
        g.Line.RemoveMovementBlocker();
        Frame();
        Assert.False(f.wait_frame);
        Assert.Null(g.Line.tavorine_follow);
        Frame();
        Assert.Same(f, g.Line.tavorine_follow);
    }

    private IEnumerable<string> SoundSystemShots() => OneShots();

}
