using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A ray, line or circle cast hit. <see cref="Distance"/> is how far the origin travelled; a cast starting
/// inside (or overlapping) the collider hits at distance 0 with the normal facing back along the cast.
/// </summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>Where the cast touched the collider (for a circle cast, the contact point, not the circle's centre).</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal of the collider's surface at <see cref="Point"/>.</summary>
    public Vector2 Normal { get; }
    public float Distance { get; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    public override string ToString() => $"hit {Collider} at {Point} ({Distance})";
}
