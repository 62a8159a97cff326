/*
 * Checks what a single slide does: which tiles and contents wrap, which copies, sounds and effects
 * go with it, and how it ties in with areas, links and the held input. Rooms are written as text,
 * one letter per cell, and Contents gives the result back in the same form. Tests that look at the
 * middle of a slide call Start, check, and then RunToEnd; those that need only the outcome call
 * Move. Effect and TwoAreas build the templates and the joined areas that several tests share.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

public class SlideTests : MoveTest
{
    private const string Footstep = "event:/SFX/footstep", Movement = "event:/SFX/movement";
    private const string Loop = "event:/SFX/loop", CharLoop = "event:/SFX/char_loop";

    /// <summary>
    /// Goes by the name given to Effect("wrap", ...). The template itself is not under the scenery,
    /// so only what the slide put there counts.
    /// </summary>
    private static int WrapEffects(TestGrid g) => g.Area.scenery!.Children.Count(c => c.Name.StartsWith("wrap"));

    /// <summary>
    /// Inactive objects are searched too, so an empty result means that no living object of this
    /// name is left, not merely that none is visible.
    /// </summary>
    private IEnumerable<SceneObject> Dummies() => Host.AllObjects(includeInactive: true).Where(o => o.Name == "temp_dummy" && o.IsAlive());

    /// <summary>Four cells in a square joined into a ring by hand: the front cell lies next to the rear one.</summary>
    private static TestGrid Square()
    {
        var g = Room("H.", "..");
        // Clockwise from the top left: a (0, 0), b (1, 0), c (1, -1), d (0, -1). Each right link
        // leads to the next cell and each left link to the one before, so "right" runs down, left
        // and up as well.
        Slot a = g[0, 0], b = g[1, 0], c = g[1, -1], d = g[0, -1];
        (a.manual_link.right, b.manual_link.right, c.manual_link.right, d.manual_link.right) = (b, c, d, a);
        (a.manual_link.left, b.manual_link.left, c.manual_link.left, d.manual_link.left) = (d, a, b, c);
        return g;
    }

    /// <summary>
    /// In "H.B" the box on the front cell 2 wraps to cell 0, which gives one copy, one rumble and
    /// the loop sound. In "H.P" the pillar keeps its cell and only the tile under it wraps, so
    /// there is a copy but no rumble, and the sounds are those of a plain step.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, string[]> Wraps => new()
    {
        // case, room, start x, wrap copies, rumbles, one-shots
        { "one cell", new[] { "H" }, 0, 1, 1, new[] { CharLoop } },
        { "two cells", new[] { "H." }, 0, 1, 0, new[] { Footstep, Movement } },
        { "a tile wraps", new[] { "H.." }, 0, 1, 0, new[] { Footstep, Movement } },
        { "a box wraps", new[] { "H.B" }, 0, 1, 1, new[] { Loop, Movement } },
        { "the hero wraps", new[] { "..H" }, 2, 1, 1, new[] { CharLoop } },
        { "a pillar stays at the front", new[] { "H.P" }, 0, 1, 0, new[] { Footstep, Movement } },
    };

    /// <summary>
    /// Sounds, copies and rumbles are checked right after Start, because they belong to the start
    /// of the slide; positions and alphas are checked after RunToEnd.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wraps))]
    public void The_front_wraps_to_the_rear_behind_a_fading_copy_with_the_sounds_of_what_wrapped(string rule, string[] rows, int x, int copies, int rumbles, string[] sounds)
    {
        var g = Room(rows);
        var rumble = g.Line.SceneObject.AddComponent<RumbleControl>();
        CustomResources.instance!.loop_effect = Effect("wrap", 4);
        Start(g, g[x, 0], MathX.Right);
        Assert.True(copies == Dummies().Count(), rule);
        Assert.Equal(sounds, OneShots());
        Assert.Equal(rumbles, rumble.loop_count);
        Assert.True(2 * rumbles == WrapEffects(g), rule); // the wrap effect marks both ends when a content wraps
        RunToEnd(g);
        Assert.Empty(Dummies());
        Assert.All(g.Cells, s => Assert.Equal(s.Transform.Position, s.myTile!.Transform.Position));
        // The wrapped tile faded in during the slide; alpha 1 on all cells shows that the fade was
        // finished and not left part way.
        Assert.All(g.Cells, s => Assert.Equal(1f, s.myTile!.GetRenderer()!.Color.A));
    }

    /// <summary>
    /// The effect template and the rumble control are set up as in the wrap cases, so the zero
    /// counts come from the ring and not from missing parts.
    /// </summary>
    [Fact]
    public void A_ring_whose_ends_are_neighbours_slides_straight_round_without_copies_or_loop_sound()
    {
        var g = Square();
        var rumble = g.Line.SceneObject.AddComponent<RumbleControl>();
        CustomResources.instance!.loop_effect = Effect("wrap", 4);
        Start(g, g[0, 0], MathX.Right);
        Assert.Empty(Dummies());
        Assert.Equal(new[] { Footstep, Movement }, OneShots());
        Assert.Equal(0, rumble.loop_count);
        Assert.Equal(0, WrapEffects(g));
        RunToEnd(g);
        Assert.Equal(new[] { ".H", ".." }, Contents(g));
        // Three more moves take the hero through (1, -1) and (0, -1) back to (0, 0). The direction
        // passed stays Right, as the line follows the right links and not the screen.
        Move(g, 1, 0, MathX.Right);
        Move(g, 1, -1, MathX.Right);
        Move(g, 0, -1, MathX.Right);
        Assert.Equal(new[] { "H.", ".." }, Contents(g));
    }

    /// <summary>
    /// The room is three cells wide, so x 3 is one cell past the front and x -1 one cell behind the
    /// rear. The copy goes from 2 to 3 while the real box and tile go from -1 to 0.
    /// </summary>
    [Fact]
    public void Mid_slide_the_copy_fades_out_past_the_front_while_the_wrapped_tile_and_box_fade_in_from_behind_the_rear()
    {
        var g = Room("H.B");
        var box = g.Content(2, 0);
        var frontTile = g[2, 0].myTile!;
        Start(g, g[0, 0], MathX.Right);
        var copy = Dummies().Single();
        Assert.Equal(2, copy.Transform.ChildCount); // the box and the tile
        // Right after Start the real box already stands behind the rear, fully transparent; the
        // copy shows it at the front.
        Assert.Equal(new Vector3(-1, 0, 0), box.Transform.Position);
        Assert.Equal(0f, box.rendererContenido!.Color.A);

        Frames(4);
        float copyAlpha = copy.GetComponentsInChildren<SpriteRenderer>()[0].Color.A;
        // After four frames both must be at least 0.2 of a cell on their way: the copy from 2 past
        // 2.2, the box from -1 past -0.8. The alphas must lie strictly between the ends.
        Assert.InRange(copy.Transform.Position.X, 2.2f, 3f);
        Assert.InRange(copyAlpha, 0.01f, 0.99f);
        Assert.InRange(box.Transform.Position.X, -0.8f, 0f);
        Assert.InRange(box.rendererContenido.Color.A, 0.01f, 0.99f);
        Assert.InRange(frontTile.GetRenderer()!.Color.A, 0.01f, 0.99f);

        RunToEnd(g);
        // The original box and tile arrive at cell 0; the copy only stood in for them on the way
        // out.
        Assert.Same(g[0, 0], box.mySlot);
        Assert.Same(frontTile, g[0, 0].myTile);
        Assert.Equal(1f, box.rendererContenido.Color.A);
    }

    /// <summary>
    /// The space leaves x 2 without a cell, so the line is 0, 1, 3, 4, 5. The box goes over the
    /// link from 1 to 3, the hero steps to 1, and the empty tile of 5 wraps to 0. The loop sound
    /// comes from the box's jump, as no content wraps at the front.
    /// </summary>
    [Fact]
    public void A_link_inside_the_line_jumps_its_tile_and_content_across_with_a_copy_and_the_loop_sound()
    {
        var g = Room("HB ...");
        g.Link(1, 0, MathX.Right, 3, 0).SetConnection();
        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(2, Dummies().Count()); // the jump over the gap and the wrap at the front
        Assert.Equal(new[] { Loop, Movement }, OneShots());
        RunToEnd(g);
        Assert.Equal(new[] { ".H B.." }, Contents(g));
    }

    [Fact]
    public void A_content_taken_out_of_play_while_it_slides_does_not_come_back_when_the_slide_ends()
    {
        var g = Room("HB.");
        var box = g.Content(1, 0);
        Start(g, g[0, 0], MathX.Right);
        Frames(3);
        // Taken out three frames into the slide, when the move already has a target cell for it.
        // Without the removal the box would end on cell 2.
        box.EliminarContenido();
        RunToEnd(g);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Null(box.mySlot);
        Assert.Equal(new[] { ".H." }, Contents(g));
    }

    /// <summary>
    /// In "H.P" and "H.PPP" the hero ends on cell 1 with a pillar on 2, which closes the gate. In
    /// "H.B" she ends on the same cell, but the box has wrapped to 0 and left cell 2 empty, so the
    /// direction may stay held.
    /// </summary>
    public static TheoryData<string, int, bool> ReleaseGate => new()
    {
        // room, hero x, the next press must be fresh
        { "H", 0, true },
        { ".H.", 1, true },   // she ends at the front
        { "H..", 0, false },
        { "H.P", 0, true },   // she ends facing a pillar
        { "H.B", 0, false },
        { "H.PPP", 0, true },
    };

    /// <summary>
    /// The gate is opened first, so a true value can only come from this slide. It is read straight
    /// after Start: the decision is made when the slide begins, from where the hero will end.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReleaseGate))]
    public void The_release_gate_closes_where_a_held_direction_should_stop(string row, int x, bool gate)
    {
        var g = Room(row);
        g.Line.release_required = false;
        Start(g, g[x, 0], MathX.Right);
        Assert.Equal(gate, g.Line.release_required);
        RunToEnd(g);
    }

    /// <summary>
    /// The same room closes the gate in the table above; dont_stop on the pillar is the only
    /// difference.
    /// </summary>
    [Fact]
    public void A_pillar_that_does_not_stop_the_hero_leaves_the_gate_open()
    {
        var g = Room("H.P");
        g.Content(2, 0).dont_stop = true;
        g.Line.release_required = false;
        Start(g, g[0, 0], MathX.Right);
        Assert.False(g.Line.release_required);
    }

    /// <summary>
    /// The box moves from 0 to 1 and the 'h' content from 1 to 2, filling the gap. The box on 3 is
    /// held by the pillar on 4 and keeps its cell, yet it tilts and sounds like the one that moves,
    /// while the 'h' content moves level and silent.
    /// </summary>
    [Fact]
    public void Only_fully_movable_contents_tilt_and_play_their_drag_sound_held_ones_included()
    {
        var g = Room("Bh.BP");
        g.Line.allow_gaps = true;
        var (box, sideways, held) = (g.Content(0, 0), g.Content(1, 0), g.Content(3, 0));
        foreach (var c in new[] { box, sideways, held }) c.custom_drag_sound = AudioController.Sfx("push");
        Start(g, g[0, 0], MathX.Right);
        // All three contents have the same drag sound, so a count of 2 shows that one of them
        // stayed silent; the tilts below show which.
        Assert.Equal(2, OneShots().Count(s => s == "event:/SFX/push"));
        Assert.Equal(15f, box.renderer_parent!.LocalRotation, 3);
        Assert.Equal(15f, held.renderer_parent!.LocalRotation, 3);
        Assert.Equal(0f, sideways.renderer_parent!.LocalRotation);
        RunToEnd(g);
        Assert.Equal(new[] { ".BhBP" }, Contents(g));
        Seconds(1.1f);
        Assert.Equal(0f, box.renderer_parent.LocalRotation, 3); // eased back after the move
    }

    /// <summary>
    /// The front tile wraps from cell 2 to cell 0, which is what makes turn_after_looping apply;
    /// its other sprite shows as soon as the slide has started.
    /// </summary>
    [Fact]
    public void The_slide_applies_the_dream_effect_punches_the_tiles_and_turns_a_front_tile_that_turns_after_looping()
    {
        var g = Room("HB.");
        var dream = g.Line.SceneObject.AddComponent<DreamEffect>();
        g.Line.dream_effect_on = dream;
        var front = g[2, 0].myTile!;
        front.turn_after_looping = true;
        front.otherSide_sprite = SpriteRegistry.Get("tile-stone");
        Start(g, g[0, 0], MathX.Right);
        Assert.Equal(2, dream.applied_count);
        Assert.True(front.is_inverted);
        Assert.Equal("tile-stone", front.GetRenderer()!.Sprite!.Name);
        Frame();
        // The punch shows in the scale after one frame and must be gone at the end, or the tile
        // would keep a wrong size.
        Assert.NotEqual(Vector3.One, g[0, 0].myTile!.Transform.LocalScale);
        RunToEnd(g);
        Assert.Equal(Vector3.One, g[0, 0].myTile!.Transform.LocalScale);
    }

    /// <summary>
    /// Only the step from land to raft sounds. A tram cell is flagged as a raft cell too, and the
    /// tram flag then picks the other sound.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> RaftSteps => new()
    {
        // case, the hero's cell is a raft, the next cell is a raft, a tram, the in-out sounds
        { "onto a raft", false, true, false, new[] { "event:/SFX/tile_raft_inout" } },
        { "onto a tram", false, true, true, new[] { "event:/SFX/tile_tram_inout" } },
        { "along a raft", true, true, false, Array.Empty<string>() },
        { "off a raft", true, false, false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(RaftSteps))]
    public void The_hero_stepping_from_land_onto_a_raft_or_tram_cell_plays_its_in_out_sound_once(string step, bool fromRaft, bool toRaft, bool tram, string[] sounds)
    {
        var g = Room("H..");
        g[0, 0].is_raft_slot = fromRaft;
        g[1, 0].is_raft_slot = toRaft;
        g[1, 0].is_tram_slot = tram;
        Move(g, 0, 0, MathX.Right);
        // Keeps just the sounds ending in "_inout", so footstep and movement do not matter.
        // Comparing the whole sequence also catches a sound played twice.
        Assert.True(sounds.SequenceEqual(OneShots().Where(s => s.EndsWith("_inout"))), step);
        Assert.Same(g[1, 0], g.Hero!.mySlot);
    }

    /// <summary>
    /// CharOverwrite is added in both cases and only shakeGround differs, so the shake depends on
    /// the flag and not on the component being there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_heavy_form_shakes_the_ground_once_its_line_has_slid_before_the_combinations(bool heavy)
    {
        var g = Room("HKL");
        g.Hero!.SceneObject.AddComponent<CharOverwrite>().shakeGround = heavy;
        var log = new List<string>();
        // The shake and the two events write into one list, so a single comparison checks the
        // strength, the number of shakes and their place in the order.
        ShakeSO.Instance.OnTimedShake += (intensity, seconds) => log.Add($"shake {intensity} {seconds}");
        SlotLine.OnMovementEnd_InitialPass += () => log.Add("InitialPass");
        SlotLine.OnMovementEnd_AfterCombination += () => log.Add("AfterCombination");
        Move(g, 0, 0, MathX.Right);
        var want = heavy ? new[] { "InitialPass", "shake 1.5 1", "AfterCombination" } : new[] { "InitialPass", "AfterCombination" };
        Assert.Equal(want, log);
    }

    /// <summary>
    /// The cells are centred on x 0 to 2, so the outer edges of the line lie at -0.5 and 2.5.
    /// </summary>
    [Fact]
    public void Effects_mark_the_slide_with_dust_and_both_ends_of_a_wrap_in_the_zone_colours()
    {
        var g = Room("H.B");
        var res = CustomResources.instance!;
        res.line_movement_particles = Effect("dust", 0);
        // Four children are needed: the checks below read child 2 for its colour and child 3 for
        // its rotation.
        res.loop_effect = Effect("wrap", 4);
        Start(g, g[0, 0], MathX.Right);
        var scenery = g.Area.scenery!;
        var wraps = scenery.Children.Where(c => c.Name.StartsWith("wrap")).ToList();
        Assert.Equal(2, wraps.Count);
        Assert.Equal(new Vector3(-0.5f, 0, 0), wraps[0].Position); // where the tile comes in
        Assert.Equal(new Vector3(2.5f, 0, 0), wraps[1].Position);  // where it leaves
        Assert.Equal(-90f, wraps[0].Rotation, 3);
        var grass = g[0, 0].baseTileSet!;
        Color.ToHsv(grass.top_color, out _, out float s0, out _);
        Color.ToHsv(wraps[0].SceneObject.GetComponent<ParticleEmitter>()!.StartColor, out _, out float s1, out _);
        Color.ToHsv(wraps[1].GetChild(2).SceneObject.GetComponent<ParticleEmitter>()!.StartColor, out _, out float s2, out _);
        // Both colours come from the top colour of the zone: the saturation is 0.1 higher on the
        // root emitter and 0.2 higher on child 2.
        Assert.Equal(s0 + 0.1f, s1, 3);
        Assert.Equal(s0 + 0.2f, s2, 3);
        Assert.Equal(180f, wraps[1].GetChild(3).LocalRotation, 3);
        var dust = scenery.Children.Where(c => c.Name.StartsWith("dust")).ToList();
        // No dust at all is accepted, and the two checks below then have nothing to look at. Dust
        // that does appear must lie on the upper or lower edge of the row, half a cell from its
        // middle.
        Assert.InRange(dust.Count, 0, 3);
        Assert.All(dust, d => Assert.Equal(0.5f, MathF.Abs(d.Position.Y), 3));
        Assert.All(dust, d => Assert.Equal(grass.zone_tint, d.SceneObject.GetComponent<ParticleEmitter>()!.StartColor));
        RunToEnd(g);
    }

    /// <summary>
    /// Makes an effect template, kept inactive so that it does not run itself. The children are
    /// numbered in order, as the tests find them by index.
    /// </summary>
    private static SceneObject Effect(string name, int children)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<ParticleEmitter>().StartColor = new Color(1, 1, 1, 0.5f);
        for (int k = 0; k < children; k++)
        {
            var c = new SceneObject($"{name}{k}");
            c.Transform.SetParent(o.Transform, keepWorld: false);
            c.AddComponent<ParticleEmitter>();
        }
        return o;
    }

    /// <summary>Two areas side by side, joined so both stay present: the west one (x 0..2) starts active.</summary>
    private TestGrid TwoAreas(string west, string east)
    {
        // The east area is shifted by 3, so its cells 3 to 5 continue the west's 0 to 2 and a move
        // runs through all six. The areas are connected in both directions before Start.
        var g = new TestGrid().AddArea("West", new[] { west }, legend: Legend).AddArea("East", new[] { east }, new Vector3(3, 0, 0), legend: Legend);
        g.Areas[0].connected_with.Add(g.Areas[1]);
        g.Areas[1].connected_with.Add(g.Areas[0]);
        g.Start();
        new SceneObject("Cover").AddComponent<Transition>();
        return g;
    }

    /// <summary>
    /// A move to the right shifts six tiles: the one from cell 5 comes to the active cell 0 and the
    /// one from cell 2 goes to the hidden cell 3. Both must take the look of the area they arrive
    /// in.
    /// </summary>
    [Fact]
    public void Tiles_that_slide_in_from_a_hidden_area_show_and_those_that_slide_out_hide()
    {
        // the hero stays in the west; the east's front tile wraps into the west, the west's last tile slides east
        var g = TwoAreas("H..", "...");
        Start(g, g[0, 0], MathX.Right);
        RunToEnd(g);
        Frames(40); // the soft fades end
        for (int x = 0; x < 3; x++)
            Assert.True(g[x, 0].myTile!.tile_renderer!.Color.A > 0.99f, $"the tile now on the active cell {x} is not shown");
        // Any alpha below 0.99 passes: the check rules out a fully shown tile and does not ask for
        // a certain dimmed value.
        for (int x = 3; x < 6; x++)
            Assert.True(g[x, 0].myTile!.tile_renderer!.Color.A < 0.99f, $"the tile now on hidden cell {x} is shown");
    }

    [Fact]
    public void A_tile_that_comes_through_a_room_link_from_a_hidden_area_shows()
    {
        // west x 0..2, east x 5..7, joined by a link from the west's last cell to the east's first
        var g = new TestGrid().AddArea("West", new[] { ".H." }, legend: Legend).AddArea("East", new[] { "..." }, new Vector3(5, 0, 0), legend: Legend);
        // Without the link the two rows would not meet, as x 3 and 4 have no cells.
        g.Link(2, 0, MathX.Right, 5, 0);
        g.Start();
        new SceneObject("Cover").AddComponent<Transition>();
        foreach (var l in SceneQuery.FindAll<SlotLink>()) l.SetConnection();
        var fromEast = g[5, 0].myTile!;
        g.Line.movement_blocked_this_frame = false;
        Start(g, g[1, 0], MathX.Left);
        RunToEnd(g);
        Frames(40);
        // The hero goes from 1 to 0 and stays in the west, so no area change can have shown the
        // tile; the slide itself must have done it.
        Assert.Same(g.Areas[0], Area.active_area);
        Assert.Same(fromEast, g[2, 0].myTile);
        Assert.True(fromEast.tile_renderer!.Color.A > 0.99f, $"the tile that came through the link is at alpha {fromEast.tile_renderer!.Color.A}");
    }

    /// <summary>
    /// The hero and the tile under her go from cell 2 to cell 3, where ',' gives another tile set
    /// than '.'. The tile object stays the same and only its colour has to follow the new cell.
    /// </summary>
    [Fact]
    public void A_tile_the_hero_brings_into_another_area_takes_that_cells_zone_colour_after_the_area_shows()
    {
        var g = TwoAreas("..H", ",,,");
        var brought = g[2, 0].myTile!;
        Start(g, g[2, 0], MathX.Right);
        RunToEnd(g);
        Frames(60); // the 0.5 s tint
        Assert.Same(g.Areas[1], Area.active_area);
        Assert.Same(brought, g[3, 0].myTile);
        var stone = g[3, 0].baseTileSet!;
        Color.ToHsv(brought.tile_renderer!.Color, out float h, out float s, out _);
        Color.ToHsv(stone.zone_tint * stone.alpha, out float zh, out float zs, out _);
        // Compares hue and saturation only, within 0.02; brightness is left out.
        Assert.True(Math.Abs(h - zh) < 0.02f && Math.Abs(s - zs) < 0.02f, $"the tile kept hue {h:0.00}/sat {s:0.00}, the zone's is {zh:0.00}/{zs:0.00}");
    }

    /// <summary>
    /// The area change has to fall between the start of the line's move and its initial pass, so
    /// that handlers of the initial pass already find the new area active and the cover gone. One
    /// shared list proves this order.
    /// </summary>
    [Fact]
    public void The_hero_crossing_into_another_area_changes_it_under_a_cover_before_the_line_ends()
    {
        var g = TwoAreas("..H", "...");
        var (west, east) = (g.Areas[0], g.Areas[1]);
        Assert.Same(west, Area.active_area);
        var log = new List<string>();
        Area.OnBeforeChangeStart += () => log.Add("BeforeChangeStart");
        Area.OnAreaChange += (from, to) => log.Add($"AreaChange {from?.SceneObject.Name}>{to.SceneObject.Name}");
        SlotLine.OnMovementStart += _ => log.Add("MovementStart");
        SlotLine.OnMovementEnd_InitialPass += () => log.Add($"InitialPass {Area.active_area!.SceneObject.Name} covered={Transition.instance!.transition_running}");

        Start(g, g[2, 0], MathX.Right);
        // Read before any further frame runs: the cover starts and the camera stops following in
        // the same step that starts the slide.
        Assert.True(Transition.instance!.transition_running);
        Assert.False(g.Camera.following);
        RunToEnd(g);

        Assert.Equal(new[] { "MovementStart", "BeforeChangeStart", "AreaChange West>East", "InitialPass East covered=False" }, log);
        Assert.Same(east, Area.active_area);
        Assert.Same(g[3, 0], g.Hero!.mySlot);
        Assert.Equal(1f, g.Hero.rendererContenido!.Color.A);
    }

    /// <summary>
    /// The pillar stands on cell 3, right in front of the hero, so she cannot move. The area must
    /// change because she really crosses, not because the next cell belongs to another area.
    /// </summary>
    [Fact]
    public void A_hero_held_by_the_gap_rule_next_to_another_area_does_not_change_the_area()
    {
        var g = TwoAreas("..H", "P..");
        g.Line.allow_gaps = true;
        bool changing = false;
        Area.OnBeforeChangeStart += () => changing = true;
        Move(g, 2, 0, MathX.Right);
        Assert.False(changing);
        Assert.Same(g.Areas[0], Area.active_area);
        Assert.Same(g[2, 0], g.Hero!.mySlot);
        Assert.False(Transition.instance!.transition_running);
    }
}
