/*
 * Checks when trigger contacts are reported, to whom and in what order. Zone builds triggers
 * without a body and Mover builds solid boxes with one; both carry an Ear that writes what it
 * hears to the shared Heard list. A test changes the scene, runs frames, and compares Heard with
 * the exact expected lines, clearing it between phases. Contacts are worked out in the physics
 * step, so nothing is heard until a frame contains one.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;

namespace Engine.Tests.Physics;

public class TriggerContactTests : HostTest
{
    /// <summary>
    /// A frame of this length runs one step, so Frame(Step) advances the contacts exactly once;
    /// fractions of it are used to run frames without a step.
    /// </summary>
    private const float Step = EngineHost.DefaultFixedDeltaTime; // one physics step per frame

    /// <summary>
    /// Static, so that all Ears write to one list and the order between listeners can be compared.
    /// </summary>
    private static readonly List<string> Heard = new();

    /// <summary>Writes "listener +other" on enter and "listener -other" on exit.</summary>
    private sealed class Ear : Component, ITriggerReceiver
    {
        public string Label = "";
        public bool Throw;
        public void OnTriggerEnter(TriggerContact other)
        {
            // The line is written before the throw, so a faulty listener still shows up in Heard.
            Heard.Add($"{Label} +{other.SceneObject.Name}");
            if (Throw) throw new InvalidOperationException("listener fault");
        }
        public void OnTriggerExit(TriggerContact other) => Heard.Add($"{Label} -{other.SceneObject.Name}");
    }

    /// <summary>
    /// Keeps the contact objects themselves, for checks on more than the name.
    /// </summary>
    private sealed class Recorder : Component, ITriggerReceiver
    {
        public readonly List<TriggerContact> Enters = new();
        public void OnTriggerEnter(TriggerContact other) => Enters.Add(other);
        public void OnTriggerExit(TriggerContact other) { }
    }

    /// <summary>
    /// The test framework creates a new instance for every test case, so this empties what the
    /// previous case left in the static list.
    /// </summary>
    public TriggerContactTests() { Heard.Clear(); }

    /// <summary>
    /// The zone has no PhysicsBody, so it reports only against a collider that belongs to one.
    /// </summary>
    private static BoxCollider Zone(string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = 8 };
        o.Transform.Position = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<Ear>().Label = name;
        return box;
    }

    /// <summary>
    /// The box is 0.8 wide, sits on layer 14 and has a body from Lattice.Content, but is not a
    /// trigger; two movers that overlap therefore report nothing.
    /// </summary>
    private static BoxCollider Mover(string name, Vector2 at)
    {
        var c = Lattice.Content(name, new Vector3(at, 0));
        c.SceneObject.AddComponent<Ear>().Label = name;
        return c;
    }

    [Fact]
    public void A_sliding_content_enters_and_leaves_a_zone_during_the_slide()
    {
        var map = new Lattice("#####"); // static cells under the zone never report
        Zone("Zone", new Vector2(3, 0), Vector2.One);
        var box = Mover("Box", Vector2.Zero);
        var log = new List<string>();
        for (int i = 0; i <= 20; i++)
        {
            // The zone spans x 2.5 to 3.5 and the box reaches 0.4 to each side. At x = 2 its right
            // edge is at 2.4, still outside; at x = 3.75 its left edge is at 3.35, still inside.
            box.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            Frame(Step);
            // Only frames in which something was heard are logged, so the comparison below also
            // proves that the other frames were silent.
            if (Heard.Count > 0) { log.Add($"x={i * 0.25f}: {string.Join(", ", Heard)}"); Heard.Clear(); }
        }
        // the right edge passes 2.5 at x = 2.25; at x = 4 the left edge only touches 3.5, which is leaving
        Assert.Equal(new[] { "x=2.25: Zone +Box, Box +Zone", "x=4: Zone -Box, Box -Zone" }, log);
        GC.KeepAlive(map);
    }

    /// <summary>
    /// A listener that is disabled, or whose object is inactive or destroyed, misses the exit,
    /// while its partner still hears it. Disabling only a collider leaves the Ear beside it
    /// working, so both sides hear. In the body case the shapes still overlap, but the pair no
    /// longer has a body.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider, BoxCollider>, string[]> Leaves => new()
    {
        // how the overlap ends, and who hears it at the next step (only enabled listeners on active objects)
        { "content moved away", (zone, box) => box.Transform.Position = new Vector3(9, 9, 0), new[] { "Zone -Box", "Box -Zone" } },
        { "content deactivated", (zone, box) => box.SceneObject.SetActive(false), new[] { "Zone -Box" } },
        { "content collider disabled", (zone, box) => box.Enabled = false, new[] { "Zone -Box", "Box -Zone" } },
        { "content destroyed", (zone, box) => SceneObject.Destroy(box.SceneObject), new[] { "Zone -Box" } },
        { "content body removed", (zone, box) => box.GetComponent<PhysicsBody>()!.Enabled = false, new[] { "Zone -Box", "Box -Zone" } },
        { "zone collider disabled", (zone, box) => zone.Enabled = false, new[] { "Zone -Box", "Box -Zone" } },
        { "zone deactivated", (zone, box) => zone.SceneObject.SetActive(false), new[] { "Box -Zone" } },
        { "zone no longer a trigger", (zone, box) => zone.IsTrigger = false, new[] { "Zone -Box", "Box -Zone" } },
        { "zone listener disabled", (zone, box) => { zone.GetComponent<Ear>()!.Enabled = false; zone.Enabled = false; }, new[] { "Box -Zone" } },
    };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void Leaving_a_zone_in_every_way_fires_exit_at_the_next_step(string _, Action<BoxCollider, BoxCollider> leave, string[] expected)
    {
        var zone = Zone("Zone", Vector2.Zero, new Vector2(3));
        var box = Mover("Box", Vector2.Zero);
        Frame(Step);
        Assert.Equal(new[] { "Zone +Box", "Box +Zone" }, Heard);
        Heard.Clear();

        leave(zone, box);
        // The change itself must not call listeners; the exit is found by the next step.
        Assert.Empty(Heard); // nothing until the physics step
        Frame(Step);
        Assert.Equal(expected, Heard);
        Heard.Clear();
        // Three more steps show that the exit is reported once and not repeated.
        Frames(3, Step);
        Assert.Empty(Heard);
    }

    [Fact]
    public void Switching_off_and_on_between_two_steps_is_no_contact_change()
    {
        Zone("Zone", Vector2.Zero, new Vector2(3));
        var box = Mover("Box", Vector2.Zero);
        Frame(Step);
        Heard.Clear();
        // Contacts are compared from step to step. The box ends where it began, so being inactive
        // and then far away in between leaves no trace.
        box.SceneObject.SetActive(false);
        box.SceneObject.SetActive(true);
        box.Transform.Position = new Vector3(9, 0, 0);
        box.Transform.Position = Vector3.Zero;
        Frame(Step);
        Assert.Empty(Heard);

        // no physics step in a short frame: the exit waits for the step
        box.Enabled = false;
        Frame(Step / 4);
        Assert.Empty(Heard);
        // With the quarter frame above, these three add up to one full Step, and the exit arrives.
        Frames(3, Step / 4);
        Assert.Equal(new[] { "Zone -Box", "Box -Zone" }, Heard);
    }

    /// <summary>
    /// A pair reports when at least one side is a trigger, at least one has a body, and the two do
    /// not share that body.
    /// </summary>
    [Fact]
    public void Pairs_without_a_body_or_within_one_body_do_not_report()
    {
        Zone("Zone", Vector2.Zero, new Vector2(3));
        var still = new SceneObject("Still") { Layer = 14 };
        still.AddComponent<BoxCollider>();
        still.AddComponent<Ear>().Label = "Still";
        var zone2 = Zone("Zone 2", Vector2.Zero, new Vector2(3)); // trigger against trigger, no body either side
        var rider = Mover("Rider", Vector2.Zero);
        var sensor = new SceneObject("Sensor") { Layer = 14 };
        // As a child of the rider without a body of its own, the sensor counts as part of the
        // rider's body.
        sensor.Transform.SetParent(rider.Transform, keepWorld: false);
        var s = sensor.AddComponent<BoxCollider>();
        s.IsTrigger = true;
        sensor.AddComponent<Ear>().Label = "Sensor";
        Frame(Step);
        // the rider's own sensor belongs to the rider's body: it reports the zones and the still box, not the rider
        Assert.Equal(new[]
        {
            "Zone +Rider", "Rider +Zone", "Zone +Sensor", "Sensor +Zone", "Still +Sensor", "Sensor +Still",
            "Zone 2 +Rider", "Rider +Zone 2", "Zone 2 +Sensor", "Sensor +Zone 2",
        }, Heard);
        GC.KeepAlive(zone2);
    }

    [Fact]
    public void Contact_gives_the_other_collider_its_tag_and_its_attached_body()
    {
        var zone = Zone("Lamp zone", Vector2.Zero, new Vector2(3));
        var zoneEar = zone.SceneObject.AddComponent<Recorder>();
        // Body and collider are on different objects here, and only the parent is tagged, so the
        // test can tell whose tag and whose body a contact gives.
        var content = new SceneObject("Enemy") { Layer = 14, Tag = "Player" };
        content.AddComponent<PhysicsBody>();
        var sprite = new SceneObject("Sprite") { Layer = 14 };
        sprite.Transform.SetParent(content.Transform, keepWorld: false);
        var col = sprite.AddComponent<BoxCollider>();
        var spriteEar = sprite.AddComponent<Recorder>();
        Frame(Step);

        var seen = Assert.Single(zoneEar.Enters);
        Assert.Same(col, seen.Collider);
        Assert.Same(sprite, seen.SceneObject);
        Assert.Same(content, seen.AttachedBody);
        Assert.Equal("Untagged", seen.Tag); // the collider's own object's tag
        Assert.True(seen.CompareTag("Untagged"));

        var back = Assert.Single(spriteEar.Enters);
        Assert.Same(zone, back.Collider);
        Assert.Same(zone.SceneObject, back.AttachedBody); // no body: its own object
        Assert.Same(content, col.AttachedBody);
    }

    [Fact]
    public void Order_is_exits_then_enters_each_by_creation_order()
    {
        Zone("West", new Vector2(0, 0), Vector2.One);
        Zone("East", new Vector2(5, 0), Vector2.One);
        var b = Mover("B", new Vector2(0, 0));
        var a = Mover("A", new Vector2(5, 0));
        var c = Mover("C", new Vector2(9, 0));
        Frame(Step);
        // West and East were created before the movers, so they lead their pairs, and West's pair
        // comes before East's.
        Assert.Equal(new[] { "West +B", "B +West", "East +A", "A +East" }, Heard);
        Heard.Clear();

        // B and A swap zones while C arrives in the west: all in one step
        b.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Position = new Vector3(0, 0, 0);
        c.Transform.Position = new Vector3(0, 0.1f, 0);
        Frame(Step);
        // All exits come before any enter, even across zones. West then meets A before C because A
        // was created earlier, although C is no newer to the zone. A and C overlap in the west
        // without reporting, as neither is a trigger.
        Assert.Equal(new[]
        {
            "West -B", "B -West", "East -A", "A -East",
            "West +A", "A +West", "West +C", "C +West", "East +B", "B +East",
        }, Heard);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        var zone = Zone("Zone", Vector2.Zero, new Vector2(3));
        zone.GetComponent<Ear>()!.Throw = true;
        // A second listener on the same object shows that the fault stops neither its neighbour
        // nor the other side of the pair.
        zone.SceneObject.AddComponent<Ear>().Label = "Second";
        Mover("Box", Vector2.Zero);
        Frame(Step);
        Assert.Equal(new[] { "Zone +Box", "Second +Box", "Box +Zone" }, Heard);
        Assert.True(LogSink.Contains("listener fault", LogLevel.Error));
    }

    /// <summary>Moves its body in the fixed step; a routine waiting one physics step then reads the contacts.</summary>
    private sealed class FixedMover : Component
    {
        public Vector2 Target;
        public readonly List<string> Seen = new();
        /// <summary>
        /// Needs a PhysicsBody on the same object. It asks for the same target in each fixed step,
        /// so the box stays there once it has arrived.
        /// </summary>
        protected override void OnFixedStep() => GetComponent<PhysicsBody>()!.MovePosition(Target);

        /// <summary>
        /// Copies Heard at the moment the routine resumes, which records what had been reported by
        /// then.
        /// </summary>
        public IEnumerator AfterStep()
        {
            yield return WaitPhysicsStep.Instance;
            Seen.AddRange(Heard);
        }
    }

    [Fact]
    public void Contacts_of_a_step_come_after_its_fixed_step_moves_and_before_its_waiting_routines()
    {
        Zone("Zone", new Vector2(4, 0), Vector2.One);
        var box = Mover("Box", Vector2.Zero);
        // At z = 7 the box still makes contact with the zone at z = 0, so depth does not separate
        // trigger pairs.
        box.Transform.Position = new Vector3(0, 0, 7);
        var mover = box.SceneObject.AddComponent<FixedMover>();
        mover.Target = new Vector2(4, 0);
        Frame(Step); // first frame: the mover's first-frame call comes after the physics phase
        Assert.Empty(Heard);

        mover.StartRoutine(mover.AfterStep());
        Frame(Step);
        Assert.Equal(new Vector3(4, 0, 7), box.Transform.Position); // z kept
        // Seen would be empty if contacts were worked out before the move or if the routine
        // resumed before the listeners were called.
        Assert.Equal(new[] { "Zone +Box", "Box +Zone" }, mover.Seen);
    }
}
