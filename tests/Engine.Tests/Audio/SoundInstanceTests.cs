/*
 * Drives sound instances through the engine's frame loop and checks what callers can observe:
 * validity, playing state, timeline position, parameters, volume and the recorded plays. Most
 * cases create an instance from a fixture event, start it, advance frames and then read its state,
 * so the expected numbers follow from the fixture's lengths and a 1/60 s frame. One case renders
 * samples instead, to hear the fade itself.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class SoundInstanceTests : SoundTest
{
    /// <summary>
    /// The three entries come in call order: the one-shot, the start and a single stop. The first
    /// two carry frame 3, because three frames ran before them, and the stop carries frame 4 after
    /// one more. The hum's start is recorded at x = -4, so Attach has to come before Start for the
    /// record to hold the object's position.
    /// </summary>
    [Fact]
    public void One_shots_starts_and_stops_are_recorded_with_frame_time_and_position()
    {
        Frames(3);
        double t0 = Host.Time;
        Sound.PlayOneShot(Beep, new Vector3(1, 2, 0));
        var hum = Sound.CreateInstance(Hum);
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(-4, 0, 0);
        Sound.Attach(hum, holder.Transform);
        hum.Start();
        Frame();
        hum.Stop(SoundStopMode.AllowFadeout);
        hum.Stop(SoundStopMode.AllowFadeout); // already fading: not a second stop

        var e = Sound.Recording.Entries;
        Assert.Equal(3, e.Count);
        Assert.Equal(new SoundPlayRecord(Beep, 3, t0, new Vector3(1, 2, 0), SoundPlayKind.OneShot), e[0]);
        Assert.Equal((Hum, SoundPlayKind.Start, 3L, new Vector3(-4, 0, 0)), (e[1].Path, e[1].Kind, e[1].Frame, e[1].Position));
        Assert.Equal((Hum, SoundPlayKind.Stop, 4L), (e[2].Path, e[2].Kind, e[2].Frame));
        Assert.Equal(Host.Time, e[2].Time);
        Assert.Equal(1, Sound.Recording.CountOf(Hum, SoundPlayKind.Start));
        Assert.Equal(new[] { Beep }, Sound.Recording.Paths(SoundPlayKind.OneShot));

        Sound.Recording.Clear();
        Assert.Empty(Sound.Recording.Entries);
    }

    /// <summary>
    /// PlayingCount drops only as frames advance. Five frames leave the 0.1 s beep running, while
    /// seven make about 0.117 s and carry it past its end without a call to Stop.
    /// </summary>
    [Fact]
    public void A_one_shot_ends_by_itself_after_its_length()
    {
        Sound.PlayOneShot(Beep);
        Assert.Equal(1, Sound.PlayingCount);
        Frames(5); // 0.083 s of 0.1 s
        Assert.Equal(1, Sound.PlayingCount);
        Frames(2);
        Assert.Equal(0, Sound.PlayingCount);
    }

    /// <summary>
    /// Both hums stop on the same frame, so the stop mode is the only difference between them.
    /// Eleven frames fall just short of the 0.2 s release and the twelfth completes it.
    /// </summary>
    [Fact]
    public void Stop_immediate_ends_at_once_and_fade_out_ends_after_the_authored_release()
    {
        var a = Sound.CreateInstance(Hum);
        var b = Sound.CreateInstance(Hum);
        a.Start();
        b.Start();
        Frames(2);
        a.Stop(SoundStopMode.Immediate);
        b.Stop(SoundStopMode.AllowFadeout);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);

        Frames(11); // 0.183 s of the 0.2 s release
        Assert.True(b.IsPlaying);
        Frame();
        Assert.False(b.IsPlaying);
        Assert.True(a.IsValid && b.IsValid); // not released: both can start again
        b.Start();
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void Fade_out_is_heard_as_a_falling_level_and_then_silence()
    {
        var hum = Sound.CreateInstance(Hum);
        hum.Start();
        float before = Rms(Render(0.05f));
        hum.Stop(SoundStopMode.AllowFadeout);
        float early = Rms(Render(0.05f));
        // Samples are interleaved stereo at 44100 Hz, so 2 * 2205 floats skip 0.05 s. This buffer
        // covers 0.05 to 0.15 s of the fade, and the skip leaves its second half.
        float late = Rms(Render(0.1f).AsSpan(2 * 2205));  // 0.10 .. 0.15 s into the fade
        Render(0.05f);                                       // the rest of the 0.2 s fade
        float after = Rms(Render(0.1f));
        Assert.True(before > 0.05f);
        // The bounds are wide enough not to pin the fade curve. A straight-line fade would fall
        // from 1 to 0.75 during the first 0.05 s, an average of about 0.88 of the earlier level.
        Assert.InRange(early, before * 0.6f, before);
        Assert.InRange(late, 0.001f, early * 0.5f);
        Assert.Equal(0f, after);
    }

    /// <summary>
    /// Release on a stopped instance invalidates it at once, while on a playing one it waits for
    /// the sound to end. Thirteen frames are about 0.217 s, enough to finish the 0.2 s fade. The
    /// later Start does nothing and leaves no record, which is why the count of starts stays at 1.
    /// </summary>
    [Fact]
    public void Release_frees_a_stopped_instance_and_a_playing_one_once_it_stops()
    {
        var stopped = Sound.CreateInstance(Hum);
        stopped.Release();
        Assert.False(stopped.IsValid);

        var playing = Sound.CreateInstance(Hum);
        playing.Start();
        playing.Release();
        Assert.True(playing.IsValid && playing.IsPlaying);
        playing.Stop(SoundStopMode.AllowFadeout);
        Frames(13);
        Assert.False(playing.IsValid);
        playing.Start(); // freed: ignored
        Assert.False(playing.IsPlaying);
        Assert.Equal(1, Sound.Recording.CountOf(Hum, SoundPlayKind.Start));
    }

    /// <summary>
    /// A loop takes the position modulo its length, with negatives counted back from the end: 2500
    /// in 2000 ms gives 500, and -500 gives 1500. An event that doesn't loop is held between 0 and
    /// its length, so 250 becomes 100 for the beep. The value is checked before Start, after it and
    /// when set during play, since the three must agree.
    /// </summary>
    [Theory]
    [InlineData(Theme, 2500, 500)]     // 2 s loop: wraps
    [InlineData(Theme, 4000, 0)]
    [InlineData(Theme, -500, 1500)]
    [InlineData(Hum, 1200, 200)]       // 0.5 s loop
    [InlineData(Beep, 250, 100)]       // not a loop: clamps to its 0.1 s
    [InlineData(Beep, -20, 0)]
    public void Setting_the_timeline_wraps_on_loops_and_clamps_otherwise(string path, int set, int expected)
    {
        var inst = Sound.CreateInstance(path);
        inst.TimelinePositionMs = set; // while stopped: where the start begins
        Assert.Equal(expected, inst.TimelinePositionMs);
        inst.Start();
        Assert.Equal(expected, inst.TimelinePositionMs);
        inst.TimelinePositionMs = set;
        Assert.Equal(expected, inst.TimelinePositionMs);
    }

    [Fact]
    public void A_playing_loop_wraps_its_timeline_and_a_restart_goes_back_to_zero()
    {
        var hum = Sound.CreateInstance(Hum);
        hum.Start();
        Frames(36); // 0.6 s into a 0.5 s loop
        Assert.True(hum.IsPlaying);
        // 600 ms less one 500 ms pass leaves 100 ms, with 5 ms of tolerance either side.
        Assert.InRange(hum.TimelinePositionMs, 95, 105);

        hum.Start(); // restart while playing
        Assert.Equal(0, hum.TimelinePositionMs);
        Frame();
        // One frame is 16.67 ms, which reads as 16 or 17 in whole milliseconds.
        Assert.InRange(hum.TimelinePositionMs, 16, 17);
    }

    [Fact]
    public void Positional_layers_can_start_in_step_with_the_music()
    {
        var music = Sound.CreateInstance(Theme);
        music.Start();
        // Forty-five frames are exactly 750 ms, so copying the position through a
        // whole-millisecond property loses nothing and the two instances can stay equal.
        Frames(45); // 0.75 s
        var layer = Sound.CreateInstance(Theme);
        layer.TimelinePositionMs = music.TimelinePositionMs;
        layer.Start();
        Frames(10);
        Assert.Equal(music.TimelinePositionMs, layer.TimelinePositionMs);
    }

    /// <summary>
    /// Parameter values belong to the instance: a second theme still reads 1 after the first was
    /// set to 0. An undeclared name makes SetParameter return false and GetParameter return 0, and
    /// two sets and a get together log just one message.
    /// </summary>
    [Fact]
    public void New_instances_take_the_parameter_defaults_and_undeclared_names_are_ignored()
    {
        var theme = Sound.CreateInstance(Theme);
        Assert.Equal(1f, theme.GetParameter("melody"));
        Assert.Equal(1f, theme.GetParameter("puzzle_control"));
        Assert.Equal(0.5f, Sound.CreateInstance(Hum).GetParameter("intensity"));

        Assert.True(theme.SetParameter("puzzle_control", 0f));
        Assert.True(theme.SetParameter("melody", 0.37f));
        Assert.Equal(0f, theme.GetParameter("puzzle_control"));
        Assert.Equal(0.37f, theme.GetParameter("melody"));
        Assert.Equal(1f, Sound.CreateInstance(Theme).GetParameter("puzzle_control")); // others keep the default

        Assert.False(theme.SetParameter("guardian1_states", 2f));
        Assert.False(theme.SetParameter("guardian1_states", 3f));
        Assert.Equal(0f, theme.GetParameter("guardian1_states"));
        Assert.Equal(1, LogCount("has no parameter 'guardian1_states'"));
    }

    [Fact]
    public void Volume_reads_back_as_set()
    {
        var inst = Sound.CreateInstance(Hum);
        Assert.Equal(1f, inst.Volume);
        // The values include silence and a gain above 1, so a setter that clamped to 0..1 would
        // fail here.
        foreach (var v in new[] { 0f, 0.123f, 1.5f })
        {
            inst.Volume = v;
            Assert.Equal(v, inst.Volume);
        }
    }
}
