/*
 * Turns a polygon's points into index lists, one for each convex part, leaving the points
 * themselves untouched. Split drops neighbouring repeats, settles the winding and removes straight
 * corners, then returns the outline whole if IsConvex accepts it, or cuts off triangles chosen by
 * FindEar. The helpers share one index list whose order is the current outline. IsConvex and
 * FindEar read a positive cross product as a convex corner, so they must run after the winding is
 * settled.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Splits a simple polygon into convex parts: itself when convex, else triangles by ear clipping.</summary>
internal static class Triangulator
{
    /// <summary>
    /// Index lists into <paramref name="pts"/>, one per convex part. <paramref name="problem"/> is set when the
    /// outline is not a simple polygon (it crosses itself); the parts are then only an approximation.
    /// </summary>
    public static int[][] Split(ReadOnlySpan<Vector2> pts, out string? problem)
    {
        problem = null;
        var idx = new List<int>(pts.Length);
        for (int i = 0; i < pts.Length; i++)
        {
            if (!float.IsFinite(pts[i].X) || !float.IsFinite(pts[i].Y)) { problem = $"point {i} is not a finite number"; return Array.Empty<int[]>(); }
            if (idx.Count > 0 && pts[idx[^1]] == pts[i]) continue;
            idx.Add(i);
        }
        while (idx.Count > 1 && pts[idx[0]] == pts[idx[^1]]) idx.RemoveAt(idx.Count - 1);
        if (idx.Count < 3) return Array.Empty<int[]>();
        if (CrossesItself(pts, idx)) problem = "its outline crosses itself";

        // Sums to twice the signed area: the unit square taken counter-clockwise gives 2,
        // clockwise -2.
        float area = 0f;
        for (int i = 0, j = idx.Count - 1; i < idx.Count; j = i++) area += Geometry.Cross(pts[idx[j]], pts[idx[i]]);
        // The negated test also catches NaN. A crossing outline whose loops cancel out ends here
        // with its problem set and no parts.
        if (!(MathF.Abs(area) > 1e-12f)) return Array.Empty<int[]>();
        if (area < 0f) idx.Reverse(); // work counter-clockwise
        DropStraightCorners(pts, idx);
        if (idx.Count < 3) return Array.Empty<int[]>();

        if (IsConvex(pts, idx)) return new[] { idx.ToArray() };

        var parts = new List<int[]>();
        // Each pass removes one index, so idx.Count - 3 passes suffice and this limit is only a
        // backstop.
        int guard = idx.Count * idx.Count + 8;
        while (idx.Count > 3 && guard-- > 0)
        {
            int ear = FindEar(pts, idx);
            if (ear < 0)
            {
                problem ??= "its outline crosses itself";
                ear = 0; // cut anyway so every point still lies in some part
            }
            int n = idx.Count;
            // An L with six corners gives three cuts here and the last triangle below, four parts
            // in all.
            parts.Add(new[] { idx[(ear + n - 1) % n], idx[ear], idx[(ear + 1) % n] });
            idx.RemoveAt(ear);
        }
        if (idx.Count == 3) parts.Add(idx.ToArray());
        return parts.ToArray();
    }

    private static bool CrossesItself(ReadOnlySpan<Vector2> pts, List<int> idx)
    {
        int n = idx.Count;
        for (int i = 0; i < n; i++)
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue; // neighbours through the closing edge
                if (SegmentsCross(pts[idx[i]], pts[idx[i + 1]], pts[idx[j]], pts[idx[(j + 1) % n]])) return true;
            }
        return false;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Geometry.Cross(b - a, c - a), d2 = Geometry.Cross(b - a, d - a);
        float d3 = Geometry.Cross(d - c, a - c), d4 = Geometry.Cross(d - c, b - c);
        // Strict signs on both sides mean that segments which merely touch or lie along each other
        // do not count as crossing.
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static void DropStraightCorners(ReadOnlySpan<Vector2> pts, List<int> idx)
    {
        for (int i = 0; i < idx.Count && idx.Count >= 3;)
        {
            int n = idx.Count;
            var a = pts[idx[(i + n - 1) % n]];
            var b = pts[idx[i]];
            var c = pts[idx[(i + 1) % n]];
            float scale = (b - a).Length() * (c - b).Length();
            // The tolerance scales with both edge lengths, so it limits the corner's angle
            // whatever the polygon's size. Stepping back rechecks the previous corner, whose next
            // neighbour has just changed.
            if (MathF.Abs(Geometry.Cross(b - a, c - b)) <= 1e-6f * scale) { idx.RemoveAt(i); i = Math.Max(0, i - 1); }
            else i++;
        }
    }

    private static bool IsConvex(ReadOnlySpan<Vector2> pts, List<int> idx)
    {
        int n = idx.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pts[idx[(i + n - 1) % n]];
            var b = pts[idx[i]];
            var c = pts[idx[(i + 1) % n]];
            if (Geometry.Cross(b - a, c - b) < -1e-9f) return false;
        }
        return true;
    }

    private static int FindEar(ReadOnlySpan<Vector2> pts, List<int> idx)
    {
        int n = idx.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pts[idx[(i + n - 1) % n]];
            var b = pts[idx[i]];
            var c = pts[idx[(i + 1) % n]];
            if (Geometry.Cross(b - a, c - b) <= 0f) continue; // reflex or flat corner
            bool clear = true;
            for (int k = 0; k < n && clear; k++)
            {
                if (k == i || k == (i + n - 1) % n || k == (i + 1) % n) continue;
                var p = pts[idx[k]];
                // An outline may touch itself at a corner; InTriangle counts the border as inside,
                // so such a point would block the ear.
                if (p == a || p == b || p == c) continue;
                if (InTriangle(p, a, b, c)) clear = false;
            }
            if (clear) return i;
        }
        return -1;
    }

    /// <summary>
    /// Needs a, b, c counter-clockwise, which FindEar ensures by skipping corners that do not turn
    /// left.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Geometry.Cross(b - a, p - a) >= 0f && Geometry.Cross(c - b, p - b) >= 0f && Geometry.Cross(a - c, p - c) >= 0f;
}
