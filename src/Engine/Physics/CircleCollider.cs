using Engine.Scenes;
using System.Numerics;

namespace Engine.Physics;

/// <summary>A disc of <see cref="Radius"/> about <see cref="Offset"/>; the larger of the x and y world scales sizes it.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;
    private Vector2 _offset;

    [Serialized]

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>Centre in the object's local space.</summary>
    [Serialized]
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    private protected override void BuildShape(Shape shape)
    {
        var s = Transform.LossyScale;
        shape.SetCircle(ToWorld(_offset), MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
