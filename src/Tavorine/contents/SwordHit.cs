using Engine.Audio;
using Engine.Core;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>The hit of a sword on an enemy: a shake, a bounce and a flash, one hit point less; at none it bursts and leaves play.</summary>
public static class SwordHit
{
    public const float ShakeIntensity = 1f;
    public const float ShakeTime = 1f;

    /// <summary>False when the target is no enemy with hit points (the hit is ignored).</summary>
    public static bool Apply(Contenido? enemy, CustomParticleEffect? destroyParticles, SoundEventRef destroySFX)
    {
        if (!enemy.IsAlive() || enemy.contenido_tag != EnemyHP.EnemyTag) return false;
        var hp = enemy.GetComponent<EnemyHP>();
        if (hp == null) return false;
        ShakeSO.Instance.TimedShake(ShakeIntensity, ShakeTime);
        enemy.BigBounce();
        enemy.Highlight();
        hp.hp--;
        if (hp.hp > 0) return true;
        destroyParticles?.Execute(enemy);
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(destroySFX);
        enemy.EliminarContenido();
        return true;
    }
}
