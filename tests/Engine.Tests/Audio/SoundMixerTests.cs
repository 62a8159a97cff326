/*
 * Checks the samples the sound system mixes, by loudness, by channel balance or by exact
 * comparison. Cases either pull samples directly with Render or attach a capturing output and let
 * frames push them. Buffers are interleaved stereo at 44100 Hz, which is why sample-frame counts
 * are doubled when they index floats. After a parameter, mute or position change the cases render
 * and discard 0.05 s before they measure, so the change has time to take effect.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class SoundMixerTests : SoundTest
{
    [Fact]
    public void A_one_shot_renders_sound_and_silence_after_it_ends()
    {
        Assert.Equal(0f, Rms(Render(0.05f)));
        Sound.PlayOneShot(Beep);
        var during = Render(0.08f);
        Assert.True(Rms(during) > 0.3f, $"rms {Rms(during)}"); // a full-scale sine is ~0.707
        // With the 0.08 s already rendered this reaches 0.13 s, so the next buffer holds nothing
        // of the beep.
        Render(0.05f);                                         // past its 0.1 s
        Assert.Equal(0f, Rms(Render(0.1f)));
        Assert.Equal(0, Sound.PlayingCount);
    }

    /// <summary>
    /// Comparing whole buffers shows that a second beep starts from the same phase and envelope as
    /// the first. Noise must differ between plays, and the loudness check on the second hiss rules
    /// out it differing merely by being silent.
    /// </summary>
    [Fact]
    public void A_one_shot_played_again_after_the_last_one_ended_starts_clean_with_noise_of_its_own()
    {
        Sound.LoadProject(SoundProject.Parse("""
            { "bank": "Hiss",
              "events": { "event:/SFX/hiss": { "release": 0.05,
                "layers": [ {"wave": "noise", "duration": 0.1, "lowpass": 3000, "env": {"a": 0.01, "d": 0, "s": 1, "r": 0.02}} ] } } }
            """, "hiss.json"));
        // Renders 0.2 s in two halves and returns the first. The second half lets the sound
        // finish, and the count of zero proves it did before the next play begins.
        float[] Play(string path)
        {
            Sound.PlayOneShot(path);
            var sound = Render(0.1f);
            Render(0.1f); // past its end: the instance is free for the next one
            Assert.Equal(0, Sound.PlayingCount);
            return sound;
        }

        var beeps = (First: Play(Beep), Second: Play(Beep));
        Assert.Equal(beeps.First, beeps.Second);
        var hisses = (First: Play("event:/SFX/hiss"), Second: Play("event:/SFX/hiss"));
        Assert.True(Rms(hisses.Second) > 0.05f);
        Assert.NotEqual(hisses.First, hisses.Second);
    }

    /// <summary>
    /// Output follows real frame time, not scaled game time. At 44100 Hz a 1/60 s frame is 735
    /// sample frames, so eight frames give 5880 sample frames and 11760 floats. MixedFrames counts
    /// sample frames, hence no factor of 2 there.
    /// </summary>
    [Fact]
    public void Frames_hand_their_real_time_of_samples_to_the_output()
    {
        var capture = new CaptureAudioOutput();
        Sound.Output = capture;
        Host.TimeScale = 0f; // a paused game still plays its sound
        Sound.PlayOneShot(Beep);
        Frames(8, 1f / 60f);
        Assert.Equal(8 * 735 * 2, capture.Samples.Count);
        var pcm = capture.Samples.ToArray();
        Assert.True(Rms(pcm.AsSpan(0, 2 * 4000)) > 0.3f);  // the 0.1 s beep
        Assert.Equal(0f, Rms(pcm.AsSpan(2 * 4410)));        // then nothing
        Assert.Equal(8 * 735, Sound.MixedFrames);
    }

    [Fact]
    public void Long_frames_are_mixed_in_bounded_blocks()
    {
        var capture = new CaptureAudioOutput();
        Sound.Output = capture;
        Frame(0.5f);
        Assert.Equal(22050 * 2, capture.Samples.Count);
        // This is a division rounded up: 22050 sample frames split into blocks of at most
        // MaxBlockFrames, with a shorter last block when they don't divide evenly.
        Assert.Equal((22050 + SoundSystem.MaxBlockFrames - 1) / SoundSystem.MaxBlockFrames, capture.Blocks);
    }

    /// <summary>
    /// The silenced hum must leave the total at the music's own level. Both music measurements lie
    /// within the theme's first note, which lasts 0.5 s: the first covers 0.05 to 0.25 s and the
    /// second 0.30 to 0.50 s. Longer renders would reach the next note and compare different
    /// material.
    /// </summary>
    [Fact]
    public void Bus_gains_from_global_parameters_and_mutes_act_on_their_bus_only()
    {
        var music = Sound.CreateInstance(Theme);
        var hum = Sound.CreateInstance(Hum);
        music.Start();
        Render(0.05f);
        float musicAlone = Rms(Render(0.2f));
        hum.Start();

        Sound.SetGlobalParameter("gral_vol_sfx", 0f);
        Render(0.05f);
        Assert.Equal(musicAlone, Rms(Render(0.2f)), 0.01f);

        Sound.SetGlobalParameter("gral_vol_music", 0f);
        Render(0.05f);
        Assert.Equal(0f, Rms(Render(0.1f)));

        Sound.SetGlobalParameter("gral_vol_sfx", 1f);
        Sound.GetBus("bus:/SFX").Mute = true;
        Render(0.05f);
        Assert.Equal(0f, Rms(Render(0.1f)));
        Sound.GetBus("bus:/SFX").Mute = false;
        Render(0.05f);
        Assert.True(Rms(Render(0.1f)) > 0.05f);
    }

    [Fact]
    public void The_pause_filter_takes_the_edge_off_the_music()
    {
        Sound.CreateInstance(Theme).Start();
        Render(0.05f);
        float open = Roughness(Render(0.4f));
        // The fixture maps this parameter from 0..1 onto 20000..400, so 1 brings the lowpass down
        // to its 400 end.
        Sound.SetGlobalParameter("pause_filter", 1f);
        Render(0.05f);
        float filtered = Roughness(Render(0.4f));
        Assert.True(filtered < open * 0.2f, $"open {open}, filtered {filtered}");
    }

    /// <summary>
    /// The puzzle layer's map is [1, 0], so its parameter works in reverse: 1 silences the layer
    /// and 0 brings it to full level. The melody parameter has no map and 0 silences its layer.
    /// That is why clearing melody alone gives complete silence.
    /// </summary>
    [Fact]
    public void Layer_parameters_bring_layers_in_and_out()
    {
        var theme = Sound.CreateInstance(Theme);
        theme.Start();
        Render(0.05f);
        float melodyOnly = Rms(Render(0.2f));

        theme.SetParameter("melody", 0f); // puzzle_control defaults to 1: the puzzle layer is silent too
        Render(0.05f);
        Assert.Equal(0f, Rms(Render(0.2f)));

        theme.SetParameter("puzzle_control", 0f);
        Render(0.05f);
        float puzzleOnly = Rms(Render(0.2f));
        Assert.True(puzzleOnly > 0.2f && puzzleOnly < melodyOnly, $"puzzle {puzzleOnly}, melody {melodyOnly}"); // a sine under a square
    }

    [Fact]
    public void Attached_instances_follow_their_object_and_pan_by_x_offset_from_the_listener()
    {
        var listener = new SceneObject("camera");
        listener.Transform.Position = new Vector3(100, 0, 0);
        Sound.Listener = listener.Transform;
        var source = new SceneObject("source");
        source.Transform.Position = new Vector3(100, 0, 0);
        var hum = Sound.CreateInstance(Hum);
        Sound.Attach(hum, source.Transform);
        hum.Start();

        var centre = ChannelRms(Render(0.1f));
        Assert.Equal(centre.Left, centre.Right, 0.001f);

        // The source sits half a pan width to the right, so the left channel halves and the right
        // keeps its level. The expected x of 110 below also ties this test to a PanWidth of 20.
        // The y offset of 5 reaches Position but does not change the balance.
        source.Transform.Position = new Vector3(100 + Sound.PanWidth / 2, 5, 0);
        Render(0.05f);
        var half = ChannelRms(Render(0.1f));
        Assert.Equal(centre.Right, half.Right, 0.01f);
        Assert.Equal(centre.Left * 0.5f, half.Left, 0.01f);
        Assert.Equal(new Vector3(110, 5, 0), hum.Position);

        source.Transform.Position = new Vector3(0, 0, 0); // far to the left
        Render(0.05f);
        var left = ChannelRms(Render(0.1f));
        Assert.Equal(0f, left.Right, 0.0001f);

        // an object that goes away leaves the sound where it last was
        SceneObject.Destroy(source);
        // The source was last at the origin, so the position must still read zero after a frame
        // without the object.
        Frame();
        Assert.Equal(Vector3.Zero, hum.Position);
        Assert.True(hum.IsPlaying);
    }

    /// <summary>
    /// The beep is placed 100 units to the right of the listener, five pan widths away, so any
    /// panning would show as a clear difference between the channels.
    /// </summary>
    [Fact]
    public void One_shots_are_not_panned()
    {
        Sound.ListenerPosition = new Vector3(-50, 0, 0);
        Sound.PlayOneShot(Beep, new Vector3(50, 0, 0));
        var rms = ChannelRms(Render(0.08f));
        Assert.Equal(rms.Left, rms.Right, 0.0001f);
    }

    /// <summary>
    /// Two separate systems given the same project and calls must agree sample for sample,
    /// including across a filter change made between two renders. The theme and hum use square,
    /// sine and saw layers and no noise, so this says nothing about noise layers.
    /// </summary>
    [Fact]
    public void The_same_calls_mix_the_same_samples()
    {
        static float[] Run(SoundSystem s)
        {
            var theme = s.CreateInstance(Theme);
            theme.Start();
            theme.SetParameter("puzzle_control", 0f);
            s.PlayOneShot(Hum);
            var buf = new float[2 * 20000];
            s.Render(buf);
            s.SetGlobalParameter("pause_filter", 0.5f);
            var more = new float[2 * 5000];
            s.Render(more);
            return buf.Concat(more).ToArray();
        }

        var first = Run(Sound);
        var other = new SoundSystem();
        other.LoadProject(SoundProject.Parse(Fixture, "test.json"));
        Assert.Equal(first, Run(other));
    }
}
