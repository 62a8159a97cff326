using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>
/// An edge outline over the camera's picture. The flat renderer has no depth or normals, so every mode draws its
/// edges from luminance; the material gets the values each frame.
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

    protected override void OnAfterFrame()
    {
        var m = PostprocessMaterial;
        if (m == null) return;
        m.SetVector("_Sensitivity", new Vector4(sensitivityDepth, sensitivityNormals, 1f, sensitivityNormals));
        m.SetFloat("_BgFade", edgesOnly);
        m.SetFloat("_SampleDistance", sampleDist);
        m.SetColor("_BgColor", edgesOnlyBgColor);
        m.SetFloat("_Exponent", edgeExp);
        m.SetFloat("_Threshold", lumThreshold);
        m.SetFloat("_Pass", (float)DrawnMode);
    }
}
