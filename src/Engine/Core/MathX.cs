using System.Numerics;

namespace Engine.Core;

/// <summary>Small maths helpers the game leans on: direction equality with a tolerance, angles about z.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>Directions are equal when the squared length of their difference is below 1e-10.</summary>
    public static bool SameDirection(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about +z (counter-clockwise positive), in (-180, 180].</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y);
        // a negative zero in the cross term would give -180 for one of the two spellings of "opposite"
        return a <= -MathF.PI ? 180f : a * Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to) =>
        SignedAngle(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));

    /// <summary>Angle about z turning "up" (0,1) onto <paramref name="dir"/>: right -90, left 90, down 180.</summary>
    public static float AngleFromUp(Vector3 dir) => SignedAngle(Up, dir);

    /// <summary>Difference b - a wrapped into (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static Vector3 Rotate(Vector3 v, float degrees)
    {
        float r = degrees * Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>Rounds each coordinate to the nearest integer (cells sit one unit apart).</summary>
    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
