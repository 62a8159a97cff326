using Engine.Scenes;
using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Offset"/>, turned by <see cref="Angle"/> and then by the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;
    private float _angle;

    [Serialized]
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    /// <summary>Centre in the object's local space.</summary>
    [Serialized]
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>The box's own turn about its centre in degrees, added to the transform's rotation.</summary>
    [Serialized]
    public float Angle
    {
        get => _angle;
        set { if (_angle != value) { _angle = value; ShapeChanged(); } }
    }

    private protected override void BuildShape(Shape shape)
    {
        var h = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y)) * 0.5f;
        Vector2 ax = new(h.X, 0f), ay = new(0f, h.Y);
        if (_angle != 0f && _angle % 360f != 0f)
        {
            float r = _angle * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            ax = new Vector2(cos, sin) * h.X;
            ay = new Vector2(-sin, cos) * h.Y;
        }
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = ToWorld(_offset - ax - ay);
        c[1] = ToWorld(_offset + ax - ay);
        c[2] = ToWorld(_offset + ax + ay);
        c[3] = ToWorld(_offset - ax + ay);
        shape.AddPart(c);
    }
}
