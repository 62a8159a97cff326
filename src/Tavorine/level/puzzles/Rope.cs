using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tavorine.Level.Puzzles;

/// <summary>A rope to a moving end that bends at the points where it meets colliders of <see cref="collMask"/>.</summary>
public sealed class Rope : Component
{
    // a hit this close to the bend it was cast to is the bend's own collider, not a new obstacle
    private const float SameBend = 0.01f;

    public Transform? end_point;
    public LineRenderer? rope;
    public int collMask = CustomLine.ContentMask;
    private List<Vector3> _ropePositions = new();
    private readonly List<RayHit> _hits = new();

    public List<Vector3> ropePositions { get => _ropePositions; set => _ropePositions = value ?? new List<Vector3>(); }

    protected override void OnCreate()
    {
        // the rope starts at its own object (a rope at the scene's origin starts there, as before)
        _ropePositions.Clear();
        _ropePositions.Add(Transform.Position);
        if (end_point != null) _ropePositions.Add(end_point.Position);
    }

    protected override void OnFirstFrame()
    {
        rope ??= GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        rope.UseWorldSpace = true;
        if (_ropePositions.Count == 1 && end_point != null) _ropePositions.Add(end_point.Position);
    }

    /// <summary>Appends a point, and then the end's position after it.</summary>
    public void AddPosition(Vector3 p)
    {
        if (_ropePositions.Count > 0) _ropePositions.RemoveAt(_ropePositions.Count - 1);
        _ropePositions.Add(p);
        if (end_point != null) _ropePositions.Add(end_point.Position);
    }

    protected override void OnFrame()
    {
        if (rope == null || end_point == null || _ropePositions.Count < 2) return;
        var end = end_point.Position;
        _ropePositions[^1] = end;
        var before = _ropePositions[^2];
        var hit = RopeCast.First(end, before, collMask, end_point, Transform, _hits);
        if (hit is { } h && Vector2.Distance(h.Point, new Vector2(before.X, before.Y)) > SameBend)
        {
            _ropePositions[^1] = new Vector3(h.Point.X, h.Point.Y, 0);
            _ropePositions.Add(end);
        }
        else if (_ropePositions.Count > 2)
        {
            var two = _ropePositions[^3];
            var clear = RopeCast.First(end, two, collMask, end_point, Transform, _hits);
            if (clear == null || Vector2.Distance(clear.Value.Point, new Vector2(two.X, two.Y)) <= SameBend)
                _ropePositions.RemoveAt(_ropePositions.Count - 2);
        }
        if (rope.PositionCount != _ropePositions.Count) rope.PositionCount = _ropePositions.Count;
        for (int i = 0; i < _ropePositions.Count; i++) rope.SetPosition(i, _ropePositions[i]);
    }
}
