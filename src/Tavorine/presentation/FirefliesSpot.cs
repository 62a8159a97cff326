using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Marks where an area's fireflies may settle.</summary>
public sealed class FirefliesSpot : Component
{
    public Transform? boundary;
}
