/*
 * Runs the game with --record-audio and reads the WAV back byte by byte. One run boots the game
 * and adds a component that triggers a sound at set frames, so the samples must be loud enough;
 * the other boots nothing and must give pure silence. In both, the sound's length has to follow
 * from the frame count at 60 frames a second, not from the time the run took. The files go to a
 * temporary folder of the test's own, which Dispose deletes.
 */
using System.Buffers.Binary;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Presentation;

namespace Tavorine.Desktop.Tests;

/// <summary>--record-audio: the mix of a run, headless too, in a WAV file.</summary>
[Collection(ProcessWide.Name)]
public class RecordAudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("record").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        // Static state outlives the test instance, so it is cleared here before the next test can
        // meet it.
        GameIdle.Check = null;
        Directory.Delete(_dir, true);
    }

    /// <summary>Plays the moves' sound a few times, as a walk through the room would.</summary>
    public sealed class Footsteps : Component
    {
        protected override void OnFrame()
        {
            long f = EngineHost.Current.FrameCount;
            // Fires on frames 5, 25, 45 and so on, three times a second at 60 frames, and skips
            // its turn when no audio controller is alive.
            if (f % 20 == 5 && AudioController.instance.IsAlive()) AudioController.instance!.ExecuteOneShot(AudioController.instance.movement);
        }
    }

    [Theory]
    [InlineData("--record-audio out/run.wav", "out/run.wav")]
    [InlineData("--headless --record-audio a.wav --frames 3", "a.wav")]
    public void The_option_takes_a_file(string line, string path) =>
        Assert.Equal(path, RunnerOptions.Parse(line.Split(' ')).RecordAudioPath);

    [Fact]
    public void The_option_needs_a_file()
    {
        var ex = Assert.Throws<FormatException>(() => RunnerOptions.Parse(new[] { "--record-audio" }));
        Assert.Equal("--record-audio needs a value.", ex.Message);
    }

    [Fact]
    public void A_headless_run_records_what_it_plays_to_a_wav_that_is_not_silent()
    {
        // The "sub" folder does not exist yet, so the run has to make it.
        string wav = Path.Combine(_dir, "sub", "run.wav");
        var room = Path.Combine(TestPaths.Content, "scenes", "first_room.json");
        int code = Runner.Run(new[] { "--headless", "--frames", "120", "--record-audio", wav, "--scene", room }, ctx =>
        {
            GameBoot.Start(ctx);
            var steps = new SceneObject("Footsteps");
            steps.AddComponent<Footsteps>();
            SceneFlow.KeepAlive(steps);
        }, _out, _err);

        Assert.Equal(Runner.ExitOk, code);
        Assert.Equal("", _err.ToString());
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The size field at offset 40 must cover whatever follows the 44-byte header.
        Assert.Equal(bytes.Length - 44, (int)data);
        // 120 frames of 1/60 s: two seconds of stereo 16-bit sound
        Assert.InRange((int)(data / 4), 88200 - 2, 88200 + 2);

        int peak = 0, loud = 0;
        for (int i = 44; i + 1 < bytes.Length; i += 2)
        {
            // Widening to int first matters: Math.Abs throws on the short -32768.
            int s = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i)));
            peak = Math.Max(peak, s);
            if (s > 300) loud++;
        }
        Assert.True(peak > 1500, $"peak {peak}");
        Assert.True(loud > 5000, $"only {loud} loud samples");
    }

    [Fact]
    public void A_run_without_sound_records_silence_of_the_run_s_length()
    {
        string wav = Path.Combine(_dir, "quiet.wav");
        int code = Runner.Run(new[] { "--headless", "--frames", "30", "--record-audio", wav }, _ => { }, _out, _err);
        Assert.Equal(Runner.ExitOk, code);
        var bytes = File.ReadAllBytes(wav);
        // 30 frames are half a second: 22050 stereo frames of 4 bytes.
        Assert.InRange((bytes.Length - 44) / 4, 22050 - 2, 22050 + 2);
        Assert.All(bytes.Skip(44), b => Assert.Equal(0, b));
    }
}
