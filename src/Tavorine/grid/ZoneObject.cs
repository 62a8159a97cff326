using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>The colours of one zone, for authoring.</summary>
public sealed class ZoneObject : DataAsset
{
    public Color back_color = Color.White;
    public Color zone_tint = Color.White;
    public float alpha = 1f;
}
