using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// World-space form of a collider (or of a query): a circle, or convex parts stored back to back, each
/// counter-clockwise. A concave polygon keeps its outline too, for point tests on its inner diagonals.
/// </summary>
internal sealed class Shape
{
    public Shape(object? owner = null) { Owner = owner; }

    /// <summary>The collider this cache belongs to; a copied collider notices a shared cache by it.</summary>
    public readonly object? Owner;

    public bool IsCircle;
    public Vector2 Center;
    public float Radius;

    public Vector2[] Points = new Vector2[4];
    public int PointCount;
    public int[] PartEnds = new int[1];
    public int PartCount;

    public Vector2[] Outline = Array.Empty<Vector2>();
    public int OutlineCount;

    public Vector2 Min, Max;
    /// <summary>One rectangular part with axis-parallel sides: its bounds are the shape itself.</summary>
    public bool AxisAligned;
    public float Depth;

    public bool IsEmpty => IsCircle ? !(Radius > 0f) : PartCount == 0;

    public ReadOnlySpan<Vector2> Part(int i)
    {
        int start = i == 0 ? 0 : PartEnds[i - 1];
        return new ReadOnlySpan<Vector2>(Points, start, PartEnds[i] - start);
    }

    public void Clear()
    {
        IsCircle = false;
        Radius = 0f;
        PointCount = 0;
        PartCount = 0;
        OutlineCount = 0;
        AxisAligned = false;
    }

    public void SetCircle(Vector2 center, float radius)
    {
        Clear();
        IsCircle = true;
        Center = center;
        Radius = radius;
    }

    /// <summary>Adds a convex part in either winding; parts without area are dropped.</summary>
    public void AddPart(ReadOnlySpan<Vector2> pts)
    {
        if (pts.Length < 3) return;
        float area = Geometry.SignedArea(pts);
        if (!(MathF.Abs(area) > 1e-12f)) return; // also drops NaN
        if (Points.Length < PointCount + pts.Length) Array.Resize(ref Points, Math.Max(Points.Length * 2, PointCount + pts.Length));
        if (area > 0) pts.CopyTo(Points.AsSpan(PointCount));
        else for (int i = 0; i < pts.Length; i++) Points[PointCount + i] = pts[pts.Length - 1 - i];
        PointCount += pts.Length;
        if (PartEnds.Length == PartCount) Array.Resize(ref PartEnds, PartCount * 2);
        PartEnds[PartCount++] = PointCount;
    }

    public void SetOutline(ReadOnlySpan<Vector2> pts)
    {
        if (Outline.Length < pts.Length) Outline = new Vector2[pts.Length];
        pts.CopyTo(Outline);
        OutlineCount = pts.Length;
    }

    /// <summary>Computes the bounds once the parts are in.</summary>
    public void Finish(float depth)
    {
        Depth = depth;
        if (IsCircle)
        {
            Min = Center - new Vector2(Radius);
            Max = Center + new Vector2(Radius);
            return;
        }
        if (PointCount == 0) { Min = Max = default; return; }
        var min = Points[0];
        var max = Points[0];
        for (int i = 1; i < PointCount; i++)
        {
            min = Vector2.Min(min, Points[i]);
            max = Vector2.Max(max, Points[i]);
        }
        Min = min;
        Max = max;
        AxisAligned = PartCount == 1 && PointCount == 4 && IsAxisRectangle();
    }

    private bool IsAxisRectangle()
    {
        for (int i = 0; i < 4; i++)
        {
            var e = Points[(i + 1) & 3] - Points[i];
            float tol = 1e-6f * (MathF.Abs(e.X) + MathF.Abs(e.Y));
            if (MathF.Abs(e.X) > tol && MathF.Abs(e.Y) > tol) return false;
        }
        return true;
    }

    /// <summary>Sets this shape to a box of <paramref name="size"/> turned by <paramref name="angleDeg"/> about its centre.</summary>
    public void SetBox(Vector2 center, Vector2 size, float angleDeg, float depth = 0f)
    {
        Clear();
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        if (angleDeg == 0f || angleDeg % 360f == 0f)
        {
            // the grid's look-up: straight to the rectangle, no general polygon work
            if (!(h.X > 0f && h.Y > 0f)) return;
            Min = center - h;
            Max = center + h;
            Points[0] = Min;
            Points[1] = new Vector2(Max.X, Min.Y);
            Points[2] = Max;
            Points[3] = new Vector2(Min.X, Max.Y);
            PointCount = 4;
            PartEnds[0] = 4;
            PartCount = 1;
            AxisAligned = true;
            Depth = depth;
            return;
        }
        Span<Vector2> c = stackalloc Vector2[4];
        {
            float r = angleDeg * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            var ax = new Vector2(cos, sin) * h.X;
            var ay = new Vector2(-sin, cos) * h.Y;
            c[0] = center - ax - ay;
            c[1] = center + ax - ay;
            c[2] = center + ax + ay;
            c[3] = center - ax + ay;
        }
        AddPart(c);
        Finish(depth);
    }
}
