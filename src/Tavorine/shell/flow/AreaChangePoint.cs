using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>A marker for level authoring; nothing at run time.</summary>
public sealed class AreaChangePoint : Component
{
}
