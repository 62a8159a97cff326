using Engine.Scenes;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A simple polygon (convex or not) given by its points in the object's local space, moved by
/// <see cref="Offset"/>. A concave outline is split into triangles once, when the points are set.
/// Fewer than three distinct points make an empty shape that nothing overlaps.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private int[][] _parts = Array.Empty<int[]>();
    private Vector2 _offset;
    [NonSerialized] private Vector2[] _world = Array.Empty<Vector2>();
    [NonSerialized] private Vector2[] _scratch = Array.Empty<Vector2>();

    /// <summary>The outline in local space, in either winding. Setting it copies the points.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            _points = value?.ToArray() ?? Array.Empty<Vector2>();
            _parts = Triangulator.Split(_points, out var problem);
            if (problem != null)
                Log.Warning($"Polygon collider on '{SceneObject?.Path ?? "(unattached)"}': {problem}; its shape is approximate.", this);
            ShapeChanged();
        }
    }

    // the authored outline, as files write it
    [Serialized("Points")]
    private Vector2[] AuthoredPoints
    {
        get => _points;
        set => Points = value;
    }

    /// <summary>Shift of every point in local space.</summary>
    [Serialized]
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>Number of convex parts the outline was split into (1 for a convex polygon).</summary>
    public int PartCount => _parts.Length;

    private protected override void BuildShape(Shape shape)
    {
        if (_parts.Length == 0) return;
        int n = _points.Length;
        if (_world.Length != n) _world = new Vector2[n]; // scratch only: the shape copies what it keeps
        for (int i = 0; i < n; i++) _world[i] = ToWorld(_points[i] + _offset);
        foreach (var part in _parts)
        {
            if (_scratch.Length < part.Length) _scratch = new Vector2[part.Length];
            for (int i = 0; i < part.Length; i++) _scratch[i] = _world[part[i]];
            shape.AddPart(new ReadOnlySpan<Vector2>(_scratch, 0, part.Length));
        }
        if (_parts.Length > 1) shape.SetOutline(_world);
    }
}
