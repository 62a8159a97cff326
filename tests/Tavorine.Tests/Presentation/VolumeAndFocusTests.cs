/*
 * Checks the volume settings and the silence without focus at three depths: the controller's
 * getters, the bus or parameter that stores the value, and the loudness of rendered samples. Get,
 * Set and Stored map the Setting enum to the matching calls, so one theory covers all three
 * settings. Rms renders sound as it measures, so each call also moves the sound forward. Focus
 * changes go through AppState.ReportFocus and are followed by a Frame before their effect is read.
 */
using Engine.Audio;
using Engine.Core;
using Tavorine.Persistence;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class VolumeAndFocusTests : PresentationTest
{
    public enum Setting { Master, Music, Sfx }

    /// <summary>
    /// Three settings by three values make nine cases. 0.37 lies between the ends, where a rounding
    /// or a lossy conversion would show up in the exact comparison.
    /// </summary>
    public static IEnumerable<object[]> Settings() =>
        from s in new[] { Setting.Master, Setting.Music, Setting.Sfx }
        from v in new[] { 0f, 0.37f, 1f }
        select new object[] { s, v };

    private static float Get(Setting s) => s switch
    {
        Setting.Master => Audio.GetMasterVolume(),
        Setting.Music => Audio.GetMusicVolume(),
        _ => Audio.GetSfxVolume(),
    };

    private static void Set(Setting s, float v)
    {
        switch (s)
        {
            case Setting.Master: Audio.SetMasterVolume(v); break;
            case Setting.Music: Audio.SetMusicVolume(v); break;
            default: Audio.SetSFXVolume(v); break;
        }
    }

    /// <summary>Where each setting lives in the sound project.</summary>
    private static float Stored(Setting s) => s switch
    {
        Setting.Master => Sound.MasterBus.Volume,
        Setting.Music => Sound.GetGlobalParameter("gral_vol_music"),
        _ => Sound.GetGlobalParameter("gral_vol_sfx"),
    };

    [Theory, MemberData(nameof(Settings))]
    public void Each_volume_setting_reads_back_exactly_what_was_written(Setting setting, float value)
    {
        TestGrid.Build("H");
        Assert.Equal(1f, Get(setting));
        Set(setting, value);
        Assert.Equal(value, Get(setting));
        Assert.Equal(value, Stored(setting));
    }

    [Fact]
    public void The_effects_and_music_settings_silence_their_own_bus_only()
    {
        TestGrid.Build("H");
        Frame();
        Audio.SetSFXVolume(0f);
        // The result is dropped on purpose: rendering 0.05 s gives the new volume time to take
        // effect before the exact silence is measured.
        Rms(0.05f);
        Audio.ExecuteOneShot(Audio.blocked);
        Assert.Equal(0f, Rms(0.2f));
        Audio.SetSFXVolume(1f);
        Audio.ExecuteOneShot(Audio.blocked);
        Assert.True(Rms(0.2f) > 0.01f);

        Audio.UpdateAreaSounds("event:/Music/area_outside", 0, null);
        Audio.SetMusicVolume(0f);
        Rms(0.05f);
        Assert.Equal(0f, Rms(0.5f));
        Audio.SetMusicVolume(1f);
        Assert.True(Rms(0.5f) > 0.01f);
    }

    [Fact]
    public void Without_focus_the_game_is_silent_but_the_player_s_master_volume_is_kept_and_read()
    {
        TestGrid.Build("H");
        Frame();
        Audio.SetMasterVolume(0.6f);
        Audio.UpdateAreaSounds("event:/Music/area_outside", 0, null);
        Assert.True(Rms(0.3f) > 0.01f);

        AppState.ReportFocus(false);
        Frame();
        Assert.True(Audio.out_of_focus_mute);
        Assert.Equal(0f, Rms(0.3f));
        // heard as 0, but a settings save reads the player's value, never 0
        Assert.Equal(0f, Audio.GetMasterVolume());
        Assert.Equal(0.6f, Audio.GetPlayerMasterVolume());
        Assert.Equal(0.6f, Audio.remember_value);

        // settings applied while away are what comes back
        Audio.SetMasterVolume(0.3f);
        AppState.ReportFocus(true);
        Frame();
        Assert.False(Audio.out_of_focus_mute);
        Assert.Equal(0.3f, Audio.GetMasterVolume());
        Assert.True(Rms(0.3f) > 0.005f);
    }

    [Fact]
    public void A_settings_record_taken_while_unfocused_stores_the_player_s_master_volume_not_the_silence()
    {
        TestGrid.Build("H");
        Frame();
        Audio.SetMasterVolume(0.6f);
        AppState.ReportFocus(false);
        Frame();

        var record = new SaveManager2.ConfigData();
        new GameSaveState().CaptureSettings(record, null);
        // The heard volume is 0 at this moment. Storing that would bring the player back to a
        // silent game after the next load.
        Assert.Equal(0.6f, record.master_volume);
    }

    [Fact]
    public void A_controller_removed_while_unfocused_does_not_leave_the_mix_silent()
    {
        TestGrid.Build("H");
        AppState.ReportFocus(false);
        Frame();
        Assert.False(Sound.HasFocus);
        // Focus is never reported as regained here, so the controller has to hand it back to the
        // sound system as it goes; otherwise the mix would stay muted with nobody left to lift it.
        Audio.StopAll();
        Frame();
        Assert.True(Sound.HasFocus);
    }

    /// <summary>
    /// Root mean square of the next stretch of sound, with two values for each sample step. The
    /// length is cut to whole steps, so a stretch shorter than one step would divide zero by zero
    /// and give NaN.
    /// </summary>
    private static float Rms(float seconds)
    {
        var pcm = new float[2 * (int)(seconds * SoundSystem.SampleRate)];
        Sound.Render(pcm);
        double sum = 0;
        foreach (var s in pcm) sum += s * s;
        return (float)Math.Sqrt(sum / pcm.Length);
    }
}
