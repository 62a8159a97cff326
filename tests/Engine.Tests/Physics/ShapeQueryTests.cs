/*
 * Checks the overlap and point queries of PhysicsQuery, and the colliders' own ContainsPoint and
 * Overlaps, for polygons, circles and boxes. The polygon tests share one concave L outline whose
 * edges run along the borders of the Lattice cells, so they also settle that touching is not
 * overlapping. Scenes are built with the Polygon helper or Lattice, queried by layer mask, then
 * changed in place and queried again to show that results follow the new shape or transform.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ShapeQueryTests : HostTest
{
    // An L over the lattice: three cells along the bottom row and two more up the left column.
    private static readonly Vector2[] LShape =
    {
        new(-0.5f, -0.5f), new(2.5f, -0.5f), new(2.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 2.5f), new(-0.5f, 2.5f),
    };

    /// <summary>
    /// The default layer 23 keeps these polygons apart from Lattice cells (13) and contents (14),
    /// so a mask picks out one kind.
    /// </summary>
    private static PolygonCollider Polygon(string name, IReadOnlyList<Vector2> points, int layer = 23)
    {
        var o = new SceneObject(name) { Layer = layer };
        var p = o.AddComponent<PolygonCollider>();
        p.Points = points;
        return p;
    }

    [Fact]
    public void Polygon_against_the_cells_finds_those_under_it_and_not_those_it_touches()
    {
        var map = new Lattice("####", "####", "####", "####");
        var poly = Polygon("Overwrite", LShape);
        // An outline of 6 points splits into 6 - 2 = 4 triangles.
        Assert.Equal(4, poly.PartCount); // concave: split into triangles

        var found = PhysicsQuery.OverlapCollider(poly, 1 << 13).Select(c => c.Name).ToArray();
        // Results come in the order the cells were created, top row first. Cell 1,1 shares only
        // the border at x = 0.5 and y = 0.5 with the L and is left out.
        Assert.Equal(new[] { "Cell 0,2", "Cell 0,1", "Cell 0,0", "Cell 1,0", "Cell 2,0" }, found);

        // the same outline clockwise, and shifted by half a cell, gives the cells it now partly covers
        poly.Points = LShape.Reverse().ToArray();
        // The foot now covers x 0 to 3 and the column x 0 to 1, so the foot half covers cells 0
        // and 3 and the column half covers cells 0 and 1.
        poly.Offset = new Vector2(0.5f, 0);
        found = PhysicsQuery.OverlapCollider(poly, 1 << 13).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "Cell 0,2", "Cell 1,2", "Cell 0,1", "Cell 1,1", "Cell 0,0", "Cell 1,0", "Cell 2,0", "Cell 3,0" }, found);
        GC.KeepAlive(map);
    }

    /// <summary>
    /// The outer border does not count as inside, but the inner seams between triangles must, or a
    /// point such as (0, 0) would fall between two parts.
    /// </summary>
    public static TheoryData<string, float, float, bool> LPoints => new()
    {
        { "inside the foot", 1.9f, 0.2f, true },
        { "on the split between the parts", 0f, 0f, true },
        { "near the reflex corner, inside", 0.45f, 0.45f, true },
        { "in the notch", 1f, 1f, false },
        { "on an outer edge", 2.5f, 0f, false },
        { "on the inner edge", 1f, 0.5f, false },
        { "on the reflex corner", 0.5f, 0.5f, false },
        { "outside", -1f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(LPoints))]
    public void Point_inside_a_concave_polygon(string _, float x, float y, bool inside)
    {
        var poly = Polygon("Area", LShape);
        var p = new Vector2(x, y);
        Assert.Equal(inside, poly.ContainsPoint(p));
        Assert.Equal(inside ? poly : null, PhysicsQuery.OverlapPoint(p, 1 << 23));

        // turned a quarter and doubled by its transform, the same local point maps to the same answer
        poly.Transform.Rotation = 90f;
        poly.Transform.LocalScale = new Vector3(2, 2, 1);
        poly.Transform.Position = new Vector3(5, 5, 0);
        var world = poly.Transform.TransformPoint(new Vector3(p, 0));
        Assert.Equal(inside, poly.ContainsPoint(new Vector2(world.X, world.Y)));
    }

    [Fact]
    public void Point_queries_honour_masks_depth_and_enabled_state()
    {
        var a = Polygon("A", LShape);
        var b = Lattice.Content("Box", new Vector3(0, 0, 3), 1f, layer: 23);
        var p = Vector2.Zero;
        var all = new List<Collider>();
        Assert.Equal(2, PhysicsQuery.OverlapPointAll(p, 1 << 23, all));
        // Both contain the point, and the one created first is listed first.
        Assert.Equal(new Collider[] { a, b }, all);
        // The depth range 2.5 to 3.5 leaves out A at z = 0 and keeps the box at z = 3.
        Assert.Same(b, PhysicsQuery.OverlapPoint(p, 1 << 23, 2.5f, 3.5f));
        a.Enabled = false;
        Assert.Same(b, PhysicsQuery.OverlapPoint(p, 1 << 23));
        Assert.True(a.ContainsPoint(p)); // the collider's own test is shape only
        Assert.Null(PhysicsQuery.OverlapPoint(p, 1 << 14));
    }

    [Fact]
    public void Circles_overlap_by_distance_and_scale_with_the_larger_axis()
    {
        var o = new SceneObject("Feet") { Layer = 14 };
        var circle = o.AddComponent<CircleCollider>();
        circle.Radius = 1f;
        // (0.7, 0.7) is 0.99 from the centre, just inside the radius of 1.
        Assert.True(circle.ContainsPoint(new Vector2(0.7f, 0.7f)));
        Assert.False(circle.ContainsPoint(new Vector2(1f, 0f))); // on the rim

        o.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        // The larger scale, 2 on y, gives a radius of 2 in all directions, so 1.9 along x is
        // inside although x is scaled by 0.5.
        Assert.True(circle.ContainsPoint(new Vector2(1.9f, 0f)));

        o.Transform.LocalScale = Vector3.One;
        circle.Offset = new Vector2(3, 0);
        Assert.Null(PhysicsQuery.OverlapCircle(Vector2.Zero, 1.9f, 1 << 14)); // 3 apart, radii add to 2.9
        Assert.Null(PhysicsQuery.OverlapCircle(new Vector2(1, 0), 1f, 1 << 14)); // touching rims
        // The centres are 1.9 apart and the radii add to 2.
        Assert.Same(circle, PhysicsQuery.OverlapCircle(new Vector2(1.1f, 0), 1f, 1 << 14));
        // a box whose corner just reaches into the disc
        var box = Lattice.Content("Corner", new Vector3(3.9f, 0.9f, 0), 1f);
        // The box's nearest corner is (3.4, 0.4), about 0.57 from the disc's centre at (3, 0).
        // After the move below it is (3.8, 0.8), about 1.13 away and so beyond the radius of 1.
        Assert.True(box.Overlaps(circle));
        box.Transform.Position = new Vector3(4.3f, 1.3f, 0);
        Assert.False(box.Overlaps(circle)); // inside the disc's bounds, outside the disc
    }

    [Fact]
    public void Bad_outlines_are_reported_with_the_object_or_left_empty()
    {
        // The edges (0, 0)-(1, 1) and (1, 0)-(0, 1) cross at (0.5, 0.5). No query runs before the
        // check, so building the collider must be enough to log the warning.
        Polygon("Bow", new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1) });
        Assert.True(LogSink.Contains("'Bow': its outline crosses itself", LogLevel.Warning));

        // flat or too short outlines have no area, so nothing overlaps them
        Polygon("Line", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0) }, layer: 24);
        Polygon("Pair", new[] { new Vector2(0, 0), new Vector2(1, 1) }, layer: 24);
        // This box covers x -0.5 to 2.5 and y -1.5 to 1.5, so both outlines lie wholly within it,
        // and the ray below runs straight along Line. Layer 24 keeps Bow out of both queries.
        Assert.Null(PhysicsQuery.OverlapBox(new Vector2(1, 0), new Vector2(3), 0f, 1 << 24));
        Assert.Null(PhysicsQuery.Raycast(new Vector2(-1, 0), Vector2.UnitX, 5f, 1 << 24));
    }
}
