/*
 * Checks that component finds return the very list, in the very order, that a walk of the object
 * tree returns. The tests run each find as it normally goes, then set Host.WalkFinds to get the
 * walk's answer to the same question, and compare the two. That switch is state on the host, so it
 * must be false again before the next ordinary find. The random tests change the tree between
 * comparisons, and compare both before a frame, with destroys still pending, and after it. Their
 * random numbers come from the theory's seed, so a failing case repeats.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class FindTests : SceneTest
{
    [Fact]
    public void Finds_walk_kept_alive_then_scenes_in_load_order_roots_depth_first_and_components_in_order()
    {
        // Made before Kept yet expected after it: the kept-alive objects lead the walk, whatever
        // order the objects were made in.
        var loose = new SceneObject("Loose");
        loose.AddComponent<Journal>().Label = "loose";
        var kept = new SceneObject("Kept");
        kept.AddComponent<Journal>().Label = "kept";
        SceneFlow.KeepAlive(kept);
        LoadNow("scenes/main");
        LoadNow("scenes/level");

        string Labels(IEnumerable<Journal> js) => string.Join(" ", js.Select(j => j.Label));
        // A disabled component on an active object still counts, so second.off is found here. An
        // inactive object's components do not, so sleeper appears only with includeInactive.
        Assert.Equal("kept loose hub hubChild second second.off linker", Labels(SceneQuery.FindAll<Journal>()));
        Assert.Equal("kept loose hub hubChild sleeper second second.off linker", Labels(SceneQuery.FindAll<Journal>(includeInactive: true)));
        Assert.Equal("kept", SceneQuery.FindFirst<Journal>()!.Label);

        // A find by name skips inactive objects by default, and gives null when nothing else
        // matches.
        Assert.Null(SceneQuery.FindByName("Sleeper"));
        Assert.Equal("Sleeper", SceneQuery.FindByName("Sleeper", includeInactive: true)!.Name);
        Assert.Equal("Hub", SceneQuery.FindByTag("Hub")!.Name);
        Assert.Equal(new[] { "Hub", "Second" }, SceneQuery.FindAllByTag("Hub").Select(o => o.Name));
    }

    /// <summary>
    /// SubMark derives from Mark, so a find for Mark has to merge components of both types into one
    /// order, while Plain must never show up in it.
    /// </summary>
    private class Mark : Component { }
    private sealed class SubMark : Mark { }
    private sealed class Plain : Component { }

    // A find looks at the components of its type and orders them; in a room of many objects that must give the
    // very list a walk of every object gives, whatever was switched off, destroyed, moved or reordered meanwhile.
    // a room's holder: every candidate on it or on one of its children, some children with several, some switched
    // off, reordered, or their components destroyed; and candidates elsewhere that it must leave out
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_holder_s_find_over_its_children_gives_what_a_walk_below_it_gives(int seed)
    {
        var rnd = new Random(seed);
        var holder = new SceneObject("holder");
        var elsewhere = new SceneObject("elsewhere");
        var children = new List<SceneObject>();
        for (int i = 0; i < 400; i++)
        {
            var o = new SceneObject("c" + i);
            // Every tenth object goes elsewhere: 360 of the 400 end up under the holder and 40
            // outside it.
            o.Transform.SetParent((i % 10 == 9 ? elsewhere : holder).Transform, keepWorld: false);
            // Next(3) gives 0, 1 or 2, so about a third of the children have no candidate and a
            // third have two, whose order on one object must hold too.
            for (int k = rnd.Next(3); k > 0; k--)
            {
                if (rnd.Next(3) == 0) o.AddComponent<Plain>();
                if (rnd.Next(2) == 0) o.AddComponent<Mark>(); else o.AddComponent<SubMark>();
            }
            children.Add(o);
        }
        // Added last but expected first, since a walk starts at the holder itself. The order in
        // which components were added therefore cannot pass for the walk's order.
        holder.AddComponent<SubMark>();
        holder.AddComponent<Mark>();

        void Compare(string when)
        {
            foreach (bool inactive in new[] { false, true })
            {
                var ordered = holder.GetComponentsInChildren<Mark>(inactive);
                Host.WalkFinds = true;
                var walked = holder.GetComponentsInChildren<Mark>(inactive);
                Host.WalkFinds = false;
                // Without a floor on the count, two empty lists would compare equal and prove
                // nothing.
                Assert.True(walked.Length > 100, when);
                Assert.Equal(walked, ordered);
            }
        }

        Compare("as made");
        for (int round = 0; round < 3; round++)
        {
            for (int k = 0; k < 60; k++)
            {
                var o = children[rnd.Next(children.Count)];
                // Candidates elsewhere stay as they were made. No child changes parent in this
                // loop, so this passes over the same 40 objects every round.
                if (o.Transform.Parent != holder.Transform) continue;
                switch (rnd.Next(4))
                {
                    case 0: o.SetActive(!o.ActiveSelf); break;
                    case 1: o.Transform.SetSiblingIndex(rnd.Next(holder.Transform.ChildCount)); break;
                    // GetComponent also matches a SubMark, and gives null for a child with no mark
                    // left, which Destroy has to accept.
                    case 2: SceneObject.Destroy(o.GetComponent<Mark>()); break;
                    default: o.AddComponent<Mark>(); break;
                }
            }
            // Compared before the frame, while components destroyed in this round are still
            // waiting to be torn down, and once more after it.
            Compare($"round {round}");
            Frame();
            Compare($"round {round}, torn down");
        }

        // one candidate a level deeper: the holder's find still gives the walk's order
        var deeper = new SceneObject("deeper");
        // Child 0 is under the holder, as 0 % 10 is not 9, so the new mark sits two levels down
        // and the candidates are no longer all on the holder or its direct children.
        deeper.Transform.SetParent(children[0].Transform, keepWorld: false);
        deeper.AddComponent<Mark>();
        Compare("with one deeper");
    }

    // the candidates joined out of order (children moved since), so the ordering sorts them too
    [Fact]
    public void A_warm_ordered_find_into_a_kept_list_and_a_first_find_allocate_nothing()
    {
        var holder = new SceneObject("holder");
        for (int i = 0; i < 400; i++)
        {
            var o = new SceneObject("c" + i);
            o.Transform.SetParent(holder.Transform, keepWorld: false);
            if (i % 5 == 0) o.AddComponent<Mark>();
        }
        // Moves 40 children about, for example the one at 7 to 13 (i = 1) and the one at 217 to 3
        // (i = 31), so marks made in index order no longer stand in that order.
        for (int i = 0; i < 40; i++) holder.Transform.GetChild(i * 7 % 400).SetSiblingIndex(i * 13 % 400);
        var list = new List<Mark>();
        Mark? first = null;
        // Reuses the captured list and variable, so the measured run has no new list of its own to
        // pay for.
        void Find()
        {
            list.Clear();
            holder.GetComponentsInChildren(list);
            first = SceneQuery.FindFirst<Mark>();
        }

        // The unmeasured first run grows the list to its 80 marks, one for every fifth object;
        // only later runs can be free of allocation.
        Find();
        Host.WalkFinds = true;
        var walked = holder.GetComponentsInChildren<Mark>();
        Assert.Same(walked[0], SceneQuery.FindFirst<Mark>());
        Host.WalkFinds = false;
        Assert.Equal(walked, list);

        Assert.Equal(0, AllocationCount.Of(Find));
        // The measured run cleared and refilled the list, so the result is checked again:
        // allocating nothing must not come from finding nothing.
        Assert.Equal(walked, list);
        Assert.Same(walked[0], first);
    }

    /// <summary>
    /// The same comparison over whole scenes: roots, deep trees, kept-alive objects and several
    /// loaded scenes at once, with objects also destroyed and moved between parents.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_find_over_the_candidates_of_its_type_gives_what_a_walk_of_every_object_gives(int seed)
    {
        var rnd = new Random(seed);
        LoadNow("scenes/main");
        LoadNow("scenes/level");
        var scenes = Host.LoadedScenes.ToArray();
        var made = new List<SceneObject>();
        var holder = new SceneObject("holder");
        for (int i = 0; i < 1500; i++)
        {
            var o = new SceneObject("o" + i);
            int where = rnd.Next(10);
            // Of ten draws, 0 to 2 go under the holder, 3 to 6 under a random earlier object, 7 is
            // kept alive, and 8 and 9 become roots of a random loaded scene. A draw of 3 to 6 with
            // nothing made yet falls through to the scenes.
            if (where < 3) o.Transform.SetParent(holder.Transform, keepWorld: false);
            else if (made.Count > 0 && where < 7) o.Transform.SetParent(made[rnd.Next(made.Count)].Transform, keepWorld: false);
            else if (where == 7) SceneFlow.KeepAlive(o);
            else SceneFlow.MoveToScene(o, scenes[rnd.Next(scenes.Length)]);
            // Candidates are kept rare: about 50 marks and 37 submarks among 1500 objects, which
            // leaves wide room within the bounds that Compare asserts.
            if (rnd.Next(30) == 0) o.AddComponent<Mark>();
            if (rnd.Next(40) == 0) o.AddComponent<SubMark>();
            if (rnd.Next(40) == 0) o.AddComponent<Plain>();
            made.Add(o);
        }

        void Compare(string when)
        {
            int marks = SceneQuery.FindAll<Mark>(includeInactive: true).Length;
            // Outside these bounds a find walks even with the switch off, and the test would
            // compare a walk with itself. With about 87 marks, 348 is well under the object count.
            Assert.True(marks * 4 <= Host.ObjectCount && holder.Transform.ChildCount * 2 >= marks, "the finds walked instead of ordering");
            foreach (bool inactive in new[] { false, true })
            {
                // Everything here is evaluated before the switch is set. The same calls are then
                // repeated in the same places of the second tuple, so the items pair up by number.
                var ordered = (SceneQuery.FindAll<Mark>(inactive), SceneQuery.FindAll<SubMark>(inactive), SceneQuery.FindAll<Plain>(inactive),
                    SceneQuery.FindFirst<Mark>(inactive), SceneQuery.FindFirst<Plain>(inactive));
                var below = holder.GetComponentsInChildren<Mark>(inactive);
                Host.WalkFinds = true;
                var walked = (SceneQuery.FindAll<Mark>(inactive), SceneQuery.FindAll<SubMark>(inactive), SceneQuery.FindAll<Plain>(inactive),
                    SceneQuery.FindFirst<Mark>(inactive), SceneQuery.FindFirst<Plain>(inactive));
                var walkedBelow = holder.GetComponentsInChildren<Mark>(inactive);
                Host.WalkFinds = false;
                Assert.True(walkedBelow.Length > 0, when);
                Assert.Equal(walkedBelow, below);
                Assert.True(walked.Item1.Length > 0, when);
                Assert.Equal(walked.Item1, ordered.Item1);
                Assert.Equal(walked.Item2, ordered.Item2);
                Assert.Equal(walked.Item3, ordered.Item3);
                Assert.Same(walked.Item4, ordered.Item4);
                Assert.Same(walked.Item5, ordered.Item5);
            }
        }

        Compare("as made");
        for (int round = 0; round < 4; round++)
        {
            for (int k = 0; k < 120; k++)
            {
                var o = made[rnd.Next(made.Count)];
                // The && binds first: a destroyed object is always skipped, and one outside the
                // holder half the time, so more of the changes land below the holder. Testing
                // IsDestroyed first keeps its Transform from being used.
                if (o.IsDestroyed || !o.Transform.IsChildOf(holder.Transform) && rnd.Next(2) == 0) continue;
                switch (rnd.Next(8))
                {
                    case 0: o.SetActive(!o.ActiveSelf); break;
                    // Only one pick in 32 destroys a whole object, so enough of the tree is left
                    // for the later rounds.
                    case 1: if (rnd.Next(4) == 0) SceneObject.Destroy(o); break;
                    case 2:
                        var parent = made[rnd.Next(made.Count)];
                        // A parent that already lies below the object is refused, since the move
                        // would close a loop in the tree.
                        if (!parent.IsDestroyed && !parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(parent.Transform);
                        break;
                    // Next(ChildCount + 1) can return ChildCount itself, so an index one past the
                    // last child is tried as well.
                    case 3: if (o.Transform.Parent != null) o.Transform.SetSiblingIndex(rnd.Next(o.Transform.Parent.ChildCount + 1)); break;
                    case 4: SceneObject.Destroy(o.GetComponent<Mark>()); break;
                    case 5: if (rnd.Next(3) == 0) o.AddComponent<Mark>(); break;
                    // Without a parent the object becomes a root, which changes its place among
                    // the scene's roots too.
                    case 6: if (o.Transform.Parent != null) o.Transform.SetParent(null); break;
                    default: if (rnd.Next(3) == 0) o.AddComponent<Plain>(); break;
                }
            }
            Compare($"round {round}, destroys pending");
            Frame();
            Compare($"round {round}, after the frame");
        }
    }
}
