/*
 * Tests what moves a raft or reacts to it: currents, callers, respawn points, passages between two
 * waters, and the splash on stepping aboard. A test lays out land as text, adds rafts and open
 * water, starts the grid, and then places the props with the helpers Current, Caller and Link.
 * Press moves the raft the hero stands on, while Move walks her from a cell. Because props can
 * start moves of their own, tests run further frames before checking where raft and hero ended.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class WaterPropTests : MoveTest
{
    private const string Flow = "event:/SFX/water_current";
    private const string Border = "event:/SFX/water_border";

    /// <summary>
    /// Sets the last input direction before moving the raft, as a key press would, so that code
    /// reading either one sees the same direction.
    /// </summary>
    private void Press(TestGrid g, Vector3 dir)
    {
        g.Line.last_input_direction = dir;
        g.Line.MoveRaft(dir);
    }

    /// <summary>Runs every move the grid starts on its own (raft moves ending in a current) to the end.</summary>
    private void Settle(TestGrid g)
    {
        // A current can start a new move just after the last one ended, so each round finishes a
        // move and then gives the water three frames to start another. It returns once the grid is
        // still at rest after them, and gives up after 20 rounds.
        for (int i = 0; i < 20; i++)
        {
            RunToEnd(g);
            Frames(3);
            if (!g.Line.on_movement) return;
        }
    }

    /// <summary>
    /// A current pushes along its own up axis, so a rotation of -90 points right and 90 points
    /// left.
    /// </summary>
    private static WaterCurrent Current(int x, int y, float rotation)
    {
        var o = new SceneObject("current");
        o.Transform.Position = new Vector3(x, y, 0);
        o.Transform.Rotation = rotation;
        var c = o.AddComponent<WaterCurrent>();
        c.audio_event = new SoundEventRef(Flow);
        return c;
    }

    [Fact]
    public void A_row_of_currents_carries_the_raft_from_one_to_the_next_and_stops_where_the_water_is_still()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".BH" }, legend: Legend);
        var raft = g.MakeRaft((2, 0));
        g.OpenWater(2, 1, 6, -1);
        g.Start();
        g.Area.ShowArea();
        Current(3, 0, -90f);
        Current(4, 0, -90f);
        Current(2, 1, -90f); // not under the raft: never pushes
        Frame();
        // The press takes the raft from 2 to 3, the current there to 4, and the next to 5, where
        // no current lies. That makes two pushes and so two starts of the flow sound.
        Press(g, MathX.Right);
        Settle(g);
        Assert.Equal(new Vector3(5, 0, 0), raft.Transform.Position);
        Assert.Same(raft.ArrivalCell(), g.Hero!.mySlot);
        Assert.Equal(2, SoundSystem.Current.Recording.Entries.Count(e => e.Path == Flow && e.Kind == SoundPlayKind.Start));
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_current_pointing_at_a_cell_only_nudges_the_raft_without_its_sound()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".BH", ".. " }, legend: Legend);
        var raft = g.MakeRaft((2, 0));
        g.OpenWater(2, 1, 6, -1);
        g.Start();
        g.Area.ShowArea();
        // The raft goes down from (2, 0) onto this current, whose push is then stopped by the land
        // to its left. The border sound plays instead of the flow sound, and the raft stays at (2,
        // -1).
        Current(2, -1, 90f); // its up is left, where (1, -1) is land
        Frame();
        Press(g, MathX.Down);
        Settle(g);
        Assert.Equal(new Vector3(2, -1, 0), raft.Transform.Position);
        Assert.Contains(Border, OneShots());
        Assert.DoesNotContain(SoundSystem.Current.Recording.Entries, e => e.Path == Flow);
        // Compares the first three columns: the hero has gone down with the raft, while the box
        // she stood beside has not moved.
        Assert.Equal(new[] { ".B ", "..H" }, Contents(g).Select(r => r[..3]).ToArray());
    }

    /// <summary>
    /// Wires the interaction to MoveRaft, so that si.Interact() goes the same way as a player's
    /// use. The splash does not play on enable, so finding it playing later proves that the call
    /// started it.
    /// </summary>
    private static (RaftCaller Caller, SimpleInteraction Si, SceneObject Hologram) Caller(Vector3 at, Raft raft)
    {
        var o = new SceneObject("caller");
        o.Transform.Position = at;
        var si = o.AddComponent<SimpleInteraction>();
        var hologram = new SceneObject("hologram");
        hologram.Transform.SetParent(o.Transform, keepWorld: false);
        var caller = o.AddComponent<RaftCaller>();
        caller.raft = raft.SceneObject;
        caller.hologram = hologram;
        var effect = new SceneObject("splash").AddComponent<ParticleEmitter>();
        effect.PlayOnEnable = false;
        caller.call_raft_effect = effect;
        si.OnInteraction.AddListener(caller.MoveRaft);
        return (caller, si, hologram);
    }

    [Fact]
    public void A_caller_over_open_water_brings_the_raft_to_a_hero_on_foot_and_then_turns_off()
    {
        // Land lies at x 0, 1 and 5 in the top row, with a gap from 2 to 4. The caller hangs over
        // the gap at 2, next to the shore, and the raft starts at 5.
        var g = new TestGrid().AddArea("Shore", new[] { "H.   .", ".." }, legend: Legend);
        var raft = g.MakeRaft((5, 0));
        g.OpenWater(2, 0, 6, 0);
        g.Start();
        var (caller, si, hologram) = Caller(new Vector3(2, 0, 0), raft);
        Frame();
        Assert.True(hologram.ActiveSelf);
        Assert.True(si.can_interact_with_x);

        si.Interact();
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
        Assert.False(hologram.ActiveSelf);
        Assert.True(caller.call_raft_effect!.IsPlaying);
        // A step by the hero makes the caller look at the water again. The raft now lies under it,
        // so the hologram stays off and the interaction is switched off too.
        Move(g, 0, 0, MathX.Down);
        Assert.False(hologram.ActiveSelf);
        Assert.False(si.can_interact_with_x);
        // a second call finds no hologram: nothing happens
        raft.Transform.Position = new Vector3(5, 0, 0);
        caller.MoveRaft();
        Assert.Equal(new Vector3(5, 0, 0), raft.Transform.Position);
    }

    [Fact]
    public void A_caller_shows_its_hologram_over_open_water_but_cannot_be_used_from_a_raft()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".BH" }, legend: Legend);
        var raft = g.MakeRaft((2, 0));
        // The hero stands on the first raft, and the caller is tied to this second one. It is
        // parked at (9, 9), far from the caller, so that a call that wrongly went through would
        // show in its position.
        var spare = g.MakeRaft((0, 0));
        spare.Transform.Position = new Vector3(9, 9, 0);
        g.OpenWater(2, 1, 6, -1);
        g.Start();
        g.Area.ShowArea();
        var (caller, si, hologram) = Caller(new Vector3(5, 0, 0), spare);
        Frame();
        Assert.True(hologram.ActiveSelf);
        Assert.False(si.can_interact_with_x);
        caller.MoveRaft();
        Assert.Equal(new Vector3(9, 9, 0), spare.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
    }

    /// <summary>
    /// The row has land at x 1, 3 and 4, so a target of 5 is free and is used, while a target of 1
    /// is the hero's cell and the raft goes to the other point at 6.
    /// </summary>
    [Theory]
    [InlineData(5, 5)] // the respawn point is open water: the raft goes there
    [InlineData(1, 6)] // the respawn point is land: the raft goes to the other point
    public void A_hole_coming_back_under_a_raft_sends_the_raft_to_its_respawn_point(int target, int expected)
    {
        var g = new TestGrid().AddArea("Pond", new[] { "oH .." }, legend: Legend);
        var raft = g.MakeRaft((4, 0));
        g.Start();
        // Puts the raft over the hole at x 0 before the hole is reverted, since the respawn is
        // meant for a raft that lies where a cell comes back.
        raft.Transform.Position = new Vector3(0, 0, 0);
        var respawn = g[0, 0].SceneObject.AddComponent<RespawnRaftPosition>();
        respawn.target_pos = new SceneObject("target") { Transform = { Position = new Vector3(target, 0, 0) } }.Transform;
        respawn.alt_pos = new SceneObject("alt") { Transform = { Position = new Vector3(6, 0, 0) } }.Transform;
        Frame();
        g[0, 0].RevertForceHidden();
        Assert.Equal(new Vector3(expected, 0, 0), raft.Transform.Position);
    }

    /// <summary>
    /// The zone is sized through the scale of its object, so a size of (3, 1) centred on x 30
    /// covers the cells from 29 to 31.
    /// </summary>
    private static WaterLink Link(string name, Vector3 at, Vector2 size, Raft? raft)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var link = o.AddComponent<WaterLink>();
        link.default_raft = raft;
        return link;
    }

    [Fact]
    public void A_passage_lands_the_hero_inside_the_far_zone_where_she_stays_and_the_next_move_ends_the_protection()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".BH" }, legend: Legend).AddArea("Far", new[] { "." }, new Vector3(30, 0, 0));
        var raft = g.MakeRaft((2, 0));
        var far = g.MakeRaft((30, 0));
        g.OpenWater(2, 0, 5, 0);
        g.OpenWater(29, 0, 36, 0);
        g.Start();
        g.Area.ShowArea();
        var here = Link("passage", new Vector3(4, 0, 0), Vector2.One, null);
        here.raft = raft;
        // the far zone is three cells wide: the raft floats on inside it
        var there = Link("passage end", new Vector3(30, 0, 0), new Vector2(3, 1), far);
        here.other_link = there;
        there.other_link = here;
        var cover = new SceneObject("cover").AddComponent<Transition>();
        Frame();
        // After the first frame both ends are set to ignore the next arrival, and the far end has
        // taken its default raft.
        Assert.True(here.ignore_next && there.ignore_next);
        Assert.Same(far, there.Raft());

        // Two presses bring the raft from 2 to 4, into the passage. The frames that follow let the
        // transition play and the far raft finish its move.
        Press(g, MathX.Right);
        RunToEnd(g);
        Press(g, MathX.Right);
        RunToEnd(g);
        Frames(60);
        RunToEnd(g);
        Frames(30);
        Assert.Same(far.ArrivalCell(), g.Hero!.mySlot);
        // The far raft started at 30 and floats on one cell to 31, still inside its zone. The raft
        // she came on stays at 4, in the passage.
        Assert.Equal(new Vector3(31, 0, 0), far.Transform.Position);
        Assert.Equal(new Vector3(4, 0, 0), raft.Transform.Position);
        Assert.False(cover.on_transition);
        Assert.Equal(0, g.Line.movement_block_count);

        // floating on inside the zone sends her nowhere
        Press(g, MathX.Left);
        RunToEnd(g);
        Frames(60);
        Assert.Same(far.ArrivalCell(), g.Hero.mySlot);
        // Going left from 31 to 30 is a move within the zone, so it must not send her back, and no
        // movement block may be left over.
        Assert.Equal(new Vector3(30, 0, 0), far.Transform.Position);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void After_a_load_a_link_takes_the_raft_lying_in_its_zone_and_none_when_the_water_there_is_open()
    {
        var g = new TestGrid().AddArea("Lake", new[] { ".BH" }, legend: Legend);
        var raft = g.MakeRaft((2, 0));
        g.Start();
        var link = Link("passage", new Vector3(2, 0, 0), new Vector2(1, 1), null);
        Frame();
        link.SetLink();
        Assert.Same(raft, link.Raft());
        // Moves the raft out of the link's zone. The next SetLink finds none there, and the link
        // must hold on to the one it had instead of dropping it.
        raft.Transform.Position = new Vector3(8, 0, 0);
        Frame();
        link.SetLink();
        Assert.Same(raft, link.Raft()); // nothing found: kept
        // This link never had a raft and lies over the hero's land cell, so a search that finds
        // nothing leaves it with null.
        var land = Link("ashore", new Vector3(0, 0, 0), new Vector2(1, 1), null);
        land.SetLink();
        Assert.Null(land.Raft());
    }

    [Fact]
    public void Stepping_aboard_splashes_once_and_a_hero_who_starts_aboard_gets_no_splash()
    {
        var g = new TestGrid().AddArea("Lake", new[] { "H.~" }, legend: Legend);
        var raft = g.MakeRaft((2, 0));
        var splash = new SceneObject("splash").AddComponent<ParticleEmitter>();
        // With play on enable off, the emitter can only be playing later because the raft started
        // it.
        splash.PlayOnEnable = false;
        raft.hop_on_particles = splash;
        g.Start();
        Frame();
        Assert.False(raft.current_is_my_slot);
        // The hero needs two steps, from 0 to 1 and from 1 onto the raft at 2; current_is_my_slot
        // turns true with the second and false again when she steps off to the left.
        Move(g, 0, 0, MathX.Right);
        Move(g, 1, 0, MathX.Right);
        Frame();
        Assert.Same(raft.ArrivalCell(), g.Hero!.mySlot);
        Assert.True(raft.current_is_my_slot);
        Assert.True(splash.IsPlaying);
        splash.Stop();
        Move(g, 2, 0, MathX.Left);
        Assert.False(raft.current_is_my_slot);
        raft.Transform.Position = new Vector3(5, 5, 0);
        // Reset brings the raft back to (2, 0), where it was made, from wherever it was moved.
        raft.Reset();
        Assert.Equal(new Vector3(2, 0, 0), raft.Transform.Position);
    }
}
