using System.Numerics;

namespace Engine.Input;

/// <summary>Dead-zone curves. Inside the inner bound the result is exactly zero; the rest is rescaled to 0..1.</summary>
public static class DeadZone
{
    public const float DefaultMin = 0.125f;
    public const float DefaultMax = 0.925f;

    /// <summary>Scales the vector's length from min..max to 0..1, keeping its direction.</summary>
    public static Vector2 Radial(Vector2 v, float min = DefaultMin, float max = DefaultMax)
    {
        float length = v.Length();
        if (!(length > min)) return Vector2.Zero; // also catches NaN
        float scaled = max > min ? Math.Clamp((length - min) / (max - min), 0f, 1f) : 1f;
        return v * (scaled / length);
    }

    /// <summary>The same curve for one axis, keeping the sign.</summary>
    public static float Axis(float v, float min = DefaultMin, float max = DefaultMax)
    {
        float a = MathF.Abs(v);
        if (!(a > min)) return 0f;
        float scaled = max > min ? Math.Clamp((a - min) / (max - min), 0f, 1f) : 1f;
        return MathF.CopySign(scaled, v);
    }
}
