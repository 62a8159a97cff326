/*
 * Animates a value known only through two delegates, one that reads it and one that writes it. The
 * generic base holds both ends of the run and the choice between them, while the small sealed
 * subclasses supply interpolation and addition for their own type. Begin has to run before Apply,
 * since it fills the start and end that Apply blends and passes to the setter. The interval tween
 * at the end has a duration and no target or value.
 */
using System.Numerics;
using Color = Engine.Core.Color;

namespace Engine.Tweening;

/// <summary>A value read and written through a getter and setter, for any property of any object.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private readonly float _duration;
    private T _start, _end;

    protected ValueTween(TweenSystem system, object? target, Func<T> getter, Action<T> setter, T to, float duration)
        : base(system, target)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _duration = duration;
    }

    public override float Duration => _duration;

    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);

    private protected override void Begin()
    {
        _start = _getter();
        // The end is fixed here, so IsRelative must be set before this runs. From a start of 10
        // with a target of 5, a relative tween ends at 15 and an absolute one at 5.
        _end = IsRelative ? Add(_start, _to) : _to;
    }

    /// <summary>
    /// Exactly 0 and 1 bypass Lerp, so both ends are written without rounding error. Other values,
    /// including those an ease pushes outside 0..1, go to Lerp.
    /// </summary>
    private protected override void Apply(float eased) =>
        _setter(eased == 0f ? _start : eased == 1f ? _end : Lerp(_start, _end, eased));
}

internal sealed class FloatTween(TweenSystem system, object? target, Func<float> getter, Action<float> setter, float to, float duration)
    : ValueTween<float>(system, target, getter, setter, to, duration)
{
    /// <summary>
    /// Not clamped, so an overshooting ease carries past the end: from 2 to 6 at t = 1.25 gives 7.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
}

internal sealed class Vector2Tween(TweenSystem system, object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    : ValueTween<Vector2>(system, target, getter, setter, to, duration)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Tween(TweenSystem system, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    : ValueTween<Vector3>(system, target, getter, setter, to, duration)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorTween(TweenSystem system, object? target, Func<Color> getter, Action<Color> setter, Color to, float duration)
    : ValueTween<Color>(system, target, getter, setter, to, duration)
{
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    /// <summary>
    /// Alpha is summed like the colour channels: a relative target of (0, 0, 0, -0.5) on an opaque
    /// colour keeps its hue and asks for alpha 0.5.
    /// </summary>
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Nothing but time: a timer with callbacks, or a pause in a sequence.</summary>
internal sealed class IntervalTween(TweenSystem system, float duration) : Tween(system, null)
{
    public override float Duration => duration;
}
