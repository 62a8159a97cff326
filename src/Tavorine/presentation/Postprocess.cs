using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>
/// An edge outline over the camera's picture, attached to its camera as the last full-screen pass. The flat
/// renderer has no depth or normals, so every mode draws its edges from luminance; the material gets the values
/// each frame.
/// </summary>
public sealed class Postprocess : Component
{
    public enum EdgeDetectMode { TriangleDepthNormals = 0, RobertsCrossDepthNormals = 1, SobelDepth = 2, SobelDepthThin = 3, TriangleLuminance = 4 }

    public Material? PostprocessMaterial;
    public Material? NormalRender;
    public EdgeDetectMode mode = EdgeDetectMode.TriangleDepthNormals;
    public float sensitivityDepth = 1f;
    public float sensitivityNormals = 1f;
    public float lumThreshold = 0.2f;
    public float edgeExp = 1f;
    public float sampleDist = 1f;
    public float edgesOnly;
    public Color edgesOnlyBgColor = Color.White;

    /// <summary>The pass the picture is drawn with: luminance edges whatever mode was asked for.</summary>
    public const EdgeDetectMode DrawnMode = EdgeDetectMode.TriangleLuminance;

    public const string PassName = "edges";

    /// <summary>The pass as the camera holds it; null while there is no edge material or camera.</summary>
    public ScreenPass? Pass { get; private set; }

    private Camera? _camera;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>() ?? Camera.Main;
        Attach();
    }

    protected override void OnDisable()
    {
        if (Pass != null && _camera.IsAlive()) _camera!.RemoveScreenPass(Pass);
        Pass = null;
    }

    private void Attach()
    {
        if (Pass != null || PostprocessMaterial == null || !_camera.IsAlive()) return;
        Pass = new ScreenPass(PassName, PostprocessMaterial, ScreenPassStage.AfterEverything);
        _camera!.AddScreenPass(Pass);
    }

    protected override void OnAfterFrame()
    {
        var m = PostprocessMaterial;
        if (m == null) return;
        if (Pass == null) Attach(); // a material set after the component was enabled
        else Pass.Material = m;
        m.SetVector("_Sensitivity", new Vector4(sensitivityDepth, sensitivityNormals, 1f, sensitivityNormals));
        m.SetFloat("_BgFade", edgesOnly);
        m.SetFloat("_SampleDistance", sampleDist);
        m.SetColor("_BgColor", edgesOnlyBgColor);
        m.SetFloat("_Exponent", edgeExp);
        m.SetFloat("_Threshold", lumThreshold);
        m.SetFloat("_Pass", (float)DrawnMode);
    }
}
