namespace Engine.Audio;

/// <summary>
/// Where the mixed sound goes: blocks of interleaved stereo floats (left, right, ...) at
/// <see cref="SoundSystem.SampleRate"/>, handed over once per frame in play order.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when the output throws samples away; the mixer then only advances the voices.</summary>
    bool DiscardsSamples => false;

    /// <summary>Takes one block. The span is only valid during the call.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
}
