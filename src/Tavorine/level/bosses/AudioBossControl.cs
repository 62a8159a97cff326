using Engine.Core;

namespace Tavorine.Level.Bosses;

/// <summary>Where the boss music is to follow the boss's health; for now it only says so in the log.</summary>
public sealed class AudioBossControl : Component
{
    public const string Note = "Aca voy modificando un parametro para hacer cambiar la musica del boss!";

    public void ChangeLoop(bool is_a, int current_hp)
    {
        _ = is_a;
        _ = current_hp;
        Log.Info(Note, this);
    }
}
