using Engine.Audio;

namespace Tavorine.Presentation;

/// <summary>The sound channel: anything can ask for a one-shot without knowing who plays it (the sound controller listens).</summary>
public sealed class AudioSO : ChannelAsset<AudioSO>
{
    public const string ResourcePath = "ScriptableObjects/DefaultAudioChannel";

    public event Action<SoundEventRef>? OnSFX;

    /// <summary>The shared channel: the one held, else one loaded, else the asset at <see cref="ResourcePath"/>.</summary>
    public static AudioSO Instance => Shared(ResourcePath);

    public bool HasListeners => OnSFX != null;

    public void ExecuteSFX(SoundEventRef reference) => Raise(OnSFX, reference, nameof(OnSFX));
}
