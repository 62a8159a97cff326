using Engine.Tweening;

namespace Engine.CameraRig;

/// <summary>
/// A running change of view from one virtual camera (or, with <see cref="From"/> none, from where the camera
/// stood) to another. The brain keeps one of these and hands it out only while it is blending.
/// </summary>
public sealed class CameraBlend
{
    internal CameraBlend() { }

    /// <summary>The camera that was live before; none when the blend started from a still view.</summary>
    public VirtualCamera? From { get; private set; }

    public VirtualCamera To { get; private set; } = null!;

    public float Duration { get; private set; }
    public Ease Ease { get; private set; }

    /// <summary>Seconds of the blend run so far; 0 in the frame it started.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Time fraction done, 0..1.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>The eased share of the new camera in the picture.</summary>
    public float Weight => Eases.Evaluate(Ease, Progress);

    // a little slack, so 60 frames of 1/60 s finish a one-second blend despite rounding
    public bool IsDone => Elapsed >= Duration - 1e-5f;

    internal void Start(VirtualCamera? from, VirtualCamera to, float duration, Ease ease)
    {
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Elapsed = 0f;
    }
}
