/*
 * Checks the WAV files written by the file output, both through the frame loop and by submitting
 * samples directly. The tests read the bytes back after the output is closed and compare header
 * fields and 16-bit samples with values worked out from the amount of sound mixed. Each test
 * writes to its own temp file and deletes it at the end.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavFileAudioOutputTests : SoundTest
{
    [Fact]
    public void The_recorder_writes_a_valid_16_bit_stereo_file_of_what_the_frames_mixed()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tavorine-audio-{Guid.NewGuid():N}.wav");
        try
        {
            var wav = new WavFileAudioOutput(path);
            Sound.Output = wav;
            Sound.PlayOneShot(Beep);
            Frames(10);
            // Ten frames of 735 sample frames each. On disk one sample frame takes 4 bytes, two
            // channels of 2 bytes, after a 44-byte header.
            Assert.Equal(7350, wav.SampleFrames);
            wav.Flush(); // readable mid-run
            Assert.Equal(44 + 7350 * 4, new FileInfo(path).Length);
            Frames(2);
            // This must come before the file is read, because the sizes checked below include the
            // two frames mixed after the flush.
            Host.Dispose(); // the host's shutdown closes the file

            var bytes = File.ReadAllBytes(path);
            var h = bytes.AsSpan();
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(h[16..]));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(h[20..]));      // PCM
            Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(h[22..]));      // stereo
            Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(h[24..]));
            Assert.Equal(44100u * 4, BinaryPrimitives.ReadUInt32LittleEndian(h[28..]));
            Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(h[32..]));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(h[34..]));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
            uint data = BinaryPrimitives.ReadUInt32LittleEndian(h[40..]);
            Assert.Equal(12u * 735 * 4, data);
            // The RIFF size leaves out the first 8 bytes of the file, so it is the 44-byte header
            // less 8, plus the data.
            Assert.Equal(36 + data, BinaryPrimitives.ReadUInt32LittleEndian(h[4..]));
            Assert.Equal(44 + data, (uint)bytes.Length);

            // the beep is in the first 0.1 s, then silence
            short peak = 0;
            // Math.Abs throws for a short of -32768, so this loop relies on the output going no
            // lower than -32767.
            for (int i = 44; i < 44 + 4000 * 4; i += 2) peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(h[i..])));
            Assert.True(peak > 20000, $"peak {peak}");
            // The beep ends at sample frame 4410, and starting at 4500 leaves a small margin after
            // it.
            for (int i = 44 + 4500 * 4; i < bytes.Length; i += 2) Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(h[i..]));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Samples_beyond_full_scale_are_clipped_not_wrapped()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tavorine-audio-{Guid.NewGuid():N}.wav");
        try
        {
            // The using statement closes the file before it is read back.
            using (var wav = new WavFileAudioOutput(path)) wav.Submit(new[] { 2f, -3f, 0.5f, -0.5f });
            var data = File.ReadAllBytes(path)[44..];
            // Full scale is 32767 in both directions, so -3 becomes -32767. Half scale is 16383.5,
            // which rounds away from zero to 16384 and -16384 here, where truncation would give
            // 16383.
            Assert.Equal(new short[] { 32767, -32767, 16384, -16384 },
                Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(2 * i))).ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
