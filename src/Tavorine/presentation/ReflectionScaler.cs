using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Keeps a reflection camera at twice another camera's zoom, and its plane sized to match.</summary>
public sealed class ReflectionScaler : Component
{
    public Camera? otherCamera;
    public Transform? refPlane;
    public Camera? thisCamera;
    public float last_ortho_value = -1f;

    protected override void OnFirstFrame() => thisCamera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (!thisCamera.IsAlive() || !otherCamera.IsAlive()) return;
        float s = otherCamera.OrthographicSize * 2f;
        thisCamera.OrthographicSize = s;
        if (refPlane.IsAlive()) refPlane.LocalScale = new Vector3(2f * s, s, 1f);
        last_ortho_value = s;
    }
}
