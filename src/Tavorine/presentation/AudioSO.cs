using Engine.Audio;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>The sound channel: anything can ask for a one-shot without knowing who plays it (the sound controller listens).</summary>
public sealed class AudioSO : DataAsset
{
    public const string ResourcePath = "ScriptableObjects/DefaultAudioChannel";

    private static AudioSO? _inst;

    public event Action<SoundEventRef>? OnSFX;

    /// <summary>The shared channel: the one held, else one loaded, else the asset at <see cref="ResourcePath"/>.</summary>
    public static AudioSO Instance => _inst ??= ChannelAssets.Find<AudioSO>(ResourcePath);

    public bool HasListeners => OnSFX != null;

    public void ExecuteSFX(SoundEventRef reference)
    {
        var listeners = OnSFX;
        if (listeners == null) ChannelAssets.WarnNoListener(nameof(OnSFX));
        else SafeEvents.Raise(listeners, reference);
    }

    internal static void ResetStatics() => _inst = null;
}
