namespace Engine.Audio;

/// <summary>The default output: no device, nothing written. Headless runs and CI use it.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public bool DiscardsSamples => true;

    public void Submit(ReadOnlySpan<float> interleavedStereo) { }
}
