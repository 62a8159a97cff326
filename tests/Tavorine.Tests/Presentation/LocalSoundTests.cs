/*
 * Tests the components that play local sounds: clip players with a call count, players on a random
 * interval, and sounds tied to animation states. They are judged by the entries in the sound
 * recording and by their own counters and clocks. Random intervals are pinned by giving the same
 * minimum and maximum, and random clip choices are drawn many times from a fixed starting index.
 * Most tests build a grid first and let Frame or Seconds move the time on.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class LocalSoundTests : PresentationTest
{
    private static readonly SoundEventRef[] Clips =
    {
        AudioController.Sfx("movement"), AudioController.Sfx("loop"), AudioController.Sfx("char_loop"), AudioController.Sfx("bump"),
    };

    /// <summary>
    /// Builds the player switched off so that count, overlap rule and clips are set before it is
    /// enabled. Without clips the array is empty, which suits the tests that hand a list straight
    /// to GetRandomClip.
    /// </summary>
    private static RandomSFX Player(int between, bool dontOverlap, params SoundEventRef[] clips)
    {
        var o = new SceneObject("sfx");
        o.SetActive(false);
        o.AddComponent<SoundClipPlayer>();
        var sfx = o.AddComponent<RandomSFX>();
        sfx.execute_between = between;
        sfx.dont_overlap = dontOverlap;
        sfx.clips = clips;
        o.SetActive(true);
        return sfx;
    }

    /// <summary>
    /// Counts both kinds of entry, so a sound is noticed whether it was played as a one-shot or
    /// started on a source.
    /// </summary>
    private int Plays() => Sound.Recording.Entries.Count(e => e.Kind is SoundPlayKind.OneShot or SoundPlayKind.Start);

    /// <summary>
    /// The number is the distance between two plays, not the count of silent calls: 3 plays on
    /// calls 1, 4 and 7. So 0 and 1 both play on every call.
    /// </summary>
    [Theory]
    [InlineData(0, "1 2 3 4 5 6 7")]
    [InlineData(1, "1 2 3 4 5 6 7")]
    [InlineData(2, "1 3 5 7")]
    [InlineData(3, "1 4 7")]
    public void The_player_plays_on_the_first_call_and_then_after_every_so_many_calls(int between, string expected)
    {
        TestGrid.Build("H");
        var sfx = Player(between, false, Clips);
        var played = new List<int>();
        for (int call = 1; call <= 7; call++)
        {
            int before = Plays();
            sfx.Execute();
            if (Plays() > before) played.Add(call);
        }
        Assert.Equal(expected, string.Join(' ', played));
    }

    [Fact]
    public void Without_overlap_a_clip_half_played_refuses_the_next_and_the_count_starts_again()
    {
        TestGrid.Build("H");
        var sfx = Player(2, true, AudioController.Sfx("char_loop")); // 0.45 s
        sfx.Execute(); // call 1 plays
        Assert.Equal(1, Plays());
        Seconds(0.2f);
        // 0.2 of 0.45 seconds is about 0.44 of the clip, below the 65 % at which the next play is
        // allowed.
        Assert.InRange(sfx.mySource!.Time / sfx.mySource.ClipLength, 0.35f, 0.6f);
        sfx.Execute(); // call 2 does not count
        sfx.Execute(); // call 3 is refused: still under 65 % of the clip
        Assert.Equal(1, Plays());
        // The refused call has used up its turn and counts as the first of a new round, so call 4
        // stays silent and call 5 is the next one due.
        Assert.Equal(1, sfx.current_count);
        sfx.Execute(); // call 4 waits out the count again
        Assert.Equal(1, Plays());
        Seconds(0.4f); // the clip is over
        sfx.Execute(); // call 5 plays
        Assert.Equal(2, Plays());
    }

    /// <summary>
    /// The next index is last + 2 or last + 3, with the list length taken off once if it runs past
    /// the end, and 0 if it is still too large. For 4 clips and last 3 that is 5 and 6, so 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(4, 3, new[] { 1, 2 })]
    [InlineData(4, 0, new[] { 2, 3 })]
    [InlineData(4, 1, new[] { 3, 0 })]
    [InlineData(3, 2, new[] { 1, 2 })] // three clips: the one just heard can come back
    [InlineData(2, 1, new[] { 1, 0 })] // 4 wraps to 2, still past the end: the first
    [InlineData(5, 4, new[] { 1, 2 })]
    public void The_next_clip_is_two_or_three_places_on_round_the_list(int n, int last, int[] allowed)
    {
        TestGrid.Build("H");
        var sfx = Player(0, false);
        // Clips holds four entries, so it is doubled to have enough for the row with five.
        var clips = Clips.Concat(Clips).Take(n).ToArray();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // GetRandomClip stores its choice in this field, so it is set back before each draw to
            // start from the same place every time.
            sfx.last_index_audio_movement = last;
            sfx.GetRandomClip(clips);
            seen.Add(sfx.last_index_audio_movement);
        }
        Assert.Equal(allowed.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void The_first_pick_is_any_clip_and_a_single_clip_is_always_played()
    {
        TestGrid.Build("H");
        var sfx = Player(0, false);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // -1 means that nothing has been picked yet, which opens the whole list instead of the
            // two places further on.
            sfx.last_index_audio_movement = -1;
            sfx.GetRandomClip(Clips);
            seen.Add(sfx.last_index_audio_movement);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(x => x));

        var one = Player(0, false, AudioController.Sfx("bump"));
        one.Execute();
        one.Execute();
        Assert.Equal(2, Count("event:/SFX/bump", SoundPlayKind.OneShot));
        // A single clip is played without going through the draw, so the index keeps its starting
        // value.
        Assert.Equal(-1, one.last_index_audio_movement);
    }

    /// <summary>
    /// With four clips the valid indexes are 0 to 3, so these are the nearest ones outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_clip_index_outside_the_list_plays_nothing_and_names_the_object(int index)
    {
        TestGrid.Build("H");
        var sfx = Player(0, false, Clips);
        // A valid index plays first, so the unchanged count of 1 afterwards shows that the bad
        // index is refused, not that the player is silent.
        sfx.ExecuteIndex(2);
        Assert.Equal(1, Count("event:/SFX/char_loop", SoundPlayKind.OneShot));
        sfx.ExecuteIndex(index);
        Assert.Equal(1, Plays());
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'sfx'") && e.Message.Contains(index.ToString()));
    }

    [Fact]
    public void A_random_one_shot_waits_while_its_area_is_not_the_active_one()
    {
        var g = new TestGrid().AddArea("A", new[] { "H." }).AddArea("B", new[] { ".." }, origin: new Vector3(10, 0, 0)).Start();
        Assert.Same(g.Areas[0], Area.active_area);
        var p = new SceneObject("birds").AddComponent<PlayRandomly>();
        p.clip = AudioController.Sfx("bump");
        (p.min_time, p.max_time) = (1f, 1f);
        // The player belongs to the second area while the first is active, so its clock is set to
        // 1 on the first frame but must not run during the next 3 seconds.
        p.myArea = g.Areas[1];
        Frame();
        Assert.Equal(1f, p.current);
        Seconds(3f);
        Assert.Equal(1f, p.current);
        Assert.Equal(0, Count("event:/SFX/bump", SoundPlayKind.OneShot));

        Area.active_area = g.Areas[1];
        Seconds(1.05f);
        Frame();
        Assert.Equal(1, Count("event:/SFX/bump", SoundPlayKind.OneShot));
        Assert.InRange(p.current, 0.9f, 1f); // a fresh interval is running
    }

    [Fact]
    public void An_emitter_on_a_prop_off_screen_keeps_its_clock_still()
    {
        MainCamera();
        TestGrid.Build("H");
        var prop = new SceneObject("torch");
        prop.SetActive(false);
        var sprite = prop.AddComponent<SpriteRenderer>();
        sprite.SpriteName = "hero";
        var emitter = prop.AddComponent<SoundEmitter>();
        emitter.Event = AudioController.Sfx("bump");
        var once = prop.AddComponent<AudioOnceWhile>();
        (once.min, once.max, once.my_renderer) = (0.5f, 0.5f, sprite);
        // Moved out of view before it is switched on, so no part of the interval can pass while
        // the prop is visible.
        prop.Transform.Position = new Vector3(500, 0, 0);
        prop.SetActive(true);
        Seconds(2f);
        Assert.Equal(0.5f, once.current);
        Assert.Equal(0, Count("event:/SFX/bump", SoundPlayKind.Start));

        prop.Transform.Position = Vector3.Zero;
        // 1.1 seconds hold two full intervals of 0.5 and not a third, so exactly two starts are
        // expected. The hidden 2 seconds must not have been saved up.
        Seconds(1.1f);
        Assert.Equal(2, Count("event:/SFX/bump", SoundPlayKind.Start));
    }

    [Fact]
    public void An_emitter_player_without_an_emitter_switches_itself_off_and_says_where()
    {
        TestGrid.Build("H");
        var once = new SceneObject("lonely").AddComponent<AudioOnceWhile>();
        Frame();
        // The whole object is switched off, not just the component, so anything else on it stops
        // as well.
        Assert.False(once.SceneObject.ActiveSelf);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'lonely'"));
    }

    [Fact]
    public void Entering_an_animation_state_sends_its_sound_down_the_sound_channel()
    {
        TestGrid.Build("H");
        var heard = new List<string>();
        // Listens beside the sound controller: this list shows that the sound went through the
        // channel, and the one-shot count shows that the controller played it once.
        AudioSO.Instance.OnSFX += r => heard.Add(r.Path);
        var c = new AnimatorController("door");
        c.AddState("Closed", new AnimationClip("closed").AddFrame("hero", 1f));
        c.AddState("Open", new AnimationClip("open").AddFrame("hero", 1f));
        c.DefaultState = "Closed";
        var o = new SceneObject("door");
        o.SetActive(false);
        o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        var sfx = o.AddComponent<AnimationSFX>();
        sfx.state = "Open";
        sfx.enter_sfx = AudioController.Sfx("push");
        o.SetActive(true);
        // Lets the animator enter its default state "Closed" first. That entry must stay silent,
        // as the component answers to "Open" alone.
        Frame();
        Assert.Empty(heard);
        animator.Play("Open");
        Frame();
        Assert.Equal(new[] { "event:/SFX/push" }, heard);
        Assert.Equal(1, Count("event:/SFX/push", SoundPlayKind.OneShot));
    }

    [Fact]
    public void The_sketched_melody_change_only_writes_its_two_lines_and_tile_clips_play_nothing()
    {
        TestGrid.Build("H");
        var o = new SceneObject("loop");
        var change = o.AddComponent<ChangeLoop>();
        change.Execute();
        change.DiscreteChange();
        // Only info lines starting with "aca" are compared, so other log output can't disturb the
        // expected pair or its order.
        Assert.Equal(new[] { ChangeLoop.ExecuteLine, ChangeLoop.DiscreteLine },
            LogSink.Entries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith("aca")).Select(e => e.Message));
        var tile = o.AddComponent<RandomTileSFX>();
        tile.Execute();
        Assert.Equal(0, Plays());
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not implemented"));
    }
}
