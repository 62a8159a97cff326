using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Level.Bosses;

/// <summary>A monster's head that opens to attack (green, combining like an enemy) after a number of counted events.</summary>
public sealed class MainMonsterHead : Component
{
    public int amount_to_check = 2;
    public int current_count;

    /// <summary>One counted event.</summary>
    public void UpdateCount()
    {
        current_count++;
        if (current_count < amount_to_check) return;
        var data = GetComponent<ContenidoCombination>();
        if (data == null) return;
        if (data.combination_tag != MainMonster.VulnerableTag) Log.Info($"Head '{SceneObject.Path}' opens after {current_count} counts.", this);
        MiniMonster.Colour(GetComponent<Contenido>(), MiniMonster.Good);
        data.combination_tag = MainMonster.VulnerableTag;
    }
}
