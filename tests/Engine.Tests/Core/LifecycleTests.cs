/*
 * Checks the life of scene objects and components: creation, enabling, first frame, updates,
 * destruction, parenting, messages and delayed calls. Many tests attach components that write a
 * line per callback to the static journal list, step the host, and compare the lines with the
 * expected sequence. Destruction has two stages that the tests tell apart: an object reads as not
 * alive at once, while its disable and destroyed callbacks wait for the end of the frame. Tests
 * therefore clear the journal between set-up and the frame they measure.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests : HostTest
{
    /// <summary>
    /// The journal is static, so lines from an earlier test would otherwise be counted in this one.
    /// </summary>
    public LifecycleTests() { Journal.Lines.Clear(); }

    /// <summary>
    /// Create and enable run inside AddComponent, before it returns. The other phases go through
    /// all components before the next phase starts, which is why B.first comes before A.frame.
    /// </summary>
    [Fact]
    public void Hooks_run_in_lifecycle_order_and_updates_precede_after_updates()
    {
        var a = new SceneObject("A").AddComponent<Journal>();
        var b = new SceneObject("B").AddComponent<Journal>();
        Assert.Equal(new[] { "A.create", "A.enable", "B.create", "B.enable" }, Journal.Lines);
        Journal.Lines.Clear();

        Frame();
        Assert.Equal(new[] { "A.first", "B.first", "A.frame", "B.frame", "A.after", "B.after" }, Journal.Lines);
        Journal.Lines.Clear();

        SceneObject.Destroy(a.SceneObject);
        Assert.False(a.IsAlive());
        Assert.Empty(Journal.Lines); // deferred to the frame's end
        Frame();
        Assert.Equal(new[] { "B.frame", "B.after", "A.disable", "A.destroyed" }, Journal.Lines);
        Assert.Empty(a.SceneObject.Transform.Children);
        Assert.DoesNotContain(a.SceneObject, Host.DefaultScene.GetRootObjects());
        GC.KeepAlive(b);
    }

    /// <summary>
    /// The cases start from top &gt; mid &gt; leaf, and the flag tells whether leaf should still be
    /// alive after the change.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject>, bool> LivenessAfterHierarchyChanges => new()
    {
        // each case asks once before the change (so any cached answer is warm), then changes the hierarchy
        { "grandparent destroyed", (top, leaf) => SceneObject.Destroy(top), false },
        { "moved under a parent already marked for destruction", (top, leaf) =>
            {
                // The new parent is marked before leaf joins it, so the destruction itself never
                // passes over leaf; the change of parent alone has to turn the answer.
                var doomed = new SceneObject("doomed");
                SceneObject.Destroy(doomed);
                leaf.Transform.SetParent(doomed.Transform);
            }, false },
        { "moved out from under its old root, which then goes", (top, leaf) =>
            {
                // Once detached, leaf is a root of its own, and destroying its former ancestor
                // must no longer reach it.
                leaf.Transform.SetParent(null);
                SceneObject.Destroy(top);
            }, true },
        { "root moved under an object of the same scene", (top, leaf) => top.Transform.SetParent(new SceneObject("new root").Transform), true },
    };

    [Theory]
    [MemberData(nameof(LivenessAfterHierarchyChanges))]
    public void An_object_is_alive_exactly_while_no_ancestor_is_destroyed_after_any_change_of_its_parents(
        string _, Action<SceneObject, SceneObject> change, bool alive)
    {
        var top = new SceneObject("top");
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(top.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        Assert.True(leaf.IsAlive());
        change(top, leaf);
        Assert.Equal(alive, leaf.IsAlive());
        // Asked again after a frame, since the answer must hold both while the destruction is
        // pending and after it was carried out.
        Frame();
        Assert.Equal(alive, leaf.IsAlive());
    }

    [Fact]
    public void Inactive_objects_are_created_only_when_first_activated()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        // The component is added after the object went under an inactive parent. Added earlier,
        // while the object was still an active root, it would have been created at once.
        var j = child.AddComponent<Journal>();
        Assert.Empty(Journal.Lines);
        Assert.False(j.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(new[] { "C.create", "C.enable" }, Journal.Lines);

        Journal.Lines.Clear();
        parent.SetActive(false);
        // The component is already off through its parent, so clearing its own flag adds no second
        // disable line; it does keep the later reactivation from enabling it.
        j.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(new[] { "C.disable" }, Journal.Lines); // disabled component: no enable on reactivation
    }

    /// <summary>
    /// The first-frame callback is neither run nor lost while the component is off: two frames pass
    /// in silence, then enable runs in the setter and the rest in the following frame.
    /// </summary>
    [Fact]
    public void First_frame_waits_until_the_component_is_enabled()
    {
        var j = new SceneObject("A").AddComponent<Journal>();
        j.Enabled = false;
        Journal.Lines.Clear();
        Frames(2);
        Assert.Empty(Journal.Lines);
        j.Enabled = true;
        Frame();
        Assert.Equal(new[] { "A.enable", "A.first", "A.frame", "A.after" }, Journal.Lines);
    }

    public static TheoryData<string> ReEnables => new() { "object", "component", "parent" };

    /// <summary>
    /// Covers a component that leaves and rejoins the update list within one frame. Registered
    /// twice, it would write A.frame twice. There is no A.first line, as the first frame already
    /// ran before the journal was cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReEnables))]
    public void Switching_off_and_on_in_one_frame_keeps_one_update_per_frame(string how)
    {
        var parent = new SceneObject("P");
        var o = new SceneObject("A");
        o.Transform.SetParent(parent.Transform);
        var j = o.AddComponent<Journal>();
        Frame();
        Journal.Lines.Clear();
        switch (how)
        {
            case "object": o.SetActive(false); o.SetActive(true); break;
            case "component": j.Enabled = false; j.Enabled = true; break;
            case "parent": parent.SetActive(false); parent.SetActive(true); break;
        }
        Frame();
        Assert.Equal(new[] { "A.disable", "A.enable", "A.frame", "A.after" }, Journal.Lines);
    }

    /// <summary>
    /// Each mix asks for the same teardown by more than one route, or changes the active state
    /// around it; the callbacks must still come once.
    /// </summary>
    public static TheoryData<string> DestroyMixes => new() { "destroy twice", "destroy then switch off and on", "component then object", "object then component", "disable then destroy" };

    [Theory]
    [MemberData(nameof(DestroyMixes))]
    public void A_destroyed_component_hears_disable_and_destroyed_once_at_the_frames_end(string how)
    {
        var j = new SceneObject("A").AddComponent<Journal>();
        Frame();
        Journal.Lines.Clear();
        var o = j.SceneObject;
        switch (how)
        {
            case "destroy twice": SceneObject.Destroy(o); SceneObject.Destroy(o); break;
            case "destroy then switch off and on": SceneObject.Destroy(o); o.SetActive(false); o.SetActive(true); break;
            case "component then object": SceneObject.Destroy(j); SceneObject.Destroy(o); break;
            case "object then component": SceneObject.Destroy(o); SceneObject.Destroy(j); break;
            // The disable line is written by the setter and cleared here, so the frame's end
            // should add the destroyed line alone.
            case "disable then destroy": j.Enabled = false; Journal.Lines.Clear(); SceneObject.Destroy(o); break;
        }
        Assert.False(j.IsAlive());
        // Two frames, so that a teardown queued twice would show as repeated lines in the second.
        Frames(2);
        var expected = how == "disable then destroy" ? new[] { "A.destroyed" } : new[] { "A.disable", "A.destroyed" };
        Assert.Equal(expected, Journal.Lines);
    }

    /// <summary>
    /// Makes one object named S in the phase given by When. The phases come round again in each of
    /// the four frames, so the done flag keeps it to a single object.
    /// </summary>
    private sealed class Spawner : Component
    {
        public string When = "";
        public bool FrameOnly;
        private bool _done;
        private void Spawn(string phase)
        {
            if (_done || phase != When) return;
            _done = true;
            var s = new SceneObject("S");
            if (FrameOnly) s.AddComponent<Ticker>();
            else s.AddComponent<Journal>();
        }
        protected override void OnFixedStep() => Spawn("fixed step");
        protected override void OnFrame() => Spawn("frame");
        protected override void OnAfterFrame() => Spawn("after frame");
        public void FromRoutine() => Spawn("routine");
    }

    /// <summary>
    /// The number is how many frames after its creation the object gets its first frame. An update,
    /// a routine and an after-update run once that frame's first-frame pass is over, so their
    /// objects wait for the next frame.
    /// </summary>
    [Theory]
    [InlineData("fixed step", 0)] // physics steps come before the first-frame pass of the same frame
    [InlineData("frame", 1)]
    [InlineData("routine", 1)]
    [InlineData("after frame", 1)]
    public void An_object_made_during_a_frame_gets_its_first_frame_at_the_next_first_frame_pass(string when, int framesLater)
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.When = when;
        System.Collections.IEnumerator Later() { yield return null; spawner.FromRoutine(); }
        spawner.StartRoutine(Later());
        var seen = new List<(long Frame, string Line)>();
        for (int i = 0; i < 4; i++)
        {
            // A full fixed step per frame makes sure the physics phase runs, which the fixed step
            // case depends on.
            Frame(EngineHost.DefaultFixedDeltaTime);
            // Lines are tagged with the frame that wrote them and then cleared, so each is counted
            // under one frame.
            foreach (var l in Journal.Lines) seen.Add((Host.FrameCount, l));
            Journal.Lines.Clear();
        }
        // The frame of creation is looked up, not assumed, because it differs with the phase.
        // Skipping up to S.first drops the create line when both fall in one frame.
        long made = seen.First(l => l.Line == "S.create").Frame;
        var firstFrameOn = seen.Where(l => l.Frame == made + framesLater).Select(l => l.Line).SkipWhile(l => l != "S.first");
        Assert.Equal(new[] { "S.first", "S.frame", "S.after" }, firstFrameOn);
        // The word or joins the patterns after is, so the frame condition applies to all three
        // names.
        Assert.DoesNotContain(seen, l => l.Frame < made + framesLater && l.Line is "S.first" or "S.frame" or "S.after");
    }

    // updates and nothing else, no first-frame callback of its own
    private sealed class Ticker : Component
    {
        protected override void OnCreate() => Journal.Lines.Add($"{Name}.create");
        protected override void OnFrame() => Journal.Lines.Add($"{Name}.frame");
        protected override void OnAfterFrame() => Journal.Lines.Add($"{Name}.after");
    }

    /// <summary>
    /// Having no first-frame callback must not let a component update earlier: it waits for the
    /// same pass as one that has it.
    /// </summary>
    [Theory]
    [InlineData("fixed step", 0)]
    [InlineData("frame", 1)]
    [InlineData("routine", 1)]
    [InlineData("after frame", 1)]
    public void A_component_with_updates_and_no_first_frame_callback_made_during_a_frame_updates_from_the_next_first_frame_pass(string when, int framesLater)
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.When = when;
        spawner.FrameOnly = true;
        System.Collections.IEnumerator Later() { yield return null; spawner.FromRoutine(); }
        spawner.StartRoutine(Later());
        var seen = new List<(long Frame, string Line)>();
        for (int i = 0; i < 4; i++)
        {
            Frame(EngineHost.DefaultFixedDeltaTime);
            foreach (var l in Journal.Lines) seen.Add((Host.FrameCount, l));
            Journal.Lines.Clear();
        }
        long made = seen.First(l => l.Line == "S.create").Frame;
        // There is no S.first line to start from here, so the create line is left out by name.
        Assert.Equal(new[] { "S.frame", "S.after" }, seen.Where(l => l.Frame == made + framesLater && l.Line != "S.create").Select(l => l.Line));
        Assert.DoesNotContain(seen, l => l.Frame < made + framesLater && l.Line is "S.frame" or "S.after");
    }

    [ExecutionOrder(-10)]
    private sealed class Early : Journal { }

    [ExecutionOrder(10)]
    private sealed class Late : Journal { }

    /// <summary>
    /// The late type is added first and the early one last, so order of adding alone would fail.
    /// Types without the attribute run between -10 and 10, and the two plain ones keep their order
    /// of registration even across objects.
    /// </summary>
    [Fact]
    public void Execution_order_is_by_type_priority_then_registration()
    {
        var o = new SceneObject("O");
        o.AddComponent<Late>().Label = "late";
        o.AddComponent<Journal>().Label = "plain1";
        o.AddComponent<Early>().Label = "early";
        new SceneObject("P").AddComponent<Journal>().Label = "plain2";
        Frame();
        // Drops the creation and first-frame lines, some of which were written before the labels
        // were set.
        Journal.Lines.Clear();
        Frame();
        Assert.Equal(new[] { "early.frame", "plain1.frame", "plain2.frame", "late.frame" }, Journal.Lines.Where(l => l.EndsWith(".frame")));
    }

    /// <summary>
    /// Takes the place when the holder is null or no longer alive, and otherwise destroys its own
    /// object while it is still being created.
    /// </summary>
    private sealed class SelfRemovingSingleton : Component
    {
        public static SelfRemovingSingleton? instance;
        public int frames;
        protected override void OnCreate()
        {
            if (instance.IsAlive()) { SceneObject.Destroy(SceneObject); return; }
            instance = this;
        }
        protected override void OnFrame() => frames++;
    }

    [Fact]
    public void A_second_singleton_destroyed_at_creation_gets_no_further_callbacks()
    {
        // This static is not tied to a host, so an instance from elsewhere must be cleared before
        // the test.
        SelfRemovingSingleton.instance = null;
        var first = new SceneObject("1").AddComponent<SelfRemovingSingleton>();
        var second = new SceneObject("2").AddComponent<SelfRemovingSingleton>();
        Frames(2);
        Assert.Same(first, SelfRemovingSingleton.instance);
        Assert.Equal(2, first.frames);
        // Destruction waits for the end of the first frame, so the update pass has to pass over an
        // object that is marked but still there.
        Assert.Equal(0, second.frames);
        Assert.False(second.IsAlive());
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_frame_goes_on()
    {
        // Registered before the journal, so the exception comes first and J.frame shows that the
        // pass went on after it.
        new SceneObject("T").AddComponent<Thrower>();
        new SceneObject("J").AddComponent<Journal>();
        Frame();
        Assert.Contains("J.frame", Journal.Lines);
        Assert.True(LogSink.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// The child lies (1, 0) from the parent. Turned back by 90 degrees that is (0, -1), and
    /// divided by the scale of 2 it gives the local position (0, -0.5). Its local rotation becomes
    /// -90, which keeps its world rotation at 0.
    /// </summary>
    [Fact]
    public void Transforms_keep_or_reset_world_placement_when_reparented()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new(10, 5, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new SceneObject("C");
        child.Transform.Position = new(11, 5, 0);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertNear(new(11, 5, 0), child.Transform.Position);
        AssertNear(new(0, -0.5f, 0), child.Transform.LocalPosition);
        Assert.Equal(0f, child.Transform.Rotation, 4);

        child.Transform.SetParent(null, keepWorld: false);
        AssertNear(new(0, -0.5f, 0), child.Transform.Position); // local values now read as world ones
        // Clears the -90 left over from the first move. The way back then gives (0, -0.5) times 2,
        // turned by 90 degrees to (1, 0), plus (10, 5), which is (11, 5).
        child.Transform.LocalRotation = 0;
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        AssertNear(new(11, 5, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 4);

        // Without the argument the world placement is kept, so the child stays at (11, 5) as a
        // root.
        child.Transform.SetParent(null);
        AssertNear(new(11, 5, 0), child.Transform.Position);
        Assert.Same(Host.DefaultScene, child.Scene);
    }

    [Fact]
    public void Hierarchy_lookups_by_index_name_sibling_and_rotate_around()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        var bb = new SceneObject("bb"); bb.Transform.SetParent(b.Transform);
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        // A lookup path starts below the object it is called on, while the Path property includes
        // the root's own name.
        Assert.Same(bb.Transform, root.Transform.Find("b/bb"));
        b.Transform.SetSiblingIndex(0);
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal("root/b/bb", bb.Path);

        var t = new SceneObject("t").Transform;
        t.Position = new(1, 0, 0);
        // Turns the object about the point and also about itself: (1, 0) moves to (0, 1) and the
        // rotation becomes 90.
        t.RotateAround(new(0, 0, 0), 90);
        AssertNear(new(0, 1, 0), t.Position);
        Assert.Equal(90f, t.Rotation, 4);
    }

    /// <summary>
    /// Scripts are pairs of an action and a number. The number names the child by its starting
    /// place, not by where it stands by then.
    /// </summary>
    public static TheoryData<string> ChildChanges => new()
    {
        "leave 0 leave 1 leave 2 leave 3 leave 4",            // from the front, one after the other, as contents leave a room's holder for their cells
        "leave 49 leave 47 leave 45 leave 3 leave 1",        // from the back and scattered
        "front 30 leave 31 leave 29 last 0 leave 30 destroy 10 front 48 leave 48",
    };

    [Theory]
    [MemberData(nameof(ChildChanges))]
    public void Children_keep_their_order_and_sibling_indices_through_leaving_reordering_and_destruction(string script)
    {
        var root = new SceneObject("root");
        var other = new SceneObject("other");
        var kids = Enumerable.Range(0, 50).Select(i => new SceneObject($"c{i}")).ToList();
        foreach (var k in kids) k.Transform.SetParent(root.Transform);
        // A plain list goes through the same changes as the real children. The third script leaves
        // 1 to 9, 11 to 28, 32 to 47, 49 and then 0, which makes 45 children with indices 0 to 44.
        var expected = kids.ToList();

        var words = script.Split(' ');
        for (int w = 0; w < words.Length; w += 2)
        {
            var k = kids[int.Parse(words[w + 1])];
            // Taken out first in all cases; front and last put it back, while leave and destroy do
            // not.
            expected.Remove(k);
            switch (words[w])
            {
                case "leave": k.Transform.SetParent(other.Transform); break;
                case "front": k.Transform.SetAsFirstSibling(); expected.Insert(0, k); break;
                case "last": k.Transform.SetAsLastSibling(); expected.Add(k); break;
                // The frame has to run here, because a destroyed child is taken out of its parent
                // at the frame's end.
                case "destroy": SceneObject.Destroy(k); Frame(); break;
            }
        }

        Assert.Equal(expected.Select(k => k.Name), root.Transform.Children.Select(t => t.Name));
        for (int i = 0; i < expected.Count; i++) Assert.Equal(i, expected[i].Transform.GetSiblingIndex());
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        public void Ping() => Got.Add("ping");
        public void Hit(System.Numerics.Vector3 v) => Got.Add($"hit {v.X}");
    }

    /// <summary>
    /// The result is the number of components that took the message. A disabled component still
    /// counts, an inactive object gives 0, and a name that nobody handles gives 0 without a log
    /// line.
    /// </summary>
    [Fact]
    public void Messages_reach_every_component_of_the_object_and_need_no_receiver()
    {
        var o = new SceneObject("o");
        var r1 = o.AddComponent<Receiver>();
        var r2 = o.AddComponent<Receiver>();
        r2.Enabled = false;
        Assert.Equal(2, o.SendMessage("Ping"));
        Assert.Equal(2, o.SendMessage("Hit", new System.Numerics.Vector3(3, 0, 0)));
        Assert.Equal(new[] { "ping", "hit 3" }, r1.Got);
        Assert.Equal(new[] { "ping", "hit 3" }, r2.Got);
        Assert.Equal(0, o.SendMessage("Nobody"));
        o.SetActive(false);
        Assert.Equal(0, o.SendMessage("Ping"));
        Assert.False(LogSink.Contains("Nobody"));
    }

    private sealed class Relay : Component
    {
        public readonly List<string> Got = new();
        public SceneObject? Next;
        public Receiver? Added;
        /// <summary>
        /// Records the call, sends it on, and on the first call alone swaps the object's receivers
        /// for a new one. The order matters to the test: the whole onward send ends before this
        /// object's components change.
        /// </summary>
        public void Ping()
        {
            Got.Add($"ping {Name}");
            // a receiver that sends on, and changes its own object's components meanwhile
            if (Next != null) Got.Add($"next answered {Next.SendMessage("Ping")}");
            if (Added != null) return;
            foreach (var r in SceneObject.GetComponents<Receiver>()) SceneObject.Destroy(r);
            Added = SceneObject.AddComponent<Receiver>();
        }
    }

    /// <summary>
    /// The relay on a destroys the first receiver and adds another while the message is still going
    /// round. Neither of them gets it, so the relay is the one component counted.
    /// </summary>
    [Fact]
    public void A_message_goes_to_the_components_there_when_it_went_out_and_one_sent_from_a_receiver_is_its_own()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var ra = a.AddComponent<Relay>();
        var late = a.AddComponent<Receiver>();
        var rb = b.AddComponent<Relay>();
        var rc = c.AddComponent<Relay>();
        ra.Next = b;
        rb.Next = c;
        // the receiver destroyed by the relay's answer is skipped, and the one it added was not there yet
        Assert.Equal(1, a.SendMessage("Ping"));
        Assert.Equal(new[] { "ping a", "next answered 1" }, ra.Got);
        Assert.Equal(new[] { "ping b", "next answered 1" }, rb.Got);
        Assert.Equal(new[] { "ping c" }, rc.Got);
        Assert.Empty(late.Got);
        var added = ra.Added!;
        Assert.Empty(added.Got);
        Frame();
        // The relay has made its swap by now and changes nothing more, so it and the added
        // receiver both answer.
        Assert.Equal(2, a.SendMessage("Ping"));
        Assert.Equal(new[] { "ping" }, added.Got);

        // deep chains of sends from receivers
        var chain = Enumerable.Range(0, 12).Select(i => new SceneObject($"n{i}").AddComponent<Relay>()).ToList();
        // Twelve sends nest inside one another, and each must keep its own set of receivers and
        // its own count. The last link has no next, so it records just its ping.
        for (int i = 0; i < chain.Count - 1; i++) chain[i].Next = chain[i + 1].SceneObject;
        Assert.Equal(1, chain[0].SceneObject.SendMessage("Ping"));
        Assert.Equal(new[] { "ping n11" }, chain[^1].Got);
        Assert.Equal(new[] { "ping n0", "next answered 1" }, chain[0].Got);
    }

    private sealed class Delayed : Component
    {
        public int Calls;
        public void Fire() => Calls++;
    }

    /// <summary>
    /// Four frames of 0.02 s reach 0.08, short of 0.1, and the fifth gets there. Two calls under
    /// one name are kept apart, so both fire.
    /// </summary>
    [Fact]
    public void Delayed_calls_fire_on_time_and_are_cancelled_or_dropped_on_deactivation()
    {
        var d = new SceneObject("d").AddComponent<Delayed>();
        d.Invoke("Fire", 0.1f);
        d.Invoke("Fire", 0.1f);
        Frames(4, 0.02f);
        Assert.Equal(0, d.Calls);
        Assert.True(d.IsInvoking("Fire"));
        Frame(0.02f);
        Assert.Equal(2, d.Calls);

        d.Invoke("Fire", 0.05f);
        d.CancelInvoke("Fire");
        // Queued after the cancel, so it is the deactivation that has to drop this one. Ten frames
        // cover 0.2 s, well past its 0.05.
        d.Invoke("Fire", 0.05f);
        d.SceneObject.SetActive(false);
        d.SceneObject.SetActive(true);
        Frames(10, 0.02f);
        Assert.Equal(2, d.Calls);
    }

    /// <summary>
    /// The first listener removes the second and adds another, but delegates are immutable, so the
    /// raise goes on with the list it was given. The thrower stands in between, so reaching the
    /// second listener also shows that an exception does not end the round.
    /// </summary>
    [Fact]
    public void Safe_events_run_every_listener_over_a_snapshot_even_when_one_throws()
    {
        var calls = new List<string>();
        Action? evt = null;
        Action second = () => calls.Add("second");
        evt += () => { calls.Add("first"); evt -= second; evt += () => calls.Add("added"); };
        evt += () => throw new InvalidOperationException("listener broke");
        evt += second;
        SafeEvents.Raise(evt);
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.True(LogSink.Contains("listener broke", LogLevel.Error));
    }

    /// <summary>
    /// No frame runs here, so the answers come from the mark alone. Destroying a component leaves
    /// its object alive, while destroying an object also takes its children and their components.
    /// </summary>
    [Fact]
    public void Destroyed_components_and_children_read_as_gone_at_once()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c"); c.Transform.SetParent(p.Transform);
        var j = c.AddComponent<Journal>();
        var comp = p.AddComponent<Journal>();
        SceneObject.Destroy(comp);
        Assert.False(comp.IsAlive());
        Assert.True(p.IsAlive());
        Assert.Null(p.GetComponent<Journal>());
        SceneObject.Destroy(p);
        Assert.False(c.IsAlive());
        Assert.False(j.IsAlive());
        Assert.False(c.ActiveInHierarchy);
        SceneObject? none = null;
        // The check can be called on a null reference and answers false, so callers need no null
        // test of their own.
        Assert.False(none.IsAlive());
    }

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors in the coordinates.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");
    }
}
