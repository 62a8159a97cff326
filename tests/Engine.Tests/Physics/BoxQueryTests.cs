/*
 * Checks the physics overlap queries and the slot lookup of Lattice against a small map and
 * against loose colliders. Tests change a collider or its object and query again, mostly with no
 * frame in between, so a cached place, size, layer or enabled state must not outlive the change.
 * Results are expected in creation order, which is why many asserts compare whole name lists. In
 * the map, cells are on layer 13 and contents on layer 14; tests with their own colliders use
 * other layers or spots away from the map so that these do not mix in.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BoxQueryTests : HostTest
{
    /// <summary>
    /// The last string is y = 0. The 2 in the fourth string is therefore square (1, 1), which has a
    /// second floor above it, and the c in the second string is (1, 3), which has a content
    /// collider.
    /// </summary>
    private static readonly string[] Room =
    {
        "#####",
        "#c#2#",
        "##.##",
        "#2#c#",
        "#####",
    };

    private readonly Lattice _map;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an unchanged map and may
    /// move or destroy cells freely.
    /// </summary>
    public BoxQueryTests() { _map = new Lattice(Room); }

    private static string? NameOf(Collider? c) => c?.SceneObject.Name;

    /// <summary>
    /// A floor at z 0 drops out between 0.52 and 0.53, which fits the 0.525 window used below. At
    /// 0.52 the upper floor is nearer in depth, yet the lower one is returned, so nearness does not
    /// decide. At 0.53 only the upper floor is left. On shared edges and corners the collider
    /// created first wins.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> SlotCases => new()
    {
        // case, x, y, z, expected cell
        { "cell centre", 1, 1, 0, "Cell 1,1" },
        { "off-centre inside the cell", 3.3f, 0.7f, 0, "Cell 3,1" },
        { "empty square of the map", 2, 2, 0, null },
        { "off the map", 7, 1, 0, null },
        { "stacked floor seen from its own depth", 1, 1, 1, "Upper 1,1" },
        { "window edge still includes the floor", 1, 1, 0.52f, "Cell 1,1" },
        { "just outside both windows", 1, 1, 0.53f, "Upper 1,1" },
        { "far from every floor", 1, 1, -0.6f, null },
        { "half-unit boundary: the earlier cell wins", 1.5f, 4, 0, "Cell 1,4" },
        { "corner of four cells: the first created", 0.5f, 0.5f, 0, "Cell 0,1" },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Slot_lookup_with_the_depth_window(string _, float x, float y, float z, string? expected)
    {
        Assert.Equal(expected, NameOf(Lattice.GetSlot(new Vector3(x, y, z))));
    }

    [Fact]
    public void A_quarter_box_at_each_cell_centre_finds_exactly_that_cell()
    {
        var hits = new List<Collider>();
        foreach (var (pos, cell) in _map.Cells)
        {
            // The same list is passed on each turn, so the query has to replace its old contents;
            // appending would fail at the second cell. The depth limits keep a stacked upper floor
            // out of the result.
            PhysicsQuery.OverlapBoxAll(new Vector2(pos.X, pos.Y), new Vector2(0.25f), 0f, 1 << 13, hits, -0.525f, 0.525f);
            Assert.Equal(new Collider[] { cell }, hits);
        }
    }

    [Fact]
    public void Neighbouring_cells_share_edges_but_do_not_overlap()
    {
        var cell = _map.Cells[(2, 1)];
        // The cell lies on its own layer and is still not reported, so the query leaves out the
        // collider it is asked about.
        Assert.Empty(PhysicsQuery.OverlapCollider(cell, 1 << 13));
        // a full-size box on a cell touches its four neighbours only along edges
        Assert.Equal(new[] { "Cell 2,1" }, PhysicsQuery.OverlapBoxAll(new Vector2(2, 1), Vector2.One, 0f, 1 << 13, -0.5f, 0.5f).Select(c => c.Name));
        // a hair wider and the neighbours count
        Assert.Equal(8, PhysicsQuery.OverlapBoxAll(new Vector2(2, 1), new Vector2(1.01f), 0f, 1 << 13, -0.5f, 0.5f).Length);

        // a tween that ends a few float steps off its cell still only touches the neighbours
        cell.Transform.Position = new Vector3(2.00002f, 0.99998f, 0);
        // An overlap of 0.00002 has to count as touching, while the 0.005 above counts as overlap,
        // so any tolerance must stay between the two.
        Assert.Empty(PhysicsQuery.OverlapCollider(cell, 1 << 13));
        Assert.Same(_map.Cells[(3, 1)], Lattice.GetSlot(new Vector3(2.625f, 1, 0)));
    }

    [Fact]
    public void A_hole_switched_off_in_this_frame_is_no_longer_found()
    {
        var at = new Vector3(3, 2, 0);
        var cell = _map.Cells[(3, 2)];
        Assert.Same(cell, Lattice.GetSlot(at));

        // Each way of switching the cell off is checked with no frame run, and the cell is
        // restored before the next way so that each null has one cause.
        cell.Enabled = false;
        Assert.Null(Lattice.GetSlot(at));
        cell.Enabled = true;
        Assert.Same(cell, Lattice.GetSlot(at));

        cell.SceneObject.SetActive(false);
        Assert.Null(Lattice.GetSlot(at));
        cell.SceneObject.SetActive(true);

        SceneObject.Destroy(cell.SceneObject);
        Assert.Null(Lattice.GetSlot(at)); // gone at once, before the frame's teardown
        Frame();
        Assert.Null(Lattice.GetSlot(at));
    }

    [Fact]
    public void Moved_cells_are_found_at_their_new_place_in_the_same_frame()
    {
        var cell = _map.Cells[(0, 0)];
        Assert.Same(cell, Lattice.GetSlot(new Vector3(0, 0, 0))); // caches warm

        // The new place is outside the map, so no other cell can answer there, and the old square
        // is left empty.
        cell.Transform.Position = new Vector3(0, -1, 0);
        Assert.Null(Lattice.GetSlot(new Vector3(0, 0, 0)));
        Assert.Same(cell, Lattice.GetSlot(new Vector3(0, -1, 0)));

        // a tween halfway between two places: found from both sides of its middle
        cell.Transform.Position = new Vector3(-0.5f, -1, 0);
        // Centred on x = -0.5, the cell covers -1 to 0, so both probes fall inside it though they
        // round to different whole squares.
        Assert.Same(cell, Lattice.GetSlot(new Vector3(-0.9f, -1, 0)));
        Assert.Same(cell, Lattice.GetSlot(new Vector3(-0.1f, -1, 0)));

        // moving the parent moves every cell below it
        _map.Root.Transform.Position = new Vector3(10, 0, 0);
        Assert.Null(Lattice.GetSlot(new Vector3(1, 1, 0)));
        Assert.Same(_map.Cells[(1, 1)], Lattice.GetSlot(new Vector3(11, 1, 0)));

        // and changing the depth moves it out of the window
        _map.Cells[(1, 1)].Transform.LocalPosition = new Vector3(1, 1, -2);
        // The cell is now 2 away in depth and the upper floor, which moved along with the parent,
        // is 1 away, so neither is within the window.
        Assert.Null(Lattice.GetSlot(new Vector3(11, 1, 0)));
        Assert.Same(_map.Cells[(1, 1)], Lattice.GetSlot(new Vector3(11, 1, -2)));
    }

    [Fact]
    public void Resizing_a_collider_is_seen_at_once()
    {
        var content = _map.Contents[(1, 3)];
        var beside = new Vector2(1.6f, 3);
        Assert.Null(PhysicsQuery.OverlapBox(beside, new Vector2(0.1f), 0f, 1 << 14));
        // The probe covers x from 1.55 to 1.65. With size 1.5 the content's right edge is at 1 +
        // 0.75 = 1.75 and reaches it; the offset of -1 below pulls that edge back to 0.75.
        content.Size = new Vector2(1.5f);
        Assert.Same(content, PhysicsQuery.OverlapBox(beside, new Vector2(0.1f), 0f, 1 << 14));
        content.Offset = new Vector2(-1, 0);
        Assert.Null(PhysicsQuery.OverlapBox(beside, new Vector2(0.1f), 0f, 1 << 14));
    }

    [Fact]
    public void Masks_select_layers_and_a_layer_change_is_seen_at_once()
    {
        var at = new Vector2(1, 3);
        Assert.Equal(new[] { "Cell 1,3" }, PhysicsQuery.OverlapBoxAll(at, new Vector2(0.25f), 0f, LayerMask.Of(13)).Select(c => c.Name));
        Assert.Equal(new[] { "Cell 1,3", "Content 1,3" }, PhysicsQuery.OverlapBoxAll(at, new Vector2(0.25f), 0f, LayerMask.Of(13, 14)).Select(c => c.Name));
        Assert.Empty(PhysicsQuery.OverlapBoxAll(at, new Vector2(0.25f), 0f, LayerMask.None));

        _map.Contents[(1, 3)].SceneObject.Layer = 6;
        Assert.Null(PhysicsQuery.OverlapBox(at, new Vector2(0.25f), 0f, 1 << 14));
        Assert.NotNull(PhysicsQuery.OverlapBox(at, new Vector2(0.25f), 0f, 1 << 6));
        // Layers run from 0 to 31. A plain 1 << 32 wraps to 1 << 0 in C# and would silently pick
        // layer 0, so the helper has to throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
    }

    /// <summary>
    /// The square box reaches 0.75 along each axis. Turned 45 degrees, its corners reach 0.75 × √2,
    /// about 1.06, towards the sides, but only 0.75 towards the diagonal contents, whose centres
    /// are about 1.41 away. The names are in creation order, with x running fastest.
    /// </summary>
    public static TheoryData<float, string[]> InteractionSearch => new()
    {
        // the hero's 1.5 box: square it reaches the diagonal contents, turned 45 degrees only the four sides
        { 0f, new[] { "C 1,1", "C 2,1", "C 3,1", "C 1,2", "Hero", "C 3,2", "C 1,3", "C 2,3", "C 3,3" } },
        { 45f, new[] { "C 2,1", "C 1,2", "Hero", "C 3,2", "C 2,3" } },
        { 90f, new[] { "C 1,1", "C 2,1", "C 3,1", "C 1,2", "Hero", "C 3,2", "C 1,3", "C 2,3", "C 3,3" } },
    };

    [Theory]
    [MemberData(nameof(InteractionSearch))]
    public void Rotated_query_box_of_the_interaction_search(float angle, string[] expected)
    {
        for (int y = 1; y <= 3; y++)
            for (int x = 1; x <= 3; x++)
            {
                bool hero = x == 2 && y == 2;
                // The offset of 10 keeps this grid clear of the map's own contents, which share
                // layer 14 and would otherwise be found too.
                Lattice.Content(hero ? "Hero" : $"C {x},{y}", new Vector3(10 + x, 10 + y, 0), layer: hero ? 6 : 14);
            }
        // 0x4040 has bits 6 and 14 set: the hero's layer and the contents' layer.
        var found = PhysicsQuery.OverlapBoxAll(new Vector2(12, 12), new Vector2(1.5f), angle, 0x4040);
        Assert.Equal(expected, found.Select(c => c.Name));
    }

    [Fact]
    public void Rotated_colliders_are_tested_by_their_turned_shape()
    {
        // a 2 x 0.2 bar: lying flat it covers x in [-1, 1]; turned 90 degrees it stands along y
        var bar = new SceneObject("Bar") { Layer = 11 };
        var box = bar.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 0.2f);
        var probeSide = new Vector2(0.8f, 0);
        var probeUp = new Vector2(0, 0.8f);
        Assert.NotNull(PhysicsQuery.OverlapBox(probeSide, new Vector2(0.1f), 0f, 1 << 11));
        Assert.Null(PhysicsQuery.OverlapBox(probeUp, new Vector2(0.1f), 0f, 1 << 11));

        bar.Transform.Rotation = 90f;
        Assert.Null(PhysicsQuery.OverlapBox(probeSide, new Vector2(0.1f), 0f, 1 << 11));
        Assert.NotNull(PhysicsQuery.OverlapBox(probeUp, new Vector2(0.1f), 0f, 1 << 11));

        // its own angle adds to the transform's: 90 + 45 leaves it on the other diagonal
        box.Angle = 45f;
        // At 135 degrees the bar runs along the line from (1, -1) to (-1, 1). This probe is about
        // 0.71 from the centre, within the half length of 1.
        Assert.NotNull(PhysicsQuery.OverlapBox(new Vector2(-0.5f, 0.5f), new Vector2(0.1f), 0f, 1 << 11));
        Assert.Null(PhysicsQuery.OverlapBox(new Vector2(0.5f, 0.5f), new Vector2(0.1f), 0f, 1 << 11));

        // and the scale of a parent stretches it
        box.Angle = 0f;
        var parent = new SceneObject("Door");
        // With keepWorld false the local values stay as they are and are read under the new
        // parent. The bar's own 90 degrees would stay too, hence the reset on the next line.
        bar.Transform.SetParent(parent.Transform, keepWorld: false);
        bar.Transform.LocalRotation = 0f;
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        // The doubled scale takes the half length from 1 to 2, so a probe at 1.8 is hit only if
        // the parent's scale is applied.
        Assert.NotNull(PhysicsQuery.OverlapBox(new Vector2(1.8f, 0), new Vector2(0.1f), 0f, 1 << 11));
    }

    [Fact]
    public void A_collider_deep_under_a_moved_ancestor_is_found_at_its_new_place_and_only_there()
    {
        var top = new SceneObject("Top");
        var mid = new SceneObject("Mid");
        mid.Transform.SetParent(top.Transform, keepWorld: false);
        var crate = Lattice.Content("Crate", Vector3.Zero, layer: 20);
        crate.Transform.SetParent(mid.Transform, keepWorld: false);
        // This query runs before any move, so a place remembered from it would show up as a wrong
        // hit below.
        Assert.Same(crate, PhysicsQuery.OverlapPoint(Vector2.Zero, 1 << 20));

        // several steps between two queries: the last place counts, every earlier one is forgotten
        for (int x = 1; x <= 40; x++) top.Transform.Position = new Vector3(x, 0, 0);
        Assert.Null(PhysicsQuery.OverlapPoint(Vector2.Zero, 1 << 20));
        Assert.Null(PhysicsQuery.OverlapPoint(new Vector2(2, 0), 1 << 20));
        Assert.Same(crate, PhysicsQuery.OverlapPoint(new Vector2(40, 0), 1 << 20));
        // Only the middle object moves here: 40 - 39 = 1 in x and 1 in y puts the crate at (1, 1).
        mid.Transform.LocalPosition = new Vector3(-39, 1, 0);
        Assert.Same(crate, PhysicsQuery.OverlapPoint(new Vector2(1, 1), 1 << 20));
    }

    [Fact]
    public void Whether_a_layer_holds_any_collider_follows_layer_changes_and_destruction()
    {
        var door = Lattice.Content("Door fin", new Vector3(3, 3, 0), layer: 11);
        Assert.True(PhysicsQuery.AnyOnLayers(1 << 11));
        Assert.False(PhysicsQuery.AnyOnLayers(1 << 12 | 1 << 21));
        door.SceneObject.Layer = 12;
        Assert.False(PhysicsQuery.AnyOnLayers(1 << 11));
        Assert.True(PhysicsQuery.AnyOnLayers(1 << 12 | 1 << 21));
        SceneObject.Destroy(door.SceneObject);
        // One step completes the teardown before the layer is asked about, so this test fixes the
        // answer after the frame and not within it.
        EngineHost.Current.Step(1f / 60f);
        Assert.False(PhysicsQuery.AnyOnLayers(1 << 12));
    }

    [Fact]
    public void Results_come_in_creation_order_whatever_the_placement()
    {
        // The fixed seed gives the same spots on each run. Two colliders may share a spot, which
        // does no harm because only their order is checked.
        var rng = new Random(7);
        var spots = Enumerable.Range(0, 40).Select(i => new Vector3(rng.Next(-20, 20), rng.Next(-20, 20), 0)).ToArray();
        var made = spots.Select((p, i) => Lattice.Content($"K{i}", p, 0.5f, layer: 20)).ToList();
        var expected = made.Select(c => c.Name).ToArray();

        // one query wide enough to skip the spatial bins, then bins of a moderate box
        Assert.Equal(expected, PhysicsQuery.OverlapBoxAll(Vector2.Zero, new Vector2(100), 0f, 1 << 20).Select(c => c.Name));
        var near = PhysicsQuery.OverlapBoxAll(new Vector2(3, -2), new Vector2(12), 0f, 1 << 20).Select(c => c.Name).ToArray();
        // Filtering the full list by the names found checks order and duplicates, not which
        // colliders the box should hit.
        Assert.Equal(expected.Where(near.Contains), near);

        // moving and re-enabling does not change a collider's place in the order
        made[0].Transform.Position = new Vector3(100, 100, 0);
        made[1].Enabled = false;
        made[1].Enabled = true;
        made[0].Transform.Position = spots[0];
        Assert.Equal(expected, PhysicsQuery.OverlapBoxAll(Vector2.Zero, new Vector2(100), 0f, 1 << 20).Select(c => c.Name));
    }

    /// <summary>
    /// The queries are wrapped in functions because this data is built before the test body creates
    /// the collider, and because each one is run several times.
    /// </summary>
    public static TheoryData<string, Func<Collider?>> TriggerQueries => new()
    {
        { "box", () => PhysicsQuery.OverlapBox(new Vector2(2, 2), new Vector2(0.125f), 0f, 1 << 8) },
        { "box all", () => PhysicsQuery.OverlapBoxAll(new Vector2(2, 2), new Vector2(0.125f), 0f, 1 << 8).SingleOrDefault() },
        { "point", () => PhysicsQuery.OverlapPoint(new Vector2(2.1f, 2), 1 << 8) },
        { "ray", () => PhysicsQuery.Raycast(new Vector2(0, 2), Vector2.UnitX, 5f, 1 << 8)?.Collider },
    };

    [Theory]
    [MemberData(nameof(TriggerQueries))]
    public void Queries_find_trigger_colliders_like_any_other_until_they_are_switched_off(string _, Func<Collider?> query)
    {
        var water = new SceneObject("Water area") { Layer = 8 };
        water.Transform.Position = new Vector3(2, 2, 0);
        var zone = water.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        Assert.Same(zone, query());
        zone.Enabled = false;
        Assert.Null(query());
        zone.Enabled = true;
        // The zone is enabled again by now, so the null that follows can only come from the layer
        // change.
        water.Layer = 4;
        Assert.Null(query());
    }

    [Fact]
    public void Colliders_on_an_object_first_activated_later_join_in_creation_order()
    {
        var early = new SceneObject("Early") { Layer = 14 };
        early.SetActive(false);
        early.AddComponent<BoxCollider>();
        var late = Lattice.Content("Late", Vector3.Zero);
        Assert.Equal(new[] { "Late" }, PhysicsQuery.OverlapBoxAll(Vector2.Zero, new Vector2(0.25f), 0f, 1 << 14).Select(c => c.Name));
        // Early was created first but becomes active last. It must come first in the result, so
        // the order cannot be that of activation.
        early.SetActive(true);
        Assert.Equal(new[] { "Early", "Late" }, PhysicsQuery.OverlapBoxAll(Vector2.Zero, new Vector2(0.25f), 0f, 1 << 14).Select(c => c.Name));
        GC.KeepAlive(late);
    }
    /// <summary>
    /// Asks for layer 20 only, which leaves the map's cells and contents out, and returns names in
    /// the order the query gives them.
    /// </summary>
    private static string[] At(float x, float y) =>
        PhysicsQuery.OverlapBoxAll(new Vector2(x, y), new Vector2(0.25f), 0f, 1 << 20).Select(c => c.Name).ToArray();

    // one cell's bin shared by a cell, its content and more than a bin keeps by itself: whichever leaves or moves,
    // the others stay found
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 0, 2)]
    [InlineData(3, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 0, 3)]
    [InlineData(4, 3, 1)]
    [InlineData(5, 1, 4)]
    [InlineData(5, 4, 2)]
    public void A_bin_shared_by_several_colliders_keeps_the_others_as_one_leaves_and_one_moves(int count, int leaving, int moving)
    {
        var made = Enumerable.Range(0, count).Select(i => Lattice.Content($"K{i}", new Vector3(7, 7, 0), 0.5f, layer: 20)).ToList();
        var names = made.Select(c => c.Name).ToList();
        Assert.Equal(names, At(7, 7));

        SceneObject.Destroy(made[leaving].SceneObject);
        // The step finishes the teardown, so the collider has left the shared bin before the
        // others are looked up.
        EngineHost.Current.Step(1f / 60f);
        names.RemoveAt(leaving);
        Assert.Equal(names, At(7, 7));

        // The index refers to the list as it was made, not to the shortened names, so it stays
        // valid after the removal. With count 3, leaving 0 and moving 2, K2 is found at (9, 7) and
        // K1 stays behind.
        made[moving].Transform.Position = new Vector3(9, 7, 0);
        Assert.Equal(new[] { $"K{moving}" }, At(9, 7));
        Assert.Equal(names.Where(n => n != $"K{moving}"), At(7, 7));

        // back again, and a newcomer takes the place the leaver left: still in creation order
        made[moving].Transform.Position = new Vector3(7, 7, 0);
        Lattice.Content("Newcomer", new Vector3(7, 7, 0), 0.5f, layer: 20);
        // The newcomer must come last even if it reuses the storage of the one that left, so order
        // cannot be taken from storage position.
        Assert.Equal(names.Append("Newcomer"), At(7, 7));
        Assert.Empty(At(9, 7));
    }

    [Fact]
    public void Every_collider_of_a_moved_object_follows_it_also_after_its_first_one_is_gone()
    {
        // Both colliders report the name of their object, so the list shows "Two" twice when both
        // are found.
        var o = new SceneObject("Two") { Layer = 20 };
        o.Transform.Position = new Vector3(7, 7, 0);
        var first = o.AddComponent<BoxCollider>();
        first.Size = new Vector2(0.5f);
        var second = o.AddComponent<CircleCollider>();
        second.Radius = 0.3f;
        Assert.Equal(new[] { "Two", "Two" }, At(7, 7));

        o.Transform.Position = new Vector3(9, 7, 0);
        Assert.Equal(new[] { "Two", "Two" }, At(9, 7));
        Assert.Empty(At(7, 7));

        // Only the component is destroyed. The object lives on with its circle, which must still
        // be told of the next move.
        SceneObject.Destroy(first);
        EngineHost.Current.Step(1f / 60f);
        o.Transform.Position = new Vector3(11, 7, 0);
        // The name is shared, so the instance is compared; Single also fails if the destroyed box
        // is still found.
        Assert.Same(second, PhysicsQuery.OverlapBoxAll(new Vector2(11, 7), new Vector2(0.25f), 0f, 1 << 20).Single());
        Assert.Empty(At(9, 7));
    }
}
