using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current size (start size, scaled towards the end multiplier over the lifetime).</summary>
    public float Size;
    /// <summary>Current colour (start colour, faded when the emitter fades out).</summary>
    public Color Color;
    internal float StartSize;
    internal Color StartColor;

    /// <summary>Age as a fraction of the lifetime, 0 at birth.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
