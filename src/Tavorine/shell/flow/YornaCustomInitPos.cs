using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>Where the hero starts a new game in a game scene; only its position counts.</summary>
public sealed class YornaCustomInitPos : Component
{
}
