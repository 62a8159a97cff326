using Engine.Scenes;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A sprite-shaped window: sprites with <see cref="SpriteMaskInteraction.VisibleInsideMask"/> show only where an
/// enabled mask covers them (outside for the other setting). The mask itself is not drawn.
/// </summary>
public sealed class SpriteMask : Component
{
    private Sprite? _sprite;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    [Serialized]

    public string? SpriteName
    {
        get => _sprite?.Name;
        set => _sprite = string.IsNullOrEmpty(value) ? null : SpriteRegistry.Get(value);
    }

    /// <summary>Texels with alpha at or below this are outside the mask.</summary>
    [Serialized]
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>World bounds of the mask's sprite (empty without one).</summary>
    public Rect Bounds
    {
        get
        {
            var p = Transform.Position;
            if (_sprite == null) return new Rect(p.X, p.Y, 0, 0);
            var local = _sprite.LocalBounds;
            var t = Transform;
            var a = t.TransformPoint(new(local.XMin, local.YMin, 0));
            var b = t.TransformPoint(new(local.XMax, local.YMax, 0));
            var c = t.TransformPoint(new(local.XMin, local.YMax, 0));
            var d = t.TransformPoint(new(local.XMax, local.YMin, 0));
            return Rect.FromMinMax(
                new(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))),
                new(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        }
    }

    protected override void OnEnable() => RenderWorld.Of(this).AddMask(this);

    protected override void OnDisable() => RenderWorld.Of(this).RemoveMask(this);
}
