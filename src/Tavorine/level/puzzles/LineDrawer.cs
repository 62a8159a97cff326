using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A rope from this object to a moving end that bends around the contents in its way as around circles of
/// radius 0.9, and drops a bend once the points on either side of it see each other.
/// </summary>
public sealed class LineDrawer : Component
{
    public const float Radius = 0.9f;

    public Transform? line_end;
    public LineRenderer? Line;
    public List<Vector3> _positions = new();

    protected override void OnFirstFrame()
    {
        Line ??= GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        Line.Enabled = true;
        Line.UseWorldSpace = true;
        _positions.Clear();
        _positions.Add(Transform.Position);
        if (line_end != null) _positions.Add(line_end.Position);
        Draw();
    }

    private readonly List<RayHit> _hits = new();

    private bool Blocked(Vector3 a, Vector3 b, out RayHit hit)
    {
        var h = RopeCast.First(a, b, CustomLine.ContentMask, Transform, line_end, _hits);
        hit = h ?? default;
        return h != null;
    }

    protected override void OnFrame()
    {
        if (line_end == null || Line == null || _positions.Count < 2) return;
        bool changed = false;
        for (int i = 0; _positions.Count > 2 && i < _positions.Count - 2;)
        {
            if (!Blocked(_positions[i], _positions[i + 2], out _))
            {
                _positions.RemoveAt(i + 1);
                changed = true;
            }
            else i++;
        }
        var from = _positions[^2];
        var end = line_end.Position;
        if (!Blocked(from, end, out var hit)) _positions[^1] = end;
        else
        {
            var c = hit.Transform.Position;
            var centre = new Vector2(c.X, c.Y);
            var hp = hit.Point;
            bool fromInside = Vector2.DistanceSquared(new Vector2(from.X, from.Y), centre) < Radius * Radius;
            bool endInside = Vector2.DistanceSquared(new Vector2(end.X, end.Y), centre) < Radius * Radius;
            if (!(fromInside && endInside))
            {
                var e = fromInside ? end : from;
                if (Tangents(new Vector2(e.X, e.Y), centre, Radius, out var t1, out var t2))
                {
                    var t = Vector2.DistanceSquared(t1, hp) <= Vector2.DistanceSquared(t2, hp) ? t1 : t2;
                    _positions[^1] = new Vector3(t.X, t.Y, 0);
                    _positions.Add(end);
                    changed = true;
                }
            }
        }
        if (changed || _positions.Count > 0) Draw();
    }

    private void Draw()
    {
        if (Line == null) return;
        if (Line.PositionCount != _positions.Count) Line.PositionCount = _positions.Count;
        for (int i = 0; i < _positions.Count; i++) Line.SetPosition(i, _positions[i]);
    }

    /// <summary>The tangent points from <paramref name="e"/> to the circle; false (both NaN) when e lies inside it.</summary>
    public static bool Tangents(Vector2 e, Vector2 c, float r, out Vector2 t1, out Vector2 t2)
    {
        float d2 = Vector2.DistanceSquared(e, c);
        if (d2 < r * r)
        {
            t1 = t2 = new Vector2(float.NaN);
            return false;
        }
        return Intersections(c, r, e, MathF.Sqrt(d2 - r * r), out t1, out t2) > 0;
    }

    /// <summary>
    /// The crossing points of two circles: none (NaN) when they lie apart, one inside the other, or on one
    /// centre with equal radii; one (both results the same) when they touch; else two.
    /// </summary>
    public static int Intersections(Vector2 c0, float r0, Vector2 c1, float r1, out Vector2 p1, out Vector2 p2)
    {
        float d = Vector2.Distance(c0, c1);
        if (d > r0 + r1 || d < MathF.Abs(r0 - r1) || (d == 0f && r0 == r1))
        {
            p1 = p2 = new Vector2(float.NaN);
            return 0;
        }
        float a = (r0 * r0 - r1 * r1 + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, r0 * r0 - a * a));
        var mid = c0 + a * (c1 - c0) / d;
        var off = new Vector2(-(c1.Y - c0.Y), c1.X - c0.X) * (h / d);
        p1 = mid + off;
        p2 = mid - off;
        return d == r0 + r1 ? 1 : 2;
    }
}
