/*
 * Slides a compass box about and checks where its needle points and what happens when it reaches a
 * hidden spot. The legend's 'Z' builds the compass with its needle and a dust emitter, and Spot
 * places a trigger with the cells it is to clear. A slide makes the needle choose its target, so
 * the tests move a row before reading it. Pushing the compass onto a spot fires the reveal, which
 * is read from the event count, the sounds and the contents left in play.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>The compass's needle and the reveal spots it finds and clears.</summary>
public class CompassTests : MoveTest
{
    // 'Z' the compass: a box tagged "compass" with its needle three levels down
    private static readonly IReadOnlyDictionary<char, LegendEntry> CompassLegend = new Dictionary<char, LegendEntry>(Legend)
    {
        ['Z'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = "Compass";
            c.contenido_tag = CompassArrow.CompassTag;
            var dial = new SceneObject("dial");
            dial.Transform.SetParent(c.Transform.GetChild(0), keepWorld: false);
            var needle = new SceneObject("needle");
            needle.Transform.SetParent(dial.Transform, keepWorld: false);
            needle.AddComponent<CompassArrow>();
            var dust = new SceneObject("cleaner");
            dust.Transform.SetParent(needle.Transform, keepWorld: false);
            var p = dust.AddComponent<ParticleEmitter>();
            // Silent until told to play, so finding it playing later shows that the reveal started
            // it.
            p.PlayOnEnable = false;
        }),
    };

    private static CompassArrow Needle(TestGrid g, int x, int y) => g.Content(x, y).GetComponentInChildren<CompassArrow>()!;

    /// <summary>
    /// Hangs the spot under the area's fourth child, so it relies on the order of the area's
    /// children. The position is set after the parenting and is in world units, which is why a spot
    /// in the second room takes y -20. The half-unit trigger sits in the middle of its cell.
    /// </summary>
    private static CompassReveal Spot(Area area, int x, int y, params Slot[] targets)
    {
        var o = new SceneObject($"Spot {x},{y}");
        o.Transform.SetParent(area.Transform.GetChild(3), keepWorld: false);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<PhysicsBody>();
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector2(0.5f, 0.5f);
        col.IsTrigger = true;
        var r = o.AddComponent<CompassReveal>();
        r.targets = targets;
        r.sfx_one_tile = new SoundEventRef("event:/SFX/compass_one");
        r.sfx_multiple_tiles = new SoundEventRef("event:/SFX/compass_many");
        return r;
    }

    private string[] Sounded() => LogSink.Messages().Where(m => m.Contains(" sounds 'event:/"))
        .Select(m => m[(m.LastIndexOf('/') + 1)..^2]).ToArray();

    [Fact]
    public void In_a_room_without_spots_the_needle_spins_at_180_a_second()
    {
        var g = new TestGrid().AddArea("Area", new[] { "Z..", "..H" }, legend: CompassLegend).Start();
        var needle = Needle(g, 0, 0);
        Move(g, 2, -1, Dir("left"));
        Assert.Null(needle.target);
        float before = needle.Transform.Rotation;
        Frames(30);
        // Brings the difference into 0 to 360, so passing the full circle does no harm: from 350
        // to 80 is -270, which becomes 90. Thirty frames are half a second, hence about 90
        // degrees; a turn the other way would give about 270 and fail.
        float turned = ((needle.Transform.Rotation - before) % 360f + 360f) % 360f;
        Assert.InRange(turned, 85f, 95f);
    }

    [Fact]
    public void The_needle_points_at_the_first_active_spot_of_the_active_room_and_a_compass_elsewhere_keeps_its_target()
    {
        var g = new TestGrid().AddArea("Area", new[] { "Z...", "...H" }, legend: CompassLegend)
            .AddArea("Other", new[] { "...." }, new Vector3(0, -20, 0), legend: CompassLegend).Start();
        var needle = Needle(g, 0, 0);
        // Made before the others but switched off, so the needle has to pass over it and take the
        // next one.
        var off = Spot(g.Area, 3, 0, g[2, -1]);
        off.SceneObject.SetActive(false);
        var first = Spot(g.Area, 0, -1, g[2, -1]);
        Spot(g.Area, 3, -1, g[2, -1]);
        Move(g, 3, -1, Dir("left"));
        Assert.Same(first, needle.target);
        // Gives the needle time to swing round; the chosen spot lies straight below the compass,
        // so its up axis must end up pointing down.
        Seconds(3f);
        Assert.InRange(Vector3.Dot(needle.Transform.Up, MathX.Down), 0.99f, 1.01f);
        // From here the other room is the active one, and a slide in it must not draw away the
        // needle of a compass standing in the first.
        g.Areas[1].ShowArea();
        Frames(10);
        var other = Spot(g.Areas[1], 1, -20, g[2, -1]);
        Move(g, 0, -20, Dir("right"));
        Assert.Same(first, needle.target);
        _ = other;
    }

    [Fact]
    public void Pushing_the_compass_onto_a_spot_clears_its_targets_once_the_push_is_over_and_spares_the_hero()
    {
        var g = new TestGrid().AddArea("Area", new[] { "Z....", "..B.B", "....H" }, legend: CompassLegend).Start();
        var untouched = g.Content(4, -1);
        // The three targets are a crate, an empty cell and the hero's cell. The box at (4, -1) is
        // not listed and must survive.
        var spot = Spot(g.Area, 1, 0, g[2, -1], g[3, -1], g[4, -2]);
        spot.cleaner_particles = Needle(g, 0, 0).GetComponentInChildren<ParticleEmitter>();
        int revealed = 0;
        spot.OnReveal.AddListener(() => revealed++);
        var crate = g.Content(2, -1);
        Frame();
        Start(g, g[0, 0], Dir("right"));
        // Two frames in, the slide is still running, so the reveal must not have fired yet.
        Frames(2);
        Assert.True(g.Line.on_movement);
        Assert.Equal(0, revealed);
        RunToEnd(g);
        Seconds(0.5f);
        Assert.Equal(1, revealed);
        Assert.False(spot.SceneObject.ActiveSelf);
        Assert.False(crate.SceneObject.ActiveSelf);
        Assert.True(g.Hero!.SceneObject.ActiveSelf, "the reveal cleared the hero");
        Assert.Same(g[4, -2], g.Hero.mySlot);
        Assert.True(untouched.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "compass_many" }, Sounded());
        // The compass stands on (1, 0) by now; (0, 0) is the cell it started from.
        Assert.True(Needle(g, 0, 0).GetComponentInChildren<ParticleEmitter>()!.IsPlaying);
    }

    [Fact]
    public void A_spot_whose_targets_are_empty_still_plays_fires_and_places_its_content_at_once()
    {
        var g = new TestGrid().AddArea("Area", new[] { "Z....", ".....", "...BH" }, legend: CompassLegend).Start();
        var toPlace = g.Content(3, -2);
        // Takes the box out of its cell and out of play, then lays it over (2, -1). It must end up
        // in that cell, not in the spot's target at (3, -1).
        toPlace.EliminarContenido();
        toPlace.SceneObject.SetActive(false);
        toPlace.Transform.Position = new Vector3(2, -1, 0);
        var spot = Spot(g.Area, 1, 0, g[3, -1]);
        spot.contenido_to_place = toPlace;
        int revealed = 0;
        spot.OnReveal.AddListener(() => revealed++);
        Frame();
        Move(g, 0, 0, Dir("right"));
        Frames(2);
        Assert.Equal(1, revealed);
        // One target cell gives the single-tile sound, even though the cell was empty.
        Assert.Equal(new[] { "compass_one" }, Sounded());
        Assert.Same(g[2, -1], toPlace.mySlot);
        Move(g, 1, 0, Dir("left")); // the spot is spent
        Move(g, 0, 0, Dir("right"));
        Assert.Equal(1, revealed);
    }
}
