using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>
/// Draws the camera's picture through a full-screen material. The pass is kept as a description (its name, the
/// material, the moment it runs) that the desktop drawing reads; without a material nothing is built.
/// </summary>
public sealed class ScreenMaterial : Component
{
    public enum CameraEvent { AfterForwardOpaque = 0, AfterForwardAlpha = 1, AfterEverything = 2 }

    public const string ListName = "commandBuffer";
    public const string TempTarget = "_Temp2";
    public const string MainTex = "_MainTex";

    public bool depthMode;
    public CameraEvent RenderOrder = CameraEvent.AfterForwardAlpha;
    public Material? effectMaterial;
    public CameraEvent tempCE;
    public string? commandBuffer;
    public Camera? m_Camera;

    protected override void OnEnable()
    {
        m_Camera ??= GetComponent<Camera>();
        if (commandBuffer != null || effectMaterial == null) return;
        commandBuffer = ListName;
        tempCE = RenderOrder;
    }

    protected override void OnDisable() => commandBuffer = null;

    /// <summary>The pass runs now: at <see cref="tempCE"/>, through <see cref="effectMaterial"/>.</summary>
    public bool Attached => commandBuffer != null && effectMaterial != null;

    /// <summary>A changed setting moves the pass to <see cref="RenderOrder"/>, or builds it when a material was added.</summary>
    public void Refresh()
    {
        if (commandBuffer != null) tempCE = RenderOrder;
        else if (effectMaterial != null && IsActiveAndEnabled)
        {
            commandBuffer = ListName;
            tempCE = RenderOrder;
        }
    }
}
