using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Punches and shakes: the value swings around its start value and ends exactly on it. The swings are given as
/// peak offsets; each swing leaves the start and comes back along half a sine.
/// </summary>
internal sealed class VibrationTween : Tween
{
    private Transform _transform;
    private TransformChannel _channel;
    private Vector3[] _peaks;
    private float _duration;
    private bool _snap;
    private Vector3 _start;

    public VibrationTween(TweenSystem system, Transform transform, TransformChannel channel, Vector3[] peaks, float duration, bool snap)
        : base(system, transform) => Aim(transform, channel, peaks, duration, snap);

    /// <summary>A pooled vibration used again for another transform.</summary>
    internal VibrationTween Reuse(Transform transform, TransformChannel channel, Vector3[] peaks, float duration, bool snap)
    {
        Restart(transform);
        Aim(transform, channel, peaks, duration, snap);
        _start = default;
        return this;
    }

    [MemberNotNull(nameof(_transform), nameof(_peaks))]
    private void Aim(Transform transform, TransformChannel channel, Vector3[] peaks, float duration, bool snap)
    {
        _transform = transform;
        _channel = channel;
        _peaks = peaks;
        _duration = duration;
        _snap = snap;
        Ease = Ease.Linear;
    }

    public override float Duration => _duration;

    private protected override void Begin() => _start = TransformAccess.Read(_transform, _channel);

    private protected override void Apply(float eased)
    {
        int n = _peaks.Length;
        float x = eased * n;
        int k = (int)MathF.Floor(x);
        var v = _start;
        if (eased > 0f && k < n)
        {
            v += _peaks[k] * MathF.Sin(MathF.PI * (x - k));
            if (_snap) v = MathX.Round(v);
        }
        TransformAccess.Write(_transform, _channel, v, Axes.All);
    }

    // a punch's peaks depend on its arguments alone and are only read: the few shapes in use are made once
    [ThreadStatic] private static (Vector3 Punch, int Vibrato, float Elasticity, Vector3[] Peaks)[]? _punches;
    [ThreadStatic] private static int _nextPunch;

    /// <summary>The peaks of <see cref="PunchPeaks"/>, shared between punches of the same shape; never write to them.</summary>
    internal static Vector3[] SharedPunchPeaks(Vector3 punch, int vibrato, float elasticity)
    {
        var cache = _punches ??= new (Vector3, int, float, Vector3[])[8];
        for (int i = 0; i < cache.Length; i++)
        {
            var e = cache[i];
            if (e.Peaks != null && e.Punch == punch && e.Vibrato == vibrato && e.Elasticity.Equals(elasticity)) return e.Peaks;
        }
        var peaks = PunchPeaks(punch, vibrato, elasticity);
        cache[_nextPunch] = (punch, vibrato, elasticity, peaks);
        _nextPunch = (_nextPunch + 1) % cache.Length;
        return peaks;
    }

    /// <summary>Swings out along the punch, back past the start scaled by elasticity, each smaller than the last.</summary>
    public static Vector3[] PunchPeaks(Vector3 punch, int vibrato, float elasticity)
    {
        int n = Math.Max(1, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var peaks = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            float decay = (n - k) / (float)n;
            peaks[k] = punch * decay * (k % 2 == 0 ? 1f : -elasticity);
        }
        return peaks;
    }

    /// <summary>
    /// Swings in random directions (from the seedable game random), each roughly opposite the last within
    /// <paramref name="randomness"/> degrees, each smaller than the last.
    /// </summary>
    public static Vector3[] ShakePeaks(Vector3 strength, int vibrato, float randomness)
    {
        int n = Math.Max(1, vibrato);
        randomness = Math.Clamp(randomness, 0f, 180f);
        var peaks = new Vector3[n];
        float angle = GameRandom.Range(0f, 360f);
        for (int k = 0; k < n; k++)
        {
            float decay = (n - k) / (float)n;
            var dir = MathX.Rotate(MathX.Right, angle);
            float z = strength.Z == 0f ? 0f : GameRandom.Range(-1f, 1f);
            peaks[k] = new Vector3(dir.X * strength.X, dir.Y * strength.Y, z * strength.Z) * decay;
            angle += 180f + GameRandom.Range(-randomness, randomness);
        }
        return peaks;
    }

    /// <summary>Rotation shakes alternate sides with a random size between 1 - randomness/180 and 1.</summary>
    public static Vector3[] RotationShakePeaks(float strength, int vibrato, float randomness)
    {
        int n = Math.Max(1, vibrato);
        float least = 1f - Math.Clamp(randomness, 0f, 180f) / 180f;
        var peaks = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            float decay = (n - k) / (float)n;
            float size = GameRandom.Range(least, 1f);
            peaks[k] = new Vector3(strength * decay * size * (k % 2 == 0 ? 1f : -1f), 0f, 0f);
        }
        return peaks;
    }
}
