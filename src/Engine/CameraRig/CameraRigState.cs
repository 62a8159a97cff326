using System.Numerics;
using Engine.Core;

namespace Engine.CameraRig;

/// <summary>
/// What a virtual camera wants the real camera to show: a raw position (what following and the extensions
/// produce, and what damping starts from next update), an orthographic size and a correction (noise) that is
/// added on top for this frame only.
/// </summary>
public struct CameraRigState
{
    public CameraRigState(Vector3 rawPosition, float orthographicSize)
    {
        RawPosition = rawPosition;
        OrthographicSize = orthographicSize;
        Correction = Vector3.Zero;
    }

    public Vector3 RawPosition { get; set; }
    public float OrthographicSize { get; set; }

    /// <summary>The shake offset of this frame; not remembered, so it never drifts the camera.</summary>
    public Vector3 Correction { get; set; }

    public readonly Vector3 FinalPosition => RawPosition + Correction;

    /// <summary>The state a fraction <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static CameraRigState Lerp(in CameraRigState a, in CameraRigState b, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraRigState
        {
            RawPosition = Vector3.Lerp(a.RawPosition, b.RawPosition, t),
            OrthographicSize = a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
            Correction = Vector3.Lerp(a.Correction, b.Correction, t),
        };
    }
}
