/*
 * Lets audio tests measure sound as numbers. Render asks the host's sound system for the next
 * stretch of the mix, so successive calls continue where the last one ended. The static helpers
 * then reduce such a buffer to loudness or roughness.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A host with its sound system, and measures over rendered PCM.</summary>
public abstract class AudioTest : HostTest
{
    protected readonly SoundSystem Sound;

    protected AudioTest() { Sound = Host.GetSystem<SoundSystem>(); }

    protected float[] Render(float seconds)
    {
        // Two floats per sample frame, left then right, so the length is always even.
        var buffer = new float[2 * (int)MathF.Round(seconds * SoundSystem.SampleRate)];
        Sound.Render(buffer);
        return buffer;
    }

    protected static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        // An empty span counts as silence instead of dividing by zero.
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Mean size of the left channel's second difference: a crude measure of high-frequency content.</summary>
    protected static float Roughness(ReadOnlySpan<float> interleaved)
    {
        double sum = 0;
        // Steps by 2 to stay on the left channel and starts at 4 because each term looks two
        // frames back. A straight ramp such as 1, 2, 3 adds 0.
        for (int i = 4; i < interleaved.Length; i += 2) sum += Math.Abs(interleaved[i] - 2 * interleaved[i - 2] + interleaved[i - 4]);
        return (float)(sum / (interleaved.Length / 2));
    }

    protected static (float Left, float Right) ChannelRms(ReadOnlySpan<float> interleaved)
    {
        double l = 0, r = 0;
        for (int i = 0; i + 1 < interleaved.Length; i += 2) { l += interleaved[i] * interleaved[i]; r += interleaved[i + 1] * interleaved[i + 1]; }
        // At least 1, so an empty buffer gives 0 for both sides.
        int n = Math.Max(1, interleaved.Length / 2);
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }
}
