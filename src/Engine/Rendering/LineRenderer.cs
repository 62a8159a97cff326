using Engine.Scenes;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A polyline through its positions, in world space or in the object's local space, with colour and width
/// blended from start to end.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Line '{SceneObject?.Path}' cannot have {value} points.");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Points are world positions when true, else local to the object's transform.</summary>
    [Serialized]
    public bool UseWorldSpace { get; set; } = true;

    [Serialized]

    public Color StartColor { get; set; } = Color.White;
    [Serialized]
    public Color EndColor { get; set; } = Color.White;
    [Serialized]
    public float StartWidth { get; set; } = 1f;
    [Serialized]
    public float EndWidth { get; set; } = 1f;
    [Serialized]
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Joins the last point back to the first.</summary>
    [Serialized]
    public bool Loop { get; set; }

    /// <summary>Extra vertices rounding each corner and each end cap (0: sharp).</summary>
    public int CornerVertices { get; set; }
    public int CapVertices { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces all points; the count becomes the length of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies the points into <paramref name="into"/> and returns how many there are.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return _count;
    }

    /// <summary>The points as stored (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 along the line, multiplier included.</summary>
    public float WidthAt(float t) => (StartWidth + (EndWidth - StartWidth) * MathX.Clamp01(t)) * WidthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override bool HasContent => _count >= 2;

    public override float Depth => _count == 0 ? Transform.Position.Z : AverageZ();

    public override Vector3 SortPoint
    {
        get
        {
            if (_count == 0) return Transform.Position;
            var c = Bounds.Center;
            return new Vector3(c.X, c.Y, AverageZ());
        }
    }

    protected override Material DefaultMaterial => Material.DefaultLine;

    protected override bool BoundsFollowTransformOnly => false;

    protected override Rect ComputeBounds()
    {
        if (_count == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
        var first = GetWorldPosition(0);
        var min = new Vector2(first.X, first.Y);
        var max = min;
        for (int i = 1; i < _count; i++)
        {
            var p = GetWorldPosition(i);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        float half = MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) * MathF.Abs(WidthMultiplier) * 0.5f;
        return Rect.FromMinMax(min, max).Expand(half);
    }

    private float AverageZ()
    {
        float z = 0;
        for (int i = 0; i < _count; i++) z += GetWorldPosition(i).Z;
        return z / _count;
    }

    protected override void OnCreate()
    {
        // a copy made from a template must not share the template's points
        _positions = (Vector3[])_positions.Clone();
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{SceneObject?.Path}' has {_count} points; index {index} is outside.");
    }
}
