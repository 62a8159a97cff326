/*
 * Keeps a rope as three parallel lists, middle_points, offsets and exit_data, where index i of
 * each describes the same point, so insertions and removals must touch them together. OnFirstFrame
 * seeds the two ends. On each frame Wrap casts along every segment and inserts a bend where a
 * content blocks it, then Unwrap drops bends that are no longer needed. OnAfterFrame copies the
 * result to the LineRenderer. The rope follows moving contents because the lists hold transforms,
 * and world positions are worked out anew through At.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A rope from this object to a content that bends around the contents in its way, passing just outside the
/// corner of each, and lets go of a bend once the rope has been straight there and swings past it.
/// </summary>
public sealed class CustomLine : Component
{
    public const int ContentMask = 1 << 14;
    public const float Width = 0.125f;

    public Transform? initial;
    public Transform? target;
    public Material? line_material;
    public List<Transform> middle_points = new();
    /// <summary>
    /// Local corner of each bend relative to its transform; zero for the two ends, which sit on
    /// their transforms.
    /// </summary>
    public List<Vector3> offsets = new();
    /// <summary>
    /// X is the side on which the content lay when the bend was made, 1 or -1. Y turns 1 once the
    /// rope has been straight there, and a bend can't be released before that.
    /// </summary>
    public List<Vector2> exit_data = new();
    public float offset_mlt = 1.01f;
    public Vector3 pos1, pos2, pos3;
    /// <summary>Writes the angle at every bend each frame to the log (a developer's trace).</summary>
    public bool debug;

    private LineRenderer? _line;
    private readonly List<RayHit> _hits = new();

    public LineRenderer? Line => _line;

    protected override void OnFirstFrame()
    {
        initial ??= Transform;
        var adHoc = target?.SceneObject.GetComponent<ContenidoAdHoc>();
        // The rope must end on the content that the ad hoc object refers to, since hits are
        // compared by transform.
        if (adHoc != null && adHoc.ref_to_contenido.IsAlive()) target = adHoc.ref_to_contenido.Transform;
        middle_points.Clear();
        offsets.Clear();
        exit_data.Clear();
        middle_points.Add(initial);
        offsets.Add(Vector3.Zero);
        exit_data.Add(Vector2.Zero);
        if (target != null)
        {
            middle_points.Add(target);
            offsets.Add(Vector3.Zero);
            exit_data.Add(Vector2.Zero);
        }
        _line = GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        _line.UseWorldSpace = true;
        _line.StartWidth = _line.EndWidth = Width;
        if (line_material != null) _line.SharedMaterial = line_material;
        _line.CapVertices = 3;
        _line.CornerVertices = 3;
        _line.PositionCount = middle_points.Count;
    }

    private Vector3 At(int i) => middle_points[i].Position + offsets[i] * offset_mlt;

    protected override void OnFrame()
    {
        if (_line == null || middle_points.Count < 2) return;
        Wrap();
        Unwrap();
    }

    private void Wrap()
    {
        for (int i = 0; i + 1 < middle_points.Count; i++)
        {
            var p = At(i);
            var q = At(i + 1);
            var d = new Vector2(q.X - p.X, q.Y - p.Y);
            float len = d.Length();
            // Two points at the same place give no direction to cast in.
            if (len < 1e-5f) continue;
            PhysicsQuery.RaycastAll(new Vector2(p.X, p.Y), d, len, ContentMask, _hits);
            for (int h = 0; h < _hits.Count; h++)
            {
                var hit = _hits[h];
                var t = hit.Transform;
                // The contents at both ends of the segment are likely to be hit too; bending there
                // would put the same transform twice in a row.
                if (t == middle_points[i] || t == middle_points[i + 1]) continue;
                if (i == 0 && t == initial) continue;
                if (i + 1 == middle_points.Count - 1 && t == target) continue;
                var c = t.Position;
                var hp = new Vector3(hit.Point.X, hit.Point.Y, c.Z);
                // The hit point mirrored through the content's centre, which tells on which side
                // of the rope the centre lies. With p (0,0), q (4,0), centre (2,0.2) and hit
                // (1.5,0), m is (2.5,0.4), cross is 1.6 and side is 1.
                var m = 2f * c - hp;
                pos1 = p;
                pos2 = q;
                pos3 = m;
                float cross = (q.X - p.X) * (m.Y - p.Y) - (q.Y - p.Y) * (m.X - p.X);
                float side = cross > 0f ? 1f : -1f;
                var corner = Corner(hit.Collider, t.InverseTransformPoint(hp));
                middle_points.Insert(i + 1, t);
                offsets.Insert(i + 1, new Vector3(corner.X, corner.Y, 0));
                exit_data.Insert(i + 1, new Vector2(side, 0));
                _line!.PositionCount = middle_points.Count;
                // One bend per segment and pass. The loop goes on with the stretch from the new
                // bend to q; the stretch from p to the bend is tested next frame.
                break;
            }
        }
    }

    /// <summary>The collider's outline point nearest to <paramref name="local"/> (first on a tie), never its centre.</summary>
    public static Vector2 Corner(Collider collider, Vector3 local)
    {
        var l = new Vector2(local.X, local.Y);
        var best = Vector2.Zero;
        float bestD = float.PositiveInfinity;
        void Try(Vector2 pt)
        {
            // Zero also remains the result for a collider that is neither a polygon nor a box.
            if (pt == Vector2.Zero) return;
            float d = Vector2.DistanceSquared(pt, l);
            if (d < bestD) { bestD = d; best = pt; }
        }
        if (collider is PolygonCollider poly)
        {
            var pts = poly.Points;
            for (int i = 0; i < pts.Count; i++) Try(pts[i] + poly.Offset);
        }
        else if (collider is BoxCollider box)
        {
            var h = box.Size * 0.5f;
            Try(box.Offset + new Vector2(-h.X, -h.Y));
            Try(box.Offset + new Vector2(h.X, -h.Y));
            Try(box.Offset + new Vector2(h.X, h.Y));
            Try(box.Offset + new Vector2(-h.X, h.Y));
        }
        return best;
    }

    private void Unwrap()
    {
        for (int i = 1; i < middle_points.Count - 1; i++)
        {
            // With the same transform on both sides the two directions coincide, and the angle of
            // 0 would wrongly count as straight.
            if (middle_points[i - 1] == middle_points[i + 1]) continue;
            var here = middle_points[i].Position;
            var a = middle_points[i + 1].Position - here;
            var b = middle_points[i - 1].Position - here;
            float angle = SignedAngle(a, b);
            if (debug) Log.Info("angle for [" + i + "] " + angle, this);
            // Measured between transform positions, without the corner offsets, so exactly
            // straight means the three are in line.
            if (angle == 0f || angle == 180f || angle == -180f)
            {
                exit_data[i] = new Vector2(exit_data[i].X, 1f);
                continue;
            }
            var e = exit_data[i];
            // A fresh bend already has the releasing sign: in the example in Wrap, side is 1 and
            // the angle about -169. Only Y at 0 keeps it from being dropped at once.
            if (e.Y == 1f && ((e.X == 1f && angle < 0f) || (e.X != 1f && angle > 0f)))
            {
                if (debug) Log.Info("QUIT FOR [" + i + "]", this);
                middle_points.RemoveAt(i);
                offsets.RemoveAt(i);
                exit_data.RemoveAt(i);
                _line!.PositionCount = middle_points.Count;
                // The next bend has moved into index i and must be checked as well.
                i--;
            }
        }
    }

    /// <summary>The angle between the two in degrees, positive when their cross product is zero or more.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        float la = from.Length(), lb = to.Length();
        if (la < 1e-15f || lb < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1 or -1, where Acos gives NaN.
        float cos = Math.Clamp(Vector3.Dot(from, to) / (la * lb), -1f, 1f);
        float unsigned = MathF.Acos(cos) * (180f / MathF.PI);
        float cross = from.X * to.Y - from.Y * to.X;
        return cross >= 0f ? unsigned : -unsigned;
    }

    protected override void OnAfterFrame()
    {
        if (_line == null) return;
        if (_line.PositionCount != middle_points.Count) _line.PositionCount = middle_points.Count;
        for (int i = 0; i < middle_points.Count; i++) _line.SetPosition(i, At(i) + new Vector3(0, 0, 0.1f));
    }
}
