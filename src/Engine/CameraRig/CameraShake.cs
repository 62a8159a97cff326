using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// Timed camera shakes through a <see cref="CameraNoise"/>'s amplitude gain. <see cref="Shake"/> starts at an
/// intensity and falls linearly to nothing over its duration, then ends; <see cref="Hold"/> shakes until
/// <see cref="FadeOut"/> or <see cref="Stop"/>. A new request replaces the running one. A shake of duration 0 or
/// less (or not a number) is ignored: it starts nothing and leaves a running shake alone, so no request can
/// shake for ever. The noise driven is <see cref="Noise"/>, else the one on this object, else the one on the
/// active virtual camera of a <see cref="CameraBrain"/> on this object. While idle it leaves the gain alone;
/// disabled, it sets the gain it wrote back to 0.
/// </summary>
[ExecutionOrder(9000)]
public sealed class CameraShake : Component
{
    private float _amplitude;
    private float _start;
    private float _duration;
    private float _left;
    private bool _endless;
    private CameraNoise? _written;
    private float _writtenGain;

    [Serialized]
    public CameraNoise? Noise { get; set; }

    [Serialized]
    public bool UseUnscaledTime { get; set; }

    public float Amplitude => _amplitude;
    public bool IsShaking => _amplitude != 0f;
    public bool IsEndless => _endless && _amplitude != 0f;

    /// <summary>Seconds until a timed shake ends; 0 when idle or endless.</summary>
    public float TimeLeft => _endless ? 0f : _left;

    public void Shake(float intensity, float duration)
    {
        if (!(duration > 0f)) return;
        _endless = false;
        _start = intensity;
        _duration = duration;
        _left = duration;
        _amplitude = intensity;
        Apply();
    }

    /// <summary>Shakes at <paramref name="intensity"/> with no end.</summary>
    public void Hold(float intensity)
    {
        _endless = true;
        _left = 0f;
        _amplitude = intensity;
        Apply();
    }

    /// <summary>Fades the current shake to nothing over <paramref name="duration"/>; 0 or less stops it at once.</summary>
    public void FadeOut(float duration)
    {
        if (!(duration > 0f)) Stop();
        else Shake(_amplitude, duration);
    }

    public void Stop()
    {
        _endless = false;
        _left = 0f;
        _amplitude = 0f;
        Apply();
    }

    protected override void OnAfterFrame()
    {
        if (!_endless && _left > 0f)
        {
            var host = SceneObject.Host;
            _left -= UseUnscaledTime ? host.UnscaledDeltaTime : host.DeltaTime;
            if (_left <= 0f)
            {
                _left = 0f;
                _amplitude = 0f;
            }
            else
            {
                _amplitude = _start * _left / _duration;
            }
        }
        Apply();
    }

    protected override void OnDisable()
    {
        if (_written.IsAlive() && _writtenGain != 0f) _written.AmplitudeGain = 0f;
        _writtenGain = 0f;
    }

    private void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var target = Target();
        if (!ReferenceEquals(target, _written))
        {
            if (_written.IsAlive() && _writtenGain != 0f) _written.AmplitudeGain = 0f;
            _written = target;
            _writtenGain = 0f;
        }
        if (target == null || (_amplitude == 0f && _writtenGain == 0f)) return;
        target.AmplitudeGain = _amplitude;
        _writtenGain = _amplitude;
    }

    private CameraNoise? Target()
    {
        if (Noise.IsAlive()) return Noise;
        var own = GetComponent<CameraNoise>();
        if (own != null) return own;
        var live = GetComponent<CameraBrain>()?.ActiveVirtualCamera;
        return live.IsAlive() ? live.GetComponent<CameraNoise>() : null;
    }
}
