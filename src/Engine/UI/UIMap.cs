using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>An axis-aligned scale then offset: how an element's local units land on the screen.</summary>
internal readonly struct UIMap
{
    public readonly Vector2 Offset;
    public readonly Vector2 Scale;

    public UIMap(Vector2 offset, Vector2 scale)
    {
        Offset = offset;
        Scale = scale;
    }

    public static readonly UIMap Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + p * Scale;

    public Rect Apply(Rect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public Vector2 Inverse(Vector2 p) => new(Div(p.X - Offset.X, Scale.X), Div(p.Y - Offset.Y, Scale.Y));

    /// <summary>This map after <paramref name="inner"/>: inner first, then this.</summary>
    public UIMap Then(UIMap inner) => new(Offset + inner.Offset * Scale, inner.Scale * Scale);

    /// <summary>Scaling by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public static UIMap ScaleAbout(Vector2 pivot, Vector2 scale) => new(pivot - pivot * scale, scale);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
