using Engine.Core;

namespace Tavorine.Level.Puzzles;

/// <summary>A marker scenes carry on ice floors; it has no data and does nothing.</summary>
public sealed class IceTilesShape : Component
{
}
