/*
 * Checks the ray, line and circle casts of PhysicsQuery against small scenes whose answers can be
 * worked out by hand. The tests place colliders, many of them 0.8 boxes from Lattice.Content, cast
 * with a layer mask, and compare names, distances, points or normals, using the Near helpers for
 * the numbers. A box centred at y = 2 begins at y = 1.6, and the expected distances follow from
 * faces like that. Where objects are created in another order than they are met, that order is
 * part of the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CastTests : HostTest
{
    /// <summary>
    /// Mask with the bit of Lattice.ContentLayer (14) set; the two must agree, or the casts would
    /// miss the boxes Lattice.Content makes.
    /// </summary>
    private const int Contents = 1 << 14;

    /// <summary>
    /// The tolerance is absolute, so an expected 1.6 accepts 1.598 to 1.602 whatever the size of
    /// the scene.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 2e-3f, expected + 2e-3f);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
    }

    /// <summary>
    /// B fills x 1.6 to 2.4 and y 1.6 to 2.4, and C the same columns at y 3.6 to 4.4. Merely
    /// touching is no hit: a length of exactly 1.6 and a ray along x = 2.4 both find nothing. The
    /// diagonal ray meets the corner (1.6, 1.6) after 1.6 * sqrt 2 = 2.2627.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, string?, float> RayCases => new()
    {
        // case, origin x, y, direction x, y, length, first hit, distance
        { "up into the content ahead", 2, 0, 0, 1, 10, "B", 1.6f },
        { "starting inside a content", 2, 2, 0, 1, 10, "B", 0f },
        { "starting inside, looking away from the others", 2, 2, 0, -1, 10, "B", 0f },
        { "too short to reach", 2, 0, 0, 1, 1.6f, null, 0f },
        { "just long enough", 2, 0, 0, 1, 1.65f, "B", 1.6f },
        { "along the side edge of the contents", 2.4f, 0, 0, 1, 10, null, 0f },
        { "between the columns", 3f, 0, 0, 1, 10, null, 0f },
        { "across from the left", -5, 4, 1, 0, 100, "C", 6.6f },
        { "unnormalised direction", 2, 0, 0, 7, 10, "B", 1.6f },
        { "diagonal onto a corner region", 0, 0, 1, 1, 10, "B", 2.2627f },
        { "unbounded length", 2, -50, 0, 1, float.PositiveInfinity, "B", 51.6f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_first_hit(string _, float ox, float oy, float dx, float dy, float length, string? expected, float distance)
    {
        var b = Lattice.Content("B", new Vector3(2, 2, 0));
        Lattice.Content("C", new Vector3(2, 4, 0));
        Lattice.Content("Far", new Vector3(2, 8, 0));
        var hit = PhysicsQuery.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), length, Contents);
        Assert.Equal(expected, hit?.Collider.Name);
        // A miss ends the test here, since the name check above has already confirmed that null
        // was expected.
        if (hit is not { } h) return;
        Near(distance, h.Distance);
        // Distance counts world units, not multiples of the given vector, so direction (0, 7)
        // still gives 1.6 and the point is rebuilt from the unit direction.
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Near(new Vector2(ox, oy) + dir * h.Distance, h.Point);
        // A ray that starts inside a box crosses no face on entry, so its normal is the reversed
        // direction.
        if (distance == 0f) Near(-dir, h.Normal);
        else Assert.True(Vector2.Dot(h.Normal, dir) < 0f, "the normal faces the ray");
        GC.KeepAlive(b);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_with_face_normals()
    {
        // Far is created first, so creation order would fail the name check below; only sorting by
        // distance passes.
        Lattice.Content("Far", new Vector3(2, 8, 0));
        Lattice.Content("B", new Vector3(2, 2, 0));
        Lattice.Content("C", new Vector3(2, 4, 0));
        var off = Lattice.Content("Off", new Vector3(2, 6, 0));
        off.Enabled = false;
        var hits = PhysicsQuery.RaycastAll(new Vector2(2, 0), Vector2.UnitY, 100, Contents);
        Assert.Equal(new[] { "B", "C", "Far" }, hits.Select(h => h.Collider.Name));
        Near(1.6f, hits[0].Distance);
        Near(3.6f, hits[1].Distance);
        Near(7.6f, hits[2].Distance);
        Assert.All(hits, h => Near(-Vector2.UnitY, h.Normal));

        // the list form reuses what it is given
        var list = new List<RayHit> { default };
        // A length of 4 reaches B at 1.6 and C at 3.6 but not Far at 7.6. The count of 2 shows
        // that the default entry was dropped rather than added to.
        Assert.Equal(2, PhysicsQuery.RaycastAll(new Vector2(2, 0), Vector2.UnitY, 4f, Contents, list));
        Assert.Equal(2, list.Count);
    }

    /// <summary>
    /// The fin starts at the door's pivot and covers x 0 to 1 at 0 degrees. At 90 degrees it covers
    /// only x -0.05 to 0.05 and reaches up to y = 1, which a ray from y = 5 meets after 4. At 180
    /// degrees it covers x -1 to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 4.95f)]     // lying flat: the top face at y = 0.05
    [InlineData(45f, 0.5f, 4.4293f)]  // on the diagonal: its upper face crosses x = 0.5 at y = 0.5 + 0.05 * sqrt 2
    [InlineData(90f, 0.5f, null)]     // standing up it is out of the ray's way
    [InlineData(90f, 0f, 4f)]         // ... but its tip is under a ray at x = 0
    [InlineData(180f, 0.5f, null)]
    public void Raycast_follows_a_fin_turning_with_its_door(float doorAngle, float rayX, float? distance)
    {
        var door = new SceneObject("Door");
        var fin = new SceneObject("Fin") { Layer = 11 };
        fin.Transform.SetParent(door.Transform, keepWorld: false);
        var box = fin.AddComponent<BoxCollider>();
        box.Size = new Vector2(1f, 0.1f);
        box.Offset = new Vector2(0.5f, 0f);
        // Only the parent turns after this cast. If the next cast reused the geometry seen here,
        // the ray at x = 0.5 would report 4.95 for every angle.
        Assert.NotNull(PhysicsQuery.Raycast(new Vector2(0.5f, 5), -Vector2.UnitY, 10, 1 << 11)); // caches warm at 0 degrees
        door.Transform.Rotation = doorAngle;

        var hit = PhysicsQuery.Raycast(new Vector2(rayX, 5), -Vector2.UnitY, 10, 1 << 11);
        Assert.Equal(distance.HasValue, hit.HasValue);
        if (hit is { } h) Near(distance!.Value, h.Distance);
    }

    [Fact]
    public void Linecast_reports_what_lies_between_the_ends()
    {
        Lattice.Content("Post A", new Vector3(0, 0, 0));
        Lattice.Content("Rock", new Vector3(3, 0, 0));
        // This start is clear of Post A, whose right face is at 0.4. Rock's left face is at 2.6,
        // so a line ending at 2.5 stops short of it.
        var from = new Vector2(1.01f, 0);

        var hit = PhysicsQuery.Linecast(from, new Vector2(5, 0), Contents);
        Assert.Equal("Rock", hit?.Collider.Name);
        Near(new Vector2(2.6f, 0), hit!.Value.Point);
        Assert.Equal("Rock", hit.Value.Transform.Name);

        Assert.Null(PhysicsQuery.Linecast(from, new Vector2(2.5f, 0), Contents));
        // starting at a content's centre reports that content at once
        Assert.Equal("Post A", PhysicsQuery.Linecast(Vector2.Zero, new Vector2(5, 0), Contents)?.Collider.Name);
        // a zero-length line only sees what contains it
        Assert.Equal("Rock", PhysicsQuery.Linecast(new Vector2(3, 0), new Vector2(3, 0), Contents)?.Collider.Name);
        Assert.Null(PhysicsQuery.Linecast(new Vector2(1.5f, 0), new Vector2(1.5f, 0), Contents));
    }

    [Fact]
    public void CircleCastAll_from_post_to_post_includes_the_start_and_sorts_by_distance()
    {
        Lattice.Content("Post A", Vector3.Zero).SceneObject.Tag = "post";
        Lattice.Content("Block", new Vector3(2, 0, 0));
        Lattice.Content("Just clear", new Vector3(3, 0.7f, 0)); // its bottom is 0.05 above the swept circle
        Lattice.Content("Grazed corner", new Vector3(3, 0.6f, 0));
        Lattice.Content("Post B", new Vector3(4, 0, 0));
        Lattice.Content("Beyond", new Vector3(7, 0, 0));
        // The ball is created last and has no PhysicsBody, yet it is expected third: a collider is
        // enough for a cast, and distance decides the place.
        var ball = new SceneObject("Ball") { Layer = 14 }.AddComponent<CircleCollider>();
        ball.Radius = 0.3f;
        ball.Transform.Position = new Vector3(2.5f, -0.5f, 0);

        // Distance is how far the circle's centre travels, so Block's face at 1.6 gives 1.6 - 0.25
        // = 1.35. Post A is overlapped at the start and gives 0. The circle's front ends at 4.25,
        // well before Beyond at 6.6.
        var hits = PhysicsQuery.CircleCastAll(Vector2.Zero, 0.25f, Vector2.UnitX, 4f, Contents);
        Assert.Equal(new[] { "Post A", "Block", "Ball", "Grazed corner", "Post B" }, hits.Select(h => h.Collider.Name));
        Near(0f, hits[0].Distance);
        Near(1.35f, hits[1].Distance);
        Near(new Vector2(1.6f, 0), hits[1].Point);
        Near(-Vector2.UnitX, hits[1].Normal);
        // the ball: centres 0.55 apart once the cast reaches x = 2.5 - sqrt(0.55^2 - 0.5^2)
        Near(2.5f - MathF.Sqrt(0.549f * 0.549f - 0.25f), hits[2].Distance);
        // the corner (2.6, 0.2) is met when the circle centre is 0.15 short of it
        Near(2.45f, hits[3].Distance);
        Near(new Vector2(2.6f, 0.2f), hits[3].Point);
        Near(3.35f, hits[4].Distance);
        Assert.Equal("post", hits[0].SceneObject.Tag);

        // From x = 0.8 the circle's back edge is at 0.55, clear of Post A's face at 0.4, so Block
        // comes first.
        var first = PhysicsQuery.CircleCast(new Vector2(0.8f, 0), 0.25f, Vector2.UnitX, 4f, Contents);
        Assert.Equal("Block", first?.Collider.Name);
    }

    [Fact]
    public void Casts_skip_disabled_and_inactive_colliders_and_respect_depth()
    {
        var a = Lattice.Content("A", new Vector3(0, 2, 0));
        var b = Lattice.Content("B", new Vector3(0, 4, 0));
        var c = Lattice.Content("C", new Vector3(0, 6, 5));
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal("C", PhysicsQuery.Raycast(Vector2.Zero, Vector2.UnitY, 10, Contents)?.Collider.Name);
        // The last two arguments bound z; C sits at z = 5, outside -1 to 1, and is found only
        // without them.
        Assert.Null(PhysicsQuery.Raycast(Vector2.Zero, Vector2.UnitY, 10, Contents, -1, 1));
        // A negative length finds nothing; it neither throws nor casts backwards.
        Assert.Null(PhysicsQuery.Raycast(Vector2.Zero, Vector2.UnitY, -1, Contents));
        GC.KeepAlive(c);
    }
}
