using Engine.Core;

namespace Tavorine.Contents;

/// <summary>The hit points of an enemy content.</summary>
public sealed class EnemyHP : Component
{
    public const string EnemyTag = "enemy";

    public int hp = 3;
}
