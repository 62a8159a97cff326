/*
 * Turns interleaved float samples into little-endian 16-bit PCM and streams them to disk behind a
 * fixed-size header. The constructor writes a header with zero lengths to reserve its space,
 * Submit appends samples and counts their bytes, and Flush seeks back to rewrite the header from
 * that count. The stream position must therefore sit at the end of the data whenever Submit runs.
 * After Dispose, Submit and Flush do nothing.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Records the mix to a 16-bit stereo PCM WAV file. The header's sizes are patched on every
/// <see cref="Flush"/> and on dispose, so a run that is cut short still leaves a readable file.
/// </summary>
public sealed class WavFileAudioOutput : IAudioOutput, IDisposable
{
    private const int HeaderSize = 44;
    private const int Channels = 2;
    private const int BytesPerSample = 2;

    private readonly FileStream _stream;
    /// <summary>
    /// Reused between submits and only ever grown; the initial 16384 bytes hold 4096 stereo frames.
    /// </summary>
    private byte[] _bytes = new byte[4096 * Channels * BytesPerSample];
    private long _dataBytes;
    private bool _disposed;

    public WavFileAudioOutput(string path)
    {
        Path = path;
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>Stereo sample frames written so far.</summary>
    public long SampleFrames => _dataBytes / (Channels * BytesPerSample);

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_disposed) return;
        int bytes = interleavedStereo.Length * BytesPerSample;
        if (_bytes.Length < bytes) _bytes = new byte[bytes];
        var dst = _bytes.AsSpan(0, bytes);
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            // Clamping keeps the cast within short: 1.5 becomes 32767 and -1 becomes -32767, so
            // -32768 is not produced.
            float s = Math.Clamp(interleavedStereo[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(dst.Slice(i * 2, 2), (short)MathF.Round(s * 32767f));
        }
        _stream.Write(dst);
        // Counted only after the write returns, so a write that throws adds nothing to the
        // header's sizes.
        _dataBytes += bytes;
    }

    /// <summary>Brings the header up to date and flushes the file.</summary>
    public void Flush()
    {
        if (_disposed) return;
        long end = _stream.Position;
        _stream.Position = 0;
        WriteHeader();
        // Without this, the next Submit would overwrite the earliest samples, right after the
        // header.
        _stream.Position = end;
        _stream.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Must precede setting _disposed, which would make Flush return before updating the
        // header.
        Flush();
        _disposed = true;
        _stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        int rate = SoundSystem.SampleRate;
        // Capped so that 36 + data cannot wrap past 32 bits; 16384 data bytes give a RIFF size of
        // 16420.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _stream.Write(h);
    }
}
