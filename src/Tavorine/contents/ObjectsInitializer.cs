using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Kept for the scenes that carry it; it has nothing left to do when a scene loads.</summary>
public sealed class ObjectsInitializer : Component
{
}
