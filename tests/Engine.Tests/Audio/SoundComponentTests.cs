/*
 * Tests the two components that play sounds for scene objects. SoundEmitter holds one event and
 * reuses its instance, while SoundClipPlayer keeps one replaceable clip and lets one-shots overlap
 * it. Both must fall silent when their object goes off. The tests step frames to let time pass and
 * read the outcome from the component, from PlayingCount and from the recording of starts and
 * stops.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class SoundComponentTests : SoundTest
{
    /// <summary>
    /// The event is set after the component is added, so the emitter is silent until the test calls
    /// Play.
    /// </summary>
    private SoundEmitter MakeEmitter(string path, SceneObject? parent = null)
    {
        var o = new SceneObject("emitter");
        if (parent != null) o.Transform.SetParent(parent.Transform);
        var e = o.AddComponent<SoundEmitter>();
        e.Event = path;
        return e;
    }

    [Theory]
    [InlineData(true)]  // the object itself
    [InlineData(false)] // a parent
    public void An_emitter_stops_with_its_fade_out_when_its_object_is_switched_off(bool self)
    {
        var parent = new SceneObject("menu");
        var emitter = MakeEmitter(Hum, parent);
        emitter.Play();
        Frames(3);
        Assert.True(emitter.IsPlaying);

        (self ? emitter.SceneObject : parent).SetActive(false);
        // The stop is recorded during SetActive itself, before any frame runs; only the fade needs
        // the frames that follow.
        Assert.Equal(SoundPlayKind.Stop, Sound.Recording.Entries[^1].Kind);
        Frames(13); // hum's 0.2 s release
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, Sound.PlayingCount);
    }

    [Fact]
    public void Switching_the_emitter_component_off_or_destroying_it_stops_it_too()
    {
        var a = MakeEmitter(Hum);
        var b = MakeEmitter(Hum);
        a.Play();
        b.Play();
        a.Enabled = false;
        SceneObject.Destroy(b.SceneObject);
        // 14 frames are about 0.233 s, enough for hum's 0.2 s release. The fades must run to their
        // end even though one emitter is disabled and the other destroyed.
        Frames(14);
        Assert.Equal(0, Sound.PlayingCount);
        Assert.Equal(2, Sound.Recording.CountOf(Hum, SoundPlayKind.Stop));
    }

    [Fact]
    public void Play_restarts_from_the_start_and_parameters_set_before_play_are_applied()
    {
        var emitter = MakeEmitter(Theme);
        // No instance is playing yet, so the emitter has to keep these values and hand them over
        // in Play. The name the event does not declare must not prevent it from starting.
        emitter.SetParameter("puzzle_control", 0f);
        emitter.SetParameter("not_declared", 4f);
        emitter.Play();
        Assert.Equal(0f, emitter.Instance.GetParameter("puzzle_control"));
        Assert.Equal(1f, emitter.GetParameter("melody"));
        Frames(30);
        // 30 frames of 1/60 s are 500 ms, with 10 ms of slack either way.
        Assert.InRange(emitter.Instance.TimelinePositionMs, 490, 510);

        var first = emitter.Instance;
        // A second Play rewinds the same instance: the recording gains a start, but the number of
        // playing sounds stays at 1.
        emitter.Play();
        Assert.Same(first, emitter.Instance);
        Assert.Equal(0, emitter.Instance.TimelinePositionMs);
        Assert.Equal(2, Sound.Recording.CountOf(Theme, SoundPlayKind.Start));
        Assert.Equal(1, Sound.PlayingCount);

        emitter.SetParameter("puzzle_control", 1f); // live on the playing instance
        Assert.Equal(1f, emitter.Instance.GetParameter("puzzle_control"));
    }

    [Fact]
    public void Changing_the_event_makes_a_new_instance_and_the_emitter_sounds_at_its_object()
    {
        var emitter = MakeEmitter(Hum);
        // Moved before Play, because the position is recorded with the start.
        emitter.Transform.Position = new Vector3(3, 4, 0);
        emitter.Play();
        Assert.Equal(new Vector3(3, 4, 0), Sound.Recording.Entries[^1].Position);
        var first = emitter.Instance;
        emitter.Event = Theme;
        emitter.Play();
        // The old instance must be released, not left playing beside the new one; the count of 1
        // below confirms it.
        Assert.False(first.IsValid);
        Assert.Equal(Theme, emitter.Instance.Path);
        Assert.Equal(1, Sound.PlayingCount);
        Assert.Same(emitter.Transform, emitter.Instance.AttachedTo);
    }

    [Fact]
    public void Play_on_enable_starts_when_the_object_comes_on()
    {
        var o = new SceneObject("splash");
        // Switched off before the component is added, so Event and PlayOnEnable can be set before
        // it is first enabled.
        o.SetActive(false);
        var e = o.AddComponent<SoundEmitter>();
        e.Event = Hum;
        e.PlayOnEnable = true;
        Assert.False(e.IsPlaying);
        o.SetActive(true);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void The_clip_player_replaces_its_clip_overlaps_one_shots_and_stops_everything()
    {
        var player = new SceneObject("rumble").AddComponent<SoundClipPlayer>();
        player.Clip = Hum;
        player.Volume = 0.5f;
        Assert.Equal(0.5f, player.ClipLength);
        player.Play();
        // 15 frames are 0.25 s, half of the 0.5 s clip.
        Frames(15);
        Assert.Equal(0.25f, player.Time, 0.001f);
        player.Time = 0.7f; // wraps on the 0.5 s loop
        Assert.Equal(0.2f, player.Time, 0.001f);

        player.Play(); // replaces
        Assert.Equal(1, Sound.PlayingCount);
        player.PlayOneShot(Beep, 0.5f);
        player.PlayOneShot(Beep);
        // The loop and two overlapping beeps. One-shots do not replace the clip or each other.
        Assert.Equal(3, Sound.PlayingCount);
        // 7 frames, about 0.117 s, outlast the beeps, while the looping clip plays on.
        Frames(7);
        Assert.Equal(1, Sound.PlayingCount); // the beeps ended
        Assert.True(player.IsPlaying);

        player.PlayOneShot(Beep);
        // Stop ends the clip and the beep just started, with no frame needed for either.
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, Sound.PlayingCount);
        Assert.Equal(3, Sound.Recording.CountOf(Beep, SoundPlayKind.OneShot));
    }

    [Fact]
    public void The_clip_player_goes_through_the_master_bus_not_the_effects_bus()
    {
        var player = new SceneObject("rumble").AddComponent<SoundClipPlayer>();
        player.Clip = Hum;
        player.Play();
        // This global would silence anything on the effects bus, so sound that is still heard must
        // take another route.
        Sound.SetGlobalParameter("gral_vol_sfx", 0f);
        Render(0.05f);
        Assert.True(Rms(Render(0.1f)) > 0.05f);

        // Losing focus mutes the master bus, so silence here shows that the player does pass
        // through it.
        Sound.HasFocus = false;
        Render(0.05f);
        Assert.Equal(0f, Rms(Render(0.1f)));

        Sound.HasFocus = true;
        // Switching the object off ends playback at once; no frames are run for a fade.
        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
    }
}
