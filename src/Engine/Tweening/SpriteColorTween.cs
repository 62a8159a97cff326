using System.Diagnostics.CodeAnalysis;
using Engine.Rendering;
using Color = Engine.Core.Color;

namespace Engine.Tweening;

/// <summary>
/// A sprite's colour, or only its alpha, tweened on the renderer itself: the same as a value tween through a getter
/// and a setter, without the two delegates and their closure a fade would otherwise cost each time.
/// </summary>
internal sealed class SpriteColorTween : Tween
{
    private SpriteRenderer _renderer;
    private bool _alphaOnly;
    private Color _to;
    private float _duration;
    private Color _start, _end;

    public SpriteColorTween(TweenSystem system, SpriteRenderer renderer, bool alphaOnly, Color to, float duration)
        : base(system, renderer) => Aim(renderer, alphaOnly, to, duration);

    internal SpriteColorTween Reuse(SpriteRenderer renderer, bool alphaOnly, Color to, float duration)
    {
        Restart(renderer);
        Aim(renderer, alphaOnly, to, duration);
        _start = _end = default;
        return this;
    }

    [MemberNotNull(nameof(_renderer))]
    private void Aim(SpriteRenderer renderer, bool alphaOnly, Color to, float duration)
    {
        _renderer = renderer;
        _alphaOnly = alphaOnly;
        _to = to;
        _duration = duration;
    }

    public override float Duration => _duration;

    private protected override void Begin()
    {
        var now = _renderer.Color;
        if (_alphaOnly)
        {
            _start = new Color(0, 0, 0, now.A);
            _end = new Color(0, 0, 0, IsRelative ? now.A + _to.A : _to.A);
        }
        else
        {
            _start = now;
            _end = IsRelative ? new Color(now.R + _to.R, now.G + _to.G, now.B + _to.B, now.A + _to.A) : _to;
        }
    }

    private protected override void Apply(float eased)
    {
        if (_alphaOnly)
        {
            float a = eased == 0f ? _start.A : eased == 1f ? _end.A : _start.A + (_end.A - _start.A) * eased;
            _renderer.Color = _renderer.Color.WithAlpha(a);
        }
        else _renderer.Color = eased == 0f ? _start : eased == 1f ? _end : Color.LerpUnclamped(_start, _end, eased);
    }
}
