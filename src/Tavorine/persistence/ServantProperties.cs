using Engine.Core;

namespace Tavorine.Persistence;

/// <summary>A marker placed in scenes; it saves nothing (the save manager only sees savers).</summary>
public sealed class ServantProperties : Component
{
}
