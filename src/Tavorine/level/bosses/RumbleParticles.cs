using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Level.Bosses;

/// <summary>A rumble: the sound on this object and a burst of every particle system listed.</summary>
public sealed class RumbleParticles : Component
{
    public ParticleEmitter[] particles = Array.Empty<ParticleEmitter>();
    public SoundClipPlayer? source;

    protected override void OnFirstFrame() => source ??= GetComponent<SoundClipPlayer>();

    public void Execute()
    {
        Log.Info($"Rumble '{SceneObject.Path}'.", this);
        source ??= GetComponent<SoundClipPlayer>();
        source?.Play();
        foreach (var p in particles) if (p.IsAlive()) p.Play();
    }
}
