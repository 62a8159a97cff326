using Engine.Scenes;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A plain clip player on an object: one main clip (<see cref="Play"/> replaces it) plus overlapping one-shots.
/// Clips are synthesised events, mixed straight into the master bus so focus mute and the master volume apply
/// but the music and effects buses do not. Switching it off stops everything.
/// </summary>
public sealed class SoundClipPlayer : Component
{
    public SoundEventRef Clip;
    public bool PlayOnEnable;

    private float _volume = 1f;
    private SoundInstance? _main;
    private readonly List<(SoundInstance Instance, float Scale)> _shots = new();

    /// <summary>Gain of everything this player plays, one-shots included.</summary>
    [Serialized]
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = value;
            if (_main != null) _main.Volume = value;
            foreach (var (inst, scale) in _shots) inst.Volume = value * scale;
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (_main is { IsPlaying: true }) return true;
            foreach (var (inst, _) in _shots) if (inst.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => _main is { IsValid: true } ? _main.TimelinePositionMs / 1000f : 0f;
        set { if (_main is { IsValid: true }) _main.TimelinePositionMs = (int)MathF.Round(value * 1000f); }
    }

    /// <summary>Length in seconds of <see cref="Clip"/>; 0 when it is empty or unknown.</summary>
    public float ClipLength => Sound.TryGetEvent(Clip, out var d) ? d.LengthSeconds : 0f;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main clip.</summary>
    public void Play()
    {
        StopMain();
        var sound = Sound;
        _main = sound.CreateInstance(Clip, sound.MasterBus);
        if (!_main.IsValid) return;
        sound.Attach(_main, Transform);
        _main.Volume = _volume;
        _main.Start();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> of the player's volume.</summary>
    public void PlayOneShot(SoundEventRef clip, float volumeScale = 1f)
    {
        _shots.RemoveAll(static s => !s.Instance.IsPlaying);
        var sound = Sound;
        var inst = sound.CreateInstance(clip, sound.MasterBus);
        if (!inst.IsValid) return;
        sound.Attach(inst, Transform);
        inst.Volume = _volume * volumeScale;
        inst.StartInternal();
        inst.Release();
        sound.Record(SoundPlayKind.OneShot, inst.Path, Transform.Position);
        _shots.Add((inst, volumeScale));
    }

    public void Stop()
    {
        StopMain();
        foreach (var (inst, _) in _shots) inst.Stop(SoundStopMode.Immediate);
        _shots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    private SoundSystem Sound => SceneObject.Host.GetSystem<SoundSystem>();

    private void StopMain()
    {
        if (_main == null) return;
        _main.Stop(SoundStopMode.Immediate);
        _main.Release();
        _main = null;
    }
}
