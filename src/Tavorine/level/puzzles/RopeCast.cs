using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Tavorine.Level.Puzzles;

/// <summary>Line casts of the ropes that see past the colliders of the rope's own ends.</summary>
internal static class RopeCast
{
    /// <summary>The nearest hit on the segment whose collider belongs to neither end (their objects or children).</summary>
    public static RayHit? First(Vector3 a, Vector3 b, int mask, Transform? skip1, Transform? skip2, List<RayHit> hits)
    {
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        float len = d.Length();
        if (len < 1e-5f) return null;
        PhysicsQuery.RaycastAll(new Vector2(a.X, a.Y), d, len, mask, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var t = hits[i].Transform;
            if (Belongs(t, skip1) || Belongs(t, skip2)) continue;
            return hits[i];
        }
        return null;
    }

    private static bool Belongs(Transform t, Transform? end) => end != null && (t == end || t.IsChildOf(end));
}
