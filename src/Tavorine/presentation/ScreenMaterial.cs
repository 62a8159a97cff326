using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>
/// Draws the camera's picture through a full-screen material: a pass attached to the camera at
/// <see cref="RenderOrder"/>, which the desktop draws. Without a material nothing is built.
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

    /// <summary>The pass as the camera holds it; null while none is built.</summary>
    public ScreenPass? Pass { get; private set; }

    protected override void OnEnable()
    {
        m_Camera ??= GetComponent<Camera>();
        if (commandBuffer != null || effectMaterial == null) return;
        Build();
    }

    protected override void OnDisable()
    {
        if (Pass != null && m_Camera.IsAlive()) m_Camera!.RemoveScreenPass(Pass);
        Pass = null;
        commandBuffer = null;
    }

    /// <summary>The pass runs now: at <see cref="tempCE"/>, through <see cref="effectMaterial"/>.</summary>
    public bool Attached => commandBuffer != null && effectMaterial != null;

    /// <summary>A changed setting moves the pass to <see cref="RenderOrder"/>, or builds it when a material was added.</summary>
    public void Refresh()
    {
        if (commandBuffer != null)
        {
            tempCE = RenderOrder;
            if (Pass != null)
            {
                Pass.Stage = StageOf(RenderOrder);
                if (effectMaterial != null) Pass.Material = effectMaterial;
            }
        }
        else if (effectMaterial != null && IsActiveAndEnabled) Build();
    }

    private void Build()
    {
        commandBuffer = ListName;
        tempCE = RenderOrder;
        Pass = new ScreenPass(ListName, effectMaterial!, StageOf(RenderOrder));
        if (m_Camera.IsAlive()) m_Camera!.AddScreenPass(Pass);
    }

    internal static ScreenPassStage StageOf(CameraEvent e) => e switch
    {
        CameraEvent.AfterForwardOpaque => ScreenPassStage.AfterOpaque,
        CameraEvent.AfterForwardAlpha => ScreenPassStage.AfterTransparent,
        _ => ScreenPassStage.AfterEverything,
    };
}
