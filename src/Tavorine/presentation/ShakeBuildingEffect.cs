using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;

namespace Tavorine.Presentation;

/// <summary>Dust, a held camera shake and a sound for a while: a building that rumbles.</summary>
public sealed class ShakeBuildingEffect : EffectSO
{
    public SoundEventRef audio_event;
    public SceneObject? dust_particles;
    public float effect_duration = 2f;
    public float shake_intensity = 1f;

    public override IEnumerator ExecuteRoutine(Component caller)
    {
        ParticleEmitter? dust = null;
        if (dust_particles != null && caller != null)
        {
            var copy = SceneObject.Instantiate(dust_particles, caller.Transform.Position, caller.Transform.Rotation);
            dust = copy.GetComponent<ParticleEmitter>();
            dust?.Play();
        }
        try
        {
            ShakeSO.Instance.ShakeStart(shake_intensity);
            AudioSO.Instance.ExecuteSFX(audio_event);
            yield return new WaitSeconds(effect_duration);
        }
        finally
        {
            // also when the caller's routine is cut short: the held shake must not go on for ever
            if (dust.IsAlive()) dust.Stop();
            ShakeSO.Instance.ShakeEnd();
        }
    }
}
