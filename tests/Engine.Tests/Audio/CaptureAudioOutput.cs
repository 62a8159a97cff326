using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Keeps every submitted sample, so a test can look at what the frames mixed.</summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    public readonly List<float> Samples = new();
    public int Blocks;

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        Blocks++;
        foreach (var s in interleavedStereo) Samples.Add(s);
    }
}
