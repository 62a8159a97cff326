/*
 * Answers overlap, containment and cast questions about Shape objects with pure static maths that
 * keeps no state between calls. Overlaps, Contains, Raycast and CircleCast take whole shapes: they
 * turn away empty ones, treat circles by formula and otherwise work through the convex parts. The
 * helpers below them handle one part, edge or circle and do not repeat the empty check. Parts must
 * be convex and wound counter-clockwise, because (e.Y, -e.X) is taken as an edge's outward normal,
 * and cast directions must have length 1 so that ray parameters are distances.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Overlap, containment and casts between shapes. "Overlap" means a shared area deeper than <c>eps</c> on
/// every separating axis, so shapes that only touch along an edge or at a corner never overlap.
/// </summary>
internal static class Geometry
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise points and negative for clockwise. For (0,0),
    /// (1,0), (0,1) only the middle edge adds to it, 1, giving 0.5. An empty span gives 0.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        float a = 0f;
        // j trails i by one and starts at the last point, so the closing edge is included; the
        // other outline loops here walk edges j to i the same way.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) a += Cross(pts[j], pts[i]);
        return a * 0.5f;
    }

    /// <summary>Bounds overlap deeper than <paramref name="eps"/> on both axes.</summary>
    public static bool BoundsOverlap(Shape a, Shape b, float eps) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > eps &&
        MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > eps;

    /// <summary>
    /// Goes from the cheapest test to the dearest. The bounds test comes first because the
    /// axis-aligned shortcut below relies on it as the complete answer.
    /// </summary>
    public static bool Overlaps(Shape a, Shape b, float eps)
    {
        if (a.IsEmpty || b.IsEmpty || !BoundsOverlap(a, b, eps)) return false;
        if (a.AxisAligned && b.AxisAligned) return true;
        if (a.IsCircle && b.IsCircle)
        {
            // Taking eps off the reach makes touching discs miss: radii 0.5 and 0.5 with centres 1
            // apart compare 1 with (1 - eps) squared. The r > 0 check is needed because squaring
            // would hide a negative reach.
            float r = a.Radius + b.Radius - eps;
            return r > 0f && Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.IsCircle) return CircleOverlapsParts(a.Center, a.Radius, b, eps);
        if (b.IsCircle) return CircleOverlapsParts(b.Center, b.Radius, a, eps);
        // One overlapping pair of convex parts is enough, so the search stops at the first.
        for (int i = 0; i < a.PartCount; i++)
            for (int j = 0; j < b.PartCount; j++)
                if (ConvexOverlap(a.Part(i), b.Part(j), eps)) return true;
        return false;
    }

    private static bool CircleOverlapsParts(Vector2 c, float r, Shape s, float eps)
    {
        for (int i = 0; i < s.PartCount; i++)
            if (CircleOverlapsConvex(c, r, s.Part(i), eps)) return true;
        return false;
    }

    /// <summary>Separating-axis test on the edge normals of both parts.</summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float eps) =>
        !HasSeparatingEdge(a, a, b, eps) && !HasSeparatingEdge(b, a, b, eps);

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float eps)
    {
        // Each edge normal is a candidate axis. Its sign does not matter here, since both parts
        // are projected on the same axis and only the shared interval is measured.
        for (int i = 0, j = edges.Length - 1; i < edges.Length; j = i++)
        {
            var e = edges[i] - edges[j];
            float len = e.Length();
            // A repeated point gives an edge without direction; dividing by its length would make
            // the axis NaN.
            if (len <= 0f) continue;
            var axis = new Vector2(e.Y, -e.X) / len;
            Project(a, axis, out float minA, out float maxA);
            Project(b, axis, out float minB, out float maxB);
            // The axis has unit length, so the shared interval is in world units and comparable
            // with eps. Intervals [0,1] and [1,2] share 0, which counts as separated.
            if (MathF.Min(maxA, maxB) - MathF.Max(minA, minB) <= eps) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> pts, Vector2 axis, out float min, out float max)
    {
        // Needs at least one point. Starting both ends at the first lets the loop use else-if, as
        // a later value cannot be below min and above max at once.
        min = max = Vector2.Dot(pts[0], axis);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d; else if (d > max) max = d;
        }
    }

    /// <summary>Largest signed distance of <paramref name="p"/> outside the edges (negative: inside by that much).</summary>
    private static float MaxEdgeSeparation(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        float best = float.NegativeInfinity;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[i] - poly[j];
            float len = e.Length();
            if (len <= 0f) continue;
            // With outward normals a positive value means p is beyond this edge. The largest value
            // decides: p is inside a convex part only when it is behind every edge.
            float s = Vector2.Dot(new Vector2(e.Y, -e.X), p - poly[j]) / len;
            if (s > best) best = s;
        }
        return best;
    }

    public static bool CircleOverlapsConvex(Vector2 c, float r, ReadOnlySpan<Vector2> poly, float eps)
    {
        // Needed separately because a small circle deep inside a large part can be farther than
        // its radius from the outline.
        if (MaxEdgeSeparation(poly, c) < 0f) return true; // centre inside
        float limit = r - eps;
        return limit > 0f && DistanceSquaredToBoundary(poly, c, out _) < limit * limit;
    }

    /// <summary>Squared distance from <paramref name="p"/> to the closed outline, and the nearest point on it.</summary>
    public static float DistanceSquaredToBoundary(ReadOnlySpan<Vector2> poly, Vector2 p, out Vector2 nearest)
    {
        float best = float.PositiveInfinity;
        nearest = poly[0];
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var q = ClosestOnSegment(poly[j], poly[i], p);
            float d = Vector2.DistanceSquared(p, q);
            if (d < best) { best = d; nearest = q; }
        }
        return best;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        float l2 = e.LengthSquared();
        // A segment of no length is its own nearest point, and returning here avoids dividing by
        // zero.
        if (l2 <= 0f) return a;
        // The clamp keeps the result on the segment: from (0,0) to (2,0) with p at (3,1), u is
        // 1.5, becomes 1, and the end (2,0) is returned.
        float u = Math.Clamp(Vector2.Dot(p - a, e) / l2, 0f, 1f);
        return a + e * u;
    }

    /// <summary>The point lies inside deeper than <paramref name="eps"/>: a point on an edge is not inside.</summary>
    public static bool Contains(Shape s, Vector2 p, float eps)
    {
        if (s.IsEmpty) return false;
        // Written as a negated "inside" test so that a NaN coordinate, which fails every
        // comparison, is rejected too.
        if (!(p.X > s.Min.X + eps && p.X < s.Max.X - eps && p.Y > s.Min.Y + eps && p.Y < s.Max.Y - eps)) return false;
        // Radius must exceed eps, or the square of a negative difference would accept points.
        if (s.IsCircle) return Vector2.DistanceSquared(p, s.Center) < (s.Radius - eps) * (s.Radius - eps) && s.Radius > eps;
        // The outline is preferred to the parts because a point on an edge shared by two parts is
        // not deeper than eps in either and would be missed by the loop below.
        if (s.OutlineCount > 0) return OutlineContains(new ReadOnlySpan<Vector2>(s.Outline, 0, s.OutlineCount), p, eps);
        for (int i = 0; i < s.PartCount; i++)
            if (MaxEdgeSeparation(s.Part(i), p) < -eps) return true;
        return false;
    }

    /// <summary>Even-odd test on a simple polygon, with the point kept <paramref name="eps"/> off the outline.</summary>
    private static bool OutlineContains(ReadOnlySpan<Vector2> poly, Vector2 p, float eps)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            // Counts edges crossing the horizontal line through p to its right. Comparing both
            // ends with the same strict test counts a vertex at p's height consistently and skips
            // level edges, so the division never meets a zero height.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside && DistanceSquaredToBoundary(poly, p, out _) > eps * eps;
    }

    /// <summary>
    /// Ray against a shape. <paramref name="dir"/> is a unit vector. A ray that starts inside hits at distance 0
    /// with the normal facing back along the ray; a ray that only grazes an edge or a corner misses.
    /// </summary>
    public static bool Raycast(Shape s, Vector2 origin, Vector2 dir, float maxDistance, float eps, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = -dir;
        if (s.IsEmpty) return false;
        // Tested before the distance limit matters, so a start inside hits even when maxDistance
        // is 0.
        if (Contains(s, origin, eps)) return true;
        if (s.IsCircle) return RayCircle(s.Center, s.Radius, origin, dir, maxDistance, eps, out distance, out normal);
        bool hit = false;
        // Infinity lets the first part hit win and later ones replace it only when nearer; a miss
        // puts it back to 0.
        distance = float.PositiveInfinity;
        for (int i = 0; i < s.PartCount; i++)
        {
            if (RayConvex(s.Part(i), origin, dir, maxDistance, eps, out float t, out var n) && t < distance)
            {
                hit = true;
                distance = t;
                normal = n;
            }
        }
        if (!hit) distance = 0f;
        return hit;
    }

    /// <summary>
    /// Clips the ray against each edge's line, keeping the latest entry and earliest exit. For the
    /// square from (0,0) to (1,1), a ray from (-1,0.5) along +x enters at 1 and exits at 2, so t is
    /// 1 and the normal (-1,0).
    /// </summary>
    private static bool RayConvex(ReadOnlySpan<Vector2> poly, Vector2 o, Vector2 d, float maxDistance, float eps, out float t, out Vector2 normal)
    {
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        normal = -d;
        t = 0f;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[i] - poly[j];
            float len = e.Length();
            if (len <= 0f) continue;
            var n = new Vector2(e.Y, -e.X) / len; // outward for counter-clockwise parts
            float s = Vector2.Dot(n, o - poly[j]);
            float dn = Vector2.Dot(n, d);
            if (MathF.Abs(dn) < 1e-9f)
            {
                if (s > -eps) return false; // parallel, outside or running along the edge
                continue;
            }
            float te = -s / dn;
            if (dn < 0f) { if (te > tEnter) { tEnter = te; normal = n; } }
            else if (te < tExit) tExit = te;
        }
        float lo = MathF.Max(tEnter, 0f), hi = MathF.Min(tExit, maxDistance);
        // The stretch inside, cut off at maxDistance, must be longer than eps. This drops corner
        // grazes, and also a ray whose limit ends right at the surface.
        if (!(hi - lo > eps)) return false;
        t = lo;
        if (tEnter < 0f) normal = -d;
        return true;
    }

    private static bool RayCircle(Vector2 c, float r, Vector2 o, Vector2 d, float maxDistance, float eps, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = -d;
        var m = o - c;
        float b = Vector2.Dot(m, d);
        // With a unit d, the hits solve t² + 2bt + (|m|² - r²) = 0, and disc is a quarter of the
        // usual discriminant. For r 1 and a start 3 before the centre, b is -3 and disc 1, giving
        // 2 and 4. Zero means a tangent, which misses.
        float disc = b * b - (m.LengthSquared() - r * r);
        if (!(disc > 0f)) return false;
        float sq = MathF.Sqrt(disc);
        float t0 = -b - sq, t1 = -b + sq;
        float lo = MathF.Max(t0, 0f), hi = MathF.Min(t1, maxDistance);
        if (!(hi - lo > eps)) return false;
        t = lo;
        if (t0 >= 0f) normal = Vector2.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Sweeps a circle from <paramref name="origin"/> along the unit <paramref name="dir"/>. A shape already
    /// overlapping the start circle hits at distance 0 (its point is the nearest point of the shape).
    /// </summary>
    public static bool CircleCast(Shape s, Vector2 origin, float radius, Vector2 dir, float maxDistance, float eps,
        out float distance, out Vector2 point, out Vector2 normal)
    {
        distance = 0f;
        point = origin;
        normal = -dir;
        if (s.IsEmpty) return false;
        float r = radius - eps; // a circle that only grazes a shape passes by
        if (s.IsCircle)
        {
            if (StartOverlapsCircle(s, origin, radius, eps))
            {
                var toward = origin - s.Center;
                // Capping at the origin's own distance returns the origin itself when it lies
                // inside the disc. Coinciding centres are handled apart because a zero vector
                // cannot be normalized.
                point = toward.LengthSquared() > 0f ? s.Center + Vector2.Normalize(toward) * MathF.Min(s.Radius, toward.Length()) : s.Center;
                return true;
            }
            // Sweeping a circle against a disc equals casting a ray at a disc grown by the
            // sweeping radius. eps is passed as 0 because r has already lost it.
            if (!RayCircle(s.Center, s.Radius + MathF.Max(r, 0f), origin, dir, maxDistance, 0f, out distance, out normal)) return false;
            point = s.Center + normal * s.Radius;
            return true;
        }

        bool hit = false;
        distance = float.PositiveInfinity;
        for (int p = 0; p < s.PartCount; p++)
        {
            var poly = s.Part(p);
            // Nothing can be nearer than 0, so this returns at once and overrides a hit found on
            // an earlier part.
            if (CircleOverlapsConvex(origin, radius, poly, eps))
            {
                distance = 0f;
                normal = -dir;
                point = MaxEdgeSeparation(poly, origin) < 0f ? origin : NearestOnBoundary(poly, origin);
                return true;
            }
            // A circle no wider than eps is cast as a plain ray, since pushing edges out by r
            // would have no meaning.
            if (r <= 0f)
            {
                if (RayConvex(poly, origin, dir, maxDistance, eps, out float tr, out var nr) && tr < distance)
                {
                    hit = true; distance = tr; normal = nr; point = origin + dir * tr;
                }
                continue;
            }
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            {
                var a = poly[j];
                var e = poly[i] - a;
                float len = e.Length();
                if (len <= 0f) continue;
                var n = new Vector2(e.Y, -e.X) / len;
                float dn = Vector2.Dot(n, dir);
                // Only edges facing the motion can be struck first. With the start 3 in front of
                // an edge, r 0.5 and head-on motion, dn is -1 and t is 2.5.
                if (dn < -1e-9f)
                {
                    // the circle's centre reaches the edge pushed out by r
                    float t = (r - Vector2.Dot(n, origin - a)) / dn;
                    if (t >= 0f && t <= maxDistance && t < distance)
                    {
                        var c = origin + dir * t;
                        float u = Vector2.Dot(c - a, e) / (len * len);
                        // The contact must fall between the edge's ends; beyond them the corner
                        // test decides.
                        if (u >= 0f && u <= 1f) { hit = true; distance = t; normal = n; point = a + e * u; }
                    }
                }
                // or rounds the corner a
                var m = origin - a;
                float b = Vector2.Dot(m, dir);
                float disc = b * b - (m.LengthSquared() - r * r);
                if (disc > 0f)
                {
                    // Only the nearer root is used: the start does not overlap this part, so a
                    // first contact with the corner lies ahead. Each edge tests just its start a,
                    // and the next edge covers the other end.
                    float t0 = -b - MathF.Sqrt(disc);
                    if (t0 >= 0f && t0 <= maxDistance && t0 < distance)
                    {
                        hit = true; distance = t0; point = a;
                        normal = Vector2.Normalize(origin + dir * t0 - a);
                    }
                }
            }
        }
        if (!hit) { distance = 0f; normal = -dir; point = origin; }
        return hit;
    }

    private static bool StartOverlapsCircle(Shape circle, Vector2 c, float r, float eps)
    {
        float lim = circle.Radius + r - eps;
        return lim > 0f && Vector2.DistanceSquared(circle.Center, c) < lim * lim;
    }

    private static Vector2 NearestOnBoundary(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        DistanceSquaredToBoundary(poly, p, out var q);
        return q;
    }
}
