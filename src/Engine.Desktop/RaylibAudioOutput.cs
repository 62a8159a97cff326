using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Streams the mixer's blocks into a Raylib audio stream (32-bit float stereo at the mixer's rate). Blocks
/// queue in a ring; each submit refills whichever half of the stream the device has finished. If the device
/// falls behind, the oldest queued sound is dropped; if the game falls behind, silence fills the gap.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Stereo frames per half of the device stream: about 46 ms, several frames of slack at 60 fps.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _ring = new float[BufferFrames * 2 * 8];
    private readonly float[] _chunk = new float[BufferFrames * 2];
    private AudioStream _stream;
    private int _read, _count;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) { _stream = stream; }

    /// <summary>Opens the default audio device; null (and a warning) when there is none, so the run stays silent.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device could be opened; the game runs without sound.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SoundSystem.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("The audio device refused a float stereo stream; the game runs without sound.");
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio is unavailable ({ex.Message}); the game runs without sound.");
            return null;
        }
    }

    /// <summary>Queued stereo frames not yet handed to the device.</summary>
    public int QueuedFrames => _count / 2;

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_disposed) return;
        foreach (float s in interleavedStereo)
        {
            if (_count == _ring.Length)
            {
                _read = (_read + 2) % _ring.Length; // drop the oldest frame
                _count -= 2;
            }
            _ring[(_read + _count) % _ring.Length] = s;
            _count++;
        }
        Pump();
    }

    private unsafe void Pump()
    {
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            int n = Math.Min(_count, _chunk.Length);
            for (int i = 0; i < n; i++) _chunk[i] = _ring[(_read + i) % _ring.Length];
            Array.Clear(_chunk, n, _chunk.Length - n);
            _read = (_read + n) % _ring.Length;
            _count -= n;
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
