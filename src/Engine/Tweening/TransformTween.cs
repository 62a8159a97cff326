/*
 * Drives one transform property from the value it has when the tween starts to a given value or
 * offset. The base class's Render calls Begin once the delay has passed, fixing the endpoints,
 * then calls Apply with each eased progress. Pooled instances are aimed again through Reuse, which
 * resets the base state first.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Moves, turns or scales a transform to a value (or by an offset, when relative).</summary>
internal sealed class TransformTween : Tween
{
    private Transform _transform;
    private TransformChannel _channel;
    private Axes _axes;
    private Vector3 _to;
    private float _duration;
    /// <summary>
    /// _end is what interpolation heads for and _final what is written at progress 1; they can
    /// differ only for absolute rotations.
    /// </summary>
    private Vector3 _start, _end, _final;

    public TransformTween(TweenSystem system, Transform transform, TransformChannel channel, Axes axes, Vector3 to, float duration)
        : base(system, transform) => Aim(transform, channel, axes, to, duration);

    /// <summary>A pooled move used again for another transform.</summary>
    internal TransformTween Reuse(Transform transform, TransformChannel channel, Axes axes, Vector3 to, float duration)
    {
        Restart(transform);
        Aim(transform, channel, axes, to, duration);
        _start = _end = _final = default;
        return this;
    }

    [MemberNotNull(nameof(_transform))]
    private void Aim(Transform transform, TransformChannel channel, Axes axes, Vector3 to, float duration)
    {
        _transform = transform;
        _channel = channel;
        _axes = axes;
        _to = to;
        _duration = duration;
    }

    public override float Duration => _duration;

    private protected override void Begin()
    {
        _start = TransformAccess.Read(_transform, _channel);
        if (IsRelative)
        {
            // With start (1, 2, 3), offset (5, 5, 5) and only X chosen, this gives (6, 2, 3).
            _end = TransformAccess.Mask(_start, _start + _to, _axes);
            _final = _end;
        }
        else
        {
            _end = TransformAccess.Mask(_start, _to, _axes);
            _final = _end;
            // an absolute turn takes the short way round, and lands on the angle asked for
            if (TransformAccess.IsRotation(_channel)) _end.X = _start.X + MathX.DeltaAngle(_start.X, _to.X);
        }
    }

    private protected override void Apply(float eased)
    {
        // Vector3.Lerp does not clamp, so an ease above 1 overshoots _end; exactly 1 writes
        // _final.
        var v = eased == 0f ? _start : eased == 1f ? _final : Vector3.Lerp(_start, _end, eased);
        TransformAccess.Write(_transform, _channel, v, _axes);
    }
}
