/*
 * Drives SceneryBird through frames and simulated seconds, then reads back its position, alpha,
 * tweens and pending calls. MakeBird builds a bird with or without a patrol; Carrier takes one
 * without, puts it under a holder and gives it a BirdTakesThing errand. The patrol tests set the
 * bird going with CheckArea, the carry tests with Execute or GoToPoint. Times add up from one
 * Seconds call to the next within a test, so altering one shifts the checks after it. GameRandom
 * is static state, so tests that depend on a certain draw seed it first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Level.Creatures;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>
/// Scenery birds over a small room: the patrol between two points with its fades and seeded pauses, hidden as
/// the room is left, and the carrier that takes a thing to a target while a cell is kept clear.
/// </summary>
public class SceneryBirdTests : MoveTest
{
    // 6 units apart in x and y (and 3 in depth, which the flight's time leaves out): 2 s at a speed of 3
    private static readonly Vector3 P1 = new(0, 2, 0), P2 = new(6, 2, 3);
    /// <summary>
    /// Holds just for birds from MakeBird, which sets velocidad to 3: 6 / 3 = 2. A change to that
    /// speed, or to x or y of either point, has to be carried over here.
    /// </summary>
    private const float Flight = 2f;

    /// <summary>
    /// Builds the object switched off and turns it on as the last step, so the component wakes with
    /// its speed, area and points already set. A null grid leaves myArea unset, as the carriers
    /// have it.
    /// </summary>
    internal static SceneryBird MakeBird(string name, bool patrol, TestGrid? g = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var body = new SceneObject("body");
        body.Transform.SetParent(obj.Transform, keepWorld: false);
        // Neither this renderer nor the one on the wings is handed to the bird. The tests read
        // them through its bird and wings fields, so the component has to find them in this
        // hierarchy.
        body.AddComponent<SpriteRenderer>().SpriteName = "bird";
        var wingsObj = new SceneObject("wings");
        wingsObj.Transform.SetParent(body.Transform, keepWorld: false);
        wingsObj.AddComponent<SpriteRenderer>().SpriteName = "bird";
        var bird = obj.AddComponent<SceneryBird>();
        bird.constant_patrol = patrol;
        bird.velocidad = 3f;
        if (g != null) bird.myArea = g.Area;
        if (patrol)
        {
            var points = new SceneObject(name + " points");
            // Child order numbers the points: P1 is point 1 and P2 point 2, which the fade-back
            // operation names rely on.
            foreach (var p in new[] { P1, P2 })
            {
                var child = new SceneObject("point");
                child.Transform.SetParent(points.Transform, keepWorld: false);
                child.Transform.Position = p;
            }
            bird.parent_positions = points.Transform;
        }
        obj.SetActive(true);
        return bird;
    }

    /// <summary>
    /// Reads the body's sprite, so the bird must have been set up before this is called.
    /// </summary>
    private static float Alpha(SceneryBird b) => b.bird!.Color.A;

    /// <summary>
    /// Within a thousandth of a unit, since the squared distance is compared with 1e-6. Depth
    /// counts here, though it does not count in the flight's time.
    /// </summary>
    private static bool At(SceneryBird b, Vector3 p) => (b.Transform.Position - p).LengthSquared() < 1e-6f;

    /// <summary>
    /// Twelve seeds give the random choice room to land on both ends. The seed is set before the
    /// bird is made, so the draw during set-up comes from it.
    /// </summary>
    [Fact]
    public void Set_up_hides_the_bird_at_one_end_chosen_at_random_and_a_carrier_stays_where_it_is()
    {
        var g = Room("H...");
        // The set compares positions exactly, so a bird a hair off its point would count as a
        // third end and fail the count of 2.
        var ends = new HashSet<Vector3>();
        for (int seed = 0; seed < 12; seed++)
        {
            GameRandom.Seed(seed);
            var b = MakeBird("bird " + seed, patrol: true, g);
            Frame();
            Assert.True(At(b, P1) || At(b, P2));
            ends.Add(b.Transform.Position);
            Assert.Equal((0f, 0f), (Alpha(b), b.wings!.Color.A));
            Assert.Equal(Color.White.WithAlpha(0f), b.bird!.Color);
            Assert.False(b.is_on);
        }
        Assert.Equal(2, ends.Count);

        // Has no points to be placed at, so the position given before its first frame must survive
        // set-up, while the hiding still applies.
        var carrier = MakeBird("carrier", patrol: false);
        carrier.Transform.Position = new Vector3(9, 9, 0);
        Frame();
        Assert.Equal(new Vector3(9, 9, 0), carrier.Transform.Position);
        Assert.Equal(0f, Alpha(carrier));
    }

    [Theory]
    [InlineData(1, false)] // standing on point 1: the first flight goes to point 2 while still transparent
    [InlineData(2, true)]  // elsewhere: it flies to point 1, fading in as it goes
    public void The_patrol_flies_end_to_end_fades_out_and_comes_back_after_a_seeded_pause(int startAt, bool fadesInOnTheWay)
    {
        var g = Room("H...");
        var b = MakeBird("bird", patrol: true, g);
        Frame();
        // Overrides the end drawn at set-up, so each case knows which way the first flight goes.
        b.Transform.Position = startAt == 1 ? P1 : P2;
        var (first, back) = startAt == 1 ? (P2, P1) : (P1, P2);
        const int seed = 31;
        GameRandom.Seed(seed);
        // Draws the pause the bird is going to draw, then seeds again so that the bird gets the
        // same number. This works as long as the pause is the first thing the bird takes from the
        // stream after CheckArea.
        float pause = GameRandom.Range(SceneryBird.MinPause, SceneryBird.MaxPause);
        GameRandom.Seed(seed);

        b.CheckArea(null, g.Area);
        Assert.True(b.is_on);
        Seconds(Flight * 0.5f);
        Assert.False(At(b, first));
        // Facing follows the side the goal lies on. From P1 the bird is near x = 3 at half time
        // with its goal at 6, giving 1; from P2 the goal is at 0, giving -1. The scale's x then
        // mirrors the sprite by the same factor.
        Assert.Equal(first.X < b.Transform.Position.X ? -1f : 1f, b.dir_mlt);
        Assert.Equal(fadesInOnTheWay ? 1f : 0f, Alpha(b), 2);
        Assert.Equal(b.dir_mlt, b.Transform.LocalScale.X);
        // The 0.02 s beyond the flight absorbs frame rounding; the times below count on it.
        Seconds(Flight * 0.5f + 0.02f);
        Assert.True(At(b, first));

        // faded out over a second, then still for the rest of the pause
        Seconds(1f);
        Assert.Equal(0f, Alpha(b), 3);
        Assert.True(b.IsInvoking(startAt == 1 ? SceneryBird.FadeBackTo1Operation : SceneryBird.FadeBackTo2Operation));
        // Counted from the arrival, this stops at 0.02 + 1 + pause - 1.05, or 0.03 s before the
        // pause ends. The drawn pause has to be longer than 1.05 s for the step to be positive.
        Seconds(pause - 1f - 0.05f);
        Assert.Equal(0f, Alpha(b), 3);
        Assert.True(At(b, first));
        // the pause over, it fades in where it is and only then flies back
        Seconds(0.1f + 0.5f);
        // About 0.57 s after the pause, so a little past the middle of a one-second fade; the wide
        // range leaves room for its curve.
        Assert.InRange(Alpha(b), 0.3f, 0.9f);
        Assert.True(At(b, first));
        // Reaches about 2.77 s after the pause. The fade takes the first second and the flight the
        // next two, so the bird is opaque and some 0.23 s short of its goal.
        Seconds(0.5f + Flight - 0.3f);
        Assert.False(At(b, back));
        Assert.Equal(1f, Alpha(b), 3);
        // Now about 3.12 s after the pause: landed, with the next fade-out just begun.
        Seconds(0.35f);
        Assert.True(At(b, back));
        Assert.True(Alpha(b) < 1f); // and out again
        Seconds(1.1f);
        Assert.Equal(0f, Alpha(b), 3);
    }

    [Theory]
    [InlineData(1f)]  // in the middle of a flight
    [InlineData(3f)]  // in the pause at an end, its fade-back call pending
    public void Leaving_the_room_hides_the_bird_at_once_and_cancels_what_was_pending(float after)
    {
        // Two areas are needed so that showing the second makes the bird's own room the one being
        // left.
        var g = new TestGrid()
            .AddArea("A", new[] { "H." })
            .AddArea("B", new[] { ".." }, new Vector3(5, 0, 0))
            .Start();
        var b = MakeBird("bird", patrol: true, g);
        Frame();
        b.CheckArea(null, g.Area);
        Seconds(after);
        // Makes sure there is something to cancel, or the checks below would pass on an idle bird.
        // Both fade-back calls are accepted because the starting end is random here.
        Assert.True(Engine.Tweening.Tweens.IsTweening(b.Transform) || b.IsInvoking(SceneryBird.FadeBackTo1Operation) || b.IsInvoking(SceneryBird.FadeBackTo2Operation));

        g.Areas[1].ShowArea();
        RunUntil(() => !g.Areas[1].currently_loading);
        Assert.False(b.is_on);
        Assert.Equal(0f, Alpha(b));
        // Leaving puts the bird at an end even from the middle of a flight, unlike switching its
        // object off, which leaves it where it was.
        Assert.True(At(b, P1) || At(b, P2));
        Assert.False(b.IsInvoking(SceneryBird.FadeBackTo1Operation) || b.IsInvoking(SceneryBird.FadeBackTo2Operation));
        var where = b.Transform.Position;
        // Long enough for a surviving tween or fade-back call to move or show the bird.
        Seconds(8f);
        Assert.Equal(where, b.Transform.Position);
        Assert.Equal(0f, Alpha(b));

        // and back in its room it flies again
        g.Areas[0].ShowArea();
        RunUntil(() => !g.Areas[0].currently_loading);
        Assert.True(b.is_on);
        Seconds(Flight + 0.05f);
        Assert.False(where == b.Transform.Position);
    }

    [Fact]
    public void Switched_off_in_a_flight_it_hides_where_it_is_and_takes_no_number_from_the_runs_random_stream()
    {
        var g = Room("H...");
        var b = MakeBird("bird", patrol: true, g);
        Frame();
        b.CheckArea(null, g.Area);
        Seconds(1f);
        // Notes the number seed 5 gives first and seeds again. If switching off drew anything, the
        // next value read would be the second of the stream and the comparison would fail.
        GameRandom.Seed(5);
        float next = GameRandom.Value;
        GameRandom.Seed(5);

        b.SceneObject.SetActive(false);
        Assert.Equal(next, GameRandom.Value);
        Assert.False(b.is_on);
        Assert.Equal(0f, Alpha(b));
        Assert.False(Engine.Tweening.Tweens.IsTweening(b.Transform));
        var where = b.Transform.Position;
        // One second into a two-second flight, so the bird must be left between the points and not
        // sent to either.
        Assert.False(At(b, P1) || At(b, P2));
        Seconds(3f);
        Assert.Equal(where, b.Transform.Position);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds runs none. The cap of 300
    /// frames turns a load that does not finish into a failed assertion and not a hang.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++) Frame();
        Assert.True(done());
    }

    /// <summary>
    /// Sets the bird at (-3, 3) and the thing at (3, 0). The bird stops one unit above what it
    /// flies to, so the first flight covers 6 by 2 units, about 6.32, or 2.1 s at speed 3; the
    /// second covers 6 units in 2 s.
    /// </summary>
    private (SceneryBird Bird, BirdTakesThing Errand, Transform Thing, Transform Target, List<string> Heard) Carrier(TestGrid g, bool blockCell = true)
    {
        // Disabling the bird or cutting its errand short switches off its parent, so a carrier
        // needs a holder of its own.
        var holder = new SceneObject("Carrier holder");
        var bird = MakeBird("carrier", patrol: false);
        bird.Transform.SetParent(holder.Transform, keepWorld: false);
        bird.Transform.Position = new Vector3(-3, 3, 0);
        var heard = new List<string>();
        var reach = new EventList();
        reach.AddListener(() => heard.Add("reached the thing"));
        bird.OnReachPoints = new[] { reach }; // shorter than the two flights: the second arrival runs nothing
        bird.OnRelease = new EventList();
        bird.OnRelease.AddListener(() => heard.Add("released"));
        // Gives the thing a parent, so that a test can see it being taken off.
        var nest = new SceneObject("Nest");
        nest.Transform.Position = new Vector3(3, 2, 0);
        var thing = new SceneObject("Twig");
        thing.Transform.SetParent(nest.Transform, keepWorld: false);
        thing.Transform.Position = new Vector3(3, 0, 0);
        thing.AddComponent<SpriteRenderer>().SpriteName = "bird";
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(-3, 0, 0);
        // Switched off again while the errand is added, so that its thing, target and kept cell
        // are set before it becomes active.
        bird.SceneObject.SetActive(false);
        var errand = bird.SceneObject.AddComponent<BirdTakesThing>();
        errand.thing = thing.Transform;
        errand.target = target.Transform;
        if (blockCell) errand.optional_block_slot_until_grab = g[2, 0];
        bird.SceneObject.SetActive(true);
        Frame();
        return (bird, errand, thing.Transform, target.Transform, heard);
    }

    [Fact]
    public void A_carry_flies_to_the_thing_grabs_it_takes_it_to_the_target_and_lets_it_go()
    {
        var g = Room("HB..");
        var (bird, errand, thing, target, heard) = Carrier(g);
        errand.Execute();
        Assert.True(errand.taking_it);
        Assert.Null(thing.Parent); // taken off its holder at once
        Assert.Equal(1f, Alpha(bird));
        Assert.True(bird.going_to_point);

        // Computed from where the bird is at this moment, so it has to be asked before the flight
        // goes on.
        Seconds(bird.FlightSeconds(thing.Position + Vector3.UnitY) + 0.05f);
        Assert.Equal(thing.Position + Vector3.UnitY, bird.Transform.Position);
        Assert.Equal(new[] { "reached the thing" }, heard);
        Assert.True(bird.on_grabbing_sequence);
        // About 0.6 s after arrival: the thing already hangs on the body, but the sequence still
        // runs and the bird's layer has not changed.
        Seconds(0.55f);
        Assert.Same(bird.bird!.Transform, thing.Parent);
        // The bird hovers one unit above the thing, so keeping the thing in place gives it a local
        // offset of -1.
        Assert.Equal(new Vector3(0, -1, 0), thing.LocalPosition);
        Assert.Equal(SortingLayers.DefaultName, bird.bird.SortingLayerName);
        Seconds(0.5f);
        Assert.False(bird.on_grabbing_sequence);
        // Both sprites are in the front layer once the sequence has ended, about 1.1 s after
        // arrival; letting go has to put the thing's layer and order back.
        Assert.Equal((GameTypes.FrontLayer, GameTypes.FrontLayer, -1), (bird.bird.SortingLayerName, thing.SceneObject.GetComponent<SpriteRenderer>()!.SortingLayerName, thing.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder));

        Seconds(bird.FlightSeconds(target.Position + Vector3.UnitY) + 0.1f);
        Assert.Equal(target.Position + Vector3.UnitY, bird.Transform.Position);
        Assert.False(errand.taking_it);
        Assert.Null(thing.Parent);
        Assert.False(thing.SceneObject.ActiveSelf);
        Assert.Equal((SortingLayers.DefaultName, 0), (thing.SceneObject.GetComponent<SpriteRenderer>()!.SortingLayerName, thing.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.Equal(new[] { "reached the thing", "released" }, heard);
        // Two flights leave this at 1, past the one entry of OnReachPoints, so the second arrival
        // has to cope with a missing list.
        Assert.Equal(1, bird.current_point);

        bird.Release(); // nothing carried: nothing more
        Assert.Equal(2, heard.Count);
        // kept as it always was: the bird still names what it let go of, and its next flight brings it back on
        Assert.Same(thing, bird.grabbing);
        bird.GoToPoint(target);
        Assert.True(thing.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The box stands in cell 1 and the kept cell is 2, so pushing right shows whether the cell is
    /// closed. The same push is tried before the grab, during it and after it.
    /// </summary>
    [Fact]
    public void Until_the_grab_is_over_nothing_is_pushed_into_the_kept_cell()
    {
        var g = Room("HB..");
        var (bird, errand, _, _, _) = Carrier(g);
        errand.Execute();
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { "HB.." }, Contents(g));
        Seconds(bird.FlightSeconds(errand.thing!.Position + Vector3.UnitY) + 0.6f);
        Assert.True(bird.on_grabbing_sequence);
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { "HB.." }, Contents(g));
        Seconds(0.5f);
        Assert.False(bird.on_grabbing_sequence);
        // The errand gets one more frame after the sequence ends before the cell is read.
        Frame();
        Assert.False(g[2, 0].act_like_immovable);
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { ".HB." }, Contents(g));
    }

    /// <summary>
    /// The flight to the thing takes about 2.1 s and the grab about one more, so 0.5 s falls in the
    /// flight and 2.9 s in the grab.
    /// </summary>
    [Theory]
    [InlineData(0.5f)] // flying to the thing
    [InlineData(2.9f)] // in the grab
    public void A_carry_cut_short_switches_off_bird_and_thing_and_opens_the_kept_cell(float after)
    {
        var g = Room("HB..");
        var (bird, errand, thing, _, _) = Carrier(g);
        errand.Execute();
        Seconds(after);
        Assert.True(g[2, 0].act_like_immovable);
        errand.Enabled = false;
        Assert.False(errand.taking_it);
        Assert.False(g[2, 0].act_like_immovable);
        Assert.False(bird.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(thing.SceneObject.ActiveSelf);
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { ".HB." }, Contents(g));
    }

    [Fact]
    public void Disabling_a_bird_fades_it_out_over_a_second_and_then_switches_its_holder_off()
    {
        var g = Room("H.");
        // This room has just cells 0 and 1, so the carrier must not ask for cell 2 to be kept.
        var (bird, _, _, target, _) = Carrier(g, blockCell: false);
        // A waiting carrier is transparent; the flight makes it visible first, so there is
        // something to fade.
        bird.GoToPoint(target);
        bird.DisableBird();
        Seconds(0.5f);
        Assert.InRange(Alpha(bird), 0.2f, 0.8f);
        Assert.True(bird.Transform.Parent!.SceneObject.ActiveSelf);
        Seconds(0.55f);
        Assert.False(bird.Transform.Parent.SceneObject.ActiveSelf);
    }
}
