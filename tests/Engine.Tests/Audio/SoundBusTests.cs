/*
 * Covers the controls that act on many sounds at once: buses, global parameters and the focus
 * mute. Values that are set must read back exactly, unknown names must be harmless and logged
 * once, and stopping a bus must reach only what is routed through it. The volume and focus tests
 * go further and compare the loudness of rendered blocks. They discard a short block after each
 * change, because the mix ramps to its new level.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SoundBusTests : SoundTest
{
    [Theory]
    [InlineData("bus:/", false)]
    [InlineData("Bus:/", false)]          // the master bus, however it is spelt
    [InlineData("bus:/Music", false)]
    [InlineData("bus:/sfx", false)]
    [InlineData("port:/Vibration", true)]
    public void Declared_buses_are_valid_and_their_volume_reads_back_exactly(string path, bool port)
    {
        var bus = Sound.GetBus(path);
        Assert.True(bus.IsValid);
        Assert.Equal(port, bus.IsPort);
        Assert.Equal(1f, bus.Volume);
        // Exact equality rules out rounding or clamping on the way: 1.25 stays above 1. The bus is
        // fetched again for each check, so the value must live in the system and not just in the
        // object at hand.
        foreach (var v in new[] { 0.6f, 0f, 0.3333333f, 1.25f })
        {
            bus.Volume = v;
            Assert.Equal(v, Sound.GetBus(path).Volume);
        }
        bus.Mute = true;
        Assert.True(Sound.GetBus(path).Mute);
    }

    [Fact]
    public void Unknown_buses_are_invalid_do_nothing_and_are_logged_once()
    {
        // An unknown path yields an object marked invalid, not null, so callers can set it or stop
        // its events without a check; its volume reads 0.
        var bus = Sound.GetBus("bus:/Ambience");
        Assert.False(bus.IsValid);
        bus.Volume = 0.5f;
        Assert.Equal(0f, bus.Volume);
        bus.StopAllEvents(SoundStopMode.Immediate);
        Sound.GetBus("bus:/Ambience");
        // Two lookups of the same wrong path, one log entry.
        Assert.Equal(1, LogCount("bus:/Ambience"));
        Assert.Same(Sound.MasterBus, Sound.GetBus("bus:/"));
    }

    [Fact]
    public void Stop_all_on_a_bus_reaches_its_events_and_the_master_reaches_all()
    {
        var music = Sound.CreateInstance(Theme);
        var hum = Sound.CreateInstance(Hum);
        music.Start();
        hum.Start();
        Sound.GetBus("bus:/SFX").StopAllEvents(SoundStopMode.Immediate);
        Assert.False(hum.IsPlaying);
        Assert.True(music.IsPlaying);

        // Hum is started again so that both sounds run; neither is routed to the port, so stopping
        // it changes nothing.
        hum.Start();
        Sound.GetBus("port:/Vibration").StopAllEvents(SoundStopMode.Immediate);
        Assert.True(hum.IsPlaying && music.IsPlaying);

        Sound.MasterBus.StopAllEvents(SoundStopMode.AllowFadeout);
        Assert.True(music.IsPlaying && hum.IsPlaying); // fading with their own release times
        // A frame is 1/60 s, so 13 frames make about 0.217 s, just past hum's release. With the 18
        // below it comes to 31 frames, about 0.517 s, just past the music's.
        Frames(13);                                    // hum's 0.2 s
        Assert.False(hum.IsPlaying);
        Assert.True(music.IsPlaying);
        Frames(18);                                    // music's 0.5 s
        Assert.False(music.IsPlaying);
        // Hum was stopped twice, once at once and once with a fade. The end of a fade adds no
        // entry of its own.
        Assert.Equal(2, Sound.Recording.CountOf(Hum, SoundPlayKind.Stop));
        Assert.Equal(1, Sound.Recording.CountOf(Theme, SoundPlayKind.Stop));
    }

    [Fact]
    public void Global_parameters_read_back_exactly_and_unknown_names_are_ignored()
    {
        Assert.Equal(1f, Sound.GetGlobalParameter("gral_vol_music"));
        Assert.Equal(0f, Sound.GetGlobalParameter("pause_filter"));
        // layer_control goes to 3 and then 7, so a second write must replace the first, unclamped.
        foreach (var (name, value) in new[] { ("gral_vol_music", 0.35f), ("gral_vol_sfx", 0.8000001f), ("pause_filter", 1f), ("layer_control", 3f), ("layer_control", 7f) })
        {
            Assert.True(Sound.SetGlobalParameter(name, value));
            Assert.Equal(value, Sound.GetGlobalParameter(name));
        }

        // Setting reports failure through its return value and reading gives 0; the two calls
        // together log the name once.
        Assert.False(Sound.SetGlobalParameter("wind_contrl", 1f));
        Assert.Equal(0f, Sound.GetGlobalParameter("wind_contrl"));
        Assert.Equal(1, LogCount("'wind_contrl'"));
    }

    [Fact]
    public void Focus_mute_silences_the_mix_but_the_master_volume_keeps_the_players_value()
    {
        Sound.MasterBus.Volume = 0.6f;
        Sound.CreateInstance(Hum).Start();
        float focused = Rms(Render(0.05f));
        Assert.True(focused > 0.05f);

        Sound.HasFocus = false;
        Render(0.05f);                     // the block that ramps down
        // Exactly 0, not merely quiet, once the ramp is over.
        Assert.Equal(0f, Rms(Render(0.1f)));
        Assert.Equal(0.6f, Sound.MasterBus.Volume);

        Sound.HasFocus = true;
        Render(0.05f);
        // The tolerance allows for the two blocks starting at different points of the loop.
        Assert.Equal(focused, Rms(Render(0.05f)), 0.02f);
        Assert.Equal(0.6f, Sound.MasterBus.Volume);
    }

    [Fact]
    public void Master_volume_scales_the_whole_mix()
    {
        Sound.CreateInstance(Hum).Start();
        Render(0.05f);
        float full = Rms(Render(0.1f));
        Sound.MasterBus.Volume = 0.5f;
        Render(0.05f);
        // Volume is a linear factor: 0.5 halves the RMS level.
        Assert.Equal(full * 0.5f, Rms(Render(0.1f)), 0.01f);
    }
}
