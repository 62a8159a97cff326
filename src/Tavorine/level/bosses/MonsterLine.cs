using Engine.Core;

namespace Tavorine.Level.Bosses;

/// <summary>Marks a monster's line object in a scene; it does nothing of its own.</summary>
public sealed class MonsterLine : Component
{
}
