using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>The catalogue of zones, for authoring.</summary>
public sealed class AllZonesObject : DataAsset
{
    public ZoneObject[] zones = Array.Empty<ZoneObject>();
}
