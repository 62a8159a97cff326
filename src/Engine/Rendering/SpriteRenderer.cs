using Engine.Scenes;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws one sprite at its object's transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private bool _flipX, _flipY;
    private SpriteDrawMode _drawMode;
    private Vector2 _size = Vector2.One;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            MarkContentChanged();
        }
    }

    /// <summary>The sprite by registry name (scene files write this); an unknown name throws.</summary>
    [Serialized]
    public string? SpriteName
    {
        get => _sprite?.Name;
        set => Sprite = string.IsNullOrEmpty(value) ? null : SpriteRegistry.Get(value);
    }

    /// <summary>Tint, multiplied with the texture. Channels above 1 are kept; the backend clamps when drawing.</summary>
    [Serialized]
    public Color Color { get; set; } = Color.White;

    [Serialized]

    public bool FlipX
    {
        get => _flipX;
        set { if (_flipX != value) { _flipX = value; MarkContentChanged(); } }
    }

    [Serialized]

    public bool FlipY
    {
        get => _flipY;
        set { if (_flipY != value) { _flipY = value; MarkContentChanged(); } }
    }

    [Serialized]

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set { if (_drawMode != value) { _drawMode = value; MarkContentChanged(); } }
    }

    /// <summary>Drawn size in local units for sliced and tiled sprites; the simple mode uses the sprite's own size.</summary>
    [Serialized]
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkContentChanged(); } }
    }

    [Serialized]

    public SpriteSortPoint SortPointMode { get; set; } = SpriteSortPoint.Center;

    [Serialized]

    public SpriteMaskInteraction MaskInteraction { get; set; } = SpriteMaskInteraction.None;

    /// <summary>The size drawn, in local units before the transform's scale.</summary>
    public Vector2 DrawnSize => _sprite == null ? Vector2.Zero : _drawMode == SpriteDrawMode.Simple ? _sprite.Size : _size;

    public override bool HasContent => _sprite != null;

    public override Vector3 SortPoint
    {
        get
        {
            var p = Transform.Position;
            if (SortPointMode == SpriteSortPoint.Pivot || _sprite == null) return p;
            var c = Bounds.Center;
            return new Vector3(c.X, c.Y, p.Z);
        }
    }

    /// <summary>The drawn quad in local units: around the pivot, mirrored about it by the flips.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (_sprite == null) return default;
            var size = DrawnSize;
            var pivot = _sprite.Pivot;
            float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
            float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
            if (_flipX) (x0, x1) = (-x1, -x0);
            if (_flipY) (y0, y1) = (-y1, -y0);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    protected override Material DefaultMaterial => Material.DefaultSprite;

    protected override Rect ComputeBounds()
    {
        if (_sprite == null) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
        return TransformRect(LocalBounds);
    }
}
