using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>An off-centre perspective for the main camera, set after every frame's updates.</summary>
public sealed class CustomProjection : Component
{
    public float left = -0.2f;
    public float right = 0.2f;
    public float top = 0.2f;
    public float bottom = -0.2f;

    protected override void OnAfterFrame()
    {
        var cam = Camera.Main;
        if (cam != null) cam.ProjectionMatrix = PerspectiveOffCenter(left, right, bottom, top, cam.NearClip, cam.FarClip);
    }

    /// <summary>The frustum through (l, b) and (r, t) at the near plane, rows as the camera reads them (a column-vector matrix).</summary>
    public static Matrix4x4 PerspectiveOffCenter(float l, float r, float b, float t, float n, float f) => new(
        2f * n / (r - l), 0f, (r + l) / (r - l), 0f,
        0f, 2f * n / (t - b), (t + b) / (t - b), 0f,
        0f, 0f, -(f + n) / (f - n), -2f * f * n / (f - n),
        0f, 0f, -1f, 0f);
}
