using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A filled rectangle, plain or showing a sprite by registry name. <see cref="UIImageType.Filled"/> shows only
/// <see cref="FillAmount"/> of it from the side of <see cref="FillDirection"/> (a loading bar works with or without a
/// sprite). A sprite name that is not registered is kept (the backend may know it later) and warned about once.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private string _spriteName = "";
    private float _fill = 1f;
    private string? _warned;

    [Serialized]
    public string SpriteName
    {
        get => _spriteName;
        set => _spriteName = value ?? "";
    }

    [Serialized] public UIImageType ImageType { get; set; } = UIImageType.Simple;

    [Serialized]
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    [Serialized] public UIFillDirection FillDirection { get; set; } = UIFillDirection.LeftToRight;

    /// <summary>Fit the sprite inside the rectangle at its own proportions (simple and filled images).</summary>
    [Serialized] public bool PreserveAspect { get; set; }

    /// <summary>The registered sprite of that name, or null.</summary>
    public Sprite? Sprite => _spriteName.Length > 0 && SpriteRegistry.TryGet(_spriteName, out var s) ? s : null;

    internal override void Emit(List<UIDrawCommand> into, in UIPlacement place, float groupAlpha, Rect clip, bool clipped)
    {
        var map = place.Map;
        var rect = map.Apply(place.Rect); // pixels, bottom left
        var sprite = Sprite;
        if (sprite == null && _spriteName.Length > 0 && _warned != _spriteName)
        {
            _warned = _spriteName;
            Log.Warning($"UIImage on '{SceneObject.Path}': no sprite named '{_spriteName}' is registered; it is drawn as a plain rectangle until one is.", this);
        }
        if (PreserveAspect && sprite != null && ImageType is UIImageType.Simple or UIImageType.Filled) rect = Fit(rect, sprite.Rect.Size);

        var uv = new Rect(0, 0, 1, 1);
        if (ImageType == UIImageType.Filled) Cut(ref rect, ref uv, _fill, FillDirection);

        var color = FinalColor(Color, groupAlpha);
        if (color.A <= 0f || rect.IsEmpty) return;
        var top = UITree.FlipY(rect);
        if (clipped && !top.Overlaps(clip)) return;

        var border = Vector4.Zero;
        if (ImageType == UIImageType.Sliced && sprite != null)
        {
            var b = sprite.Border; // left, bottom, right, top in sprite pixels
            border = new Vector4(b.X * map.Scale.X, b.W * map.Scale.Y, b.Z * map.Scale.X, b.Y * map.Scale.Y);
        }
        into.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rectangle,
            Source = this,
            Rect = top,
            Color = color,
            Sprite = _spriteName.Length > 0 ? _spriteName : null,
            ImageType = ImageType,
            Uv = uv,
            FillAmount = ImageType == UIImageType.Filled ? _fill : 1f,
            FillDirection = FillDirection,
            Rotation = ImageType == UIImageType.Simple ? Transform.Rotation : 0f,
            Border = border,
            Clipped = clipped,
            Clip = clip,
        });
    }

    private static Rect Fit(Rect r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || r.IsEmpty) return r;
        float k = MathF.Min(r.Width / size.X, r.Height / size.Y);
        return Engine.Rendering.Rect.FromCenter(r.Center, size * k);
    }

    /// <summary>Keeps the filled part of a bottom-left pixel rectangle and of its texture region (top-left fractions).</summary>
    private static void Cut(ref Rect r, ref Rect uv, float f, UIFillDirection d)
    {
        switch (d)
        {
            case UIFillDirection.LeftToRight:
                r = new Rect(r.X, r.Y, r.Width * f, r.Height);
                uv = new Rect(0, 0, f, 1);
                break;
            case UIFillDirection.RightToLeft:
                r = new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height);
                uv = new Rect(1 - f, 0, f, 1);
                break;
            case UIFillDirection.BottomToTop:
                r = new Rect(r.X, r.Y, r.Width, r.Height * f);
                uv = new Rect(0, 1 - f, 1, f);
                break;
            case UIFillDirection.TopToBottom:
                r = new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
                uv = new Rect(0, 0, 1, f);
                break;
        }
    }
}
