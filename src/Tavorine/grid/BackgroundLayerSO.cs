using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>A parallax layer preset; the parallax scenery reads its horizontal factor.</summary>
public sealed class BackgroundLayerSO : DataAsset
{
    public string optional_description = "";
    public float parallax_mlt_x;
}
