/*
 * Forwards static calls to the physics world of the current host, found through the World property
 * and then kept in a host-local holder. Filtering, ordering and hit tests all happen in that
 * world. Single-result forms return null when nothing matches, list forms return the count they
 * filled in, and array forms run the list form through Collect.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The queries of the current host's <see cref="PhysicsWorld"/>. Masks take bit i for layer i
/// (<see cref="LayerMask"/>); depth windows are inclusive and filter on each collider's object z. Overlap
/// results come in collider creation order, casts nearest first. The list forms clear the list they are given
/// and allocate nothing; the array forms are for code off the hot path.
/// </summary>
public static class PhysicsQuery
{
    /// <summary>
    /// Infinite defaults leave that side of the depth window open: passing only minDepth 2 keeps
    /// depth 2 and everything above.
    /// </summary>
    private const float NoMin = float.NegativeInfinity;
    private const float NoMax = float.PositiveInfinity;

    private sealed class WorldOfHost { public PhysicsWorld? World; }

    private static readonly HostLocal<WorldOfHost> _world = new();

    public static PhysicsWorld World
    {
        get
        {
            // The holder is a class, so the assignment below persists in it and later calls skip
            // the GetSystem lookup.
            var w = _world.Value;
            return w.World ??= EngineHost.Current.GetSystem<PhysicsWorld>();
        }
    }

    /// <summary>Whether any collider lies on a layer of <paramref name="mask"/>; when none does, every query on the mask finds nothing.</summary>
    public static bool AnyOnLayers(int mask) => World.AnyOnLayers(mask);

    /// <summary>The array form of a list query.</summary>
    private static T[] Collect<T>(Action<List<T>> query)
    {
        // A new list per call makes the returned array the caller's own; no match gives an empty
        // array, not null.
        var list = new List<T>();
        query(list);
        return list.ToArray();
    }

    /// <summary>
    /// Shapes must share more than PhysicsWorld.Epsilon (0.001), so a collider that merely touches
    /// the box's edge is not returned.
    /// </summary>
    public static Collider? OverlapBox(Vector2 center, Vector2 size, float angleDeg, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapBox(center, size, angleDeg, mask, minDepth, maxDepth);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angleDeg, int mask, List<Collider> results, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapBoxAll(center, size, angleDeg, mask, results, minDepth, maxDepth);

    /// <summary>
    /// The lambda captures the arguments, so each call allocates a closure and delegate besides the
    /// list and array.
    /// </summary>
    public static Collider[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDeg, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        Collect<Collider>(list => World.OverlapBoxAll(center, size, angleDeg, mask, list, minDepth, maxDepth));

    public static Collider? OverlapPoint(Vector2 point, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapPoint(point, mask, minDepth, maxDepth);

    public static int OverlapPointAll(Vector2 point, int mask, List<Collider> results, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapPointAll(point, mask, results, minDepth, maxDepth);

    public static Collider? OverlapCircle(Vector2 center, float radius, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapCircle(center, radius, mask, minDepth, maxDepth);

    public static int OverlapCircleAll(Vector2 center, float radius, int mask, List<Collider> results, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapCircleAll(center, radius, mask, results, minDepth, maxDepth);

    public static Collider[] OverlapCircleAll(Vector2 center, float radius, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        Collect<Collider>(list => World.OverlapCircleAll(center, radius, mask, list, minDepth, maxDepth));

    /// <summary>Colliders overlapping <paramref name="collider"/> (itself excluded), in creation order.</summary>
    public static int OverlapCollider(Collider collider, int mask, List<Collider> results, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.OverlapCollider(collider, mask, results, minDepth, maxDepth);

    /// <summary>
    /// The collider may be disabled, since its shape is used as it stands, but null throws
    /// ArgumentNullException.
    /// </summary>
    public static Collider[] OverlapCollider(Collider collider, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        Collect<Collider>(list => World.OverlapCollider(collider, mask, list, minDepth, maxDepth));

    /// <summary>
    /// The direction is normalised first, so (0, 5) with distance 10 reaches 10 units, not 50. A
    /// zero or non-finite direction tests only the origin, and a negative or NaN distance returns
    /// null.
    /// </summary>
    public static RayHit? Raycast(Vector2 origin, Vector2 direction, float distance, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.Raycast(origin, direction, distance, mask, minDepth, maxDepth);

    /// <summary>
    /// The list is cleared before the distance is checked, so a negative distance still empties it
    /// and returns 0.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, List<RayHit> results, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.RaycastAll(origin, direction, distance, mask, results, minDepth, maxDepth);

    public static RayHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        Collect<RayHit>(list => World.RaycastAll(origin, direction, distance, mask, list, minDepth, maxDepth));

    /// <summary>
    /// Direction and distance both come from end - start: (0, 0) to (3, 4) casts 5 units, and equal
    /// points test just that point.
    /// </summary>
    public static RayHit? Linecast(Vector2 start, Vector2 end, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.Linecast(start, end, mask, minDepth, maxDepth);

    /// <summary>
    /// Candidates are gathered from the path's bounds widened by the radius: radius 1 from (0, 0)
    /// to (5, 0) searches (-1, -1) to (6, 1).
    /// </summary>
    public static RayHit? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.CircleCast(origin, radius, direction, distance, mask, minDepth, maxDepth);

    public static int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int mask, List<RayHit> results, float minDepth = NoMin, float maxDepth = NoMax) =>
        World.CircleCastAll(origin, radius, direction, distance, mask, results, minDepth, maxDepth);

    /// <summary>
    /// Each collider appears at most once, and hits at equal distance are ordered by collider
    /// creation.
    /// </summary>
    public static RayHit[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int mask, float minDepth = NoMin, float maxDepth = NoMax) =>
        Collect<RayHit>(list => World.CircleCastAll(origin, radius, direction, distance, mask, list, minDepth, maxDepth));
}
